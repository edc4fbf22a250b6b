/*
 * Makes, reads and checks player credentials without touching the database. Issue draws a secret,
 * ToString writes the form that TryParse reads back, and Matches hashes the secret it holds and
 * compares that with a stored result of Hash.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Dumbwaiter.Server.Players;

/// <summary>
/// A player's credential: "publicId.secret", the secret 128 random bits in URL-safe Base64. Only
/// the SHA-256 of the secret is stored; the secret is never logged.
/// </summary>
public readonly record struct PlayerToken(long PublicId, string Secret)
{
    /// <summary>
    /// 16 bytes make 24 Base64 characters, two of them padding; 22 remain, which is the shortest
    /// secret TryParse takes.
    /// </summary>
    public const int SecretBytes = 16;
    public const int MaxLength = 128;

    public static PlayerToken Issue(long publicId)
    {
        Span<byte> bytes = stackalloc byte[SecretBytes];
        RandomNumberGenerator.Fill(bytes);
        return new PlayerToken(publicId, Base64Url(bytes));
    }

    /// <summary>Reads "123.secret"; false for anything else (a fresh client id among them).</summary>
    public static bool TryParse(string? text, out PlayerToken token)
    {
        token = default;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
        {
            return false;
        }

        int dot = text.IndexOf('.', StringComparison.Ordinal);
        // At most 18 digits always fit a long. NumberStyles.None refuses signs and spaces, so
        // "+5.…" fails, as does an id of 0.
        if (dot <= 0 || dot > 18 || !long.TryParse(text.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out long id) || id <= 0)
        {
            return false;
        }

        string secret = text[(dot + 1)..];
        if (secret.Length < 22)
        {
            return false;
        }

        foreach (char c in secret)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '-' and not '_')
            {
                return false;
            }
        }

        token = new PlayerToken(id, secret);
        return true;
    }

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>
    /// The comparison takes the same time wherever the first difference lies, so timing does not
    /// tell how much of a hash was right.
    /// </summary>
    public bool Matches(string storedHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(Secret)), Encoding.ASCII.GetBytes(storedHash));

    /// <summary>
    /// The result contains the secret in full, so keep it out of logs.
    /// </summary>
    public override string ToString() => PublicId.ToString(CultureInfo.InvariantCulture) + "." + Secret;

    private static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
