namespace Tolvenmark.WorldGen;

using System.Numerics;

/// <summary>A group of monsters of one template around one place; the level follows the walk from town within the template's range.</summary>
sealed record SpawnPlan(string id, string template, int minLevel, int maxLevel, Vector2 centre, float spreadRadius, int count, float aggroRadius,
    float moveDistance = 3, float followDistance = 5);

/// <summary>The names of the content the world refers to: playable classes, non-player characters, quests and monsters.</summary>
sealed class WorldContent
{
    public string[] playerClasses = { "Warrior", "Ranger", "Gunner", "Medic" };

    public (string name, string[] roles, Vector2? teleportTo)[] townNpcs =
    {
        ("Guard Captain", new[] { "questGiver" }, null),
        ("Smith", new[] { "merchant", "questGiver" }, null),
        ("Healer", new[] { "merchant", "questGiver", "petReviver" }, null),
        ("Tailor", new[] { "merchant", "questGiver" }, null),
        ("Tanner", new[] { "questGiver" }, null),
        ("Guild Master", new[] { "guildManager" }, null),
        ("Ferryman", new[] { "teleporter" }, new Vector2(-5.5f, 86.5f)),
    };

    public (string name, string[] roles, Vector2? teleportTo)[] campNpcs =
    {
        ("Camp Trader", new[] { "merchant", "petReviver" }, null),
        ("Scout", new[] { "questGiver" }, null),
    };

    // Named exactly like the location quests they complete.
    public (string name, Vector2 centre, float half)[] questLocations =
    {
        ("Find the Old Mill", new(62.5f, 23.5f), 3),
        ("Scout the Dragons Nest", new(246.5f, -121.5f), 4),
    };

    public SpawnPlan[] monsters =
    {
        new("slime-west", "Slime", 1, 2, new(-62, 22), 6, 5, 3),
        new("slime-south", "Slime", 1, 2, new(-20, -56), 6, 5, 3),
        new("slime-north", "Slime", 1, 2, new(26, 52), 6, 5, 3),
        new("slime-beach", "Slime", 1, 2, new(-62, 87), 6, 4, 3),
        new("wolf-west", "Wolf", 3, 5, new(-84, 58), 7, 4, 4),
        new("wolf-south", "Wolf", 3, 5, new(36, -98), 7, 4, 4),
        new("wolf-southwest", "Wolf", 3, 5, new(-84, -70), 7, 4, 4),
        new("goblin-road", "Goblin", 6, 9, new(112, 14), 6, 4, 4),
        new("goblin-crossing", "Goblin", 6, 9, new(128, -16), 6, 4, 4),
        new("goblin-woods", "Goblin", 6, 9, new(112, -62), 5, 4, 4),
        new("cave-spider-hall", "Cave Spider", 10, 12, new(175, 38), 5, 4, 4),
        new("cave-spider-nest", "Cave Spider", 10, 12, new(200, 56), 6, 5, 4),
        new("cave-spider-roost", "Cave Spider", 10, 12, new(184, 82), 4, 4, 4),
        new("mimic-roost", "Mimic", 12, 12, new(186, 84), 0, 1, 2),
        new("mimic-nest", "Mimic", 12, 12, new(203, 58), 0, 1, 2),
        new("bandit-camp", "Bandit", 13, 16, new(122, -118), 6, 5, 4),
        new("bandit-hollow", "Bandit", 13, 16, new(176, -150), 6, 4, 4),
        new("troll-bridge", "Troll", 17, 20, new(197, -100), 4, 2, 5),
        new("troll-ford", "Troll", 17, 20, new(222, -160), 5, 2, 5),
        new("skeleton-knight-crypt", "Skeleton Knight", 21, 24, new(226, 92), 6, 4, 4),
        new("cave-spider-hall-east", "Cave Spider", 10, 12, new(244, 56), 5, 3, 4),
        new("skeleton-knight-deep", "Skeleton Knight", 21, 24, new(274, 76), 6, 4, 4),
        new("skeleton-knight-end", "Skeleton Knight", 21, 24, new(300, 44), 4, 3, 4),
        new("skeleton-knight-vault", "Skeleton Knight", 21, 24, new(320, 95), 4, 3, 4),
        new("lava-golem-pass", "Lava Golem", 25, 28, new(250, -112), 4, 3, 5),
        new("lava-golem-east", "Lava Golem", 25, 28, new(318, -116), 6, 3, 5),
        new("lava-golem-south", "Lava Golem", 25, 28, new(262, -196), 6, 3, 5),
        new("king-dragon", "King Dragon", 30, 30, new(276.6f, -151.5f), 0, 1, 12, moveDistance: 6, followDistance: 30),
    };
}
