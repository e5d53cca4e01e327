using System.Numerics;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Kit.Ui;

/// <summary>
/// Where the kit's overlays draw during the interface pass: the frame's 2-D list and the window size.
/// The host installs one as a runtime service; without it the overlays keep their state but draw nothing.
/// </summary>
public sealed class OverlaySurface
{
    public OverlaySurface(DrawList2D list) => List = list;

    public DrawList2D List { get; }
    public Vector2 Size { get; set; } = new(1280f, 720f);
}
