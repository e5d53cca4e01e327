using System.Runtime.InteropServices;

namespace Vaultbreak.Desktop.Backends;

/// <summary>What the current OpenGL context reports about itself.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(uint name);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    /// <summary>Hands the draws queued so far to the driver without waiting for them (Linux only, as the renderer's name is).</summary>
    public static void Flush()
    {
        if (OperatingSystem.IsLinux()) GlFlush();
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>Waits until every draw handed over so far is drawn (Linux only).</summary>
    public static void Finish()
    {
        if (OperatingSystem.IsLinux()) GlFinish();
    }

    /// <summary>The renderer's name ("" when it cannot be asked, e.g. off Linux).</summary>
    public static string Renderer()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try { return Marshal.PtrToStringAnsi(GetString(GlRenderer)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>Mesa's CPU rasterisers and the generic software names.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("lavapipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SWR", StringComparison.Ordinal);
}
