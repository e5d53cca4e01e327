using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Content.Interface;

/// <summary>
/// Four short strokes around the crosshair when a shot lands on a hostile, held a moment and faded;
/// a kill shows them larger and red, so a kill reads by its size as well as by its colour.
/// </summary>
public sealed class HitMarker : Component
{
    public const float ShowSeconds = 0.25f;
    public const float KillScale = 1.45f;

    public WeaponSwitcher? weapons;
    public UiImage? marker;
    public Color hitColor = new(1f, 1f, 1f, 0.95f), killColor = new(1f, 0.25f, 0.2f, 1f);

    private IHeldWeapon? _watched;
    private int _landed, _killed;
    private float _left;
    private Color _color;

    /// <summary>True from a landed shot until the marker has faded.</summary>
    public bool Showing => _left > 0f;

    protected override void EveryFrame()
    {
        if (marker == null) return;
        var held = weapons?.CurrentWeaponBehaviorComponent;
        // A gun just taken in hand brings its own counts: only shots after that show.
        if (!ReferenceEquals(held, _watched))
        {
            _watched = held;
            if (held is WeaponBehavior first) { _landed = first.shotsLanded; _killed = first.shotsThatKilled; }
        }
        if (held is WeaponBehavior w && (w.shotsLanded != _landed || w.shotsThatKilled != _killed))
        {
            bool kill = w.shotsThatKilled != _killed;
            _landed = w.shotsLanded;
            _killed = w.shotsThatKilled;
            _left = ShowSeconds;
            _color = kill ? killColor : hitColor;
            float s = kill ? KillScale : 1f;
            marker.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
        // Real time: the last kill's slow motion must not hold the marker on screen.
        _left -= Clock.RealDeltaTime;
        bool show = _left > 0f;
        if (marker.Object.ActiveSelf != show) marker.Object.SetActive(show);
        if (show) marker.Color = _color with { A = _color.A * MathX.Clamp01(_left / ShowSeconds * 2f) };
    }
}
