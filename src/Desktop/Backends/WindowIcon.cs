using Raylib_cs;
using Vaultbreak.Content.Branding;

namespace Vaultbreak.Desktop.Backends;

/// <summary>Gives the window the game's icon (taskbars and window switchers show it; macOS uses the bundle's).</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    /// <summary>The icon's pixels; drawing them needs no window, so this may run on any thread.</summary>
    public static byte[] Pixels() => GameIcon.Rgba(Size);

    public static void Apply() => Apply(Pixels());

    public static unsafe void Apply(byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels, so they may go when this returns.
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
