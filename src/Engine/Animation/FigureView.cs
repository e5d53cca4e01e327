using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.Animation;

/// <summary>
/// What the scene's main camera takes in this frame, so that figures nobody can see skip writing
/// their pose: a sphere against the camera's view, widened on every side by <see cref="Margin"/>
/// degrees because the camera is placed after the figures are posed and may turn in between. The
/// view comes from the camera's field of view and the display's shape, which a replay restores, so a
/// headless run and a window pose the same figures. With no camera everything counts as seen.
/// </summary>
internal sealed class FigureView
{
    public const float Margin = 10f;

    private long _frame = -1;
    private bool _hasView;
    private Vector3 _eye;
    private Quaternion _toCamera;
    private float _tanX, _tanY, _secX, _secY, _far;

    /// <summary>Whether a sphere at <paramref name="centre"/> may show in this frame's view.</summary>
    public bool MightSee(Scene scene, Vector3 centre, float radius)
    {
        long frame = scene.Runtime.Clock.FrameCount;
        if (frame != _frame) Look(scene, frame);
        if (!_hasView) return true;
        // Camera space: +Z forward, +X right, +Y up.
        var v = Vector3.Transform(centre - _eye, _toCamera);
        if (v.Z < -radius || v.Z > _far + radius) return false;
        // Beyond a side by more than the radius: the side x = z tan a has the outward normal (1, 0, -tan a) / sec a.
        if (MathF.Abs(v.X) - v.Z * _tanX > radius * _secX) return false;
        return MathF.Abs(v.Y) - v.Z * _tanY <= radius * _secY;
    }

    private void Look(Scene scene, long frame)
    {
        _frame = frame;
        var cam = scene.TryService<RenderWorld>()?.MainCamera;
        _hasView = cam != null && cam.IsAlive;
        if (!_hasView) return;
        var display = scene.Runtime.TryService<Display>();
        var rect = cam!.PixelRect(display == null ? new Vector2(1280, 720) : new Vector2(display.Width, display.Height));
        float halfY = cam.FieldOfView * 0.5f * MathX.Deg2Rad;
        float halfX = MathF.Atan(MathF.Tan(halfY) * rect.Z / rect.W);
        const float margin = Margin * MathX.Deg2Rad;
        // A view wider than a half-turn either way hides nothing.
        const float widest = 89f * MathX.Deg2Rad;
        if (halfX + margin >= widest || halfY + margin >= widest)
        {
            _hasView = false;
            return;
        }
        _tanX = MathF.Tan(halfX + margin);
        _tanY = MathF.Tan(halfY + margin);
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _far = cam.FarClip;
        _eye = cam.Transform.Position;
        _toCamera = Quaternion.Inverse(cam.Transform.Rotation);
    }
}
