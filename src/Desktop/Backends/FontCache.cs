using System.Diagnostics;
using Raylib_cs;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// A TrueType font rasterised at each pixel size the UI asks for (kept, so text stays crisp at
/// every size). The face comes from the system's sans-serif; without one, raylib's own font serves.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MinSize = 6, MaxSize = 160;
    private readonly Dictionary<int, Font> _sizes = new();
    private readonly byte[]? _ttf;
    private readonly int[] _codepoints;

    public FontCache(byte[]? ttf)
    {
        _ttf = ttf;
        // Latin-1 covers the game's text (accents in names, the degree and copyright signs).
        _codepoints = new int[224];
        for (int i = 0; i < _codepoints.Length; i++) _codepoints[i] = 32 + i;
    }

    public string? Source { get; init; }
    public bool HasTrueType => _ttf != null;

    public static FontCache FromSystem(Action<string>? log = null)
    {
        var path = FindSystemFont();
        if (path == null)
        {
            log?.Invoke("No system TrueType font found; text uses the built-in bitmap font.");
            return new FontCache(null);
        }
        return new FontCache(File.ReadAllBytes(path)) { Source = path };
    }

    private static string? FindSystemFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans-serif:style=Regular");
            using var p = Process.Start(psi);
            if (p != null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file)) return file;
            }
        }
        catch (System.ComponentModel.Win32Exception) { }
        foreach (var f in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "C:\\Windows\\Fonts\\segoeui.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf" })
            if (File.Exists(f)) return f;
        return null;
    }

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);

    public Font Get(float size)
    {
        int px = PixelSize(size);
        if (_sizes.TryGetValue(px, out var font)) return font;
        if (_ttf == null) font = Raylib.GetFontDefault();
        else
        {
            font = Raylib.LoadFontFromMemory(".ttf", _ttf, px, _codepoints, _codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _sizes[px] = font;
        return font;
    }

    public void Dispose()
    {
        if (_ttf != null) foreach (var f in _sizes.Values) Raylib.UnloadFont(f);
        _sizes.Clear();
    }
}
