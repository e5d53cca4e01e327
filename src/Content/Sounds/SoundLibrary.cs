using System.Collections.Concurrent;
using Vaultbreak.Content.Sounds.Effects;
using Vaultbreak.Content.Sounds.Music;
using Vaultbreak.Content.Sounds.Voice;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds;

/// <summary>
/// Makes every game sound by name; the same seed always gives the same samples. For the game's own
/// seed and rate a clip's shape is known in advance (<see cref="SoundShapes"/>), so <see cref="Get"/>
/// hands out the clip at once and its samples are made when first needed: read from the disk
/// <see cref="Cache"/> when it holds them, else synthesised (and then kept there). Other seeds and
/// rates make their clips on request. <see cref="WarmInBackground"/> makes the rest on a quiet thread.
/// </summary>
public sealed class SoundLibrary
{
    public const int EffectRate = 44100;

    private delegate AudioClip Recipe(string name, int sampleRate, uint seed);

    private static readonly Dictionary<string, Recipe> Recipes = BuildRecipes();

    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _cache = new(StringComparer.Ordinal);
    private readonly uint _seed;
    private readonly int _sampleRate;

    public SoundLibrary(uint seed = 1, int sampleRate = EffectRate, SoundCache? cache = null)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _seed = seed;
        _sampleRate = sampleRate;
        Cache = cache;
    }

    /// <summary>Where made sounds are kept between runs; none in tests and headless runs.</summary>
    public SoundCache? Cache { get; set; }

    /// <summary>Whether <paramref name="name"/> is a clip this library can make or load.</summary>
    public static bool Knows(string name) => Recipes.ContainsKey(name) || VoiceLines.Exists(name);

    public AudioClip Get(string name)
    {
        if (!Knows(name)) throw new KeyNotFoundException($"No sound named '{name}'.");
        return _cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => Make(n))).Value;
    }

    public bool TryGet(string name, out AudioClip? clip)
    {
        clip = Knows(name) ? Get(name) : null;
        return clip != null;
    }

    /// <summary>Makes every catalogue clip's samples across the thread pool; safe to call while others call <see cref="Get"/>.</summary>
    public Task PreloadAsync(CancellationToken cancel = default) =>
        Task.Run(() => Parallel.ForEach(
            // Longest first, so the music loops do not finish last on one core.
            SoundCatalogue.All.OrderByDescending(e => e.Kind == SoundKind.Music),
            new ParallelOptions { CancellationToken = cancel },
            e => _ = Get(e.Name).Samples), cancel);

    private AudioClip Make(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) return VoiceLines.Load(name);
        if (_seed == SoundShapes.Seed && _sampleRate == SoundShapes.SampleRate && SoundShapes.TryGet(name, out var shape))
            return new AudioClip(name, shape.Channels, _sampleRate, shape.Frames, () => MakeSamples(name, shape.Channels, recipe));
        return recipe(name, _sampleRate, SynthesisSeed(name));
    }

    // The build of the recipes: a new build makes its sounds afresh instead of playing stale ones.
    private static readonly Guid RecipeBuild = typeof(SoundLibrary).Assembly.ManifestModule.ModuleVersionId;

    private float[] MakeSamples(string name, int channels, Recipe recipe)
    {
        var cache = Cache;
        string key = SoundCache.KeyOf(name, _seed, _sampleRate, RecipeBuild);
        if (cache != null && cache.TryRead(name, key, channels, _sampleRate, out var kept)) return kept;
        var clip = recipe(name, _sampleRate, SynthesisSeed(name));
        var samples = clip.Samples;
        // Rounded as the cache keeps them, so a first run sounds exactly like the next.
        SoundCache.Quantise(samples);
        cache?.Write(name, key, clip.Channels, clip.SampleRate, samples);
        return samples;
    }

    /// <summary>
    /// Makes every catalogue clip, one after another on a low-priority thread, so that the sounds are
    /// ready before they are played without taking a core from the game's frames.
    /// </summary>
    public Thread WarmInBackground(Action<string>? report = null)
    {
        var thread = new Thread(() =>
        {
            foreach (var e in SoundCatalogue.All.OrderByDescending(e => e.Kind == SoundKind.Music))
            {
                try { _ = Get(e.Name).Samples; }
                catch (Exception ex) { report?.Invoke($"Sound '{e.Name}' could not be made: {ex.Message}"); }
            }
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Sound warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>The clip straight from its recipe, never from a shape, cache or voice file; null for a voice line.</summary>
    public static AudioClip? MakeFromRecipe(string name, uint seed, int sampleRate) =>
        Recipes.TryGetValue(name, out var recipe) ? recipe(name, sampleRate, Synthesis.SynthRandom.SeedFrom(name, seed)) : null;

    private uint SynthesisSeed(string name) => Synthesis.SynthRandom.SeedFrom(name, _seed);

    private static Dictionary<string, Recipe> BuildRecipes()
    {
        var r = new Dictionary<string, Recipe>(StringComparer.Ordinal)
        {
            [SoundCatalogue.MusicMenu] = MusicLoops.Menu,
            [SoundCatalogue.MusicSelection] = MusicLoops.Selection,
            [SoundCatalogue.MusicGameplay] = MusicLoops.Gameplay,
            [SoundCatalogue.MusicInfiltration] = ActLoops.Infiltration,
            [SoundCatalogue.MusicVault] = ActLoops.Vault,
            [SoundCatalogue.MusicRescue] = ActLoops.Rescue,
            [SoundCatalogue.FightLayers[0]] = (n, sr, s) => ActLoops.Fight(n, sr, s, ActLoops.InfiltrationFight),
            [SoundCatalogue.FightLayers[1]] = (n, sr, s) => ActLoops.Fight(n, sr, s, ActLoops.VaultFight),
            [SoundCatalogue.FightLayers[2]] = (n, sr, s) => ActLoops.Fight(n, sr, s, ActLoops.EscapeFight),
            [SoundCatalogue.FightLayers[3]] = (n, sr, s) => ActLoops.Fight(n, sr, s, ActLoops.RescueFight),
            [SoundCatalogue.ButtonClick] = InterfaceSounds.Click,
            [SoundCatalogue.DialogBox] = InterfaceSounds.Dialog,
            [SoundCatalogue.LetterTyping] = InterfaceSounds.Typing,
            [SoundCatalogue.LevelComplete] = InterfaceSounds.LevelComplete,
            [SoundCatalogue.LevelFail] = InterfaceSounds.LevelFail,
            [SoundCatalogue.CoinCount] = InterfaceSounds.Coins,
            [SoundCatalogue.PickupHealth] = InterfaceSounds.PickupHealth,
            [SoundCatalogue.PickupFull] = InterfaceSounds.PickupFull,
            [SoundCatalogue.Alarm] = WorldSounds.Alarm,
            [SoundCatalogue.Fire] = WorldSounds.Fire,
            [SoundCatalogue.ShellPlastic] = WorldSounds.ShellPlastic,
            [SoundCatalogue.GlassBreak] = WorldSounds.GlassBreak,
            [SoundCatalogue.CrateBreak] = WorldSounds.CrateBreak,
            [SoundCatalogue.BarrelExplosion] = WorldSounds.BarrelExplosion,
            [SoundCatalogue.Crush] = WorldSounds.Crush,
            [SoundCatalogue.PainLittle] = BodySounds.PainLittle,
            [SoundCatalogue.PainBig] = BodySounds.PainBig,
            [SoundCatalogue.PainDrown] = BodySounds.PainDrown,
            [SoundCatalogue.PlayerDie] = BodySounds.Die,
            [SoundCatalogue.PlayerDieDrown] = BodySounds.DieDrown,
            [SoundCatalogue.Gasp] = BodySounds.Gasp,
            [SoundCatalogue.CatchBreath] = BodySounds.CatchBreath,
            [SoundCatalogue.Jump] = BodySounds.Jump,
            [SoundCatalogue.BulletTimeEnter] = BodySounds.BulletTimeEnter,
            [SoundCatalogue.BulletTimeExit] = BodySounds.BulletTimeExit,
            [SoundCatalogue.NpcDeath] = BodySounds.NpcDeath,
            [SoundCatalogue.PartnerDeath] = BodySounds.PartnerDeath,
            [SoundCatalogue.ImpactFlesh] = ImpactSounds.Flesh,
            [SoundCatalogue.ImpactMetal] = ImpactSounds.Metal,
            [SoundCatalogue.ImpactWood] = ImpactSounds.Wood,
            [SoundCatalogue.ImpactGlass] = ImpactSounds.Glass,
            [SoundCatalogue.ImpactStone] = ImpactSounds.Stone,
            [SoundCatalogue.ImpactDefault] = ImpactSounds.Default,
        };
        foreach (var g in new[] { GunSounds.M1911, GunSounds.Shotgun, GunSounds.Mp5, GunSounds.Ak47 })
        {
            var c = SoundCatalogue.ClipsOf(g.Gun);
            r[c.Shot] = (n, sr, s) => GunSounds.Shot(n, sr, s, g);
            r[c.Reload] = (n, sr, s) => GunSounds.Reload(n, sr, s, g);
            r[c.LastShell] = (n, sr, s) => GunSounds.LastShell(n, sr, s, g);
            r[c.DryClick] = (n, sr, s) => GunSounds.DryClick(n, sr, s, g);
            r[c.Draw] = (n, sr, s) => GunSounds.Draw(n, sr, s, g);
        }
        for (int i = 0; i < SoundCatalogue.FootStepsMarble.Count; i++)
        {
            int v = i;
            r[SoundCatalogue.FootStepsMarble[i]] = (n, sr, s) => WorldSounds.StepMarble(n, sr, s, v);
        }
        foreach (var surface in SoundCatalogue.StepSurfaces)
        {
            if (surface == "marble") continue;
            var names = SoundCatalogue.FootStepsOn(surface);
            for (int i = 0; i < names.Count; i++)
            {
                int v = i;
                r[names[i]] = (n, sr, s) => StepSounds.Step(n, sr, s, v, surface);
            }
        }
        for (int i = 0; i < SoundCatalogue.ShellTinks.Count; i++)
        {
            int v = i;
            r[SoundCatalogue.ShellTinks[i]] = (n, sr, s) => WorldSounds.ShellTink(n, sr, s, v);
        }
        return r;
    }
}
