namespace Tolvenmark.Game.Server;

using Tolvenmark.Net;

/// <summary>
/// How often each command of a client may arrive at the server. The abusable requests that
/// share the player's risky-action wait get little more than that wait allows; movement and
/// skill requests one per server frame; chat a couple of lines a second; the rest a default.
/// </summary>
public static class CommandBudgets
{
    /// <summary>Abusable requests: their bodies hold them to the shared wait; the budget only stops a flood.</summary>
    public static readonly CommandBudget Risky = new(1, 3);
    /// <summary>Chat lines per second, with a short burst.</summary>
    public static readonly CommandBudget Chat = new(2, 5);
    /// <summary>One per server frame (60 a second), with a burst for a late frame.</summary>
    public static readonly CommandBudget PerFrame = new(NetworkManagerMMO.ServerFrameRate, 20);
    /// <summary>Administrator event commands.</summary>
    public static readonly CommandBudget Admin = new(1, 2);
    public static readonly CommandBudget Default = new(10, 20);

    static readonly Dictionary<string, CommandBudget> table = new(StringComparer.Ordinal)
    {
        ["CmdBuyGems"] = Risky,
        ["CmdBuyInventorySlots"] = Risky,
        ["CmdIncreaseInventory"] = Risky,
        ["CmdEnterCoupon"] = Risky,
        ["CmdNameChange"] = Risky,
        ["CmdPartyInvite"] = Risky,
        ["CmdGuildInviteTarget"] = Risky,
        ["CmdSetGuildNotice"] = Risky,
        ["CmdAddFriend"] = Risky,
        ["CmdTradeRequestSend"] = Risky,
        ["CmdBuyGemsFail"] = Risky,
        ["CmdMsgLocal"] = Chat,
        ["CmdMsgGlobal"] = Chat,
        ["CmdMsgParty"] = Chat,
        ["CmdMsgGuild"] = Chat,
        ["CmdMsgWhisper"] = Chat,
        ["CmdMoved"] = PerFrame,
        ["CmdUseSkill"] = PerFrame,
        ["CmdSetTarget"] = PerFrame,
        ["CmdCancelAction"] = PerFrame,
        ["CmdSetSpecialSkill"] = PerFrame,
        ["CmdStartEvent"] = Admin,
        ["CmdResetEvent"] = Admin,
        ["CmdShowEvent"] = Admin,
    };

    /// <summary>The budget of a command by its method name.</summary>
    public static CommandBudget For(string command) => table.GetValueOrDefault(command, Default);
}
