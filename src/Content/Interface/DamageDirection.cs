using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.player;

namespace Vaultbreak.Content.Interface;

/// <summary>
/// A red chevron on a ring round the crosshair that points toward whoever just shot the player, and keeps
/// pointing there as the player turns, until it fades.
/// </summary>
public sealed class DamageDirection : Component
{
    public const float ShowSeconds = 1.2f;
    /// <summary>The ring's radius in canvas pixels.</summary>
    public const float Radius = 150f;

    public FPSPlayer? player;
    /// <summary>The camera: the chevron is worked out from where it looks.</summary>
    public Transform? view;
    public UiImage? chevron;
    public Color color = new(1f, 0.2f, 0.15f, 0.9f);

    private int _seen = -1;
    private float _left;
    private Vector3 _from;

    /// <summary>The chevron's angle in degrees, clockwise from straight ahead, toward <paramref name="from"/> seen from <paramref name="eye"/>.</summary>
    public static float AngleTo(Vector3 eye, Vector3 forward, Vector3 from)
    {
        var ahead = new Vector3(forward.X, 0f, forward.Z);
        var to = new Vector3(from.X - eye.X, 0f, from.Z - eye.Z);
        if (ahead.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        // Clockwise seen from above is toward +X, the view's right; straight behind is 180.
        return MathF.Atan2(ahead.Z * to.X - ahead.X * to.Z, ahead.X * to.X + ahead.Z * to.Z) * (180f / MathF.PI);
    }

    protected override void EveryFrame()
    {
        if (player == null || chevron == null) return;
        // Shots taken before the HUD looked do not show.
        if (_seen < 0) _seen = player.shotsTaken;
        if (player.shotsTaken != _seen)
        {
            _seen = player.shotsTaken;
            _from = player.lastShotFrom;
            _left = ShowSeconds;
        }
        _left -= Clock.RealDeltaTime;
        bool show = _left > 0f && view != null;
        if (chevron.Object.ActiveSelf != show) chevron.Object.SetActive(show);
        if (!show) return;
        float a = AngleTo(view!.Position, view.TransformDirection(Vector3.UnitZ), _from);
        float rad = a * (MathF.PI / 180f);
        chevron.Rect.AnchoredPosition = new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * Radius;
        chevron.Rotation = a;
        chevron.Color = color with { A = color.A * MathX.Clamp01(_left / ShowSeconds * 1.5f) };
    }
}
