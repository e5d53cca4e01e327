using System.Diagnostics;
using Raylib_cs;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// The game's own typeface rasterised at each pixel size the UI asks for (kept, so text stays crisp at
/// every size). The face ships inside the program, so text looks the same on every system; only the
/// characters it lacks are taken from a system face that fontconfig names, where there is one.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MinSize = 6, MaxSize = 160;
    // Space around each glyph in the atlas, so bilinear filtering never bleeds a neighbour in.
    private const int GlyphPadding = 4;
    public const string ShippedResource = "fonts/game-face.ttf";
    public const string ShippedName = "Open Sans Semibold";

    private readonly Dictionary<int, Font> _sizes = new();
    private readonly byte[]? _face, _fallback;

    /// <param name="face">The main face; null draws with raylib's built-in bitmap font.</param>
    /// <param name="fallback">A face for the characters the main one lacks, or null.</param>
    public FontCache(byte[]? face, byte[]? fallback = null)
    {
        _face = face;
        if (face == null) { FromFace = Array.Empty<int>(); FromFallback = Array.Empty<int>(); Missing = Wanted; return; }
        var main = FontCoverage.Of(face);
        FromFace = Wanted.Where(main.Has).ToArray();
        var rest = Wanted.Where(c => !main.Has(c)).ToArray();
        var spare = fallback != null ? FontCoverage.Of(fallback) : null;
        FromFallback = spare != null ? rest.Where(spare.Has).ToArray() : Array.Empty<int>();
        Missing = rest.Except(FromFallback).ToArray();
        _fallback = FromFallback.Length > 0 ? fallback : null;
    }

    /// <summary>
    /// The characters the game's text uses: Latin-1 (accents in names, the degree and copyright signs),
    /// typographic quotes and dashes, the euro sign and arrows for key hints.
    /// </summary>
    public static readonly int[] Wanted = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193 })
        .ToArray();

    public int[] FromFace { get; }
    public int[] FromFallback { get; }
    /// <summary>Characters neither face has; raylib draws them as '?'.</summary>
    public int[] Missing { get; }

    public string? Source { get; init; }
    public string? FallbackSource { get; init; }
    public bool HasTrueType => _face != null;

    /// <summary>The shipped face, with fontconfig's sans-serif for what it lacks.</summary>
    public static FontCache Shipped(Action<string>? log = null)
    {
        using var stream = typeof(FontCache).Assembly.GetManifestResourceStream(ShippedResource)
            ?? throw new InvalidOperationException($"the typeface resource {ShippedResource} is missing from the build");
        var face = new byte[stream.Length];
        stream.ReadExactly(face);
        var lacks = new FontCache(face).Missing;
        string? fallbackPath = lacks.Length > 0 ? FindSystemFace(lacks) : null;
        byte[]? fallback = null;
        if (fallbackPath != null)
        {
            try { fallback = File.ReadAllBytes(fallbackPath); FontCoverage.Of(fallback); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log?.Invoke($"The system face {fallbackPath} cannot be used ({e.Message}).");
                fallback = null;
            }
        }
        var cache = new FontCache(face, fallback) { Source = ShippedName, FallbackSource = fallback != null ? fallbackPath : null };
        log?.Invoke(cache.Describe());
        return cache;
    }

    public string Describe()
    {
        if (_face == null) return "Text uses the built-in bitmap font.";
        string text = $"Text uses {Source ?? "the given face"}";
        if (FromFallback.Length > 0) text += $"; {FromFallback.Length} characters it lacks come from {FallbackSource}";
        if (Missing.Length > 0) text += $"; {Missing.Length} characters no face has are drawn as '?'";
        return text + ".";
    }

    // Asks fontconfig for a sans-serif face that has the characters; absent fontconfig, there is no fallback.
    private static string? FindSystemFace(int[] characters)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add($"sans-serif:charset={string.Join(' ', characters.Select(c => c.ToString("x")))}");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);

    public Font Get(float size)
    {
        int px = PixelSize(size);
        if (_sizes.TryGetValue(px, out var font)) return font;
        font = _face == null ? Raylib.GetFontDefault() : Rasterise(px);
        _sizes[px] = font;
        return font;
    }

    // One atlas holds the main face's glyphs and the fallback's, so text draws in one call as before.
    private unsafe Font Rasterise(int px)
    {
        int main = FromFace.Length, extra = _fallback != null ? FromFallback.Length : 0;
        GlyphInfo* a = LoadGlyphs(_face!, px, FromFace);
        if (a == null) return Raylib.GetFontDefault();
        GlyphInfo* b = extra > 0 ? LoadGlyphs(_fallback!, px, FromFallback) : null;
        if (b == null) extra = 0;
        int count = main + extra;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * count));
        Buffer.MemoryCopy(a, glyphs, sizeof(GlyphInfo) * count, sizeof(GlyphInfo) * main);
        if (extra > 0) Buffer.MemoryCopy(b, glyphs + main, sizeof(GlyphInfo) * extra, sizeof(GlyphInfo) * extra);
        // The glyph images now belong to the merged list, which the font frees when unloaded.
        Raylib.MemFree(a);
        if (b != null) Raylib.MemFree(b);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, px, GlyphPadding, 0);
        var font = new Font
        {
            BaseSize = px, GlyphCount = count, GlyphPadding = GlyphPadding,
            Glyphs = glyphs, Recs = recs, Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static unsafe GlyphInfo* LoadGlyphs(byte[] face, int px, int[] codepoints)
    {
        fixed (byte* data = face)
        fixed (int* cps = codepoints)
            return Raylib.LoadFontData(data, face.Length, px, cps, codepoints.Length, FontType.Default);
    }

    public void Dispose()
    {
        if (_face != null) foreach (var f in _sizes.Values) if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        _sizes.Clear();
    }
}
