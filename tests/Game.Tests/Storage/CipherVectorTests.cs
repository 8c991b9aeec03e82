using System.Security.Cryptography;
using System.Text;
using Harrowen.Storing;
using Infrastructure.Storage;

namespace Game.Tests.Storage;

/// <summary>Published vectors run through our own wrappers, not the library directly.</summary>
public class CipherVectorTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    // NIST SP 800-38A, F.2.5 CBC-AES256.Encrypt.
    private const string NistKey = "603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4";
    private const string NistIv = "000102030405060708090a0b0c0d0e0f";
    private const string NistPlain =
        "6bc1bee22e409f96e93d7e117393172aae2d8a571e03ac9c9eb76fac45af8e51" +
        "30c81c46a35ce411e5fbc1191a0a52eff69f2445df4f9b17ad2b417be66c3710";
    private const string NistCipher =
        "f58c4c04d6e5f1ba779eabfb5f7bfbd69cfc4e967edb808d679f777bc6702c7d" +
        "39f23369a9d9bacfa530e26304231461b2eb05e2c39be9fcda6c19078c6a9d1b";

    [Fact]
    public void AeadEncrypt_ProducesNistCbcCiphertext_WhenMessageKeyAndIvAreTheVectors()
    {
        var master = Enumerable.Range(1, 32).Select(i => (byte)(i * 7)).ToArray();
        // The message key is mask XOR master, so this mask makes the message key the vector's key.
        var mask = Hex(NistKey).Zip(master, (k, m) => (byte)(k ^ m)).ToArray();
        using var aead = Aead.Create(master, new FixedRandom(mask, Hex(NistIv)));
        var destination = new byte[Aead.GetMaxEncryptedByteCount(64)];

        aead.Encrypt(Hex(NistPlain), destination, out int written);

        Assert.Equal(48 + 80 + 20, written);
        Assert.Equal(NistCipher, Convert.ToHexStringLower(destination, 48, 64));
        // The vector's ciphertext opens back to the vector's plaintext.
        var opened = new byte[80];
        Assert.True(aead.TryDecrypt(destination.AsSpan(0, written), opened, out int plainLength, default));
        Assert.Equal(NistPlain, Convert.ToHexStringLower(opened, 0, plainLength));
    }

    // RFC 2202 cases 6 and 7: an 80-byte key, longer than the hash block, as the tag key's HMAC takes
    // the entry's name keyed by the full master key.
    [Theory]
    [InlineData("Test Using Larger Than Block-Size Key - Hash Key First", "aa4ae5e15272d00e95705637ce8a3b55ed402112")]
    [InlineData("Test Using Larger Than Block-Size Key and Larger Than One Block-Size Data", "e8e99d0f45237d786d6bbaa7965c7808bbff1a91")]
    public void AeadGenerateMacKey_MatchesRfc2202_ForLongMasterKey(string data, string expected)
    {
        using var aead = Aead.Create(Enumerable.Repeat((byte)0xaa, 80).ToArray());

        Assert.Equal(expected, Convert.ToHexStringLower(aead.GenerateMacKey(Encoding.ASCII.GetBytes(data))));
    }

    // RFC 6070 case 1 (one block) and RFC 3962 appendix B (one iteration, two blocks).
    [Theory]
    [InlineData("password", "salt", "0c60c80f961f0e71f3a9b524af6012062fe037a6")]
    [InlineData("password", "ATHENA.MIT.EDUraeburn", "cdedb5281bb2f801565a1122b25635150ad1f7a04bb9f3a333ecc0e2e1f70837")]
    public void KeyDerivation_MatchesPublishedPbkdf2Vectors_WithOneIteration(string password, string salt, string expected)
    {
        var output = new byte[expected.Length / 2];

        KeyDerivation.Pbkdf2Sha1OneIteration(Encoding.ASCII.GetBytes(password), Encoding.ASCII.GetBytes(salt), output);

        Assert.Equal(expected, Convert.ToHexStringLower(output));
    }

    [Fact]
    public void DeterministicEncryption_IsCbcUnderPbkdf2KeyAndIv_OfTheMasterKey()
    {
        var master = RandomNumberGenerator.GetBytes(32);
        var plain = Encoding.UTF8.GetBytes("\0\0\0\u0009PlayerLevel");
        using var cipher = DeterministicEncryption.Create(master);
        var destination = new byte[plain.Length + 16];

        cipher.Encrypt(plain, destination, out int written);

        var derived = Rfc2898DeriveBytes.Pbkdf2(master, StorageSettings.DeterministicEncryptionSalt.ToArray(), 1, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = derived[..32];
        var expected = aes.EncryptCbc(plain, derived[32..48], PaddingMode.PKCS7);
        Assert.Equal(expected, destination[..written]);
    }
}
