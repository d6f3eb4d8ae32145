namespace Tolvenmark.Game.Client.Screens;

/// <summary>The armour tints on offer, by index 0 to 6 (blue, purple, red, green, yellow, pink, white).</summary>
public static class ArmorColors
{
    public static readonly IReadOnlyList<string> codes = ["#00CFFF", "#D767FF", "#FF4749", "#76FF5B", "#FFFD51", "#FF56D4", "#FFFFFF"];
    public static readonly IReadOnlyList<string> buttonNames = ["blue", "purple", "red", "green", "yellow", "pink", "white"];

    /// <summary>The index of a code, -1 when it is none of the seven (exact comparison).</summary>
    public static int IndexOf(string? code)
    {
        for (int i = 0; i < codes.Count; i++)
            if (string.Equals(codes[i], code, StringComparison.Ordinal)) return i;
        return -1;
    }
}

/// <summary>
/// The seven skin tones. Sprites of a skin are loaded only for these names, so that a skin text
/// from elsewhere (a stored character, a message) can never name another resource folder.
/// </summary>
public static class SkinTones
{
    public const string Folder = "Character/Common/";
    public static readonly IReadOnlyList<string> names = ["tone1", "tone2", "tone3", "tone4", "tone5", "tone6", "tone7"];

    /// <summary>Index 0 to 6 of a tone name, -1 for any other text.</summary>
    public static int IndexOf(string? skin)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], skin, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static bool IsKnown(string? skin) => IndexOf(skin) >= 0;

    /// <summary>The sprite folder of a known tone; none for any other text.</summary>
    public static string? SpriteFolder(string? skin) => IsKnown(skin) ? Folder + skin : null;
}

/// <summary>What the customisation window needs of the local player.</summary>
public interface IPlayerAppearance
{
    string skincolor { get; }
    string armorcolor { get; }
    void CmdChangeSkin(string color);
    void CmdChangeArmor(int colorIndex);
}
