/*
 * Holds sound as one interleaved float array and converts it from and to WAV bytes. A clip is made
 * either by Create, which checks samples the caller supplies, or by FromWav, which walks the
 * file's chunks, keeps the format fields and passes the data chunk to Decode. Both end in the
 * private constructor, and the properties have no setters afterwards. ToWav goes the other way and
 * writes 16-bit PCM whatever encoding the samples came from.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Sound held in memory as interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(Channels * SampleRate);

    AudioClip(string name, int channels, int sampleRate, float[] samples)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
    }

    /// <summary>A clip from generated samples (interleaved when more than one channel).</summary>
    public static AudioClip Create(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a multiple of the channel count.", nameof(samples));
        // The array is kept, not copied, so later writes to it by the caller change the clip.
        return new AudioClip(name, channels, sampleRate, samples);
    }

    /// <summary>Reads a RIFF WAV file: 8/16/24/32-bit PCM or 32-bit float.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data)
    {
        // The length test comes first so the slices cannot run past the end; the RIFF size in
        // bytes 4 to 7 is not checked.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            // A negative size, or one reaching past the end, is cut to the bytes that are left, so
            // a truncated file still yields the sound it has.
            if (size < 0 || pos + 8 + size > data.Length) size = data.Length - pos - 8;
            var body = data.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"{name}: damaged WAV format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible format keeps its real encoding in the first two bytes of the
                // sub-format at offset 24, hence the need for 26 bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"{name}: WAV data before its format");
                return new AudioClip(name, channels, rate, Decode(name, body, format, bits, channels));
            }
            // Chunks are padded to even length: a 5-byte body at position 12 puts the next header
            // at 12 + 8 + 5 + 1 = 26.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: WAV file has no sound data");
    }

    static float[] Decode(string name, ReadOnlySpan<byte> body, int format, int bits, int channels)
    {
        int width = bits / 8;
        if (width == 0 || !(format == 1 && width is 1 or 2 or 3 or 4 || format == 3 && width == 4))
            throw new InvalidDataException($"{name}: unsupported WAV encoding (format {format}, {bits} bits)");
        // Rounds down to whole frames: 11 bytes of 16-bit stereo give 5 values, then 4 samples.
        // The division relies on FromWav having refused zero channels.
        int count = body.Length / width / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = body.Slice(i * width, width);
            // Integers are divided by half their range, so the lowest value gives -1 and the
            // highest just under 1. 8-bit data is unsigned around 128; in 24-bit data the sbyte
            // cast on the top byte carries the sign. Floats pass unchanged, even outside -1..1.
            samples[i] = (format, width) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 1) => (s[0] - 128) / 128f,
                (_, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 3) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    /// <summary>Writes the clip as 16-bit PCM WAV.</summary>
    public byte[] ToWav()
    {
        int dataSize = Samples.Length * 2;
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own 8-byte header: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        // Clamping before the cast keeps loud samples from wrapping: 1.5 scales to about 49151 and
        // is stored as 32767.
        for (int i = 0; i < Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(Samples[i] * 32767f), -32768, 32767));
        return bytes;
    }
}
