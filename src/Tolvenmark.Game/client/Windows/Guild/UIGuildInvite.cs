namespace Tolvenmark.Game.Client.Windows.Guild;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Player = Tolvenmark.Game.Player.Player;

/// <summary>
/// The guild invitation prompt: shown exactly while an invitation is pending. It does not hide
/// itself after a press; it goes when the server clears the invitation.
/// </summary>
public sealed class UIGuildInvite : Component
{
    public GameObject? panel;
    public Text? nameText;
    public Button? acceptButton;
    public Button? declineButton;

    public override void Update()
    {
        var player = Player.localPlayer;
        if (player == null) return;
        string from = player.guildInviteFrom;
        Widgets.Show(panel, from != "");
        if (nameText != null) nameText.text = from;
        acceptButton?.onClick.SetListener(() => player.SendCommand("CmdGuildInviteAccept"));
        declineButton?.onClick.SetListener(() => player.SendCommand("CmdGuildInviteDecline"));
    }

    public static UIGuildInvite Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIGuildInvite", canvas);
        var w = root.gameObject.AddComponent<UIGuildInvite>();
        var (panel, name, accept, decline) = InvitePrompt.Build(world, root.transform, "invites you to a guild");
        (w.panel, w.nameText, w.acceptButton, w.declineButton) = (panel, name, accept, decline);
        return w;
    }
}

/// <summary>The layout both invitation prompts share.</summary>
public static class InvitePrompt
{
    /// <summary>A hidden panel with the inviter's name, a line of text and the two buttons.</summary>
    public static (GameObject panel, Text name, Button accept, Button decline) Build(World world, Transform parent, string line)
    {
        var panel = Widgets.Panel(world, "Panel", parent, new Vector2(280, 110), new Vector2(0.5f, 0.5f), new Vector2(0, 120));
        var t = panel.transform;
        var name = Widgets.Label(world, "NameText", t, new Vector2(260, 22), new Vector2(0.5f, 1), new Vector2(0, -20), "", 15);
        Widgets.Label(world, "Line", t, new Vector2(260, 20), new Vector2(0.5f, 1), new Vector2(0, -44), line);
        var accept = Widgets.Button(world, "AcceptButton", t, new Vector2(90, 26), new Vector2(0.5f, 0), new Vector2(-55, 22), "Accept");
        var decline = Widgets.Button(world, "DeclineButton", t, new Vector2(90, 26), new Vector2(0.5f, 0), new Vector2(55, 22), "Decline");
        panel.gameObject.SetActive(false);
        return (panel.gameObject, name, accept, decline);
    }
}
