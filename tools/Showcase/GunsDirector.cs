using System.Collections;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// Shows each gun in turn in the kit room: held at the hip, aimed down the sights, then carried at a
/// sprint, then fired once and reloaded, on a fixed real-time timetable so a run script can take its
/// screenshots by the clock. Gun k (0 to 3) starts at <see cref="FirstAt"/> + k * <see cref="PerGun"/>
/// seconds; within it the hip pose holds from 0 s, the aim from <see cref="AimAt"/>, the sprint from
/// <see cref="SprintAt"/>, the shot comes at <see cref="FireAt"/> and the reload at <see cref="ReloadAt"/>.
/// </summary>
public sealed class GunsDirector : Component
{
    public const float FirstAt = 4f, PerGun = 14f, FireAt = 10.5f, ReloadAt = 11.5f, AimAt = 3f, SprintAt = 6f, SprintFor = 3.2f;
    // The sights come down a moment before the sprint: a sprint pressed while still aimed is cancelled
    // until it is pressed again, and the player is still aimed on the frame the aim is let go.
    public const float LowerBeforeSprint = 0.25f;

    public PlayerRig? rig;

    protected override void BeforeFirstFrame()
    {
        if (rig != null) StartRoutine("Guns", Script());
    }

    private IEnumerator Script()
    {
        var input = rig!.Input;
        while (Clock.RealTime < FirstAt) yield return null;
        for (int k = 0; k < 4; k++)
        {
            float start = FirstAt + k * PerGun;
            if (k > 0)
            {
                input.change_weapon();
                yield return null;
            }
            Log.Info($"Guns showcase: {GunTable.Of(input.weaponNo).Name} at the hip at {Clock.RealTime:F2} s real time");
            while (Clock.RealTime < start + AimAt) yield return null;
            input.zooming_now = true;
            Log.Info($"Guns showcase: aiming at {Clock.RealTime:F2} s");
            while (Clock.RealTime < start + SprintAt - LowerBeforeSprint) yield return null;
            input.zooming_now = false;
            while (Clock.RealTime < start + SprintAt || rig.FPSPlayer.zoomed) yield return null;
            input.sprintButton_Down();
            input.forward_button_Down();
            Log.Info($"Guns showcase: sprinting at {Clock.RealTime:F2} s ({Clock.GameTime:F2} s game time)");
            while (Clock.RealTime < start + SprintAt + SprintFor) yield return null;
            input.forward_button_Up();
            input.sprintButton_Up();
            Log.Info($"Guns showcase: stopped at {Clock.RealTime:F2} s ({Clock.GameTime:F2} s game time)");
            // Face back down the hall for the next run.
            rig.Look.Turn(180f, 0f);
            while (Clock.RealTime < start + FireAt) yield return null;
            input.fireHold = true;
            Log.Info($"Guns showcase: firing at {Clock.RealTime:F2} s");
            while (Clock.RealTime < start + FireAt + 0.1f) yield return null;
            input.fireHold = false;
            while (Clock.RealTime < start + ReloadAt) yield return null;
            input.reloadPress = true;
            Log.Info($"Guns showcase: reloading at {Clock.RealTime:F2} s");
            while (Clock.RealTime < start + PerGun) yield return null;
        }
        Log.Info("Guns showcase: done");
    }
}
