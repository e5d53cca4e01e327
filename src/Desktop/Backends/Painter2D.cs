using System.Numerics;
using Raylib_cs;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Backends;

/// <summary>Draws the frame's 2-D commands (UI, overlays) over the 3-D view, in order.</summary>
internal sealed class Painter2D : ITextMeasurer, IDisposable
{
    private const float Spacing = 0f;
    private readonly FontCache _fonts;
    private readonly GpuResources _gpu;
    // Wrapped lines per (text, size, width); the UI redraws the same strings every frame.
    private readonly Dictionary<(string, int, int), string[]> _wrapped = new();
    // Made on the first paint, when the GL context is sure to be there.
    private BoxShader? _boxes;
    private bool _inBoxes;
    // The clear middle of each picture, worked out once per version of its pixels.
    private readonly Dictionary<Vaultbreak.Engine.Rendering.Texture2D, (int Version, Vector4? Box)> _clearMiddles = new(ReferenceEqualityComparer.Instance);

    public Painter2D(FontCache fonts, GpuResources gpu)
    {
        _fonts = fonts; _gpu = gpu;
    }

    /// <summary>Which kinds of command are painted (all in the game; a bench leaves some out to price them).</summary>
    internal bool PaintText { get; set; } = true;
    internal bool PaintShapes { get; set; } = true;

    public Vector2 Measure(string text, float fontSize) => Raylib.MeasureTextEx(_fonts.Get(fontSize), text, FontCache.PixelSize(fontSize), Spacing);

    /// <summary>Draws the list in drawable pixels; on high-density screens raylib's 2-D units are window units, hence the scale.</summary>
    public void Paint(DrawList2D list, Vector2 pixelsPerUnit)
    {
        bool scaled = pixelsPerUnit != Vector2.One && pixelsPerUnit.X > 0f && pixelsPerUnit.Y > 0f;
        if (scaled)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Scalef(1f / pixelsPerUnit.X, 1f / pixelsPerUnit.Y, 1f);
        }
        _boxes ??= new BoxShader();
        for (int i = 0; i < list.Count; i++)
        {
            ref var d = ref list[i];
            if (d.Color.A <= 0f || !(d.Kind == Draw2DKind.Text ? PaintText : PaintShapes)) continue;
            // Boxes next to each other in the list share one switch to the box program and one draw.
            BoxProgram(d.Kind == Draw2DKind.Rect);
            switch (d.Kind)
            {
                case Draw2DKind.Rect:
                    Raylib.DrawRectanglePro(new Rectangle(d.Position + d.Size * 0.5f, d.Size), d.Size * 0.5f, d.Rotation, RaylibColors.ToRaylib(d.Color));
                    break;
                case Draw2DKind.Image:
                    if (d.Texture != null) Image(ref d);
                    break;
                case Draw2DKind.Text:
                    if (!string.IsNullOrEmpty(d.Text)) Text(ref d);
                    break;
            }
        }
        BoxProgram(false);
        if (scaled)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    private void BoxProgram(bool on)
    {
        if (on == _inBoxes) return;
        _inBoxes = on;
        if (on) Raylib.BeginShaderMode(_boxes!.Shader);
        else Raylib.EndShaderMode();
    }

    public void Dispose() => _boxes?.Dispose();

    private void Image(ref Draw2D d)
    {
        var tex = _gpu.Texture(d.Texture!);
        var uv = d.Uv;
        var pos = d.Position;
        var size = d.Size;
        float fill = Math.Clamp(d.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var tint = RaylibColors.ToRaylib(d.Color);
        if (d.Fill == FillMethod.Radial360 && fill < 1f) { Radial(tex, uv, pos, size, fill, tint); return; }
        // Drawn whole, upright and no smaller than its texels (so no smaller level is read), a picture with
        // a clear middle is painted as the frame around it.
        if (fill >= 1f && d.Rotation == 0f && uv == new Vector4(0f, 0f, 1f, 1f) && size.X >= tex.Width && size.Y >= tex.Height
            && ClearBox(d.Texture!) is { } box)
        {
            Frame(tex, pos, size, box, tint);
            return;
        }
        if (d.Fill == FillMethod.Horizontal) { size.X *= fill; uv.Z *= fill; }
        else if (d.Fill == FillMethod.Vertical)
        {
            // Vertical fills grow from the bottom.
            pos.Y += size.Y * (1f - fill); size.Y *= fill;
            uv.Y += uv.W * (1f - fill); uv.W *= fill;
        }
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Z * tex.Width, uv.W * tex.Height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(pos + size * 0.5f, size), size * 0.5f, d.Rotation, tint);
    }

    private Vector4? ClearBox(Vaultbreak.Engine.Rendering.Texture2D tex)
    {
        if (_clearMiddles.TryGetValue(tex, out var known) && known.Version == tex.Version) return known.Box;
        var box = ClearMiddle.Find(tex.Pixels, tex.Width, tex.Height);
        _clearMiddles[tex] = (tex.Version, box);
        return box;
    }

