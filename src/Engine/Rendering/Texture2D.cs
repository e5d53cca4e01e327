using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

/// <summary>
/// An RGBA8 image made by our own code (procedural textures, text atlases, UI sprites).
/// The renderer uploads it on first use and again after <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels row by row from the top, packed as 0xAABBGGRR (the byte order R, G, B, A in memory).</summary>
    public uint[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }

    public static uint Pack(Color c) =>
        (uint)(Byte(c.R) | Byte(c.G) << 8 | Byte(c.B) << 16 | Byte(c.A) << 24);

    public static Color Unpack(uint p) =>
        new((p & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f, ((p >> 16) & 0xFF) / 255f, (p >> 24) / 255f);

    private static int Byte(float v) => (int)MathF.Round(MathX.Clamp01(v) * 255f);

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = Pack(c);
    public Color GetPixel(int x, int y) => Unpack(Pixels[y * Width + x]);

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    public static Texture2D Solid(string name, Color c, int size = 4)
    {
        var t = new Texture2D(name, size, size);
        Array.Fill(t.Pixels, Pack(c));
        return t;
    }
}
