/*
 * Converts clips to and from the bytes of a WAV file. Encode writes a fixed 44-byte header
 * followed by 16-bit samples; Decode walks the file's chunks, remembers the format chunk and
 * returns a clip at the first data chunk. Write and Read only add the file access around them. An
 * unsupported encoding or a missing data chunk raises InvalidDataException.
 */
using System.Buffers.Binary;

namespace Tellimo.Engine.Audio;

/// <summary>16-bit PCM WAV files: for looking at (and listening to) what the synthesiser and the mix produce.</summary>
public static class WavFile
{
    /// <summary>Writes <paramref name="clip"/> as a 16-bit PCM WAV file, atomically.</summary>
    public static void Write(string path, AudioClip clip) => Storage.AtomicFile.WriteAllBytes(path, Encode(clip));

    public static byte[] Encode(AudioClip clip)
    {
        var data = clip.Data;
        var bytes = new byte[44 + data.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size counts everything after its own eight bytes: 100 samples make a 244-byte
        // file, with 236 here and 200 in the data chunk.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length * 2);
        // Clamping first keeps loud samples from wrapping round in the cast to short. Full scale
        // is written as 32767 but Decode divides by 32768, so 1 comes back as about 0.99997.
        for (var i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(Math.Clamp(data[i], -1f, 1f) * 32767f));
        return bytes;
    }

    /// <summary>Reads a 16-bit PCM or 32-bit float WAV file written by this or any ordinary tool.</summary>
    public static AudioClip Read(string path, string? name = null) =>
        Decode(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));

    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file.");
        int channels = 0,
            rate = 0,
            bits = 0,
            format = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
            // A size larger than the rest of the file is cut to what is there, so a truncated
            // recording still yields its samples.
            var body = bytes.Slice(at + 8, Math.Min(size, bytes.Length - at - 8));
            // The format chunk has to come before the data, since its values decide how samples
            // are read; otherwise they are still zero and the data branch throws.
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                float[] samples;
                if (format == 1 && bits == 16)
                {
                    samples = new float[body.Length / 2];
                    for (var i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                }
                else if (format == 3 && bits == 32)
                {
                    samples = new float[body.Length / 4];
                    for (var i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
                }
                else
                    throw new InvalidDataException($"Unsupported WAV encoding (format {format}, {bits} bits).");
                return AudioClip.Create(name, samples, channels, rate);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a size of 5
            // moves on by 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("The WAV file has no data.");
    }
}
