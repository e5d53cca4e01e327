/*
 * Checks the profile's text format without a store: exact round trips, the layout of the lines,
 * and the refusal of anything incomplete or altered. SampleFile writes a set of awkward entries
 * that several tests then cut, flip or extend. Sealed puts a correct checksum on arbitrary text,
 * so those cases get past the checksum and must be refused for their content or size.
 */
using System.Security.Cryptography;
using System.Text;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Engine.Tests.Storage;

public class ProfileFormatTests
{
    /// <summary>
    /// The keys hold what a line-based format has to escape: spaces, a line break, a non-ASCII
    /// character and text that already looks like an escape. The values are the extremes and
    /// special cases of int and float.
    /// </summary>
    private static readonly KeyValuePair<string, ProfileValue>[] Awkward =
    [
        new("%20 not a space", ProfileValue.FromInt(int.MinValue)),
        new("Coins", ProfileValue.FromInt(int.MaxValue)),
        new("FXValue", ProfileValue.FromFloat(0.8f)),
        new("line\nbreak and space", ProfileValue.FromFloat(-0f)),
        new("nan", ProfileValue.FromFloat(float.NaN)),
        new("tiny", ProfileValue.FromFloat(float.Epsilon)),
        new("Zorelle€", ProfileValue.FromFloat(float.NegativeInfinity)),
    ];

    private static List<KeyValuePair<string, ProfileValue>> Entries()
    {
        var list = Awkward.ToList();
        // Ordinal order does not depend on the machine's culture, so the sample has the same bytes
        // everywhere.
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private static byte[] SampleFile() => ProfileFormat.Write(7, Entries());

    [Fact]
    public void Awkward_keys_and_values_read_back_exactly()
    {
        Assert.True(ProfileFormat.TryRead(SampleFile(), out var contents, out string error), error);
        Assert.Equal(7, contents.Generation);
        // The values are compared through ProfileValue's own equality, which has to treat NaN as
        // equal to itself for this to pass.
        Assert.Equal(Entries().ToDictionary(p => p.Key, p => p.Value), contents.Values);
    }

    [Fact]
    public void The_file_is_plain_text_with_header_and_checksum()
    {
        string text = Encoding.ASCII.GetString(ProfileFormat.Write(3, [new("MusicValue", ProfileValue.FromFloat(0.4f))]));
        var lines = text.Split('\n');
        Assert.Equal(["vaultbreak-profile 1", "generation 3", "float MusicValue 0.4"], lines[..3]);
        Assert.Matches("^sha256 [0-9a-f]{64}$", lines[3]);
        // The file ends with a line break, so splitting leaves one empty piece after the checksum
        // line.
        Assert.Equal("", lines[4]);
    }

    [Fact]
    public void Every_torn_prefix_is_rejected()
    {
        byte[] file = SampleFile();
        // The longest prefix lacks just the final line break, so even a file with its whole
        // checksum is refused without it.
        for (int n = 0; n < file.Length; n++)
            Assert.False(ProfileFormat.TryRead(file.AsSpan(0, n), out _, out _), $"a file cut at {n} bytes was accepted");
    }

    [Fact]
    public void Every_single_bit_flip_is_rejected()
    {
        // The flips reach the checksum line as well. Flipping bit 5 of a hex "a" gives "A", the
        // same number in another spelling, so the reader has to insist on lower case.
        byte[] file = SampleFile();
        for (int i = 0; i < file.Length; i++)
        for (int bit = 0; bit < 8; bit++)
        {
            byte[] copy = (byte[])file.Clone();
            copy[i] ^= (byte)(1 << bit);
            Assert.False(ProfileFormat.TryRead(copy, out _, out _), $"a flip of bit {bit} at byte {i} was accepted");
        }
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        byte[] good = SampleFile();
        var random = new byte[good.Length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(5).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "NUL-filled", new byte[good.Length] },
            { "NUL tail after a crash", [.. good.AsSpan(0, good.Length / 2), .. new byte[good.Length / 2]] },
            { "random bytes", random },
            { "text after the checksum", [.. good, .. "int Extra 1\n"u8.ToArray()] },
            // Well checksummed, but not what this game writes.
            { "other header", Sealed("other-format 1\ngeneration 1\n") },
            { "newer version", Sealed("vaultbreak-profile 2\ngeneration 1\n") },
            { "no generation", Sealed("vaultbreak-profile 1\nint Coins 1\n") },
            { "duplicate key", Sealed("vaultbreak-profile 1\ngeneration 1\nint Coins 1\nint Coins 2\n") },
            { "float under int", Sealed("vaultbreak-profile 1\ngeneration 1\nint Coins 1.5\n") },
            { "unknown kind", Sealed("vaultbreak-profile 1\ngeneration 1\nstring Name x\n") },
            { "raw space in key", Sealed("vaultbreak-profile 1\ngeneration 1\nint Two words 1\n") },
            { "cut escape", Sealed("vaultbreak-profile 1\ngeneration 1\nint Key%4 1\n") },
            { "too large", Sealed("vaultbreak-profile 1\ngeneration 1\n" + new string('#', ProfileFormat.MaxFileBytes)) },
        };
    }

    /// <summary>
    /// The rows are built when the test runs and not during discovery, which keeps the large byte
    /// arrays out of the test list. In the "too large" row the filler alone has the maximum size,
    /// so the lines around it push the file over the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged), DisableDiscoveryEnumeration = true)]
    public void Damaged_files_are_rejected_with_a_reason(string what, byte[] data)
    {
        Assert.False(ProfileFormat.TryRead(data, out _, out string error), what);
        Assert.NotEmpty(error);
    }

    private static byte[] Sealed(string body)
    {
        // The checksum covers the exact bytes of the body, including its last line break, and does
        // not cover its own line.
        byte[] b = Encoding.UTF8.GetBytes(body);
        return [.. b, .. Encoding.ASCII.GetBytes($"sha256 {Convert.ToHexStringLower(SHA256.HashData(b))}\n")];
    }
}
