/*
 * Decodes a WAV file into an AudioClip of float samples, with stereo channels left interleaved.
 * The stream overload buffers its input and passes the bytes to the span overload, which checks
 * the RIFF header and then walks the chunks in file order. The format chunk must come before the
 * data chunk, since its channel count and rate are needed for decoding. Other chunks are skipped,
 * and the first data chunk ends the walk.
 */
using System.Buffers.Binary;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Wav;

/// <summary>Reads RIFF/WAVE files holding 16-bit PCM, mono or stereo, into a clip.</summary>
public static class WavReader
{
    public static AudioClip Read(string name, Stream stream)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // GetBuffer returns the whole internal array, which can be longer than what was written,
        // so it is cut to Length.
        return Read(name, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            // Compared unsigned, so a declared size above int.MaxValue is caught here, before the
            // casts to int below.
            if (size > (uint)(file.Length - body))
            {
                // Writers that stream sometimes leave the data size unfinished; take what is there.
                if (!Tag(file, pos, "data")) throw new InvalidDataException($"{name}: chunk at byte {pos} runs past the end of the file.");
                size = (uint)(file.Length - body);
            }
            if (Tag(file, pos, "fmt "))
            {
                if (size < 16) throw new InvalidDataException($"{name}: format chunk too short.");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                // 0xFFFE is the extensible header; its sub-format is PCM for the files we accept.
                if (format != 1 && format != 0xFFFE) throw new InvalidDataException($"{name}: format {format} is not PCM.");
                if (bits != 16) throw new InvalidDataException($"{name}: {bits}-bit samples; only 16-bit PCM is read.");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{name}: {channels} channels; mono or stereo only.");
                if (rate <= 0) throw new InvalidDataException($"{name}: sample rate {rate}.");
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException($"{name}: data before the format chunk.");
                // Integer division drops an incomplete last frame: 10 bytes of stereo give 2
                // frames, so 4 samples are read and 2 bytes ignored.
                int frames = (int)size / (2 * channels);
                var samples = new float[frames * channels];
                var data = file.Slice(body, frames * channels * 2);
                // Dividing by 32768 maps -32768 to exactly -1, while 32767 lands just under 1.
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                return new AudioClip(name, samples, channels, rate);
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? $"{name}: no data chunk." : $"{name}: no format chunk.");
    }

    /// <summary>
    /// The length test comes first, so a tag cut off by the end of the file gives false instead of
    /// an index error.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> s, int at, string tag) =>
        at + 4 <= s.Length && s[at] == tag[0] && s[at + 1] == tag[1] && s[at + 2] == tag[2] && s[at + 3] == tag[3];
}
