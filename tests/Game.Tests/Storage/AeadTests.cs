/*
 * Pins down the byte layout, the failure behaviour and the argument checks of the authenticated
 * cipher, with its typed wrappers and the deterministic cipher covered for bad arguments and use
 * after disposal. A sealed value is 32 bytes that are mixed into the key, a 16-byte IV, the CBC
 * ciphertext and a 20-byte tag. Seal produces such values through the code under test, while
 * OpenIndependently reads them with the platform's primitives alone, so an error made alike in
 * Encrypt and TryDecrypt still shows. Stored values depend on this layout, so a change that breaks
 * these tests also makes existing data unreadable.
 */
using System.Security.Cryptography;
using System.Text;
using Harrowen.Storing;

namespace Game.Tests.Storage;

public class AeadTests
{
    /// <summary>
    /// The bytes run from 255 down to 224, so the reversed array used further down is a different
    /// key of the same length.
    /// </summary>
    private static readonly byte[] Master = Enumerable.Range(0, 32).Select(i => (byte)(255 - i)).ToArray();
    private static readonly byte[] Name = Encoding.UTF8.GetBytes("PlayerLevel");

    /// <summary>
    /// Allocates the upper bound for the plaintext length and cuts the buffer to the count that
    /// Encrypt reports, because slices counted from the end, such as the tag, need the exact
    /// length.
    /// </summary>
    private static byte[] Seal(Aead aead, byte[] plain, byte[]? associated)
    {
        var destination = new byte[Aead.GetMaxEncryptedByteCount(plain.Length)];
        aead.Encrypt(plain, destination, out int written, associated);
        return destination[..written];
    }

    /// <summary>Opens a sealed value from the layout alone, with the library's primitives and none of ours.</summary>
    private static byte[]? OpenIndependently(byte[] sealedBytes, byte[] master, byte[] associated)
    {
        // The associated data is not stored in the sealed value; it only shapes the MAC key, so
        // opening under another name yields another tag.
        var macKey = HMACSHA1.HashData(master, associated);
        // The tag covers everything before it, including the first 32 bytes and the IV, not just
        // the ciphertext.
        var tag = HMACSHA1.HashData(macKey, sealedBytes[..^20]);
        if (!tag.SequenceEqual(sealedBytes[^20..])) return null;
        // The AES key is the XOR of the value's first 32 bytes with the master key's first 32, so
        // it differs from one sealed value to the next.
        var messageKey = sealedBytes[..32].Zip(master[..32], (a, b) => (byte)(a ^ b)).ToArray();
        using var aes = Aes.Create();
        aes.Key = messageKey;
        return aes.DecryptCbc(sealedBytes[48..^20], sealedBytes[32..48], PaddingMode.PKCS7);
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("exactly sixteen!")]
    [InlineData("a longer text with ünïcödé that spans several blocks of sixteen bytes")]
    public void AeadEncrypt_FollowsTheSealedLayout_ForAnIndependentOpen(string text)
    {
        using var aead = Aead.Create(Master);
        var plain = Encoding.UTF8.GetBytes(text);

        var sealedBytes = Seal(aead, plain, Name);

        // PKCS7 adds at least one byte, so a full last block brings a whole extra one: 1 byte
        // gives k = 1 and 84 bytes in total, 16 bytes give k = 2 and 100.
        int k = plain.Length / 16 + 1;
        Assert.Equal(32 + 16 + 16 * k + 20, sealedBytes.Length);
        Assert.Equal(plain, OpenIndependently(sealedBytes, Master, Name));
    }

    [Fact]
    public void AeadEncrypt_GivesFreshOutput_WhenSealingTheSameValueTwice()
    {
        using var aead = Aead.Create(Master);
        var plain = Encoding.UTF8.GetBytes("same");

        var first = Seal(aead, plain, Name);
        var second = Seal(aead, plain, Name);

        // The key part and the IV are compared separately, so reusing either one fails even when
        // the other is fresh.
        Assert.NotEqual(first[..32], second[..32]);
        Assert.NotEqual(first[32..48], second[32..48]);
        Assert.Equal(plain, OpenIndependently(first, Master, Name));
        Assert.Equal(plain, OpenIndependently(second, Master, Name));
    }

    [Fact]
    public void AeadTryDecrypt_AnswersFalseWithZeroedDestination_ForOtherAssociatedData()
    {
        using var aead = Aead.Create(Master);
        var sealedBytes = Seal(aead, Encoding.UTF8.GetBytes("secret"), Name);
        // Filled with a non-zero pattern and longer than the 16-byte ciphertext, so the last check
        // proves that the whole buffer was cleared, not merely left alone.
        var destination = Enumerable.Repeat((byte)0x5a, 32).ToArray();

        bool opened = aead.TryDecrypt(sealedBytes, destination, out int written, Encoding.UTF8.GetBytes("Equipment"));

        Assert.False(opened);
        Assert.Equal(0, written);
        Assert.All(destination, b => Assert.Equal(0, b));
    }

