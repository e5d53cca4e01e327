using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Content.Sounds;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>The gameplay scene's sound: the act's loop, the fight layer that follows the guards, and the voice lines' subtitles.</summary>
[Collection("static game state")]
public class GameMusicTests
{
    private static readonly PreparedLevels Shipped = PreparedLevels.Prepare();

    private static (Runtime rt, HeadlessLoop loop, soundManagerGamePlay sounds, CombatMusic fight) Start(int level)
    {
        MyGameConstants.currentLevel = level;
        var rt = new Runtime(seed: 1, deterministic: true);
        rt.Scenes.Register(2, "GamePlay", new DelegateSceneBuilder(s => new GamePlaySceneBuilder().Build(s, Shipped)));
        rt.Scenes.StartWith(2);
        var loop = new HeadlessLoop(rt);
        loop.Step(3);
        return (rt, loop, rt.Scene!.FindComponent<soundManagerGamePlay>()!, rt.Scene.FindComponent<CombatMusic>()!);
    }

    [Theory]
    [InlineData(0, SoundCatalogue.MusicInfiltration)]
    [InlineData(3, SoundCatalogue.MusicInfiltration)]
    [InlineData(4, SoundCatalogue.MusicVault)]
    [InlineData(7, SoundCatalogue.MusicVault)]
    [InlineData(8, SoundCatalogue.MusicGameplay)]
    [InlineData(11, SoundCatalogue.MusicGameplay)]
    [InlineData(12, SoundCatalogue.MusicRescue)]
    [InlineData(17, SoundCatalogue.MusicRescue)]
    public void Each_act_has_its_own_loop_and_a_fight_layer_that_keeps_its_beat(int level, string music)
    {
        var (_, _, sounds, fight) = Start(level);
        Assert.Equal(music, sounds.gp!.Clip!.Name);
        var layer = fight.layer!.Clip!;
        Assert.Equal(SoundCatalogue.FightLayers[SoundCatalogue.ActOf(level)], layer.Name);
        // The layer repeats a whole number of times per loop, so the two never drift apart.
        double repeats = (double)sounds.gp.Clip.FrameCount / layer.FrameCount;
        Assert.True(Math.Abs(repeats - Math.Round(repeats)) * layer.FrameCount < 2, $"{repeats} layers per loop");
    }

    [Fact]
    public void The_fight_layer_rises_with_engaged_guards_follows_pause_and_falls_after_the_fight()
    {
        var (rt, loop, sounds, fight) = Start(1);
        // The clips are shared by the whole run: another test may already have asked for their samples.
        bool madeBefore = sounds.gp!.Clip!.IsReady || fight.layer!.Clip!.IsReady;
        // The objective is confirmed as a player would: the HUD starts the music.
        loop.StepSeconds(4f);
        rt.Scene!.FindComponent<Vaultbreak.Game.ui.uiHandler>()!.okButtonClicked();
        loop.Step();
        var layer = fight.layer!;
        Assert.True(sounds.gp!.IsPlaying && layer.IsPlaying, "the layer starts with the music");
        Assert.Equal(sounds.gp.Time, layer.Time, 3);

        // Walk the player up to a guard: the guard takes aim, and the layer swells to the music volume.
        var guards = rt.Scene!.Find("Levels")!.Transform.GetChild(1).Object.GetComponentsInChildren<AI>(includeInactive: true).ToList();
        var guard = guards.First(g => g.factionNum != 1);
        // Its group wakes as its volume would wake it when the player walks in.
        guard.Transform.Parent!.Object.SetActive(true);
        GameHandler.gsh!.playerObject.Transform.Position = guard.Transform.Position + new Vector3(4f, 0f, 0f);
        loop.StepSeconds(3f);
        Assert.True(fight.Engaged);
        Assert.Equal(1f, fight.Level);
        Assert.Equal(sounds.musicValue, layer.Volume, 3);

        sounds.playGp(false);
        loop.Step();
        Assert.True(sounds.gp.IsPaused && layer.IsPaused, "the layer pauses with the music");
        sounds.playGp(true);
        loop.Step();
        Assert.True(sounds.gp.IsPlaying && layer.IsPlaying);

        // The fight is over once no hostile guard is left standing: a short hold, then it fades.
        foreach (var g in guards) if (g.factionNum != 1) g.Object.SetActive(false);
        loop.StepSeconds(fight.holdSeconds * 0.5f);
        Assert.False(fight.Engaged);
        Assert.Equal(1f, fight.Level);
        loop.StepSeconds(fight.holdSeconds + fight.fallSeconds);
        Assert.Equal(0f, layer.Volume);
        Assert.True(layer.IsPlaying && sounds.gp.IsPlaying, "the silent layer keeps its place in the beat");

        // Nothing here ever needed a sample: a headless run makes no sound.
        if (!madeBefore) Assert.False(sounds.gp.Clip!.IsReady || layer.Clip!.IsReady, "a headless scene made its music");
        Assert.Empty(rt.Log.Errors);
    }

    [Fact]
    public void A_voice_line_puts_up_who_says_it_and_takes_it_down_after()
    {
        var (rt, loop, sounds, _) = Start(2);
        var subtitles = rt.Scene!.FindComponent<Subtitles>()!;
        Assert.Null(subtitles.Showing);
        sounds.playouchDontShootMe();
        loop.Step();
        Assert.Equal("Zorelle: Ouch! Don't shoot me!", subtitles.Showing);
        // Said again before it ended: the new line replaces it and keeps it up for its full length.
        loop.StepSeconds(0.5f);
        sounds.playYouwantmetodie();
        loop.Step();
        Assert.Equal("Vantor: You want me dead?", subtitles.Showing);
        loop.StepSeconds(sounds.Youwantmetodie!.Clip!.Length + Subtitles.LingerSeconds + 0.1f);
        Assert.Null(subtitles.Showing);
    }

    [Fact]
    public void With_subtitles_switched_off_no_line_goes_up()
    {
        var (rt, loop, sounds, _) = Start(2);
        var subtitles = rt.Scene!.FindComponent<Subtitles>()!;
        bool before = Vaultbreak.Game.frontend.DesktopOptions.Subtitles;
        Vaultbreak.Game.frontend.DesktopOptions.Subtitles = false;
        try
        {
            sounds.playouchDontShootMe();
            loop.Step(2);
            Assert.Null(subtitles.Showing);
        }
        finally { Vaultbreak.Game.frontend.DesktopOptions.Subtitles = before; }
    }

    [Fact]
    public void The_chosen_level_puts_the_listener_in_its_room()
    {
        var (hallRt, _, _, _) = Start(0);
        var hall = hallRt.Scene!.Service<Vaultbreak.Engine.Audio.SceneAudio>().Room;
        var (officeRt, _, _, _) = Start(2);
        var office = officeRt.Scene!.Service<Vaultbreak.Engine.Audio.SceneAudio>().Room;
        Assert.Equal(Shipped.Levels[0].Room, hall);
        Assert.Equal(Shipped.Levels[2].Room, office);
        // The marble banking hall rings; the carpeted offices are dry.
        Assert.True(hall.Size > office.Size && hall.Damping < office.Damping);
    }
}
