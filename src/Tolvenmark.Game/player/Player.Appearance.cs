namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Skin and armour colours: the owner picks one of the offered values, every observer redraws.
public sealed partial class Player : IPlayerAppearance
{
    /// <summary>Only the seven offered skins are taken; any other text changes nothing and sends nothing.</summary>
    [Command]
    void CmdChangeSkin(string color)
    {
        if (!SkinTones.IsKnown(color)) return;
        skincolor = color;
        SendRpc(nameof(RpcRefreshSkin), color);
    }

    /// <summary>Index 0 to 6 of the offered armour tints; any other index changes nothing and sends nothing.</summary>
    [Command]
    void CmdChangeArmor(int colorIndex)
    {
        if (colorIndex < 0 || colorIndex >= armorColors.Length || colorIndex >= ArmorColors.codes.Count) return;
        string color = armorColors[colorIndex];
        armorcolor = color;
        SendRpc(nameof(RpcRefreshArmor), color);
    }

    [ClientRpc] void RpcRefreshSkin(string color) => RefreshSkin(color, armorcolor, GetWeaponType());

    [ClientRpc] void RpcRefreshArmor(string color) => RefreshSkin("", color, "");

    /// <summary>Client spawn: each equipped item on its layer, then skin, armour and weapon.</summary>
    void RefreshAppearance()
    {
        for (int i = 0; i < equipment.Count; i++) RefreshLocation(i);
        if (equipment.Count > 0) RefreshSkin(skincolor, armorcolor, GetWeaponType());
    }

    void IPlayerAppearance.CmdChangeSkin(string color) => SendCommand(nameof(CmdChangeSkin), color);

    void IPlayerAppearance.CmdChangeArmor(int colorIndex) => SendCommand(nameof(CmdChangeArmor), colorIndex);
}
