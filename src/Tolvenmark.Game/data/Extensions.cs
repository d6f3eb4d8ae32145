namespace Tolvenmark.Game.Data;

/// <summary>
/// Plain static forms of the extension helpers in <see cref="Utils"/>, for callers that name the
/// class. They are not extension methods themselves, so <c>text.GetStableHashCode()</c> stays
/// unambiguous.
/// </summary>
public static class Extensions
{
    public static int GetStableHashCode(string text) => Utils.GetStableHashCode(text);
    public static int ToInt(string? value) => Utils.ToInt(value);
    public static long ToLong(string? value) => Utils.ToLong(value);
    public static int FindIndex<T>(IEnumerable<T> list, Predicate<T> match) => Utils.FindIndex(list, match);
    public static bool HasDuplicates<T>(IEnumerable<T> list) => Utils.HasDuplicates(list);
}
