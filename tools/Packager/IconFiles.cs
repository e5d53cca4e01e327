using System.Buffers.Binary;
using System.Text;
using Vaultbreak.Content.Branding;

namespace Vaultbreak.Tools.Packager;

/// <summary>The icon in the forms each system wants: PNGs for Linux, an .ico for Windows, an .icns for macOS.</summary>
public static class IconFiles
{
    public static readonly int[] PngSizes = { 16, 32, 48, 64, 128, 256, 512 };
    public static readonly int[] IcoSizes = { 16, 32, 48, 256 };
    // The PNG-carrying entry types of an .icns and the pixel size each holds.
    public static readonly (string type, int size)[] IcnsEntries = { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };

    public static byte[] Png(int size) => PngFile.Encode(size, size, GameIcon.Rgba(size));

    /// <summary>An .ico whose images are PNGs (read by every Windows since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var images = sizes.Select(Png).ToArray();
        using var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Count);
        int offset = 6 + 16 * sizes.Count;
        for (int i = 0; i < sizes.Count; i++)
        {
            // 0 in the width and height bytes means 256.
            byte side = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            w.Write(side); w.Write(side);
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>An .icns of PNG entries; lengths are big-endian and include each entry's 8-byte header.</summary>
    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.type, data: Png(e.size))).ToArray();
        int total = 8 + entries.Sum(e => 8 + e.data.Length);
        var icns = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(icns, 0);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), total);
        int at = 8;
        foreach (var (type, data) in entries)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(icns, at);
            BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(icns, at + 8);
            at += 8 + data.Length;
        }
        return icns;
    }

    /// <summary>Writes vaultbreak-N.png for each size, vaultbreak.ico and vaultbreak.icns into the folder.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (int size in PngSizes) File.WriteAllBytes(Path.Combine(folder, $"vaultbreak-{size}.png"), Png(size));
        File.WriteAllBytes(Path.Combine(folder, "vaultbreak.ico"), Ico(IcoSizes));
        File.WriteAllBytes(Path.Combine(folder, "vaultbreak.icns"), Icns());
    }
}
