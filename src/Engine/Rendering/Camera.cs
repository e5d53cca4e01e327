using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

public enum CameraClear { Color, DepthOnly, Nothing }

/// <summary>A ray from a camera through a screen point; <see cref="Direction"/> is unit length.</summary>
public readonly record struct CameraRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A view into the scene from its object's transform (looking along +Z, +X to the right).
/// Cameras draw in order of <see cref="Depth"/>; each shows the object layers in its culling mask.
/// Screen points are in pixels from the top left of the window.
/// </summary>
public sealed class Camera : Component, IRegistered
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 500f;
    /// <summary>Near plane for the first-person layer, drawn over a cleared depth buffer.</summary>
    public float FirstPersonNearClip = 0.01f;
    /// <summary>Field of view for the first-person layer; 0 uses <see cref="FieldOfView"/>.</summary>
    public float FirstPersonFieldOfView;
    public float Depth;
    public CameraClear Clear = CameraClear.Color;
    public Color ClearColor = new(0.05f, 0.06f, 0.08f);
    /// <summary>One bit per object layer (0..31).</summary>
    public int CullingMask = -1;
    public bool IsMain = true;
    /// <summary>Part of the window as fractions: x, y from the top left, width, height.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);

    private int _slot = -1;
    int IRegistered.Slot { get => _slot; set => _slot = value; }

    protected override void OnEnabled() => Scene.Service<RenderWorld>().Cameras.Add(this);
    protected override void OnDisabled() => Object.Scene?.Service<RenderWorld>().Cameras.Remove(this);
    protected override void OnDestroyed() => Object.Scene?.Service<RenderWorld>().Cameras.Remove(this);
    protected override void OnCopied(CopyMap map) => _slot = -1;

    public bool Shows(int objectLayer) => (CullingMask & (1 << objectLayer)) != 0;

    /// <summary>World to camera space (camera space: +X right, +Y up, +Z forward), ignoring scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space to clip space with depth -1..1 from near to far. Camera space is left-handed
    /// like the world, so x stays to the right and no mirroring is needed.
    /// </summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClip, FarClip);

    public float FirstPersonFov => FirstPersonFieldOfView > 0f ? FirstPersonFieldOfView : FieldOfView;

    /// <summary>This camera's rectangle in pixels: x, y from the top left, width, height.</summary>
    public Vector4 PixelRect(Vector2 screen) =>
        new(Viewport.X * screen.X, Viewport.Y * screen.Y, MathF.Max(1f, Viewport.Z * screen.X), MathF.Max(1f, Viewport.W * screen.Y));

    private Vector2 ScreenSize()
    {
        var d = Object.Scene?.Runtime.TryService<Display>();
        return d == null ? new Vector2(1280, 720) : new Vector2(d.Width, d.Height);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, ScreenSize());

    /// <summary>Pixel position (top-left origin) in x, y and the distance in front of the camera in z (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screen)
    {
        var r = PixelRect(screen);
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix(r.Z / r.W));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3(r.X + (nx * 0.5f + 0.5f) * r.Z, r.Y + (0.5f - ny * 0.5f) * r.W, v.Z);
    }

    public CameraRay ScreenPointToRay(Vector2 point) => ScreenPointToRay(point, ScreenSize());

    /// <summary>A ray from the near plane through a pixel (top-left origin).</summary>
    public CameraRay ScreenPointToRay(Vector2 point, Vector2 screen)
    {
        var r = PixelRect(screen);
        float nx = (point.X - r.X) / r.Z * 2f - 1f;
        float ny = 1f - (point.Y - r.Y) / r.W * 2f;
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var local = new Vector3(nx * t * (r.Z / r.W), ny * t, 1f);
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearClip, rot);
        return new CameraRay(origin, Vector3.Normalize(Vector3.Transform(local, rot)));
    }

    public CameraRay ViewportPointToRay(Vector2 fraction) => ScreenPointToRay(fraction, Vector2.One);
}
