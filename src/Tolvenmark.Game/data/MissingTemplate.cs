namespace Tolvenmark.Game.Data;

using System.Globalization;

static class MissingTemplate
{
    /// <summary>The error of a record whose hash names no template of its family.</summary>
    public static KeyNotFoundException Error(string family, int hash) => new(
        "There is no " + family + " with hash=" + hash.ToString(CultureInfo.InvariantCulture) +
        ". Make sure that all " + family + "s are in the Resources folder so they are loaded properly.");
}
