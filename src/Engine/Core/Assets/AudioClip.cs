/*
 * Turns the bytes of a WAV or Ogg Vorbis file into one interleaved float array that the mixer can
 * read by frame index. Decode picks a decoder from the leading bytes, so the file extension plays
 * no part. The WAV path walks the chunks and hands the sample bytes to ConvertPcm, while the Ogg
 * path pulls floats from VorbisReader until it runs dry. Content that can't be decoded is reported
 * as InvalidDataException, which Resources.LoadAudioClip logs and turns into null.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Storyloom.Engine;

/// <summary>Decoded audio: interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        // Both values are divisors, Channels in FrameCount and SampleRate in Length, so zero must
        // be refused here.
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        // The array is kept, not copied, so later writes by the caller change the clip.
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples (frame after frame, one value per channel).</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Whatever the audio device keeps for this clip.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Decodes by content: RIFF/WAVE or Ogg Vorbis.</summary>
    public static AudioClip Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return DecodeWav(data, name);
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return DecodeOgg(data, name);
        throw new InvalidDataException($"Audio '{name}' is neither WAV nor Ogg Vorbis.");
    }

    /// <summary>
    /// Steps from chunk to chunk, starting after the 12-byte RIFF header, and returns at the first
    /// data chunk; unknown chunks are skipped.
    /// </summary>
    private static AudioClip DecodeWav(byte[] data, string name)
    {
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.AsSpan(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4, 4));
            var body = pos + 8;
            // A declared size past 2 GiB reads as negative and is cut the same way: in a 100-byte
            // file with the body at 44, a size of 1000 becomes 56.
            if (size < 0 || body + size > data.Length) size = data.Length - body; // tolerate a truncated last chunk
            if (id.SequenceEqual("fmt "u8))
            {
                // Sixteen bytes reach the end of the bit depth field at offset 14; a shorter chunk
                // ends the walk and falls to the exception below.
                if (size < 16) break;
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14, 2));
                // 0xFFFE marks the extensible layout, whose real format code is the first two
                // bytes of the sub-format at offset 24.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0) throw new InvalidDataException($"WAV '{name}' has its data before a valid format chunk.");
                return new AudioClip(name, ConvertPcm(data.AsSpan(body, size), format, bits, name), channels, rate);
            }
            // RIFF pads odd-sized chunks to an even length: body 20 with size 5 continues at 26,
            // not 25.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"WAV '{name}' has no format or data chunk.");
    }

    private static float[] ConvertPcm(ReadOnlySpan<byte> pcm, int format, int bits, string name)
    {
        switch (format, bits)
        {
            case (1, 8):
            {
                var s = new float[pcm.Length];
                // 8-bit WAV is unsigned with silence at 128, so 0 gives -1 and 255 gives about
                // 0.992.
                for (var i = 0; i < s.Length; i++) s[i] = (pcm[i] - 128) / 128f;
                return s;
            }
            case (1, 16):
            {
                // Integer division drops an incomplete trailing sample, as a truncated file may
                // leave; the wider formats do likewise.
                var s = new float[pcm.Length / 2];
                for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2)) / 32768f;
                return s;
            }
            case (1, 24):
            {
                var s = new float[pcm.Length / 3];
                for (var i = 0; i < s.Length; i++)
                {
                    // Only the top byte is cast to sbyte, which carries the sign: 00 00 80 becomes
                    // -8388608, hence -1.
                    var v = pcm[i * 3] | (pcm[i * 3 + 1] << 8) | ((sbyte)pcm[i * 3 + 2] << 16);
                    s[i] = v / 8388608f;
                }
                return s;
            }
            case (1, 32):
            {
                var s = new float[pcm.Length / 4];
                for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt32LittleEndian(pcm.Slice(i * 4, 4)) / 2147483648f;
                return s;
            }
            case (3, 32):
            {
                var s = new float[pcm.Length / 4];
                // Float samples pass through unscaled and unclamped; AudioMixer.Render clamps the
                // final mix.
                for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(pcm.Slice(i * 4, 4));
                return s;
            }
            default:
                throw new InvalidDataException($"WAV '{name}' uses an unsupported encoding (format {format}, {bits} bits).");
        }
    }

    private static AudioClip DecodeOgg(byte[] data, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            // TotalSamples counts per channel, so it is multiplied to size the interleaved list;
            // this is only a starting capacity, and the loop decides the real length.
            var total = reader.TotalSamples > 0 ? reader.TotalSamples * reader.Channels : 0;
            var samples = new List<float>((int)Math.Min(total, int.MaxValue / 2));
            var buffer = new float[4096 * Math.Max(1, reader.Channels)];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(buffer.AsSpan(0, read));
            return new AudioClip(name, samples.ToArray(), reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // Wrapping reader errors lets callers catch a single type for bad content, while
            // running out of memory still surfaces as itself.
            throw new InvalidDataException($"Ogg '{name}' could not be decoded: {e.Message}", e);
        }
    }

    public override string ToString() => $"{Name} {Length:0.00}s";
}
