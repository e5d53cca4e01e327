/*
 * Builds a playable level in memory for HUD tests and drives it frame by frame. The constructor
 * sets the static game state (current profile, level number, control mode, ad and reload flags),
 * and then the GameWorld runs Build to make the scene. Tests move time on with Step, Seconds or
 * Until and read the result through Ui, Hud, Game and Clock. Because that state is static, two of
 * these worlds must not be alive at once, and each must be disposed before the next is made.
 */
using Vaultbreak.Content.Interface;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.player;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.Tests.ui;

/// <summary>
/// A gameplay fixture: level roots with start and door points, a bare player with its input component,
/// the level controller and the real HUD from the HUD builder, a temporary profile and scripted keys.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public const int Levels = 18;
    readonly string profileDir;
    readonly int total;

    /// <summary>
    /// The profile callback runs after the store is opened and before the scene is built, so saved
    /// values a test puts there are already in place when the HUD is created.
    /// </summary>
    public LevelWorld(int level, int total = 12, Action<ProfileStore>? profile = null, bool joystick = true)
    {
        this.total = total;
        // A fresh GUID gives each world its own folder, so no saved progress carries over from one
        // test to another.
        profileDir = Path.Combine(Path.GetTempPath(), "vb-hud-" + Guid.NewGuid().ToString("N"));
        Profile.Current = ProfileStore.Open(profileDir);
        profile?.Invoke(Profile.Current);
        MyGameConstants.currentLevel = level;
        MyGameConstants.isJoystick = joystick;
        uiHandler.noReloadModifier = false;
        AdsUtility.adsHidden = true;
        World = new GameWorld(Build);
        Keys = new ScriptedInputSource();
        InputState.Install(World.Runtime, Keys);
    }

    void Build(Scene s)
    {
        var levelRoot = s.CreateObject("Levels");
        for (int i = 0; i < Levels; i++)
        {
            var l = levelRoot.AddChild("Level " + (i + 1));
            for (int c = 0; c < 8; c++)
            {
                // Position and yaw encode level and point, so a test can tell which point was
                // used: index 2, point 5 lies at (2, 0, 5) and faces 25 degrees.
                var p = l.AddChild("Point " + c);
                p.Transform.LocalPosition = new(i, 0f, c);
                p.Transform.LocalEulerAngles = new(0f, 10f * i + c, 0f);
            }
        }
        Player = s.CreateObject("Player");
        Input = Player.AddComponent<InputControl>();
        FPS = Player.AddComponent<FPSPlayer>();
        Camera = s.CreateObject("Camera");

        var gameObj = s.CreateObject("Game Handler");
        // The controller stays inactive while its fields are filled, and is switched on as the
        // last step of Build, so that nothing it does on activation meets a half-wired level or a
        // missing HUD.
        gameObj.SetActive(false);
        Game = gameObj.AddComponent<GameHandler>();
        Game.totalLevels = Levels;
        // Every level gets the same number of criminals, so the total does not depend on the level
        // under test.
        Game.totalCriminals = Enumerable.Repeat(total, Levels).ToArray();
        Game.levelObject = levelRoot;
        Game.playerObject = Player;
        Game.fpsCamera = Camera;
        Game.gunHandler = s.CreateObject("Weapons").AddComponent<WeaponSwitcher>();
        Game.inputControlsHandler = Input;
        Game.level1 = s.CreateObject("Intro");
        Game.level1.SetActive(false);
        Game.extraCam = s.CreateObject("Extra Camera");
        Game.extraCam.SetActive(false);
        Game.weapons = s.CreateObject("Weapon Models");
        Hud = HudBuilder.Build(s, Game);
        Hud.Ui.fpsPlayerHandler = FPS;
        Hud.Tutorial.inputControl = Input;
        // The loading overlay's own load is tested on its own; here it only has to show.
        Hud.Loading.Enabled = false;
        gameObj.SetActive(true);
    }

    public GameWorld World { get; }
    public ScriptedInputSource Keys { get; }
    public GameHandler Game { get; private set; } = null!;
    public Hud Hud { get; private set; } = null!;
    public uiHandler Ui => Hud.Ui;
    public SceneObject Player { get; private set; } = null!;
    public SceneObject Camera { get; private set; } = null!;
    public InputControl Input { get; private set; } = null!;
    public FPSPlayer FPS { get; private set; } = null!;
    public Clock Clock => World.Runtime.Clock;

    public void Step(int frames = 1) => World.Step(frames);
    public void Seconds(float s) => World.Loop.StepSeconds(s);
    /// <summary>
    /// Steps until the condition holds or max steps have passed. The result says which, so callers
    /// assert it rather than carry on after a timeout.
    /// </summary>
    public bool Until(Func<bool> f, int max = 20_000) => World.Loop.StepUntil(f, max);
    public float RealTime => World.Runtime.Clock.RealTime;

    /// <summary>Steps through the objective: typed, then confirmed.</summary>
    public void ConfirmObjective()
    {
        Assert.True(Until(() => Ui.okButton2.ActiveSelf));
        Ui.okButtonClicked();
        Step();
    }

    /// <summary>
    /// The world goes first, while the profile is still there for anything that reads it during
    /// teardown. The store is closed before its folder is deleted, and a folder that cannot be
    /// removed does not fail the test.
    /// </summary>
    public void Dispose()
    {
        World.Dispose();
        var store = Profile.Current;
        Profile.Current = null!;
        store.Dispose();
        try { Directory.Delete(profileDir, true); } catch (IOException) { }
    }
}
