using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Content.Bot;

/// <summary>
/// Plays a level from outside the game, with a player's hands: it holds and releases the same
/// movement, fire and reload handlers the on-screen controls press, turns the view as the mouse
/// would, presses the objective's OK button and the health-pack button, and ends the run a few
/// seconds after the result dialog opens.
/// </summary>
public sealed class AutoplayBot : Component
{
    public const float StickThreshold = 0.35f;
    public const float QuitAfterResult = 4f;

    public InputControl? input;
    public LookController? look;
    public FPSPlayer? player;
    public Transform? eye;
    public uiHandler? hud;
    public AimController? aim;
    /// <summary>Only confirms dialogs and stands still, so that the guards win and the failure path runs.</summary>
    public bool idle;

    private readonly BotSenses _senses = new();
    // Kept between frames and gathered again only when the scene's objects change: searching a big
    // level's thousands of objects four times a frame cost more than the rest of the frame.
    private readonly SceneComponents<AI> _ais = new();
    private readonly SceneComponents<HealthPickup> _packs = new();
    private readonly SceneComponents<AmmoPickup> _boxes = new();
    private readonly SceneComponents<ActivateEnemy> _wakes = new();
    private BotBrain? _brain;
    private float _resultSince = -1f;

    public BotBrain? Brain => _brain;
    /// <summary>What the bot did last frame and what it believed, for explaining a stuck run.</summary>
    public BotCommand LastCommand { get; private set; }
    public BotSenses Senses => _senses;

    protected override void BeforeFirstFrame()
    {
        _brain = new BotBrain(Scene.Service<Navigation>(), ClearLine);
    }

    private bool ClearLine(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len < 0.01f || !Scene.Physics.Raycast(from, d / len, len - 0.3f, GameLayers.WorldOnly);
    }

    protected override void EveryFrame()
    {
        if (_brain == null || input == null || player == null || eye == null) return;
        if (ResultShown())
        {
            Release();
            if (_resultSince < 0f) _resultSince = Clock.RealTime;
            // Someone pressed on from the result (next, replay, menu): the run goes on into the next scene.
            bool leaving = hud != null && hud.loading != null && hud.loading.ActiveInHierarchy;
            if (!leaving && Clock.RealTime - _resultSince >= QuitAfterResult) Runtime.RequestQuit();
            return;
        }
        Sense();
        if (idle)
        {
            Release();
            if (_senses.DialogOpen) hud?.okButtonClicked();
            return;
        }
        var cmd = _brain.Think(_senses, Clock.DeltaTime);
        LastCommand = cmd;
        if (cmd.Confirm) { hud?.okButtonClicked(); return; }
        // The game may let go of a control on its own (a dialog stops the player), so each frame the
        // bot compares with what the controls really hold, as a finger still on the button would.
        Hold(input, Control.Forward, cmd.Forward > StickThreshold);
        Hold(input, Control.Back, cmd.Forward < -StickThreshold);
        Hold(input, Control.Right, cmd.Strafe > StickThreshold);
        Hold(input, Control.Left, cmd.Strafe < -StickThreshold);
        // A finger taps the trigger: the pistol and the shotgun fire once per press.
        Hold(input, Control.Fire, cmd.Fire && !input.fireHold);
        if (cmd.Reload) input.reload_gun();
        // Positive pitch looks down, the look controller's second turn is upward.
        look?.Turn(cmd.TurnYaw, -cmd.TurnPitch);
        if (player.hitPoints < player.maximumHitPoints * BotBrain.HealBelow) hud?.ConsumeHealthPack();
    }

    private bool ResultShown()
    {
        if (hud == null) return false;
        return Active(hud.levelCompleteDialogue) || Active(hud.levelFailDialogue) || Active(hud.toBeContinuedDialogue);
    }

    private static bool Active(SceneObject? o) => o != null && o.ActiveInHierarchy;

    private void Sense()
    {
        var s = _senses;
        s.Eye = eye!.Position;
        s.Feet = player!.Transform.Position - new Vector3(0f, 0.9f, 0f);
        var e = MathX.ToEuler(eye.Rotation);
        s.Yaw = e.Y;
        s.Pitch = MathX.DeltaAngle(0f, e.X);
        s.HitPoints = player.hitPoints;
        s.MaxHitPoints = player.maximumHitPoints;
        var gun = look?.Object.GetComponentInChildren<WeaponSwitcher>()?.CurrentWeaponBehaviorComponent as WeaponBehavior;
        s.AmmoInClip = gun?.bulletsLeft ?? 1;
        s.AmmoLeft = gun != null ? gun.bulletsLeft + gun.ammo : int.MaxValue;
        s.Reloading = aim?.reloading ?? false;
        s.DialogOpen = hud != null && Active(hud.ObjectiveDialogue) && !Active(hud.PauseDialogue);

        s.Guards.Clear();
        var ais = _ais.In(Scene);
        for (int i = 0; i < ais.Count; i++)
        {
            var ai = ais[i];
            if (!SceneComponents<AI>.Live(ai)) continue;
            var damage = ai.GetComponent<CharacterDamage>();
            if (damage != null && damage.hitPoints < 1f) continue;
            s.Guards.Add(ai.Transform.Position + new Vector3(0f, 0.35f, 0f));
        }
        s.HealthPacks.Clear();
        var packs = _packs.In(Scene);
        for (int i = 0; i < packs.Count; i++)
            if (SceneComponents<HealthPickup>.Live(packs[i])) s.HealthPacks.Add(packs[i].Transform.Position);
        s.AmmoBoxes.Clear();
        var boxes = _boxes.In(Scene);
        for (int i = 0; i < boxes.Count; i++)
            if (boxes[i].pickUpOnTouch && SceneComponents<AmmoPickup>.Live(boxes[i])) s.AmmoBoxes.Add(boxes[i].Transform.Position);
        s.WakeVolumes.Clear();
        var wakes = _wakes.In(Scene);
        for (int i = 0; i < wakes.Count; i++)
            if (!wakes[i].once && SceneComponents<ActivateEnemy>.Live(wakes[i])) s.WakeVolumes.Add(wakes[i].Transform.Position);
    }

    private enum Control { Forward, Back, Right, Left, Fire }

    // Named controls rather than delegates: a method handed over as one is a new object every frame.
    private static void Hold(InputControl i, Control c, bool want)
    {
        bool held = c switch
        {
            Control.Forward => i.forwardHold, Control.Back => i.backHold, Control.Right => i.rightHold,
            Control.Left => i.leftHold, _ => i.fireHold,
        };
        if (want == held) return;
        switch (c)
        {
            case Control.Forward: if (want) i.forward_button_Down(); else i.forward_button_Up(); break;
            case Control.Back: if (want) i.back_button_Down(); else i.back_button_Up(); break;
            case Control.Right: if (want) i.right_button_Down(); else i.right_button_Up(); break;
            case Control.Left: if (want) i.left_button_Down(); else i.left_button_Up(); break;
            default: if (want) i.fireNow(); else i.firestop(); break;
        }
    }

    private void Release()
    {
        if (input == null) return;
        for (var c = Control.Forward; c <= Control.Fire; c++) Hold(input, c, false);
    }
}
