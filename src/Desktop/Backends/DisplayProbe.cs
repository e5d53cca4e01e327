/*
 * Tests a Linux X display over a short-lived connection of its own and returns the first obstacle
 * to a game window as text for the player. Problem decides whether there is a display to ask and
 * turns missing libraries into advice. ProbeX checks colour depth, GLX, its version and a
 * framebuffer setting, in that order because the later calls rely on what the earlier ones
 * established.
 */
using System.Runtime.InteropServices;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Asks the X display, before the window library is given it, whether a game window can be made
/// there: the library crashes the whole process on a display that does not answer, has no OpenGL or
/// too few colours, where this can say what is wrong and what to install or set.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when the display looks usable (or is not X); otherwise the reason, for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        // With DISPLAY unset there is no X server to ask, so null here means untested, not found
        // usable.
        if (string.IsNullOrEmpty(name)) return null;
        // Imports bind at their first call, so a missing library surfaces inside ProbeX: libX11 at
        // XOpenDisplay, libGL at glXQueryExtension. The exception's message names the library,
        // which is how the catches tell them apart.
        try { return ProbeX(name); }
        catch (DllNotFoundException e) when (e.Message.Contains("X11", StringComparison.Ordinal))
        { return "the X client library is missing (install libx11-6)"; }
        catch (DllNotFoundException)
        { return "OpenGL is missing (install libgl1, libglx-mesa0 and libgl1-mesa-dri)"; }
        catch (EntryPointNotFoundException e)
        { return $"the installed X or OpenGL library is incomplete ({e.Message})"; }
    }

    private static string? ProbeX(string name)
    {
        // A null name makes Xlib read DISPLAY itself; the name parameter only fills in the
        // messages.
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return $"cannot open the X display '{name}': no X server answers there or this user may not use it " +
                   "(check DISPLAY and XAUTHORITY; without a screen, run under xvfb-run or use --headless)";
        try
        {
            int screen = XDefaultScreen(display);
            int depth = XDefaultDepth(display, screen);
            if (depth < 24)
                return $"the X display '{name}' has {depth}-bit colour and the game needs 24-bit colour " +
                       "(set the screen to millions of colours; for Xvfb use -screen 0 1280x720x24)";
            if (!glXQueryExtension(display, out _, out _))
                return $"the X display '{name}' has no OpenGL (GLX) support: install Mesa's drivers " +
                       "(libgl1-mesa-dri, libglx-mesa0) and start the X server with its GLX extension";
            // 1.2 is refused, 1.3 and 2.0 pass. glXChooseFBConfig arrived with GLX 1.3, so this
            // must come before it.
            if (!glXQueryVersion(display, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
                return $"the X display '{name}' offers GLX {major}.{minor}; the game needs 1.3 or later (update Mesa's drivers)";
            // Attribute and value pairs, closed by a 0. The colour and depth sizes are minimums,
            // so deeper settings match too.
            int[] wanted =
            {
                GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1,
                GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 24, 0,
            };
            IntPtr configs = glXChooseFBConfig(display, screen, wanted, out int count);
            // The returned array is the caller's to free. Only the count matters, so it is
            // released before the test that may return.
            if (configs != IntPtr.Zero) XFree(configs);
            if (count <= 0)
                return $"the X display '{name}' has no OpenGL setting with 24-bit colour, a depth buffer and double buffering " +
                       "(install Mesa's drivers, libgl1-mesa-dri, or update the graphics driver)";
            return null;
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>
    /// GlxWindowBit and GlxRgbaBit are both 1 without clashing, as they are masks for different
    /// attributes.
    /// </summary>
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxRenderType = 0x8011,
        GlxRgbaBit = 0x1, GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10, GlxDepthSize = 12;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultDepth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libGL.so.1")] [return: MarshalAs(UnmanagedType.I1)] private static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
    [DllImport("libGL.so.1")] [return: MarshalAs(UnmanagedType.I1)] private static extern bool glXQueryVersion(IntPtr display, out int major, out int minor);
    [DllImport("libGL.so.1")] private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);
}
