using System.Buffers.Binary;

namespace Hopjack.Platform.Audio;

/// <summary>
/// Reads and writes the WAV files the game ships and records: PCM of 8 or 16 bits and 8-bit mu-law,
/// mono or stereo (mixed down), at any rate (resampled to the mixer's). A file it cannot read gets an
/// <see cref="InvalidDataException"/> whose message says what is wrong.
/// </summary>
public static class WavFile
{
    private const int FormatPcm = 1;
    private const int FormatMuLaw = 7;
    private const int FormatExtensible = 0xFFFE;

    /// <summary>
    /// Decodes <paramref name="bytes"/> to mono samples at <see cref="AudioMixer.SampleRate"/>. With
    /// <paramref name="loop"/> the resampling wraps from the last sample to the first, so a seamless
    /// loop stays seamless at the mixer's rate.
    /// </summary>
    public static float[] Decode(ReadOnlySpan<byte> bytes, bool loop = false)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(at, 4);
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]), (uint)(bytes.Length - at - 8));
            ReadOnlySpan<byte> body = bytes.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == FormatExtensible && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }
            at += 8 + size + (size & 1);
        }

        if (format == 0 || !haveData)
        {
            throw new InvalidDataException("a WAV file needs a \"fmt \" and a \"data\" chunk");
        }
        if (channels is < 1 or > 2 || rate is < 4000 or > 192_000)
        {
            throw new InvalidDataException($"{channels} channels at {rate} Hz: expected mono or stereo at 4000 to 192000 Hz");
        }
        int width = (format, bits) switch
        {
            (FormatPcm, 16) => 2,
            (FormatPcm, 8) or (FormatMuLaw, 8) => 1,
            _ => throw new InvalidDataException($"format {format} with {bits} bits: expected PCM of 8 or 16 bits, or 8-bit mu-law"),
        };

        int frames = data.Length / (width * channels);
        float[] mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                int o = (i * channels + c) * width;
                sum += (format, width) switch
                {
                    (FormatMuLaw, _) => MuLaw(data[o]),
                    (_, 2) => BinaryPrimitives.ReadInt16LittleEndian(data[o..]) / 32768f,
                    _ => (data[o] - 128) / 128f,
                };
            }
            mono[i] = sum / channels;
        }
        return Resample(mono, rate, AudioMixer.SampleRate, loop);
    }

    /// <summary>Writes <paramref name="samples"/> (mono, -1..1, clamped) as a 16-bit PCM WAV file at <paramref name="rate"/>.</summary>
    public static void WritePcm16(Stream to, ReadOnlySpan<float> samples, int rate)
    {
        WriteHeader(to, rate, samples.Length);
        Span<byte> two = stackalloc byte[2];
        foreach (float s in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(two, ToPcm16(s));
            to.Write(two);
        }
    }

    /// <summary>
    /// Writes the 44-byte header of a mono 16-bit PCM file of <paramref name="sampleCount"/> samples;
    /// a recorder that does not know its length yet writes 0 and comes back with <see cref="PatchLength"/>.
    /// </summary>
    public static void WriteHeader(Stream to, int rate, int sampleCount)
    {
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + sampleCount * 2));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(rate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)(sampleCount * 2));
        to.Write(h);
    }

    /// <summary>Rewrites the lengths of a header written by <see cref="WriteHeader"/> at the start of a seekable stream.</summary>
    public static void PatchLength(Stream to, int sampleCount)
    {
        Span<byte> four = stackalloc byte[4];
        long end = to.Position;
        to.Position = 4;
        BinaryPrimitives.WriteUInt32LittleEndian(four, (uint)(36 + sampleCount * 2));
        to.Write(four);
        to.Position = 40;
        BinaryPrimitives.WriteUInt32LittleEndian(four, (uint)(sampleCount * 2));
        to.Write(four);
        to.Position = end;
    }

    /// <summary>A sample -1..1 (clamped) as a 16-bit value; 1 maps to 32767.</summary>
    public static short ToPcm16(float s) => (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);

    // G.711 mu-law: the byte is stored inverted; sign, a 3-bit exponent and a 4-bit mantissa.
    private static float MuLaw(byte stored)
    {
        int u = ~stored & 0xFF;
        int magnitude = (((u & 0x0F) << 3) + 0x84 << ((u >> 4) & 7)) - 0x84;
        return ((u & 0x80) != 0 ? -magnitude : magnitude) / 32768f;
    }

    private static float[] Resample(float[] from, int fromRate, int toRate, bool loop)
    {
        if (fromRate == toRate || from.Length == 0)
        {
            return from;
        }

        int n = (int)((long)from.Length * toRate / fromRate);
        float[] to = new float[n];
        double step = fromRate / (double)toRate;
        for (int i = 0; i < n; i++)
        {
            double x = i * step;
            int a = (int)x;
            int b = a + 1;
            b = b < from.Length ? b : loop ? b - from.Length : from.Length - 1;
            float f = (float)(x - a);
            to[i] = from[a] + (from[b] - from[a]) * f;
        }
        return to;
    }
}
