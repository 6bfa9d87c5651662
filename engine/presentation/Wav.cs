/*
 * Converts between WAV file bytes and mono float samples at AudioClip.SampleRate. Read walks the
 * file's chunks, keeps the format fields and the sample bytes, then mixes the channels to one and
 * passes the result to Resample if the file's rate differs. Write does the reverse for samples
 * already at that rate, putting a fixed 44-byte header before them. Input that Read does not
 * support raises an InvalidDataException naming the file.
 */
using System.Buffers.Binary;

namespace BlastArena.Engine.Presentation;

/// <summary>16-bit PCM WAV reading and writing.</summary>
internal static class Wav
{
    /// <summary>The samples of a WAV file as mono floats at <see cref="AudioClip.SampleRate"/>.</summary>
    public static float[] Read(ReadOnlySpan<byte> data, string file)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{file}: not a WAV file (no RIFF/WAVE header)");
        int channels = 0, rate = 0, bits;
        ReadOnlySpan<byte> pcm = default;
        bool haveFormat = false, haveData = false;
        int at = 12;
        // Decoding waits until the walk is over, so the chunks may come in any order. Chunks with
        // other names are skipped, and fewer than 8 bytes left at the end are ignored.
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 4, 4));
            // A size of 2 GB or more reads as negative. The sum is done in long so that a large
            // size cannot overflow past the check.
            if (size < 0 || at + 8 + (long)size > data.Length) throw new InvalidDataException($"{file}: chunk \"{System.Text.Encoding.ASCII.GetString(id)}\" runs past the end of the file");
            var body = data.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"{file}: format chunk is too short");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // Format 1 is plain PCM.
                if (format != 1 || bits != 16) throw new InvalidDataException($"{file}: only 16-bit PCM WAV is supported (format {format}, {bits} bits)");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{file}: only mono or stereo WAV is supported ({channels} channels)");
                if (rate <= 0) throw new InvalidDataException($"{file}: sample rate {rate} is not positive");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8)) { pcm = body; haveData = true; }
            // A 5-byte chunk therefore advances 8 + 5 + 1 = 14 bytes.
            at += 8 + size + (size & 1); // chunks are padded to an even size
        }
        if (!haveFormat) throw new InvalidDataException($"{file}: no format chunk");
        if (!haveData) throw new InvalidDataException($"{file}: no data chunk");

        // Whole frames only: 10 bytes of stereo hold 2 frames of 4 bytes, and the last 2 bytes are
        // dropped.
        int frames = pcm.Length / (2 * channels);
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(pcm[((i * channels + c) * 2)..]) / 32768f;
            // Averaging rather than summing keeps the mix within -1..1.
            mono[i] = sum / channels;
        }
        return rate == AudioClip.SampleRate ? mono : Resample(mono, rate);
    }

    /// <summary>A 16-bit PCM mono WAV file of <paramref name="samples"/> at <see cref="AudioClip.SampleRate"/>.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The size field leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(span[8..]);
        // The format chunk: 16 bytes long, PCM, one channel, sample rate, bytes per second, bytes
        // per frame, bits per sample. The rate times 2, the 2 and the 16 must change together if
        // the sample format does.
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], AudioClip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], AudioClip.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        // ToShort clamps, so a sample beyond full scale stays at the limit instead of wrapping to
        // the opposite sign.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], ToShort(samples[i]));
        return bytes;
    }

    /// <summary>A float sample in -1..1 as a 16-bit sample (clamped).</summary>
    public static short ToShort(float sample) => (short)Math.Clamp(MathF.Round(sample * 32767f), -32768f, 32767f);

    /// <summary>
    /// Linear interpolation between neighbouring samples, keeping the duration. At half the target
    /// rate, step is 0.5, so 2 samples become 4, and output 1 lies midway between source 0 and 1.
    /// </summary>
    static float[] Resample(float[] source, int rate)
    {
        // Multiplied as long, since length times rate can exceed an int.
        long count = (long)source.Length * AudioClip.SampleRate / rate;
        var result = new float[count];
        double step = (double)rate / AudioClip.SampleRate;
        for (long i = 0; i < count; i++)
        {
            // Computed from i each time, so rounding errors do not build up over a long sound.
            double x = i * step;
            int a = (int)x;
            // Past the last source sample there is no neighbour, so that sample is repeated.
            int b = Math.Min(a + 1, source.Length - 1);
            float t = (float)(x - a);
            result[i] = source[a] + (source[b] - source[a]) * t;
        }
        return result;
    }
}
