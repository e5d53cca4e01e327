using Vaultbreak.Content.Interface;
using System.Numerics;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Content.Sounds;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// The level controller of a showcase room: the game's own kill count, completion and last-kill slow
/// motion, without the level table's set-up (no layouts to switch, no intro, no objective dialog).
/// </summary>
public sealed class ShowcaseLevel : GameHandler
{
    protected override void OnCreated()
    {
        gsh = this;
        currentLevel = MyGameConstants.currentLevel;
        setWeapon();
    }

    protected override void BeforeFirstFrame() { }
}

/// <summary>What a showcase room with a fight needs around the player: the HUD, the sounds, the guns, the level controller.</summary>
public sealed record ShowcaseCast(PlayerRig Rig, WeaponBehavior[] Guns, ShowcaseLevel Level, Hud Hud)
{
    public static NpcSounds GuardSounds => new(Shot: GameSounds.Clip(SoundCatalogue.ClipsOf(SoundCatalogue.Guns[0]).Shot), Death: GameSounds.Clip(SoundCatalogue.NpcDeath));
    public static PartnerSounds PartnerSounds => new(Shot: GameSounds.Clip(SoundCatalogue.ClipsOf(SoundCatalogue.Guns[2]).Shot), Death: GameSounds.Clip(SoundCatalogue.PartnerDeath));

    /// <summary>The player at <paramref name="start"/> with the pistol, the HUD, and a level won after <paramref name="kills"/> kills.</summary>
    public static ShowcaseCast Build(Scene s, Vector3 start, float yaw, int kills)
    {
        MyGameConstants.currentLevel = 0;
        s.CreateObject("NPC Manager").AddComponent<NPCRegistry>();
        s.CreateObject("Sounds At Points").AddComponent<PlayAudioAtPos>();

        var levelObj = s.CreateObject("Showcase Level");
        levelObj.SetActive(false);
        var level = levelObj.AddComponent<ShowcaseLevel>();
        level.totalLevels = 1;
        level.totalCriminals = new[] { kills };
        level.levelObject = s.CreateObject("Levels");

        var hud = HudBuilder.Build(s, level);
        var sounds = GameSounds.Manager(s, withMenuMusic: false);
        sounds.gameHandlerScript = level;
        sounds.uiHandlerScript = hud.Ui;
        var setup = new PlayerSetup
        {
            Position = start, Yaw = yaw,
            PainLittle = GameSounds.Clip(SoundCatalogue.PainLittle), PainBig = GameSounds.Clip(SoundCatalogue.PainBig),
            Die = GameSounds.Clip(SoundCatalogue.PlayerDie), Jump = GameSounds.Clip(SoundCatalogue.Jump),
        };
        HudConnections.FillPlayerSetup(hud, setup);
        var rig = PlayerBuilder.Build(s, setup);
        if (rig.Camera.GetComponent<Camera>() is { } camera) camera.ClearColor = new Color(0.05f, 0.05f, 0.07f);
        var guns = GunBuilder.Build(rig.WeaponHolder, rig.Camera, new GunSetup { Sounds = GameSounds.Gun, MagazineText = hud.AmmoText, Owns = n => n == 1 });
        HudConnections.Connect(hud, rig, sounds);

        level.playerObject = rig.Player;
        level.fpsCamera = rig.CameraRoot;
        level.gunHandler = rig.Weapons;
        level.inputControlsHandler = rig.Input;
        level.weapons = rig.WeaponHolder;
        levelObj.SetActive(true);
        return new ShowcaseCast(rig, guns, level, hud);
    }
}
