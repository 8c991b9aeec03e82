using System.Buffers.Binary;
using Harrowen.Storing;

namespace Infrastructure.Storage;

/// <summary>Builds the master key at start-up.</summary>
public static class StoringHelpers
{
    public const int MasterKeyLength = 32;

    /// <summary>PBKDF2-HMAC-SHA1, one iteration, over the first install time's 8 bytes (least significant
    /// first) with the build's salt; over the empty password when the install time is unavailable.</summary>
    public static byte[] DeriveMasterKeyFromInstallTimeOrFallback() => DeriveMasterKeyFromInstallTimeOrFallback(out _);

    /// <summary>As above; <paramref name="fromInstallTime"/> tells whether the install time was there (false: the fallback key).</summary>
    public static byte[] DeriveMasterKeyFromInstallTimeOrFallback(out bool fromInstallTime)
    {
        fromInstallTime = AndroidHelpers.TryGetFirstInstallTime(out long milliseconds, out _);
        return fromInstallTime ? DeriveMasterKey(milliseconds) : DeriveMasterKey(StorageSettings.FallbackPassword);
    }

    internal static byte[] DeriveMasterKey(long installTimeMilliseconds)
    {
        Span<byte> password = stackalloc byte[sizeof(long)];
        BinaryPrimitives.WriteInt64LittleEndian(password, installTimeMilliseconds);
        return DeriveMasterKey(password);
    }

    internal static byte[] DeriveMasterKey(ReadOnlySpan<byte> password)
    {
        var key = new byte[MasterKeyLength];
        KeyDerivation.Pbkdf2Sha1OneIteration(password, StorageSettings.MasterKeySalt, key);
        return key;
    }
}
