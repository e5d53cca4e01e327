using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Kit.Look;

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
    public const int WorldMask = 1 << 10;

    public InputControl? input;
    public LookController? look;
    public FPSPlayer? player;
    public Transform? eye;
    public uiHandler? hud;

    private readonly BotSenses _senses = new();
    private NPCRegistry? _registry;
    private LevelLayout? _layout;
    private readonly List<HealthPickup> _packs = new();
    private readonly List<ActivateEnemy> _wakes = new();
    private BotBrain? _brain;
    private bool _fwd, _back, _left, _right, _fire;
    private float _resultSince = -1f;

    public BotBrain? Brain => _brain;

    protected override void BeforeFirstFrame()
    {
        _brain = new BotBrain(Scene.Service<Navigation>(), ClearLine);
    }

    private bool ClearLine(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len < 0.01f || !Scene.Physics.Raycast(from, d / len, len - 0.3f, WorldMask);
    }

    protected override void EveryFrame()
    {
        if (_brain == null || input == null || player == null || eye == null) return;
        if (ResultShown())
        {
            Release();
            if (_resultSince < 0f) _resultSince = Clock.RealTime;
            if (Clock.RealTime - _resultSince >= QuitAfterResult) Runtime.RequestQuit();
            return;
        }
        Sense();
        var cmd = _brain.Think(_senses, Clock.DeltaTime);
        if (cmd.Confirm) { hud?.okButtonClicked(); return; }
        Hold(ref _fwd, cmd.Forward > StickThreshold, Control.Forward);
        Hold(ref _back, cmd.Forward < -StickThreshold, Control.Back);
        Hold(ref _right, cmd.Strafe > StickThreshold, Control.Right);
        Hold(ref _left, cmd.Strafe < -StickThreshold, Control.Left);
        Hold(ref _fire, cmd.Fire, Control.Fire);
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
        // needs WeaponBehavior: the clip count and the reloading flag of the gun in hand
        s.AmmoInClip = 1;
        s.Reloading = false;
        s.DialogOpen = hud != null && Active(hud.ObjectiveDialogue) && !Active(hud.PauseDialogue);

        s.Guards.Clear();
        var registry = Registry();
        if (registry != null)
            foreach (var ai in registry.Npcs)
            {
                if (ai == null || !ai.IsAlive || !ai.Object.ActiveInHierarchy) continue;
                var damage = ai.GetComponent<CharacterDamage>();
                if (damage != null && damage.hitPoints < 1f) continue;
                s.Guards.Add(ai.Transform.Position + new Vector3(0f, 0.35f, 0f));
            }
        CollectLayout();
        s.HealthPacks.Clear();
        foreach (var p in _packs)
            if (p.IsAlive && p.Object.ActiveInHierarchy) s.HealthPacks.Add(p.Transform.Position);
        s.WakeVolumes.Clear();
        foreach (var w in _wakes)
            if (w.IsAlive && !w.once && w.Object.ActiveInHierarchy) s.WakeVolumes.Add(w.Transform.Position);
    }

    private NPCRegistry? Registry()
    {
        if (_registry == null || !_registry.IsAlive) _registry = Scene.Find("NPC Manager")?.GetComponent<NPCRegistry>();
        return _registry;
    }

    // Packs and wake volumes belong to the level on show; gathered again only when that changes,
    // since searching the whole scene (all the layouts) every frame costs more than the rest of the bot.
    private void CollectLayout()
    {
        if (_layout != null && _layout.IsAlive && _layout.Object.ActiveInHierarchy) return;
        _layout = Scene.FindComponent<LevelLayout>();
        _packs.Clear();
        _wakes.Clear();
        if (_layout == null) return;
        _layout.Object.GetComponentsInChildren(_packs, includeInactive: true);
        _layout.Object.GetComponentsInChildren(_wakes, includeInactive: true);
    }

    private enum Control { Forward, Back, Right, Left, Fire }

    // A switch rather than handler delegates: a method group makes a new delegate on every call.
    private void Hold(ref bool held, bool want, Control control)
    {
        if (want == held) return;
        held = want;
        var i = input!;
        switch (control)
        {
            case Control.Forward: if (want) i.forward_button_Down(); else i.forward_button_Up(); break;
            case Control.Back: if (want) i.back_button_Down(); else i.back_button_Up(); break;
            case Control.Right: if (want) i.right_button_Down(); else i.right_button_Up(); break;
            case Control.Left: if (want) i.left_button_Down(); else i.left_button_Up(); break;
            case Control.Fire: if (want) i.fireNow(); else i.firestop(); break;
        }
    }

    private void Release()
    {
        if (input == null) return;
        Hold(ref _fwd, false, Control.Forward);
        Hold(ref _back, false, Control.Back);
        Hold(ref _right, false, Control.Right);
        Hold(ref _left, false, Control.Left);
        Hold(ref _fire, false, Control.Fire);
    }
}
