namespace Tolvenmark.WorldGen;

using System.Numerics;

/// <summary>A group of monsters of one template around one place. Without a level, the level follows the walking distance from town.</summary>
sealed record SpawnPlan(string id, string template, Vector2 centre, float spreadRadius, int count, float aggroRadius,
    float moveDistance = 3, float followDistance = 5, int? level = null);

/// <summary>The names of the content the world refers to: playable classes, non-player characters, quests and monsters.</summary>
sealed class WorldContent
{
    public string[] playerClasses = { "Warrior", "Archer", "Mage" };

    public (string name, string[] roles, Vector2? teleportTo)[] townNpcs =
    {
        ("Merchant", new[] { "merchant" }, null),
        ("Quest Giver", new[] { "questGiver" }, null),
        ("Guild Manager", new[] { "guildManager" }, null),
        ("Teleporter", new[] { "teleporter" }, new Vector2(-5.5f, 86.5f)),
        ("Pet Reviver", new[] { "petReviver" }, null),
    };

    public (string name, string[] roles, Vector2? teleportTo)[] campNpcs =
    {
        ("Camp Merchant", new[] { "merchant", "petReviver" }, null),
        ("Camp Scout", new[] { "questGiver" }, null),
    };

    public (string name, Vector2 centre, float half)[] questLocations =
    {
        ("Visit the Beach", new(-40.5f, 86.5f), 4),
        ("Explore the Cave", new(184.5f, 82.5f), 4),
        ("Scout the Dragons Nest", new(246.5f, -121.5f), 4),
    };

    public SpawnPlan[] monsters =
    {
        new("slime-west", "Slime", new(-62, 22), 6, 5, 3),
        new("slime-south", "Slime", new(-20, -56), 6, 5, 3),
        new("slime-north", "Slime", new(26, 52), 6, 5, 3),
        new("slime-beach", "Slime", new(-62, 87), 6, 4, 3),
        new("wolf-west", "Wolf", new(-84, 58), 7, 4, 4),
        new("wolf-south", "Wolf", new(36, -98), 7, 4, 4),
        new("wolf-east", "Wolf", new(112, 24), 7, 4, 4),
        new("goblin-edge", "Goblin", new(112, -62), 5, 4, 4),
        new("goblin-deep", "Goblin", new(122, -118), 6, 5, 4),
        new("spider-glade", "Spider", new(150, -185), 4, 3, 4),
        new("spider-hollow", "Spider", new(176, -150), 6, 4, 4),
        new("spider-south", "Spider", new(200, -188), 5, 4, 4),
        new("orc-camp", "Orc", new(212, -78), 6, 4, 5),
        new("orc-guard", "Orc", new(222, -160), 5, 3, 5),
        new("bat-hall", "Bat", new(200, 56), 5, 4, 4),
        new("bat-roost", "Bat", new(184, 82), 4, 4, 4),
        new("skeleton-crypt", "Skeleton", new(226, 92), 6, 4, 4),
        new("skeleton-hall", "Skeleton", new(244, 56), 5, 3, 4),
        new("skeleton-deep", "Skeleton", new(274, 76), 6, 4, 4),
        new("skeleton-end", "Skeleton", new(300, 44), 4, 3, 4),
        new("mimic", "Mimic", new(318, 95), 0, 1, 2),
        new("king-dragon", "King Dragon", new(276.6f, -151.5f), 0, 1, 12, moveDistance: 6, followDistance: 30, level: 30),
    };
}
