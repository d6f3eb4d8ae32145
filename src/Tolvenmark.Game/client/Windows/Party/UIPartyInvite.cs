namespace Tolvenmark.Game.Client.Windows.Party;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.Windows.Guild;
using Tolvenmark.Game.Data;
using Player = Tolvenmark.Game.Player.Player;

/// <summary>
/// The party invitation prompt: shown exactly while an invitation is pending. It does not hide
/// itself after a press; it goes when the server clears the invitation.
/// </summary>
public sealed class UIPartyInvite : Component
{
    public GameObject? panel;
    public Text? nameText;
    public Button? acceptButton;
    public Button? declineButton;

    public override void Update()
    {
        var player = Player.localPlayer;
        if (player == null) return;
        string from = player.partyInviteFrom;
        Widgets.Show(panel, from != "");
        if (nameText != null) nameText.text = from;
        acceptButton?.onClick.SetListener(() => player.SendCommand("CmdPartyInviteAccept"));
        declineButton?.onClick.SetListener(() => player.SendCommand("CmdPartyInviteDecline"));
    }

    public static UIPartyInvite Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIPartyInvite", canvas);
        var w = root.gameObject.AddComponent<UIPartyInvite>();
        var (panel, name, accept, decline) = InvitePrompt.Build(world, root.transform, "invites you to a party");
        (w.panel, w.nameText, w.acceptButton, w.declineButton) = (panel, name, accept, decline);
        return w;
    }
}
