namespace Tolvenmark.Game.Player;

/// <summary>When a rate-limited request moves the shared limit.</summary>
public enum RiskyActionMove { Never, WhenTestPassed, WhenMade }

/// <summary>
/// How one request uses the shared limit: whether it is refused while the limit has not been
/// reached, which wait moves it and when.
/// </summary>
public readonly record struct RiskyActionRule(bool test, string wait, RiskyActionMove move);

public sealed partial class Player
{
    /// <summary>The requests that test or move <see cref="nextRiskyActionTime"/>; no other request touches it.</summary>
    public static readonly IReadOnlyDictionary<string, RiskyActionRule> riskyActions = new Dictionary<string, RiskyActionRule>(StringComparer.Ordinal)
    {
        [nameof(CmdBuyGems)] = new(true, nameof(couponWaitSeconds), RiskyActionMove.WhenTestPassed),
        [nameof(CmdBuyInventorySlots)] = new(true, nameof(couponWaitSeconds), RiskyActionMove.WhenTestPassed),
        [nameof(CmdIncreaseInventory)] = new(true, nameof(couponWaitSeconds), RiskyActionMove.WhenTestPassed),
        [nameof(CmdEnterCoupon)] = new(true, nameof(couponWaitSeconds), RiskyActionMove.WhenTestPassed),
        [nameof(CmdNameChange)] = new(true, nameof(couponWaitSeconds), RiskyActionMove.WhenTestPassed),
        [nameof(CmdPartyInvite)] = new(true, nameof(partyInviteWaitSeconds), RiskyActionMove.WhenMade),
        [nameof(CmdGuildInviteTarget)] = new(true, nameof(guildInviteWaitSeconds), RiskyActionMove.WhenMade),
        [nameof(CmdSetGuildNotice)] = new(true, "Guild.NoticeWaitSeconds", RiskyActionMove.WhenMade),
        [nameof(CmdAddFriend)] = new(true, "", RiskyActionMove.Never),
        [nameof(CmdTradeRequestSend)] = new(false, nameof(partyInviteWaitSeconds), RiskyActionMove.WhenMade),
        [nameof(CmdUseInventoryItem)] = new(true, "1", RiskyActionMove.WhenMade),
    };

    /// <summary>Whether the network time has reached the shared limit of abusable requests.</summary>
    public bool RiskyActionAllowed() => networkTime >= nextRiskyActionTime;

    /// <summary>Holds every abusable request back for the given seconds from now.</summary>
    public void DelayRiskyActions(double seconds) => nextRiskyActionTime = networkTime + seconds;
}
