/*
 * Maps layer numbers to names and back, and turns lists of names into bit masks. One table, filled
 * when the class is initialised, serves both directions: LayerToName indexes it and NameToLayer
 * searches it, which GetMask does once per name.
 */
namespace Tolvenmark.Engine;

/// <summary>Named physics layers. Index = bit position in a layer mask.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int Monster = 9;
    public const int Npc = 10;
    public const int Pet = 11;
    public const int Mount = 12;
    public const int Zone = 13;

    static readonly string[] names = BuildNames();

    static string[] BuildNames()
    {
        // One slot per bit of an int mask. Unassigned slots, such as 3 or 14, stay null, and
        // LayerToName turns them into an empty string.
        var n = new string[32];
        n[Default] = "Default"; n[TransparentFX] = "TransparentFX"; n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water"; n[UI] = "UI"; n[Player] = "Player"; n[Monster] = "Monster";
        n[Npc] = "Npc"; n[Pet] = "Pet"; n[Mount] = "Mount"; n[Zone] = "Zone";
        return n;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>Index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            // Unknown names add no bit. "Player" and "Monster" give 256 | 512 = 768.
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultQueryMask = ~(1 << IgnoreRaycast);
}
