/*
 * Checks the sound manager's stored volumes, its sliders and its recurring voice lines in a small
 * headless scene. Rig gives the test an empty in-memory profile, builds the scene under a chosen
 * name and wires the manager to a level handler, a dialog holder and silent sources. Tests then
 * change that state, step game time and read back volumes or the moments at which a source
 * started, which PlayStarts collects frame by frame. The scene name matters: voice lines are
 * expected under "GamePlay" but not under "MainMenu". The profile is static, so the class joins
 * the collection that does not run in parallel.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.Tests.audio;

[Collection("static game state")]
public class SoundManagerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameWorld World;
        /// <summary>
        /// Filled in by the scene builder, which runs inside the GameWorld constructor, so a test
        /// can use these fields as soon as the Rig exists.
        /// </summary>
        public soundManagerGamePlay Sounds = null!;
        public GameHandler Level = null!;
        public uiHandler Hud = null!;

        public Rig(string sceneName)
        {
            // Must come before the world is built, because the manager reads its volumes from the
            // current profile when it is added.
            Profile.Current = ProfileStore.CreateInMemory();
            World = new GameWorld(s =>
            {
                var links = s.CreateObject("Level Links");
                // Switched off before the components go on. The dialogs below therefore sit under
                // an inactive parent, and a test that opens one changes only its own active flag,
                // not whether it is active in the hierarchy.
                links.SetActive(false);
                Level = links.AddComponent<GameHandler>();
                Hud = links.AddComponent<uiHandler>();
                Hud.ObjectiveDialogue = links.AddChild("Objective");
                Hud.ObjectiveDialogue.SetActive(false);
                Hud.PauseDialogue = links.AddChild("Pause");
                Hud.PauseDialogue.SetActive(false);
                var host = s.CreateObject("Sound Manager");
                Sounds = host.AddComponent<soundManagerGamePlay>();
                Sounds.gameHandlerScript = Level;
                Sounds.uiHandlerScript = Hud;
                // 441 mono samples at 44100 Hz last 10 ms, less than one 16.7 ms frame, so a clip
                // is long over before its line is due again.
                AudioSource Src(string name) { var a = host.AddChild(name).AddComponent<AudioSource>(); a.Clip = new AudioClip(name, new float[441], 1, 44100); return a; }
                Sounds.LetsGoPudding = Src("LetsGoPudding");
                Sounds.ySoSerious = Src("ySoSerious");
                Sounds.SoMuchFun = Src("SoMuchFun");
                Sounds.MainMenuMusic = Src("menu");
                Sounds.SelectionScreenMusic = Src("selection");
                Sounds.gp = Src("gp");
                Sounds.buttonClicked = Src("click");
            }, sceneName: sceneName);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Volumes_start_from_the_profile()
    {
        using var fresh = new Rig("GamePlay");
        // With nothing stored, the defaults are 0.4 for music and 0.8 for effects.
        Assert.Equal((0.4f, 0.8f), (fresh.Sounds.musicValue, fresh.Sounds.soundValue));
        Profile.SetFloat(MyPlayerPrefs.musicValue, 0.1f);
        Profile.SetFloat(MyPlayerPrefs.fxValue, 0.2f);
        // No frame is stepped before the assertion, so the stored volumes have to be picked up
        // while the component is being added.
        var again = fresh.World.Scene.CreateObject("Second").AddComponent<soundManagerGamePlay>();
        Assert.Equal((0.1f, 0.2f), (again.musicValue, again.soundValue));
    }

    [Theory]
    [InlineData("MainMenu", true)]
    [InlineData("GamePlay", false)]
    public void Music_slider_changes_the_music_of_its_scene(string scene, bool menuMusic)
    {
        using var r = new Rig(scene);
        r.Sounds.musicValueChanged(0.7f);
        Assert.Equal(0.7f, Profile.GetFloat(MyPlayerPrefs.musicValue, 0f));
        // A volume of 1 is the source's untouched value: the slider must leave the other scene's
        // music alone.
        Assert.Equal(menuMusic ? 0.7f : 1f, r.Sounds.MainMenuMusic!.Volume);
        Assert.Equal(menuMusic ? 0.7f : 1f, r.Sounds.SelectionScreenMusic!.Volume);
        Assert.Equal(menuMusic ? 1f : 0.7f, r.Sounds.gp!.Volume);
    }

    [Fact]
    public void Effects_slider_applies_to_the_next_sound()
    {
        using var r = new Rig("MainMenu");
        r.Sounds.soundValueChanged(0f);
        Assert.Equal(0f, Profile.GetFloat(MyPlayerPrefs.fxValue, 1f));
        r.Sounds.playButtonClickedSound();
        Assert.Equal(0f, r.Sounds.buttonClicked!.Volume);
    }

    [Theory]
    [InlineData("LetsGoPudding", 10f, 18f)]
    [InlineData("ySoSerious", 17f, 32f)]
    [InlineData("SoMuchFun", 25f, 30f)]
    public void Voice_lines_recur_on_their_own_timers(string line, float first, float every)
    {
        using var r = new Rig("GamePlay");
        var source = r.World.Scene.Find(line)!.GetComponent<AudioSource>()!;
        var starts = PlayStarts(r, source, 90f);
        // Builds the due times below 90 s. For LetsGoPudding, first 10 and then every 18, that
        // gives 10, 28, 46, 64 and 82, so five starts.
        var expected = new List<float>();
        for (float t = first; t < 90f; t += every) expected.Add(t);
        Assert.Equal(expected.Count, starts.Count);
        // The 0.05 s tolerance is three frames, which absorbs frame rounding without hiding a
        // drifting timer.
        for (int i = 0; i < starts.Count; i++) Assert.Equal(expected[i], starts[i], 0.05f);
    }

    [Fact]
    public void An_open_objective_dialog_skips_a_line_and_the_timer_carries_on()
    {
        using var r = new Rig("GamePlay");
        r.Hud.ObjectiveDialogue.SetActive(true);
        r.World.StepSeconds(12f);
        r.Hud.ObjectiveDialogue.SetActive(false);
        // The dialog covered the turn at 10 s and closed at 12 s. The 18 s watched from there
        // reach game time 30, so only the turn at 28 falls inside.
        var starts = PlayStarts(r, r.Sounds.LetsGoPudding!, 30f - 12f);
        Assert.Equal(28f, Assert.Single(starts), 0.05f);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("failed")]
    [InlineData("paused")]
    public void Lines_stay_silent_once_the_level_is_over_or_paused(string state)
    {
        using var r = new Rig("GamePlay");
        if (state == "complete") r.Level.isLevelComplete = true;
        if (state == "failed") r.Level.isLevelFailed = true;
        if (state == "paused") r.Hud.PauseDialogue.SetActive(true);
        Assert.Empty(PlayStarts(r, r.Sounds.LetsGoPudding!, 60f));
        // The call is still scheduled although nothing was heard: silence comes from skipping the
        // line, not from stopping its timer.
        Assert.True(r.Sounds.IsCallPending(nameof(soundManagerGamePlay.playLetsGoPudding)));
    }

    [Fact]
    public void No_lines_outside_the_gameplay_scene()
    {
        using var r = new Rig("MainMenu");
        Assert.Empty(PlayStarts(r, r.Sounds.LetsGoPudding!, 60f));
        // Outside gameplay the timer is not even scheduled, unlike the silenced gameplay cases
        // above.
        Assert.False(r.Sounds.IsCallPending(nameof(soundManagerGamePlay.playLetsGoPudding)));
    }

    // Game times at which the source started, seen as its playback going back to the start.
    private static List<float> PlayStarts(Rig r, AudioSource source, float seconds)
    {
        var starts = new List<float>();
        // Taken before the first step, so a sound that is already playing is not counted as a
        // start.
        bool was = source.IsPlaying;
        float wasTime = source.Time;
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            r.World.Step();
            // A start shows either as silence turning into playback or as the position jumping
            // back while still playing. The recorded time counts from the start of the world, not
            // from this call.
            if (source.IsPlaying && (!was || source.Time < wasTime)) starts.Add(r.World.Runtime.Clock.GameTime);
            was = source.IsPlaying;
            wasTime = source.Time;
        }
        return starts;
    }
}