    // Four strips around the clear box: the top and bottom across the whole width, the sides between them.
    // Shared edges are the very same coordinates, so no pixel is blended twice or left out.
    private static void Frame(Raylib_cs.Texture2D tex, Vector2 pos, Vector2 size, Vector4 box, Raylib_cs.Color tint)
    {
        float x0 = pos.X, x1 = pos.X + size.X * box.X, x2 = pos.X + size.X * box.Z, x3 = pos.X + size.X;
        float y0 = pos.Y, y1 = pos.Y + size.Y * box.Y, y2 = pos.Y + size.Y * box.W, y3 = pos.Y + size.Y;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Quad(x0, y0, x3, y1, 0f, 0f, 1f, box.Y);
        Quad(x0, y2, x3, y3, 0f, box.W, 1f, 1f);
        Quad(x0, y1, x1, y2, 0f, box.Y, box.X, box.W);
        Quad(x2, y1, x3, y2, box.Z, box.Y, 1f, box.W);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(float xa, float ya, float xb, float yb, float ua, float va, float ub, float vb)
    {
        Rlgl.TexCoord2f(ua, va); Rlgl.Vertex2f(xa, ya);
        Rlgl.TexCoord2f(ua, vb); Rlgl.Vertex2f(xa, yb);
        Rlgl.TexCoord2f(ub, vb); Rlgl.Vertex2f(xb, yb);
        Rlgl.TexCoord2f(ub, va); Rlgl.Vertex2f(xb, ya);
    }

    // Clockwise from twelve o'clock, as a fan of triangles.
    private static void Radial(Raylib_cs.Texture2D tex, Vector4 uv, Vector2 pos, Vector2 size, float fill, Raylib_cs.Color tint)
    {
        const int Steps = 48;
        var c = pos + size * 0.5f;
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * fill));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < n; i++)
        {
            float a0 = 2f * MathF.PI * fill * i / n, a1 = 2f * MathF.PI * fill * (i + 1) / n;
            Corner(c, size, uv, 0, 0, true);
            Corner(c, size, uv, MathF.Sin(a1), -MathF.Cos(a1), false);
            Corner(c, size, uv, MathF.Sin(a0), -MathF.Cos(a0), false);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 c, Vector2 size, Vector4 uv, float dx, float dy, bool centre)
    {
        // Push the direction out to the rectangle's edge so the fan covers the whole image.
        float k = centre ? 0f : 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        float x = dx * k, y = dy * k;
        Rlgl.TexCoord2f(uv.X + (x * 0.5f + 0.5f) * uv.Z, uv.Y + (y * 0.5f + 0.5f) * uv.W);
        Rlgl.Vertex2f(c.X + x * size.X * 0.5f, c.Y + y * size.Y * 0.5f);
    }

    private void Text(ref Draw2D d)
    {
        var font = _fonts.Get(d.FontSize);
        int px = FontCache.PixelSize(d.FontSize);
        var color = RaylibColors.ToRaylib(d.Color);
        string text = d.Text!;
        int col = (int)d.Align % 3, row = (int)d.Align / 3;
        float lineHeight = px * 1.15f;
        if (IsOneLine(font, text, px, d.Wrap ? d.Size.X : 0f, col != 0, out float oneWidth))
        {
            // Read-outs that change (counts, times) are single lines: drawn as they are, nothing is laid out or kept.
            float y1 = d.Position.Y + row switch { 0 => 0f, 1 => (d.Size.Y - lineHeight) * 0.5f, _ => d.Size.Y - lineHeight };
            float x1 = d.Position.X + col switch { 0 => 0f, 1 => (d.Size.X - oneWidth) * 0.5f, _ => d.Size.X - oneWidth };
            Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x1), MathF.Round(y1)), px, Spacing, color);
            return;
        }
        var lines = Lines(font, text, px, d.Wrap ? d.Size.X : 0f);
        float total = lines.Length * lineHeight;
        float y = d.Position.Y + row switch { 0 => 0f, 1 => (d.Size.Y - total) * 0.5f, _ => d.Size.Y - total };
        foreach (var line in lines)
        {
            float w = col == 0 ? 0f : Raylib.MeasureTextEx(font, line, px, Spacing).X;
            float x = d.Position.X + col switch { 0 => 0f, 1 => (d.Size.X - w) * 0.5f, _ => d.Size.X - w };
            // Whole pixels keep the glyphs sharp.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), px, Spacing, color);
            y += lineHeight;
        }
    }

    // No line break, and either no wrapping or it fits the box (a leading space is left to the wrapping, which drops it).
    private static bool IsOneLine(Font font, string text, int px, float width, bool needWidth, out float measured)
    {
        measured = 0f;
        if (text.Contains('\n')) return false;
        if (width <= 0f)
        {
            if (needWidth) measured = Raylib.MeasureTextEx(font, text, px, Spacing).X;
            return true;
        }
        if (text.Length > 0 && text[0] == ' ') return false;
        measured = Raylib.MeasureTextEx(font, text, px, Spacing).X;
        return measured <= width;
    }

    private string[] Lines(Font font, string text, int px, float width)
    {
        var key = (text, px, width > 0f ? (int)width : 0);
        if (_wrapped.TryGetValue(key, out var lines)) return lines;
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            if (width <= 0f) { result.Add(para); continue; }
            var words = para.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string trial = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Raylib.MeasureTextEx(font, trial, px, Spacing).X > width) { result.Add(current); current = word; }
                else current = trial;
            }
            result.Add(current);
        }
        if (_wrapped.Count > 512) _wrapped.Clear();
        return _wrapped[key] = result.ToArray();
    }
}
