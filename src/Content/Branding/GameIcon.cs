using System.Numerics;

namespace Vaultbreak.Content.Branding;

/// <summary>
/// The game's icon, drawn from shapes at any size: a round steel vault door with bolts and a wheel on a
/// dark tile, split by an amber crack. The window, the desktop entry and the packages all use it.
/// </summary>
public static class GameIcon
{
    // Each pixel averages n x n points, so edges stay smooth down to 16 px; large sizes need fewer.
    private static int SamplesFor(int size) => size >= 256 ? 2 : 4;
    private const float TileCorner = 0.22f;
    private const float DoorRadius = 0.80f, RimInner = 0.68f, PlateRadius = 0.58f;
    private const float BoltRing = 0.74f, BoltRadius = 0.045f;
    private const int Bolts = 8;
    private const float WheelOuter = 0.36f, WheelInner = 0.29f, SpokeHalfWidth = 0.04f, HubRadius = 0.10f;
    private const float CrackHalfWidth = 0.035f;

    private static readonly Vector3 TileTop = Rgb(0x24, 0x2c, 0x3a), TileBottom = Rgb(0x0b, 0x0e, 0x14);
    private static readonly Vector3 SteelLight = Rgb(0xb4, 0xbd, 0xc8), SteelDark = Rgb(0x4a, 0x52, 0x5e);
    private static readonly Vector3 Rim = Rgb(0x32, 0x38, 0x42), Bolt = Rgb(0xd8, 0xde, 0xe6);
    private static readonly Vector3 Plate = Rgb(0x6c, 0x75, 0x82), Wheel = Rgb(0x22, 0x26, 0x2e);
    private static readonly Vector3 Amber = Rgb(0xf2, 0xb2, 0x33);

    // The crack runs from the upper right edge of the door through the wheel and out at the lower left.
    private static readonly Vector2[] Crack =
    {
        new(0.62f, -0.58f), new(0.34f, -0.30f), new(0.42f, -0.12f), new(0.10f, 0.06f),
        new(0.02f, 0.30f), new(-0.24f, 0.36f), new(-0.34f, 0.62f),
    };

    /// <summary>Straight (not premultiplied) RGBA bytes, rows from the top.</summary>
    public static byte[] Rgba(int size) => Draw(size, onTile: true);

    /// <summary>The door and its crack alone, clear around them, for a logo over a picture (same layout as <see cref="Rgba"/>).</summary>
    public static byte[] MarkRgba(int size) => Draw(size, onTile: false);

    private static byte[] Draw(int size, bool onTile)
    {
        if (size < 1 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), size, "icon size must be 1 to 4096 pixels");
        var pixels = new byte[size * size * 4];
        int samples = SamplesFor(size);
        float step = 2f / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < samples; sy++)
            for (int sx = 0; sx < samples; sx++)
            {
                var p = new Vector2(-1f + (x + (sx + 0.5f) / samples) * step, -1f + (y + (sy + 0.5f) / samples) * step);
                var (colour, alpha) = Shade(p, onTile);
                sum += new Vector4(colour * alpha, alpha);
            }
            sum /= samples * samples;
            int i = (y * size + x) * 4;
            // Averaged premultiplied, then straightened, so half-covered edge pixels keep their colour.
            var straight = sum.W > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
            pixels[i] = ToByte(straight.X);
            pixels[i + 1] = ToByte(straight.Y);
            pixels[i + 2] = ToByte(straight.Z);
            pixels[i + 3] = ToByte(sum.W);
        }
        return pixels;
    }

    private static (Vector3 colour, float alpha) Shade(Vector2 p, bool onTile)
    {
        if (RoundedSquare(p, 0.98f, TileCorner) > 0f) return (Vector3.Zero, 0f);
        if (!onTile && p.Length() >= DoorRadius && DistanceToCrack(p) >= CrackHalfWidth * (1.2f - 0.5f * MathF.Abs(p.X + p.Y)))
            return (Vector3.Zero, 0f);
        var colour = Vector3.Lerp(TileTop, TileBottom, (p.Y + 1f) * 0.5f);
        float r = p.Length();
        if (r < DoorRadius)
        {
            // Lit from the upper left.
            float light = Math.Clamp(0.5f - (p.X + p.Y) * 0.4f, 0f, 1f);
            colour = Vector3.Lerp(SteelDark, SteelLight, light);
            if (r > RimInner) colour = Vector3.Lerp(Rim, colour, 0.35f);
            if (r < PlateRadius) colour = Vector3.Lerp(Plate, colour, 0.3f);
            for (int b = 0; b < Bolts; b++)
            {
                float a = b * MathF.Tau / Bolts + MathF.PI / Bolts;
                var centre = new Vector2(MathF.Cos(a), MathF.Sin(a)) * BoltRing;
                if (Vector2.Distance(p, centre) < BoltRadius) colour = Bolt;
            }
            if ((r < WheelOuter && r > WheelInner) || Spoke(p) || r < HubRadius) colour = Wheel;
            if (r < HubRadius * 0.55f) colour = Amber;
        }
        if (DistanceToCrack(p) < CrackHalfWidth * (1.2f - 0.5f * MathF.Abs(p.X + p.Y))) colour = Amber;
        return (colour, 1f);
    }

    // Three bars through the hub make the wheel's six handles.
    private static bool Spoke(Vector2 p)
    {
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3f + MathF.PI / 6f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float along = Vector2.Dot(p, dir);
            float across = MathF.Abs(dir.X * p.Y - dir.Y * p.X);
            if (across < SpokeHalfWidth && MathF.Abs(along) < WheelOuter + 0.1f) return true;
        }
        return false;
    }

    private static float DistanceToCrack(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < Crack.Length; i++)
        {
            var a = Crack[i];
            var ab = Crack[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static float RoundedSquare(Vector2 p, float half, float corner)
    {
        var q = Vector2.Abs(p) - new Vector2(half - corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
