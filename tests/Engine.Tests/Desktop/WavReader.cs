/*
 * Walks the chunks of a WAV file, takes the format from "fmt " and turns the 16-bit "data" into
 * floats. Broken rules that it checks for throw InvalidDataException, so a test fails on a
 * malformed file before it measures anything.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Desktop;

/// <summary>Reads back a 16-bit PCM WAV file the way an outside tool would: chunk by chunk, checking the format.</summary>
internal static class WavReader
{
    public sealed record Wav(int SampleRate, int Channels, int BitsPerSample, float[] Samples);

    public static Wav Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var s = bytes.AsSpan();
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException($"{path} is not a RIFF/WAVE file");
        // The RIFF size leaves out its own 8-byte header: a file of 144 bytes must say 136.
        if (BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != bytes.Length - 8)
            throw new InvalidDataException($"{path}: the RIFF size does not match the file");
        int rate = 0, channels = 0, bits = 0;
        float[]? samples = null;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            string id = Encoding.ASCII.GetString(bytes, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(at + 4)..]);
            // A size that runs past the end of the file makes Slice throw.
            var body = s.Slice(at + 8, size);
            if (id == "fmt ")
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException($"{path} is not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                // For 44100 Hz, mono, 16 bits this is 88200 bytes a second.
                if (BinaryPrimitives.ReadInt32LittleEndian(body[8..]) != rate * channels * bits / 8) throw new InvalidDataException($"{path}: wrong byte rate");
            }
            else if (id == "data")
            {
                // bits is still 0 until a format chunk is read, so this also refuses data that
                // comes first.
                if (bits != 16) throw new InvalidDataException($"{path}: data before a 16-bit format");
                samples = new float[size / 2];
                // Maps -32768 to -1 and 32767 to just under 1.
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
            }
            // Chunks are padded to an even length and the size leaves the pad out: a body of 5
            // bytes takes 8 + 5 + 1 = 14. Unknown chunks are stepped over the same way.
            at += 8 + size + (size & 1);
        }
        return new Wav(rate, channels, bits, samples ?? throw new InvalidDataException($"{path} has no data"));
    }
}
