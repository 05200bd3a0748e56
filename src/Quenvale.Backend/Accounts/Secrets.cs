using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Quenvale.Backend.Accounts;

/// <summary>
/// Unguessable values (session tickets, authorisation codes, wallet tokens, player ids) drawn
/// from the operating system's CSPRNG, and the SHA-256 form in which secrets are stored, so a
/// copy of the database hands out no live secret.
/// </summary>
internal static class Secrets
{
    /// <summary>A new 256-bit secret as unpadded base64url text (43 characters).</summary>
    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>A new player id: 16 upper-case hexadecimal digits. It doubles as the player's referral code.</summary>
    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>The stored form of a secret: SHA-256 of its UTF-8 bytes, as hexadecimal.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>The PKCE S256 challenge of a verifier: unpadded base64url of SHA-256 of its ASCII bytes.</summary>
    public static string S256Challenge(string verifier) =>
        Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>Compares two secrets in time independent of where they differ.</summary>
    public static bool EqualsInConstantTime(string? a, string? b) =>
        a is not null && b is not null
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
