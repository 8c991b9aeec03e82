using System.Security.Cryptography;

namespace Harrowen.Storing;

internal static class KeyDerivation
{
    /// <summary>PBKDF2 with HMAC-SHA1 (RFC 2898) and one iteration, the stored format's only derivation.
    /// One iteration is weak against guessing, but raising it would change every stored name and key.</summary>
    public static void Pbkdf2Sha1OneIteration(ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt, Span<byte> destination) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, destination, 1, HashAlgorithmName.SHA1);
}
