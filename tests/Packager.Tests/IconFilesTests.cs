/*
 * Reads back the ICO and ICNS files that IconFiles builds and checks them byte by byte. Each test
 * walks its container's directory or chain of entries, cuts out every embedded image and hands it
 * to CheckPng, which returns the width to compare with the size the entry promises. ICO fields are
 * little-endian, while ICNS and PNG fields are big-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Vaultbreak.Tools.Packager;

namespace Vaultbreak.Packager.Tests;

public class IconFilesTests
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    // Checks the header and that the pixel data inflates to exactly one filter byte and 4 bytes per pixel a row.
    private static int CheckPng(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(PngSignature), "not a PNG");
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png.Slice(12, 4)));
        int width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        int height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        // Skips the 8-byte signature, then IHDR's 13 data bytes and the 12 bytes of length, type
        // and checksum around them. This lands on 33, where IDAT must follow directly.
        int at = 8 + 12 + 13;
        Assert.Equal("IDAT", Encoding.ASCII.GetString(png.Slice(at + 4, 4)));
        int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
        using var z = new ZLibStream(new MemoryStream(png.Slice(at + 8, length).ToArray()), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        // A 16 pixel square, for example, must give 16 * (1 + 64) = 1040 bytes. All pixel data has
        // to sit in that one IDAT chunk.
        Assert.Equal(height * (1 + width * 4), raw.Length);
        return width;
    }

    [Fact]
    public void The_ico_directory_points_at_a_png_of_each_size()
    {
        var ico = IconFiles.Ico(IconFiles.IcoSizes);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(IconFiles.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < IconFiles.IcoSizes.Length; i++)
        {
            // A 6-byte header comes first and entries take 16 bytes each, so the second starts at
            // 22.
            int entry = 6 + i * 16;
            int size = IconFiles.IcoSizes[i];
            // One byte holds the side; 256 is written as 0.
            Assert.Equal(size % 256, ico[entry]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(entry + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(entry + 12));
            Assert.Equal(size, CheckPng(ico.AsSpan(offset, length)));
        }
    }

    [Fact]
    public void The_icns_entries_chain_to_the_end_of_the_file_each_with_its_size()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int at = 8, seen = 0;
        while (at < icns.Length)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // Single throws if a type is unknown or listed twice, so a stray entry fails here.
            var expected = IconFiles.IcnsEntries.Single(e => e.type == type).size;
            Assert.Equal(expected, CheckPng(icns.AsSpan(at + 8, length - 8)));
            // An entry's length counts its own 8-byte header, so adding it reaches the next entry,
            // while the image is 8 bytes shorter.
            at += length;
            seen++;
        }
        Assert.Equal(icns.Length, at);
        Assert.Equal(IconFiles.IcnsEntries.Length, seen);
    }
}
