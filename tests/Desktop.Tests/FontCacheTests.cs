/*
 * Checks which characters FontCoverage finds in a font and how FontCache shares the wanted ones
 * between the shipped face and a fallback. MapOnlyFace builds tiny fonts byte by byte, so a test
 * can choose exactly which characters a fallback claims, or cut the bytes short to make a broken
 * font.
 */
using System.Buffers.Binary;
using Vaultbreak.Desktop.Backends;

namespace Vaultbreak.Desktop.Tests;

public class FontCacheTests
{
    private static byte[] ShippedFace()
    {
        using var s = typeof(FontCache).Assembly.GetManifestResourceStream(FontCache.ShippedResource)!;
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    // A face that is nothing but a character map: one full-Unicode group of characters.
    private static byte[] MapOnlyFace(int first, int last)
    {
        // The parts are a 12-byte font header, one 16-byte table record, a 12-byte cmap header
        // with one encoding record, and a 28-byte subtable with one group: 68 bytes. Font files
        // are big-endian, and fields not written stay zero.
        var face = new byte[12 + 16 + 12 + 28];
        BinaryPrimitives.WriteUInt32BigEndian(face, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(4), 1);
        "cmap"u8.CopyTo(face.AsSpan(12));
        // The cmap table starts right after the header and the table record, at 12 + 16 = 28.
        BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(20), 28);
        int cmap = 28;
        BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(cmap + 2), 1);
        // Platform 3 with encoding 10 is the Windows full-Unicode map, which goes with subtable
        // format 12 below.
        BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(cmap + 4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(cmap + 6), 10);
        // This offset counts from the start of the cmap table, not from the start of the file.
        BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(cmap + 8), 12);
        int sub = cmap + 12;
        BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(sub), 12);
        BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(sub + 12), 1);
        BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(sub + 16), (uint)first);
        BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(sub + 20), (uint)last);
        // The group's first glyph is 1, because glyph 0 stands for a missing character.
        BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(sub + 24), 1);
        return face;
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('€', true)]
    [InlineData('…', true)]
    [InlineData('→', false)]
    [InlineData('\u4E2D', false)]
    public void The_shipped_face_says_which_characters_it_has(char c, bool has) =>
        Assert.Equal(has, FontCoverage.Of(ShippedFace()).Has(c));

    [Fact]
    public void Only_what_the_shipped_face_lacks_is_taken_from_the_fallback()
    {
        var cache = new FontCache(ShippedFace(), MapOnlyFace(0x20, 0x2FFF));
        // The fallback covers 0x20 to 0x2FFF, letters included, yet gives only the four arrows:
        // the shipped face is always asked first.
        Assert.Equal(new[] { 0x2190, 0x2191, 0x2192, 0x2193 }, cache.FromFallback);
        Assert.Contains('A', cache.FromFace);
        Assert.Empty(cache.Missing);
        // With nothing missing, the two lists together must hold as many characters as were
        // wanted, so none is counted twice.
        Assert.Equal(FontCache.Wanted.Length, cache.FromFace.Length + cache.FromFallback.Length);

        // A fallback that lacks them too leaves them missing rather than taking the wrong glyphs.
        var narrow = new FontCache(ShippedFace(), MapOnlyFace(0x2190, 0x2191));
        Assert.Equal(new[] { 0x2190, 0x2191 }, narrow.FromFallback);
        Assert.Equal(new[] { 0x2192, 0x2193 }, narrow.Missing);
    }

    /// <summary>
    /// Cutting at 12 bytes leaves a header that promises a table without its record. Cutting at 34
    /// ends 6 bytes into the cmap, inside its encoding record. The last row keeps the full length
    /// but renames the only table, so no cmap can be found.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFaces => new()
    {
        { "empty", Array.Empty<byte>() },
        { "header only", MapOnlyFace(0x20, 0x7E)[..12] },
        { "map cut short", MapOnlyFace(0x20, 0x7E)[..34] },
        { "no character map", ((Func<byte[]>)(() => { var f = MapOnlyFace(0x20, 0x7E); "glyf"u8.CopyTo(f.AsSpan(12)); return f; }))() },
    };

    [Theory]
    [MemberData(nameof(BrokenFaces))]
    public void A_broken_face_is_refused_with_a_clear_error(string what, byte[] face)
    {
        var e = Assert.Throws<InvalidDataException>(() => FontCoverage.Of(face));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
