/*
 * Writes a fixed 44-byte header followed by the samples as little-endian 16-bit values. The sizes
 * are worked out from the sample count beforehand, so the output is never rewound and need not be
 * seekable. The stream overload leaves its stream open; the path overload replaces an existing
 * file and closes it.
 */
using System.Buffers.Binary;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Wav;

/// <summary>Writes a clip as 16-bit PCM WAV (for listening checks and tools).</summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, Stream output)
    {
        int dataBytes = clip.Samples.Length * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // This size leaves out the 8 bytes of the RIFF tag and the size field itself: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        output.Write(header);
        var block = new byte[8192];
        int filled = 0;
        foreach (float v in clip.Samples)
        {
            // Clamping before the cast stops loud samples wrapping round: 1.5 becomes 32767.
            short q = (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(filled), q);
            filled += 2;
            // Two bytes a sample fill the block exactly after 4096 samples, so no sample straddles
            // two blocks.
            if (filled == block.Length) { output.Write(block); filled = 0; }
        }
        output.Write(block, 0, filled);
    }

    public static void Write(AudioClip clip, string path)
    {
        using var f = File.Create(path);
        Write(clip, f);
    }
}
