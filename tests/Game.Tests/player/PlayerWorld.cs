/*
 * Builds the small world that the player tests run in and takes its first frame. The order in the
 * constructor matters: the profile is installed first so that start-up code reads it, the scene
 * callback then fills Rig, Level and Hud, and the scripted input goes in before the first step.
 * Dispose puts back static flags that would otherwise carry over into the next test.
 */
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.Tests.player;

/// <summary>
/// A floor, a built player and, on an inactive object so that their own start-up stays out of the way,
/// a level controller and a HUD whose health-pack control is a plain button.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public readonly GameWorld World;
    public readonly ScriptedInputSource Keys = new();
    public PlayerRig Rig = null!;
    public GameHandler Level = null!;
    public uiHandler Hud = null!;
    public UiButton HealthPackButton = null!;

    public PlayerWorld(int healthPacks = -1, Action<PlayerRig>? configure = null)
    {
        Profile.Current = ProfileStore.CreateInMemory();
        // The default of -1 leaves the entry unset, which differs from storing a count of 0.
        if (healthPacks >= 0) Profile.SetInt(MyPlayerPrefs.healthPacks, healthPacks);
        World = new GameWorld(s =>
        {
            var floor = s.CreateObject("Floor");
            floor.Layer = 10;
            // The box is 1 unit high, so its centre at -0.5 puts the walking surface at y = 0.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);

            var links = s.CreateObject("Level Links");
            // Must come before the components are added, or their start-up could run.
            links.SetActive(false);
            Level = links.AddComponent<GameHandler>();
            Hud = links.AddComponent<uiHandler>();
            var controls = new SceneObject[12];
            for (int i = 0; i < controls.Length; i++) controls[i] = links.AddChild("Control " + i);
            HealthPackButton = controls[uiHandler.HealthPackControl].AddComponent<UiButton>();
            HealthPackButton.Interactable = false;
            Hud.controls = controls;

            Rig = PlayerBuilder.Build(s, new PlayerSetup { Position = new Vector3(0f, 1f, 0f), PainLittle = Clip("little"), PainBig = Clip("big"), Die = Clip("die") });
            Rig.FPSPlayer.gameHandlerScript = Level;
            Rig.FPSPlayer.uiHanlerScript = Hud;
            // Runs after the links are set and before the first step, so a test can replace or add
            // parts that start-up code will see.
            configure?.Invoke(Rig);
        });
        InputState.Install(World.Runtime, Keys);
        World.Step();
    }

    public FPSPlayer Player => Rig.FPSPlayer;
    public InputControl Input => Rig.Input;
    public Clock Clock => World.Runtime.Clock;

    /// <summary>
    /// 4410 samples at 44100 per second make 0.1 s of silence.
    /// </summary>
    public static AudioClip Clip(string name) => new(name, new float[4410], 1, 44100);

    public void Dispose()
    {
        World.Dispose();
        HealthModifiers.doubleHealth = HealthModifiers.unlimitedHealth = false;
        MyGameConstants.isJoystick = false;
        GameHandler.gsh = null;
    }
}
