using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Look;

namespace Vaultbreak.Game.frontend;

/// <summary>
/// Puts the stored desktop view settings on the player: mouse sensitivity and invert Y on the look
/// input, the field of view as the camera's normal (unzoomed) view. Reapplied whenever they change,
/// so moving a slider in the in-game settings takes effect at once.
/// </summary>
public sealed class DesktopView : Component, ILookInput
{
    public LookController? look;
    public AimController? aim;
    /// <summary>While it reports no play (paused, a dialog up) the view does not turn.</summary>
    public DesktopControls? controls;

    ILookInput? source;

    public Vector2 LookDelta
    {
        get
        {
            if (!Looks) return Vector2.Zero;
            var d = source!.LookDelta * DesktopOptions.MouseSensitivity;
            return DesktopOptions.InvertY ? new Vector2(d.X, -d.Y) : d;
        }
    }

    bool Looks => source != null && controls is not { Playing: false };

    /// <summary>Wraps the look controller's input; call once the player is built.</summary>
    public void Attach(LookController lookController, AimController? aimController)
    {
        look = lookController;
        aim = aimController;
        source = look.InputComponent ?? look.playerObj?.GetComponent<ILookInput>();
        look.InputComponent = this;
        ApplyFieldOfView();
    }

    protected override void OnEnabled() => DesktopOptions.Changed += OnChanged;
    protected override void OnDisabled() => DesktopOptions.Changed -= OnChanged;

    void OnChanged(string key)
    {
        if (key == DesktopOptions.FieldOfViewKey) ApplyFieldOfView();
    }

    void ApplyFieldOfView()
    {
        if (aim != null) aim.defaultFov = DesktopOptions.FieldOfView;
    }
}
