/*
 * Checks WavReader in two ways: clips written by WavWriter are read back through a stream, and
 * files put together byte by byte by Header, Fmt, Chunk and Build are read from arrays. The
 * hand-built files reach cases such as extra chunks, an unfinished data size and unsupported
 * formats. A last test loads the voice lines of the catalogue.
 */
using System.Text;
using Vaultbreak.Content.Sounds;
using Vaultbreak.Content.Sounds.Voice;
using Vaultbreak.Content.Sounds.Wav;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Tests.Sounds;

public sealed class WavReaderTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Written_clips_read_back_within_one_quantisation_step(int channels, int rate)
    {
        var samples = new float[channels * 300];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.37f) * (i % 7 == 0 ? 1f : 0.6f);
        // Puts in the exact lower limit, which the sine values need not hit.
        samples[5] = -1f;
        var back = RoundTrip(new AudioClip("t", samples, channels, rate));

        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(samples.Length, back.Samples.Length);
        // One 16-bit step is 1/32768, and the difference may be up to one and a half steps either
        // way.
        for (int i = 0; i < samples.Length; i++) Assert.InRange(back.Samples[i] - samples[i], -1.5f / 32768f, 1.5f / 32768f);
    }

    [Fact]
    public void Unknown_and_odd_sized_chunks_before_the_data_are_skipped()
    {
        // A LIST chunk of odd length (padded) and a fact chunk between fmt and data, as editors write them.
        var bytes = Build(fmt: Fmt(1, 1, 8000, 16), extra: [Chunk("LIST", "abc"u8.ToArray()), Chunk("fact", new byte[4])],
            data: [0x00, 0x40, 0x00, 0xC0]);
        var clip = WavReader.Read("x", bytes);
        // Samples are little-endian: 00 40 is 0x4000, or 16384, and 16384/32768 is 0.5; 00 C0 is
        // -16384, giving -0.5. Missing the pad byte after "abc" would put the reader one byte off
        // for the chunks that follow.
        Assert.Equal(new[] { 0.5f, -0.5f }, clip.Samples);
    }

    [Fact]
    public void A_data_size_left_unfinished_by_a_streaming_writer_reads_what_is_there()
    {
        var bytes = Build(fmt: Fmt(1, 1, 8000, 16), extra: [], data: [0x00, 0x40, 0x00, 0xC0]);
        // The data chunk comes last with a 4-byte body, so its size field starts 8 bytes before
        // the end. The reader must cut the huge size down to those 4 bytes, which are 2 mono
        // frames.
        BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, bytes.Length - 8);
        Assert.Equal(2, WavReader.Read("x", bytes).FrameCount);
    }

    /// <summary>
    /// Each key is also the text the error message must contain. In the last case the fmt chunk is
    /// 8 + 16 = 24 bytes cut to 20, so its header promises 16 bytes and only 12 follow.
    /// </summary>
    public static TheoryData<string, byte[]> Broken() => new()
    {
        { "not a RIFF/WAVE", Encoding.ASCII.GetBytes("OggS and other things") },
        { "only 16-bit", Build(Fmt(1, 1, 8000, 8), [], [1, 2]) },
        { "not PCM", Build(Fmt(3, 1, 8000, 16), [], [1, 2]) },
        { "mono or stereo", Build(Fmt(1, 6, 8000, 16), [], [1, 2]) },
        { "no data chunk", Build(Fmt(1, 1, 8000, 16), [], null) },
        { "data before the format", [.. Header(), .. Chunk("data", [1, 2]), .. Chunk("fmt ", Fmt(1, 1, 8000, 16))] },
        { "runs past the end", [.. Header(), .. Chunk("fmt ", Fmt(1, 1, 8000, 16))[..20]] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_fail_with_the_clip_name_and_the_reason(string reason, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read("bad.wav", file));
        Assert.StartsWith("bad.wav:", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Shipped_voice_lines_load_as_speech_length_clips()
    {
        foreach (var entry in SoundCatalogue.All.Where(e => e.Kind == SoundKind.Voice))
        {
            var clip = VoiceLines.Load(entry.Name);
            Assert.Equal(1, clip.Channels);
            Assert.InRange(clip.Length, 0.4f, 2.5f);
        }
        Assert.Throws<KeyNotFoundException>(() => VoiceLines.Load("nobody"));
    }

    private static AudioClip RoundTrip(AudioClip clip)
    {
        using var ms = new MemoryStream();
        WavWriter.Write(clip, ms);
        // Without the rewind the reader would start at the end of what was just written.
        ms.Position = 0;
        return WavReader.Read(clip.Name, ms);
    }

    /// <summary>
    /// The RIFF size stays 0 even in the files that must load, so the reader may not depend on it.
    /// </summary>
    private static byte[] Header() => [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8];

    /// <summary>
    /// A null data leaves the chunk out altogether; an empty array would still write a data chunk
    /// of size 0.
    /// </summary>
    private static byte[] Build(byte[] fmt, byte[][] extra, byte[]? data)
    {
        var all = new List<byte>(Header());
        all.AddRange(Chunk("fmt ", fmt));
        foreach (var c in extra) all.AddRange(c);
        if (data != null) all.AddRange(Chunk("data", data));
        return all.ToArray();
    }

    /// <summary>
    /// Fills the 16-byte format body. The byte rate and frame size are derived: 1 channel at 8000
    /// Hz and 16 bits gives 16000 bytes a second and 2 bytes a frame.
    /// </summary>
    private static byte[] Fmt(short format, short channels, int rate, short bits)
    {
        var b = new byte[16];
        BitConverter.GetBytes(format).CopyTo(b, 0);
        BitConverter.GetBytes(channels).CopyTo(b, 2);
        BitConverter.GetBytes(rate).CopyTo(b, 4);
        BitConverter.GetBytes(rate * channels * bits / 8).CopyTo(b, 8);
        BitConverter.GetBytes((short)(channels * bits / 8)).CopyTo(b, 12);
        BitConverter.GetBytes(bits).CopyTo(b, 14);
        return b;
    }

    /// <summary>
    /// The size field holds the length without padding: "abc" says 3, yet takes 4 bytes after the
    /// 8-byte chunk header.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body)
    {
        var c = new List<byte>(Encoding.ASCII.GetBytes(id));
        c.AddRange(BitConverter.GetBytes(body.Length));
        c.AddRange(body);
        if (body.Length % 2 == 1) c.Add(0);
        return c.ToArray();
    }
}
