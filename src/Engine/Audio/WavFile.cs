/*
 * Lays out a 44-byte header and the samples, all little-endian, in one array, then hands it to the
 * stream in a single write. The stream is left open for the caller.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Writes a clip as a mono 16-bit PCM WAV file, the form every sound editor and meter opens.</summary>
public static class WavFile
{
    public static void Write(Stream stream, AudioClip clip)
    {
        int dataBytes = clip.SampleCount * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36: 100 samples give 200
        // data bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);                  // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);                  // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * 2); // bytes a second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);                  // bytes a frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < clip.SampleCount; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], ToPcm16(clip.Samples[i]));
        stream.Write(bytes);
    }

    /// <summary>
    /// Clamping comes before the cast, so a sample of 1.5 gives 32767 instead of wrapping to a
    /// negative value. The range is symmetric: -1 gives -32767.
    /// </summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp(MathF.Round(sample * 32767f), -32767f, 32767f);
}
