/*
 * Starts the real host with parsed command-line options and looks at the live gameplay scene from
 * a frame hook. The hook waits until the scene has its player and ten frames have passed, records
 * or acts, then asks the host to quit; the assertions run after Run returns. Values travel back
 * through the Reading object or a callback.
 */
using Vaultbreak.Content.Scenes;
using Vaultbreak.Desktop;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Game.weapons;
using Vaultbreak.Game.services;

namespace Vaultbreak.Desktop.Tests;

/// <summary>Each --modifiers choice reaches the real gameplay scene the command line builds.</summary>
[Collection("Host statics")]
public sealed class ModifierRunTests : IDisposable
{
    private readonly CommandLineRun _run = new("modifiers");

    public void Dispose() => _run.Dispose();

    /// <summary>What the scene's own parts read at their start, taken once the level is running.</summary>
    private sealed class Reading : IFrameHook
    {
        /// <summary>
        /// The -1 and the nulls below match no expected value, so a run in which the hook never got
        /// to read fails the test.
        /// </summary>
        public float HitPoints = -1, TotalHitPoints;
        public bool? HudNoReload, GunsNoReload;
        public bool AdsHidden;

        public void FrameEnding(Runtime runtime)
        {
            var scene = runtime.Scene;
            var player = scene?.FindComponent<FPSPlayer>();
            var hud = scene?.FindComponent<uiHandler>();
            // Called every frame, also before the level is up; until the player, the HUD and frame
            // 10 are there, it leaves the run going.
            if (player == null || hud == null || runtime.Clock.FrameCount < 10) return;
            HitPoints = player.hitPoints;
            TotalHitPoints = player.totalHitPoints;
            HudNoReload = hud.noReload;
            var guns = new List<WeaponBehavior>();
            // The gun in hand has started; the others read the modifier when they are first drawn.
            scene!.FindComponents(guns);
            // TrueForAll is true for an empty list, so the count check keeps a scene without guns
            // from passing as no-reload.
            GunsNoReload = guns.Count > 0 && guns.TrueForAll(g => g.noReload);
            AdsHidden = AdsUtility.adsHidden;
            runtime.RequestQuit();
        }
    }

    /// <summary>
    /// With both health modifiers given, unlimited wins: 1e19, not 700.
    /// </summary>
    [Theory]
    [InlineData("", 400f, false, false)]
    [InlineData("double-health", 700f, false, false)]
    [InlineData("unlimited-health", 1e19f, false, false)]
    [InlineData("double-health,unlimited-health", 1e19f, false, false)]
    [InlineData("no-reload", 400f, true, false)]
    [InlineData("no-ads", 400f, false, true)]
    public void Each_modifier_is_applied_in_the_gameplay_scene(string modifiers, float hitPoints, bool noReload, bool noAds)
    {
        var args = new List<string> { "--headless", "--level", "1", "--quit-after", "60", "--profile-dir", _run.ProfileDir };
        // The plain case leaves the switch out altogether instead of passing it an empty value.
        if (modifiers.Length > 0) args.AddRange(new[] { "--modifiers", modifiers });
        var options = ArgumentParser.Parse(args).Options!;
        var reading = new Reading();
        var err = new StringWriter();
        // The callback sets up the runtime: it adds the hook and registers the scenes, starting at
        // the level parsed from the options.
        int code = new GameHost(options, err, runtime =>
        {
            runtime.AddHook(reading);
            ContentScenes.Register(runtime, new ContentStart(options.Level));
        }).Run();

        Assert.True(code == 0, err.ToString());
        Assert.Equal(hitPoints, reading.HitPoints);
        Assert.Equal(hitPoints, reading.TotalHitPoints);
        Assert.Equal(noReload, reading.HudNoReload);
        Assert.Equal(noReload, reading.GunsNoReload);
        Assert.Equal(noAds, reading.AdsHidden);
    }

    [Fact]
    public void Unlimited_health_takes_no_damage_in_the_scene()
    {
        var options = ArgumentParser.Parse(new[] { "--headless", "--level", "1", "--quit-after", "60", "--modifiers", "unlimited-health", "--profile-dir", _run.ProfileDir }).Options!;
        // Stays -1 if the hook never finds a player, which fails the final check.
        float after = -1;
        var err = new StringWriter();
        new GameHost(options, err, runtime =>
        {
            runtime.AddHook(new DamageOnce(hp => after = hp));
            ContentScenes.Register(runtime, new ContentStart(options.Level));
        }).Run();
        Assert.Equal(1e19f, after);
    }

    private sealed class DamageOnce(Action<float> report) : IFrameHook
    {
        public void FrameEnding(Runtime runtime)
        {
            if (runtime.Clock.FrameCount < 10 || runtime.Scene?.FindComponent<FPSPlayer>() is not { } player) return;
            // Floats near 1e19 lie about 1.1e12 apart, so taking 1e6 from that value rounds back
            // to the same number. The equality check therefore holds exactly.
            player.ApplyDamage(1e6f);
            report(player.hitPoints);
            runtime.RequestQuit();
        }
    }
}
