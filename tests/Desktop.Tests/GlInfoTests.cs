/*
 * Checks that GlInfo.IsSoftware tells CPU rasterisers from graphics cards by the renderer's name.
 */
using Vaultbreak.Desktop.Backends;

namespace Vaultbreak.Desktop.Tests;

public class GlInfoTests
{
    /// <summary>
    /// The AMD row also contains "LLVM" with a version, so that word alone must not mark a renderer
    /// as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("SWR (LLVM 12.0.0, 256 bits)", true)]
    [InlineData("AMD Radeon RX 6800 (radeonsi, navi21, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    // A renderer we cannot ask about is treated as hardware: smooth edges stay on.
    [InlineData("", false)]
    public void Only_cpu_rasterisers_count_as_software(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
}
