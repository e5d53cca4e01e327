using Vaultbreak.Content.Sounds;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Content.Scenes;

/// <summary>The one sound library of the run and the sound-carrying objects the scenes share.</summary>
public static class GameSounds
{
    public static readonly SoundLibrary Library = new();

    private static Task? _preload;

    /// <summary>Starts making every clip on worker threads, once per run; the splash waits for it behind the logo.</summary>
    public static Task Preload() => _preload ??= Library.PreloadAsync();

    public static AudioClip Clip(string name) => Library.Get(name);

    public static GunSounds Gun(int number)
    {
        var c = SoundCatalogue.ClipsOf(SoundCatalogue.Guns[number - 1]);
        return new GunSounds(Clip(c.Shot), Clip(c.Reload), Clip(c.LastShell), Clip(c.DryClick), Clip(c.Draw));
    }

    /// <summary>The sound manager with a source per clip, under a new object of the scene.</summary>
    public static soundManagerGamePlay Manager(Scene scene, bool withMenuMusic)
    {
        // Making the clips on every core beats making the ones needed here one after another.
        Preload().Wait();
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
        m.gp = Source("Gameplay Music", SoundCatalogue.MusicGameplay, true);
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
        return m;
    }
}
