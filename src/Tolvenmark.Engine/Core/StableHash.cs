namespace Tolvenmark.Engine;

/// <summary>
/// Name hash that is the same in every process and run: start at 23, then for each UTF-16
/// unit multiply by 31 and add the unit, in wrapping signed 32-bit arithmetic.
/// </summary>
public static class StableHash
{
    public static int Of(string text)
    {
        unchecked
        {
            int hash = 23;
            foreach (char c in text) hash = hash * 31 + c;
            return hash;
        }
    }
}
