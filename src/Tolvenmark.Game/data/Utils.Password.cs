namespace Tolvenmark.Game.Data;

using System.Security.Cryptography;
using System.Text;

public static partial class Utils
{
    const int Pbkdf2Iterations = 10000;
    const int Pbkdf2OutputBytes = 20;

    /// <summary>
    /// PBKDF2 (RFC 2898) with HMAC-SHA1 over the UTF-8 bytes of text and salt, 10000 iterations,
    /// 20 bytes, written as 40 upper-case hexadecimal digits.
    /// </summary>
    public static string PBKDF2Hash(string text, string salt)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(salt);
        var bytes = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(salt),
            Pbkdf2Iterations, HashAlgorithmName.SHA1, Pbkdf2OutputBytes);
        return Convert.ToHexString(bytes);
    }
}
