using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Kit.Ui;

/// <summary>
/// Where the kit's overlays draw during the interface pass: the frame's 2-D list. The host installs
/// one as a runtime service; without it the overlays keep their state but draw nothing.
/// </summary>
public sealed class OverlaySurface
{
    public OverlaySurface(DrawList2D list) => List = list;

    public DrawList2D List { get; }

    /// <summary>The window size in pixels from the display service (1280 x 720 when there is none).</summary>
    public static Vector2 ScreenSize(Runtime runtime) =>
        runtime.TryService<Display>() is { } d ? new Vector2(d.Width, d.Height) : new Vector2(1280f, 720f);
}
