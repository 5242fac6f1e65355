/*
 * Turns AudioClip samples into WAVE bytes and back, with no state kept between calls. On the way
 * out, Write calls the array form of Encode, which sizes its buffer with EncodedLength and lets
 * the span form fill in header and samples. On the way in, Read loads the whole file and hands it
 * to Decode, which first walks the chunks to collect the format and the data, and converts samples
 * only once both are known. Encoded samples and the public ToPcm16 share one rounding rule.
 */
using System.Buffers.Binary;

namespace Slate;

/// <summary>
/// RIFF WAVE files of 16-bit PCM: writing clips (for tools and for streaming backends) and reading
/// rendered assets back. Reading also accepts 8-bit, 24-bit and 32-bit float data.
/// </summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    /// <summary>A clip's samples as 16-bit PCM, clamped to [-1, 1] and rounded.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> destination)
    {
        if (destination.Length < samples.Length) throw new ArgumentException("The destination is shorter than the samples.", nameof(destination));
        for (int i = 0; i < samples.Length; i++) destination[i] = ToPcm16(samples[i]);
    }

    /// <summary>
    /// NaN becomes silence, since Clamp would pass it through. Scaling by 32767 keeps +1 within a
    /// short, so -1 gives -32767; Decode divides by 32768, so full scale comes back as about
    /// 0.99997.
    /// </summary>
    private static short ToPcm16(float s) => float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);

    /// <summary>
    /// Samples counts every channel's values, so 100 stereo frames are 200 samples and 444 bytes.
    /// </summary>
    public static int EncodedLength(AudioClip clip) => HeaderSize + clip.Samples.Length * 2;

    /// <summary>Writes a complete file (header and data) into <paramref name="destination"/>.</summary>
    public static void Encode(AudioClip clip, Span<byte> destination)
    {
        int dataBytes = clip.Samples.Length * 2;
        if (destination.Length < HeaderSize + dataBytes) throw new ArgumentException("The destination is too short for the file.", nameof(destination));
        int blockAlign = clip.channels * 2;
        "RIFF"u8.CopyTo(destination);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(destination[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], clip.frequency * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 16);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataBytes);
        // Slicing to the exact size leaves any bytes of a longer destination beyond the file
        // untouched.
        Span<byte> data = destination.Slice(HeaderSize, dataBytes);
        float[] samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], ToPcm16(samples[i]));
    }

    public static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[EncodedLength(clip)];
        Encode(clip, bytes);
        return bytes;
    }

    /// <summary>Writes the clip to <paramref name="path"/> through a temporary file, so a reader never sees half a file.</summary>
    public static void Write(string path, AudioClip clip)
    {
        // The temporary file sits beside the target, so a failed write leaves an existing target
        // as it was.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, Encode(clip));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a PCM or float WAVE file; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioClip Read(string path, string? name = null) =>
        Decode(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));

    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException(name + ": not a RIFF WAVE file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        // Tells an empty data chunk, which decodes to a clip with no samples, from a missing one,
        // which is rejected.
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            ReadOnlySpan<byte> id = file.Slice(pos, 4);
            // Read unsigned, so that a size of 0xFFFFFFFF compares as huge instead of turning into
            // -1.
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            // Streamed writers leave the size at its maximum; such a chunk runs to the end of the file.
            int length = size > (uint)(file.Length - body) ? file.Length - body : (int)size;
            if (id.SequenceEqual("fmt "u8) && length >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                // 0xFFFE marks the extensible format, whose real format code is the first two
                // bytes of the sub-format at offset 24.
                if (format == 0xFFFE && length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(body, length);
                haveData = true;
            }
            // Chunks are padded to an even length: a 5-byte body moves on by 6.
            pos = body + length + (length & 1);
        }
        // Without a usable fmt chunk, channels and rate are still 0 and fail here.
        if (!haveData || channels is < 1 or > 2 || rate <= 0)
            throw new InvalidDataException(name + ": missing or unsupported format or data chunk.");
        int bytesPerSample = bits / 8;
        bool pcm = format == 1 && bits is 8 or 16 or 24;
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw new InvalidDataException($"{name}: unsupported sample format {format} with {bits} bits.");
        // Drops an incomplete last frame: 11 bytes of 16-bit stereo give 5 samples, cut to 4. The
        // format check above guarantees a divisor above zero.
        int count = data.Length / bytesPerSample / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit data is unsigned around 128, so 0 gives -1. For 24-bit, shifting up and back
            // down by 8 extends the sign: FF FF FF becomes -1 before scaling. Float data is passed
            // on unclamped.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadSingleLittleEndian(s),
            };
        }
        return new AudioClip(name, samples, rate, channels);
    }
}
