namespace Tolvenmark.Game.Client.Screens;

using Tolvenmark.Engine;

/// <summary>The loading tips of the loading screen and the phone login's status line.</summary>
public static class LoadingTips
{
    public static readonly IReadOnlyList<string> randomMsg =
    [
        "Are we there yet...?",
        "Ooooof!",
        "Sharpening Swords...",
        "Adjusting bow string...",
        "Waking up mobs...",
        "Defeating higher level mobs gives you bonus xp",
        "Earn a stat point each time you level up your character",
        "Team members can share xp/coins and recieve bonus XP",
        "Visit Talon the merchant to create a guild",
        "Your pets can be set to offensive or defensive mode",
        "To trade items, tap a player and choose trade",
        "Tap the mountable pet in inventory to mount/dismount pet",
    ];

    /// <summary>One of the tips, each equally likely (the upper end of the range is excluded).</summary>
    public static string Random(GameRandom random) => randomMsg[random.Range(0, randomMsg.Count)];
}
