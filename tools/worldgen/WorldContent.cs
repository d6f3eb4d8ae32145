namespace Tolvenmark.WorldGen;

using System.Numerics;

/// <summary>A group of monsters of one template around one place.</summary>
sealed record SpawnPlan(string id, string template, Vector2 centre, float spreadRadius, int count, float aggroRadius,
    float moveDistance = 3, float followDistance = 5);

/// <summary>The names of the content the world refers to: playable classes, non-player characters, quests and monsters.</summary>
sealed class WorldContent
{
    public string[] playerClasses = { "Warrior", "Ranger", "Gunner", "Medic" };

    public (string name, string[] roles, Vector2? teleportTo)[] townNpcs =
    {
        ("Elder Maren", new[] { "questGiver" }, null),
        ("Captain Roderic", new[] { "questGiver" }, null),
        ("Tanner Gwen", new[] { "questGiver" }, null),
        ("Smith Torvald", new[] { "merchant", "questGiver" }, null),
        ("Alchemist Ysolde", new[] { "merchant" }, null),
        ("Registrar Hale", new[] { "guildManager" }, null),
        ("Ferryman Olaf", new[] { "teleporter" }, new Vector2(-5.5f, 86.5f)),
    };

    // The stables by the town's east side, where pets are bought and brought back to life.
    public (string name, string[] roles, Vector2? teleportTo)[] campNpcs =
    {
        ("Stablemaster Brann", new[] { "merchant", "petReviver" }, null),
    };

    /// <summary>Where the first of the stables' characters stands; the others follow eastward.</summary>
    public Vector2 campNpcsAt = new(8.5f, 5.5f);

    // Signposts that show the map when clicked: one on the east side of the plaza, off the ways between the townspeople.
    public (string name, Vector2 position)[] signs =
    {
        ("Town Signpost", new(6.5f, -2.5f)),
    };

    // Named exactly like the location quests they complete.
    public (string name, Vector2 centre, float half)[] questLocations =
    {
        ("Find the Old Mill", new(62.5f, 23.5f), 3),
        ("Scout the Dragons Nest", new(246.5f, -121.5f), 4),
    };

    // The level of each monster template, as the content list gives it; the world places them in this order outward from town.
    public Dictionary<string, int> monsterLevels = new(StringComparer.Ordinal)
    {
        ["Slime"] = 1, ["Wolf"] = 3, ["Goblin"] = 6, ["Cave Spider"] = 10, ["Mimic"] = 12, ["Bandit"] = 14,
        ["Troll"] = 18, ["Skeleton Knight"] = 22, ["Lava Golem"] = 26, ["King Dragon"] = 35,
    };

    public SpawnPlan[] monsters =
    {
        new("slime-west", "Slime", new(-62, 22), 6, 5, 3),
        new("slime-south", "Slime", new(-20, -56), 6, 5, 3),
        new("slime-north", "Slime", new(26, 52), 6, 5, 3),
        new("slime-beach", "Slime", new(-62, 87), 6, 4, 3),
        new("wolf-west", "Wolf", new(-84, 58), 7, 4, 4),
        new("wolf-south", "Wolf", new(36, -98), 7, 4, 4),
        new("wolf-southwest", "Wolf", new(-84, -70), 7, 4, 4),
        new("goblin-road", "Goblin", new(112, 14), 6, 4, 4),
        new("goblin-crossing", "Goblin", new(128, -16), 6, 4, 4),
        new("goblin-woods", "Goblin", new(112, -62), 5, 4, 4),
        new("cave-spider-hall", "Cave Spider", new(175, 38), 5, 4, 4),
        new("cave-spider-nest", "Cave Spider", new(200, 56), 6, 5, 4),
        new("cave-spider-roost", "Cave Spider", new(184, 82), 4, 4, 4),
        new("mimic-roost", "Mimic", new(186, 84), 0, 1, 2),
        new("mimic-nest", "Mimic", new(203, 58), 0, 1, 2),
        new("bandit-camp", "Bandit", new(122, -118), 6, 5, 4),
        new("bandit-hollow", "Bandit", new(176, -150), 6, 4, 4),
        new("troll-bridge", "Troll", new(197, -100), 4, 2, 5),
        new("troll-ford", "Troll", new(222, -160), 5, 2, 5),
        new("skeleton-knight-crypt", "Skeleton Knight", new(226, 92), 6, 4, 4),
        new("cave-spider-hall-east", "Cave Spider", new(244, 56), 5, 3, 4),
        new("skeleton-knight-deep", "Skeleton Knight", new(274, 76), 6, 4, 4),
        new("skeleton-knight-end", "Skeleton Knight", new(300, 44), 4, 3, 4),
        new("skeleton-knight-vault", "Skeleton Knight", new(320, 95), 4, 3, 4),
        new("lava-golem-pass", "Lava Golem", new(250, -112), 4, 3, 5),
        new("lava-golem-east", "Lava Golem", new(318, -116), 6, 3, 5),
        new("lava-golem-south", "Lava Golem", new(262, -196), 6, 3, 5),
        new("king-dragon", "King Dragon", new(276.6f, -151.5f), 0, 1, 12, moveDistance: 6, followDistance: 30),
    };
}
