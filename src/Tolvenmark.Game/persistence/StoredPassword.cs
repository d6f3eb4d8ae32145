namespace Tolvenmark.Game.Persistence;

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tolvenmark.Game.Data;

/// <summary>
/// The stored form of an account password: "pbkdf2-sha1$ITERATIONS$SALT$HASH". The tag names
/// the algorithm and its iteration count, so the count can rise later while old rows still
/// verify. Anything else in the column is a password still stored as plain text.
/// </summary>
internal static class StoredPassword
{
    internal const string Algorithm = "pbkdf2-sha1";
    internal const int Iterations = 10000;

    internal static string Create(string password)
    {
        var salt = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        return Algorithm + "$" + Iterations.ToString(CultureInfo.InvariantCulture) + "$" + salt + "$" + Hash(password, salt);
    }

    /// <summary>Whether the password matches; <paramref name="wasPlainText"/> tells that the row should be rewritten hashed.</summary>
    internal static bool Verify(string password, string stored, out bool wasPlainText)
    {
        if (TryParse(stored, out var iterations, out var salt, out var hash))
        {
            wasPlainText = false;
            // Only the current scheme exists so far; a row with another count cannot be checked yet.
            if (iterations != Iterations) return false;
            return FixedTimeEquals(Hash(password, salt), hash);
        }
        wasPlainText = true;
        return FixedTimeEquals(password, stored);
    }

    static bool TryParse(string stored, out int iterations, out string salt, out string hash)
    {
        iterations = 0;
        salt = hash = "";
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Algorithm) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations) || iterations <= 0) return false;
        if (parts[2].Length == 0 || parts[3].Length != 40) return false;
        salt = parts[2];
        hash = parts[3];
        return true;
    }

    static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    static string Hash(string text, string salt) => Utils.PBKDF2Hash(text, salt);
}
