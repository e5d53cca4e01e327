using Vaultbreak.Content.Sounds;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.state;
using Vaultbreak.Game.weapons;
using System.Numerics;
using Vaultbreak.Content.Sounds.Voice;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Content.Scenes;

/// <summary>The one sound library of the run and the sound-carrying objects the scenes share.</summary>
public static class GameSounds
{
    public static readonly SoundLibrary Library = new();

    /// <summary>The player's game keeps its made sounds here between runs, and makes the rest in the background once it is on screen.</summary>
    public static void KeepOnDisk(SoundCache cache) => Library.Cache = cache;

    private static int _warming;

    // Sounds are made when first played; the rest follow on a quiet thread once the first frame is out,
    // and only where someone can hear them (never headless).
    public static void WarmWhenAudible(Runtime runtime)
    {
        if (Library.Cache == null || !AudioSystem.Of(runtime).Output.IsAvailable) return;
        if (Interlocked.Exchange(ref _warming, 1) != 0) return;
        Library.Cache.Report ??= runtime.Log.Warning;
        runtime.AddHook(new AfterFirstFrame(() => Library.WarmInBackground(runtime.Log.Warning)));
    }

    private sealed class AfterFirstFrame(Action then) : IFrameHook
    {
        private Action? _then = then;
        public void FrameStarting(Runtime runtime) { }
        public void FrameEnding(Runtime runtime)
        {
            var a = _then;
            _then = null;
            a?.Invoke();
        }
    }

    public static AudioClip Clip(string name) => Library.Get(name);

    public static GunSounds Gun(int number)
    {
        var c = SoundCatalogue.ClipsOf(SoundCatalogue.Guns[number - 1]);
        return new GunSounds(Clip(c.Shot), Clip(c.Reload), Clip(c.LastShell), Clip(c.DryClick), Clip(c.Draw));
    }

    /// <summary>The sound manager with a source per clip, under a new object of the scene.</summary>
    public static soundManagerGamePlay Manager(Scene scene, bool withMenuMusic)
    {
        WarmWhenAudible(scene.Runtime);
        var o = scene.CreateObject("Sound Manager");
        var m = o.AddComponent<soundManagerGamePlay>();
        AudioSource Source(string name, string clip, bool loop = false)
        {
            var s = scene.CreateObject(name, o.Transform).AddComponent<AudioSource>();
            s.Clip = Clip(clip);
            s.Loop = loop;
            return s;
        }
        if (withMenuMusic)
        {
            m.MainMenuMusic = Source("Menu Music", SoundCatalogue.MusicMenu, true);
            m.SelectionScreenMusic = Source("Selection Music", SoundCatalogue.MusicSelection, true);
        }
        // The gameplay scene plays the music of the chosen level's act, with its fight layer over it.
        int act = SoundCatalogue.ActOf(MyGameConstants.currentLevel);
        m.gp = Source("Gameplay Music", SoundCatalogue.ActMusic[act], true);
        if (!withMenuMusic)
        {
            var fight = o.AddComponent<CombatMusic>();
            fight.soundManager = m;
            fight.layer = Source("Fight Music", SoundCatalogue.FightLayers[act], true);
        }
        m.letterTyping = Source("Typing", SoundCatalogue.LetterTyping);
        m.buttonClicked = Source("Click", SoundCatalogue.ButtonClick);
        m.levelComplete = Source("Level Complete", SoundCatalogue.LevelComplete);
        m.levelFail = Source("Level Fail", SoundCatalogue.LevelFail);
        m.coinSound = Source("Coins", SoundCatalogue.CoinCount);
        m.objDialogue = Source("Dialog", SoundCatalogue.DialogBox);
        m.alarmSound = Source("Alarm", SoundCatalogue.Alarm);
        m.fireSound = Source("Fire", SoundCatalogue.Fire);
        m.ouchDontShootMe = Source("Ouch", SoundCatalogue.ouchDontShootMe);
        m.SoMuchFun = Source("So Much Fun", SoundCatalogue.SoMuchFun);
        m.LetsGoPudding = Source("Lets Go", SoundCatalogue.LetsGoPudding);
        m.whatrudoing = Source("What", SoundCatalogue.whatrudoing);
        m.ySoSerious = Source("Long Faces", SoundCatalogue.ySoSerious);
        m.Youwantmetodie = Source("Want Me Dead", SoundCatalogue.Youwantmetodie);
        var subtitles = SubtitleCanvas(scene, o);
        foreach (var line in new[] { m.SoMuchFun, m.LetsGoPudding, m.ySoSerious, m.whatrudoing, m.ouchDontShootMe, m.Youwantmetodie })
            if (line?.Clip != null && VoiceScript.Lines.TryGetValue(line.Clip.Name, out var said)) subtitles.Watch(line, said.Speaker, said.Words);
        return m;
    }

    /// <summary>A canvas of its own above the HUD with one caption strip low in the middle of the screen.</summary>
    private static Subtitles SubtitleCanvas(Scene scene, SceneObject owner)
    {
        var canvasObj = scene.CreateObject("Subtitles", owner.Transform);
        canvasObj.AddComponent<UiRect>();
        canvasObj.AddComponent<Canvas>().SortOrder = 50;
        var panel = scene.CreateObject("Subtitle Panel", canvasObj.Transform);
        var pr = panel.AddComponent<UiRect>();
        pr.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        pr.Pivot = new Vector2(0.5f, 0f);
        pr.AnchoredPosition = new Vector2(0f, 150f);
        pr.SizeDelta = new Vector2(820f, 48f);
        panel.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.65f);
        var line = scene.CreateObject("Subtitle Text", panel.Transform);
        line.AddComponent<UiRect>().Stretch();
        var text = line.AddComponent<UiText>();
        text.FontSize = 28f;
        text.Color = new Color(1f, 1f, 0.92f);
        text.Alignment = TextAlign.MiddleCenter;
        var subtitles = canvasObj.AddComponent<Subtitles>();
        subtitles.text = text;
        subtitles.panel = panel;
        return subtitles;
    }
}
