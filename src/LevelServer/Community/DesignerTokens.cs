using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Carrom.LevelServer.Community;

/// <summary>
/// A designer's token: "ID.SECRET", where SECRET is 32 random bytes in base64url. The server keeps
/// only the SHA-256 of SECRET (a fast hash is the right one for a random secret of 256 bits: there
/// is nothing to guess), finds the designer by ID and compares the hashes in constant time.
/// </summary>
public static class DesignerTokens
{
    public static (string Token, string Hash) Make(long designerId, string secret) =>
        (designerId.ToString(CultureInfo.InvariantCulture) + "." + secret, Hash(secret));

    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>Splits a token into the designer's id and the secret; false for anything of another shape.</summary>
    public static bool TryParse(string token, out long designerId, out string secret)
    {
        designerId = 0;
        secret = "";
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot > 19 || token.Length - dot - 1 is < 16 or > 128) return false;
        if (!long.TryParse(token.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out designerId)) return false;
        secret = token[(dot + 1)..];
        return true;
    }

    /// <summary>Whether the secret's hash is the stored one, in time that does not depend on where they differ.</summary>
    public static bool Matches(string secret, string storedHash)
    {
        byte[] given = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        byte[] stored;
        try { stored = Convert.FromHexString(storedHash); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(given, stored);
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