    [Fact]
    public void AeadTryDecrypt_AnswersFalse_WhenAnySingleByteIsFlipped()
    {
        using var aead = Aead.Create(Master);
        var sealedBytes = Seal(aead, Encoding.UTF8.GetBytes("twenty-one characters"), Name);
        var destination = new byte[sealedBytes.Length];

        // The 21-byte text seals to 32 + 16 + 32 + 20 = 100 bytes, so the loop reaches every
        // region, the tag included.
        for (int i = 0; i < sealedBytes.Length; i++)
        {
            // Damage goes into a copy, so each round differs from the valid value in exactly one
            // bit.
            var damaged = (byte[])sealedBytes.Clone();
            damaged[i] ^= 0x01;
            Assert.False(aead.TryDecrypt(damaged, destination, out _, Name), $"flipped byte {i} still opened");
        }
        // The untouched value still opens into the same buffer, which shows that the refusals
        // above came from the flips and not from the setup.
        Assert.True(aead.TryDecrypt(sealedBytes, destination, out _, Name));
    }

    [Fact]
    public void AeadTryDecrypt_AnswersFalse_UnderAnotherMasterKey()
    {
        using var aead = Aead.Create(Master);
        using var other = Aead.Create(Master.Reverse().ToArray());
        var sealedBytes = Seal(aead, new byte[] { 1, 2, 3 }, Name);

        Assert.False(other.TryDecrypt(sealedBytes, new byte[16], out _, Name));
    }

    /// <summary>
    /// The boundary is 32 + 16 + 20 = 68 bytes, the fixed parts without any ciphertext. Below it
    /// the input is malformed and raises; from it on, a value that fails authentication is an
    /// ordinary false.
    /// </summary>
    [Fact]
    public void AeadTryDecrypt_RaisesFormatErrorAt67Bytes_AndAnswersFalseAt68()
    {
        using var aead = Aead.Create(Master);

        var error = Assert.Throws<ArgumentException>(() => aead.TryDecrypt(new byte[67], new byte[16], out _, Name));
        Assert.Equal("nonceCiphertextTag", error.ParamName);
        Assert.StartsWith("The input is not in a correct format.", error.Message);
        Assert.False(aead.TryDecrypt(new byte[68], new byte[16], out _, Name));
    }

    [Fact]
    public void Aead_AcceptsDestinationsOfExactLength_ForSealingAndOpening()
    {
        using var aead = Aead.Create(Master);
        var plain = Encoding.UTF8.GetBytes("eleven byte");
        // Eleven bytes pad to one block, so 48 + 16 + 20 = 84 is the exact sealed size.
        var exact = new byte[48 + 16 + 20];

        aead.Encrypt(plain, exact, out int written, Name);
        var opened = new byte[plain.Length];
        bool ok = aead.TryDecrypt(exact, opened, out int plainLength, Name);

        Assert.Equal(exact.Length, written);
        Assert.True(ok);
        Assert.Equal(plain, opened[..plainLength]);
    }

