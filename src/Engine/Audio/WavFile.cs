/*
 * Converts between AudioClip's float samples and 16-bit PCM WAV bytes. All writing ends in the
 * stream overload, which emits a fixed 44-byte header and then the samples; the path and
 * byte-array forms only supply its stream. All reading ends in the span overload, which walks the
 * chunks, needs the format chunk before the data chunk, and returns at the first data chunk. No
 * state is kept between calls, and input it can't accept raises InvalidDataException with the
 * clip's name in the message.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vaultbreak.Engine.Audio;

/// <summary>Reads and writes 16-bit PCM WAV files (the committed sounds are in this form).</summary>
public static class WavFile
{
    public static void Write(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        Write(f, clip);
    }

    public static byte[] Encode(AudioClip clip)
    {
        // The capacity is the header plus two bytes per sample, so the stream need not grow when
        // the sample array holds exactly the clip's frames.
        using var m = new MemoryStream(44 + clip.Samples.Length * 2);
        Write(m, clip);
        return m.ToArray();
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        // Two bytes per sample: 100 stereo frames give 400 bytes.
        int dataBytes = clip.FrameCount * clip.Channels * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(h);
        // The RIFF size leaves out its own tag and size field, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var data = new byte[dataBytes];
        int n = clip.FrameCount * clip.Channels;
        for (int i = 0; i < n; i++)
        {
            // Clamped first, because a value beyond full scale would not fit in a short. 1 becomes
            // 32767 and -1 becomes -32767.
            float s = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
        }
        stream.Write(data);
    }

    public static AudioClip Read(string path) =>
        Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static AudioClip Read(Stream stream, string name)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // The stream's buffer can be longer than what was written, so it is cut to Length; this
        // spares the copy ToArray would make.
        return Read(ms.GetBuffer().AsSpan(0, (int)ms.Length), name);
    }

    /// <summary>Decodes a 16-bit PCM WAV; a malformed file fails with what is wrong with it.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !Is(bytes, 0, "RIFF") || !Is(bytes, 8, "WAVE"))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            uint declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            // The loop condition keeps body within the file, so the subtraction can't go negative.
            // Comparing unsigned makes a size of 0xFFFFFFFF count as too long, not as -1, and past
            // this block the size fits an int.
            if (declared > (uint)(bytes.Length - body))
            {
                // Writers that stream sometimes leave the data size unfinished; take what the file holds.
                if (!Is(bytes, pos, "data")) throw new InvalidDataException($"{name}: chunk at byte {pos} runs past the end of the file.");
                declared = (uint)(bytes.Length - body);
            }
            int size = (int)declared;
            if (Is(bytes, pos, "fmt "))
            {
                if (size < 16 || body + 16 > bytes.Length) throw new InvalidDataException($"{name}: format chunk is too short.");
                int format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                // 0xFFFE is the extensible header; its sub-format is PCM for the files we accept.
                if (format != 1 && format != unchecked((short)0xFFFE)) throw new InvalidDataException($"{name}: format {format} is not PCM.");
                if (bits != 16) throw new InvalidDataException($"{name}: {bits}-bit samples; only 16-bit PCM is read.");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{name}: {channels} channels; only mono and stereo are read.");
                if (rate <= 0) throw new InvalidDataException($"{name}: sample rate {rate} is not positive.");
                haveFormat = true;
            }
            else if (Is(bytes, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException($"{name}: data chunk comes before the format chunk.");
                // Rounds down to whole frames: 7 bytes of stereo hold 3 samples, of which 2 are
                // kept.
                int count = size / 2 / channels * channels;
                var samples = new float[count];
                for (int i = 0; i < count; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + i * 2)..]) / 32768f;
                return new AudioClip(name, samples, channels, rate);
            }
            // Chunks are padded to an even length and the size omits the pad byte: a 5-byte chunk
            // at 12 has its body at 20 and the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException(haveFormat ? $"{name}: no data chunk." : $"{name}: no format chunk.");
    }

    /// <summary>
    /// The length test comes first, so a tag cut off by the end of the data gives false instead of
    /// an index error.
    /// </summary>
    private static bool Is(ReadOnlySpan<byte> b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
