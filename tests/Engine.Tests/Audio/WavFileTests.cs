/*
 * Checks WavFile by writing and reading a clip back, and by editing the bytes of a freshly encoded
 * file before reading them. The edits rely on the encoder's layout: a 12-byte RIFF header, the
 * format chunk at 12 to 35, then the data chunk at 36.
 */
using System.Text;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void A_stereo_clip_survives_writing_and_reading_to_16_bit_precision()
    {
        var samples = new float[] { 0f, 0f, 1f, -1f, 0.5f, -0.25f, 0.001f, 0.999f, -0.75f, 0.3333f };
        var clip = new AudioClip("tone", samples, 2, 22050);
        var path = Path.Combine(Path.GetTempPath(), $"vaultbreak-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.Write(path, clip);
            var back = WavFile.Read(path);
            Assert.Equal(2, back.Channels);
            Assert.Equal(22050, back.SampleRate);
            Assert.Equal(samples.Length, back.Samples.Length);
            // One 16-bit step is about 0.00003, so this tolerance allows rounding but not a lost
            // bit or two swapped channels.
            for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 1e-4f);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Chunks_before_the_format_and_odd_sized_chunks_are_skipped()
    {
        var wav = WavFile.Encode(new AudioClip("beep", new[] { 0.5f, -0.5f, 0.25f }, 1, 8000));
        // Insert an odd-sized "LIST" chunk (with its pad byte) after the RIFF header.
        var extra = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // The size in the RIFF header is left as it was, so the reader must get by without it
        // matching.
        var bytes = wav[..12].Concat(extra).Concat(wav[12..]).ToArray();
        var clip = WavFile.Read(bytes, "beep");
        Assert.Equal(new[] { 0.5f, -0.5f, 0.25f }, clip.Samples.Select(s => MathF.Round(s, 3)));
    }

    /// <summary>
    /// Byte 20 holds the format code, 22 the channel count and 34 the bits per sample. Cutting at
    /// 30 leaves 10 of the format chunk's 16 bytes, hence "runs past the end".
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "not RIFF", b => Encoding.ASCII.GetBytes("OggS").Concat(b[4..]).ToArray(), "not a RIFF/WAVE" },
        { "8-bit", b => { b[34] = 8; return b; }, "8-bit" },
        { "float", b => { b[20] = 3; return b; }, "not PCM" },
        { "no data", b => b[..36], "no data chunk" },
        { "truncated", b => b[..10], "not a RIFF/WAVE" },
        { "chunk past the end", b => b[..30], "runs past the end" },
        { "data first", b => b[..12].Concat(b[36..]).Concat(b[12..36]).ToArray(), "before the format chunk" },
        { "six channels", b => { b[22] = 6; return b; }, "6 channels" },
    };

    [Fact]
    public void A_data_size_left_unfinished_by_a_streaming_writer_reads_what_is_there()
    {
        var bytes = WavFile.Encode(new AudioClip("beep", new[] { 0.5f, -0.5f }, 1, 8000));
        // Offset 40 is the data chunk's size field; the reader must cap it to the four bytes
        // present, two mono frames.
        BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, 40);
        Assert.Equal(2, WavFile.Read(bytes, "beep").FrameCount);
    }

    [Theory, MemberData(nameof(BadFiles))]
    public void A_malformed_file_fails_with_its_name_and_the_reason(string _, Func<byte[], byte[]> damage, string reason)
    {
        // Encoded anew for each case, because some damage functions write into the array they are
        // given.
        var good = WavFile.Encode(new AudioClip("x", new float[16], 1, 8000));
        var ex = Assert.Throws<InvalidDataException>(() => WavFile.Read(damage(good), "door_creak"));
        Assert.Contains("door_creak", ex.Message);
        Assert.Contains(reason, ex.Message);
    }
}
