namespace Tolvenmark.Game.Data;

public static partial class Utils
{
    /// <summary>Index of the first element, from index 0, for which match holds; -1 if none.</summary>
    public static int FindIndex<T>(this IEnumerable<T> list, Predicate<T> match)
    {
        int i = 0;
        foreach (var item in list)
        {
            if (match(item)) return i;
            i++;
        }
        return -1;
    }

    /// <summary>True when some value occurs more than once.</summary>
    public static bool HasDuplicates<T>(this IEnumerable<T> list)
    {
        var seen = new HashSet<T>();
        foreach (var item in list)
            if (!seen.Add(item)) return true;
        return false;
    }
}
