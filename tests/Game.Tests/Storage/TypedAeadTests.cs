/*
 * Checks that the typed encryption wrappers return what they sealed, in exact sizes, and refuse
 * what they should. The int and string wrappers each stand over an Aead made from one fixed master
 * key. A test encrypts into a buffer, cuts it to the written length and decrypts under the same or
 * another name. The last test turns to KeyEncoder, whose encoded names must come out equal on
 * repeated calls and on separate instances.
 */
using System.Text;
using Harrowen.Storing;

namespace Game.Tests.Storage;

public class TypedAeadTests
{
    private static readonly byte[] Master = Enumerable.Range(0, 40).Select(i => (byte)(i * 3)).ToArray();
    private static readonly byte[] Name = Encoding.UTF8.GetBytes("FirstStart");

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int32Aead_RoundTripsIn84Bytes_ForAnyValue(int value)
    {
        var typed = new Int32Aead(Aead.Create(Master));
        var destination = new byte[typed.GetMaxEncryptedByteCount(value)];

        typed.Encrypt(value, destination, out int written, Name);

        // The buffer is sized by an upper bound, 88, while 84 bytes are written, so a caller has
        // to cut it to written before decrypting.
        Assert.Equal(88, destination.Length);
        Assert.Equal(84, written);
        Assert.True(typed.TryDecrypt(destination[..written], out int opened, Name));
        Assert.Equal(value, opened);
    }

    [Fact]
    public void Int32Aead_SealsFourBigEndianBytes()
    {
        var aead = Aead.Create(Master);
        var typed = new Int32Aead(aead);
        var sealedBytes = new byte[88];
        typed.Encrypt(0x01020304, sealedBytes, out int written, Name);

        // Opening with the untyped Aead shows the raw plaintext, which fixes the byte order of
        // stored integers.
        var plain = new byte[16];
        Assert.True(aead.TryDecrypt(sealedBytes.AsSpan(0, written), plain, out int length, Name));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, plain[..length]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("abcde")]
    [InlineData("a text that is a good deal longer than four bytes")]
    public void Int32Aead_AnswersFalseWithZero_ForAnAuthenticTextUnderTheSameName(string text)
    {
        // The name and key are right here, so authentication passes and only the plaintext length,
        // 0, 3, 5 or more bytes instead of 4, can make the int reader refuse.
        var aead = Aead.Create(Master);
        var sealedText = new byte[200];
        new StringAead(aead).Encrypt(text, sealedText, out int written, Name);

        bool opened = new Int32Aead(aead).TryDecrypt(sealedText[..written], out int value, Name);

        Assert.False(opened);
        Assert.Equal(0, value);
    }

    [Theory]
    [InlineData("", 84)]
    [InlineData("ComletedLocations", 48 + 32 + 20)]
    [InlineData("日本語", 48 + 16 + 20)]
    public void StringAead_RoundTripsUtf8_InTheExpectedSize(string text, int expectedLength)
    {
        var typed = new StringAead(Aead.Create(Master));
        var destination = new byte[typed.GetMaxEncryptedByteCount(text)];

        typed.Encrypt(text, destination, out int written, Name);

        // The bound allows three bytes per char plus one spare char: 17 chars give 3 * 18 + 84 =
        // 138. The written size follows the padded UTF-8 length instead, so 17 bytes take 32 and
        // an empty text still takes 16.
        Assert.Equal(3 * (text.Length + 1) + 84, destination.Length);
        Assert.Equal(expectedLength, written);
        Assert.True(typed.TryDecrypt(destination[..written], out var opened, Name));
        Assert.Equal(text, opened);
    }

    [Fact]
    public void StringAead_AnswersFalseWithNoText_ForWrongName()
    {
        var typed = new StringAead(Aead.Create(Master));
        var destination = new byte[200];
        typed.Encrypt("coins", destination, out int written, Name);

        Assert.False(typed.TryDecrypt(destination[..written], out var value, Encoding.UTF8.GetBytes("Equipment")));
        Assert.Null(value);
    }

    [Fact]
    public void KeyEncoderEncode_IsStablePerNameAndDiffersPerType()
    {
        var first = new KeyEncoder(DeterministicEncryption.Create(Master));
        // A cloned key has equal bytes in another array, so the match below rests on key content,
        // not on a shared instance.
        var second = new KeyEncoder(DeterministicEncryption.Create((byte[])Master.Clone()));

        string asInt = first.Encode("PlayerLevel", 9);

        Assert.Equal(asInt, first.Encode("PlayerLevel", 9));
        Assert.Equal(asInt, second.Encode("PlayerLevel", 9));
        Assert.NotEqual(asInt, first.Encode("PlayerLevel", 18));
        Assert.NotEqual(asInt, first.Encode("PlayerLeveL", 9));
        // Four type bytes plus eleven name bytes pad to one block; Base64 of 16 bytes is 24 characters.
        Assert.Equal(24, asInt.Length);
        Assert.Equal(16, Convert.FromBase64String(asInt).Length);
    }
}