    [Fact]
    public void Aead_RaisesDestinationTooShort_OneByteUnderTheResult()
    {
        using var aead = Aead.Create(Master);
        var plain = Encoding.UTF8.GetBytes("eleven byte");
        var sealedBytes = Seal(aead, plain, Name);

        // 83 is one byte less than the 84 that this text seals to.
        var sealError = Assert.Throws<ArgumentException>(() => aead.Encrypt(plain, new byte[83], out _, Name));
        var tooShort = Enumerable.Repeat((byte)0x5a, plain.Length - 1).ToArray();
        var openError = Assert.Throws<ArgumentException>(() => aead.TryDecrypt(sealedBytes, tooShort, out _, Name));

        Assert.All(new[] { sealError, openError }, e =>
        {
            Assert.Equal("destination", e.ParamName);
            Assert.StartsWith("Destination is too short.", e.Message);
        });
        // The ten-byte buffer held a pattern before the call, so it must be cleared even when
        // opening ends in an exception.
        Assert.All(tooShort, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Each row holds a label for the failure message, a call that must throw and the parameter
    /// name expected in the exception. The calls run after the getter has returned, so the ciphers
    /// they capture must not be disposed here.
    /// </summary>
    public static TheoryData<string, Action, string> ArgumentErrors
    {
        get
        {
            var aead = Aead.Create(Master);
            var typed = new StringAead(aead);
            return new()
            {
                { "Create null", () => Aead.Create(null!), "rgbMasterKey" },
                { "Create 31 bytes", () => Aead.Create(new byte[31]), "rgbMasterKey" },
                { "Encrypt plaintext", () => aead.Encrypt(null!, new byte[100], out _), "plaintext" },
                { "Encrypt destination", () => aead.Encrypt(new byte[1], null!, out _), "destination" },
                { "TryDecrypt input", () => aead.TryDecrypt(null!, new byte[1], out _), "nonceCiphertextTag" },
                { "TryDecrypt destination", () => aead.TryDecrypt(new byte[84], null!, out _), "destination" },
                { "Deterministic key", () => DeterministicEncryption.Create(null!), "masterKey" },
                { "Deterministic plaintext", () => DeterministicEncryption.Create(Master).Encrypt(null!, new byte[16], out _), "plaintext" },
                { "KeyEncoder cipher", () => new KeyEncoder(null!), "deterministicEncryption" },
                { "KeyEncoder key", () => new KeyEncoder(DeterministicEncryption.Create(Master)).Encode(null!, 9), "key" },
                { "Typed aead", () => new Int32Aead(null!), "aead" },
                { "Typed input", () => typed.TryDecrypt(null!, out _), "nonceCiphertextTag" },
                { "Typed short input", () => typed.TryDecrypt(new byte[67], out _), "nonceCiphertextTag" },
                { "Typed destination", () => typed.Encrypt("x", (byte[])null!, out _), "destination" },
                { "String plaintext", () => typed.Encrypt(null!, new byte[100], out _), "plaintext" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(ArgumentErrors))]
    public void Ciphers_RaiseArgumentErrorsNamingTheParameter_ForBadArguments(string what, Action call, string parameter)
    {
        // ThrowsAny also accepts derived types such as ArgumentNullException, which Throws would
        // reject.
        var error = Assert.ThrowsAny<ArgumentException>(call);
        Assert.True(parameter == error.ParamName, $"{what}: named '{error.ParamName}'");
    }

    [Fact]
    public void AeadCreate_SaysHowLongTheKeyMustBe_ForAShortKey()
    {
        var error = Assert.Throws<ArgumentException>(() => Aead.Create(new byte[31]));

        Assert.StartsWith("The array must be at least 32 bytes long.", error.Message);
    }

    [Fact]
    public void Aead_RaisesUseAfterDisposeNamingItself_ForEveryOperation()
    {
        var aead = Aead.Create(Master);
        // Sealed while the cipher is still usable, so the opening calls below receive a
        // well-formed value and must fail because of the disposal.
        var sealedBytes = Seal(aead, new byte[] { 1 }, Name);
        aead.Dispose();
        // A second Dispose has to return quietly; an exception here would fail the test.
        aead.Dispose();
        var cipher = DeterministicEncryption.Create(Master);
        cipher.Dispose();
        cipher.Dispose();

        // Owner is the type name expected in ObjectName. The array and span overloads are listed
        // separately, so each must make the check.
        var calls = new (string What, string Owner, Action Call)[]
        {
            ("Encrypt", "Aead", () => aead.Encrypt(new byte[] { 1 }, new byte[100], out _)),
            ("Encrypt(span)", "Aead", () => aead.Encrypt(new byte[] { 1 }.AsSpan(), new byte[100].AsSpan(), out _, ReadOnlySpan<byte>.Empty)),
            ("TryDecrypt", "Aead", () => aead.TryDecrypt(sealedBytes, new byte[16], out _)),
            ("TryDecrypt(span)", "Aead", () => aead.TryDecrypt(sealedBytes.AsSpan(), new byte[16].AsSpan(), out _, ReadOnlySpan<byte>.Empty)),
            ("IsAuthenticated", "Aead", () => aead.IsAuthenticated(sealedBytes)),
            ("GenerateMacKey", "Aead", () => aead.GenerateMacKey(Name)),
            ("deterministic Encrypt", "DeterministicEncryption", () => cipher.Encrypt(new byte[] { 1 }, new byte[16], out _)),
            ("deterministic TryDecrypt", "DeterministicEncryption", () => cipher.TryDecrypt(new byte[16], new byte[16], out _)),
        };
        foreach (var (what, owner, call) in calls)
        {
            var error = Assert.Throws<ObjectDisposedException>(call);
            Assert.True(owner == error.ObjectName, $"{what}: named '{error.ObjectName}'");
        }
    }
}
