namespace Infrastructure.Storage;

/// <summary>
/// The build's fixed storage secrets in one place. Changing any of them makes every stored entry of
/// every existing installation read as absent, so a new release must ship them unchanged.
/// </summary>
public static class StorageSettings
{
    /// <summary>Salt of the deterministic cipher that turns entry names into stored names.</summary>
    public static ReadOnlySpan<byte> DeterministicEncryptionSalt => [0xa4, 0x81, 0x05, 0x11, 0xd1, 0x07, 0x5f, 0x8e];

    /// <summary>Salt of the master key derived from the first install time.</summary>
    public static ReadOnlySpan<byte> MasterKeySalt => [0xe1, 0x84, 0x1a, 0xd5, 0x5e, 0x42, 0x9b, 0xc3];

    /// <summary>Password of the master key when the install time cannot be read: empty.</summary>
    public static ReadOnlySpan<byte> FallbackPassword => [];

    /// <summary>File in the data folder that holds this installation's first start time.</summary>
    public const string FirstRunMarkerFileName = "first-run";
}
