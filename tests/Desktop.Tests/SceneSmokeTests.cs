using Vaultbreak.Content.Scenes;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.ui;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop.Tests;

/// <summary>
/// The game's own three scenes in a real window, as a player meets them: the splash, the main menu it
/// leads to, then a level once its objective has been read and closed. Each is photographed once it has
/// settled, and its picture is checked.
/// </summary>
[Collection("Host statics")]
public class SceneSmokeTests
{
    [SkippableFact]
    public void Splash_main_menu_and_a_level_draw_their_own_pictures()
    {
        Skip.IfNot(GameProcess.HasDisplay, "No DISPLAY: run under xvfb-run to open a window for the smoke test.");
        using var dir = new TempDir();
        var previousState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        var shots = new SceneShots(dir.Path);
        try
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(dir.Path, "state"));
            var profileDir = Path.Combine(dir.Path, "profile");
            // A player who has answered the consent question, so the menu itself shows.
            using (var store = ProfileStore.Open(profileDir)) store.SetInt(ProfileKeys.ConsentValue.Name, 2);
            // The time limit only ends a run that never reaches its last scene.
            var options = ArgumentParser.Parse(new[] { "--profile-dir", profileDir, "--quit-after", "120", "--render-scale", "1" }).Options!;
            var err = new StringWriter();
            int code = new GameHost(options, err, runtime => { runtime.AddHook(shots); ContentScenes.Register(runtime); }).Run();
            Assert.True(code == 0, $"exit {code}: {err}");
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", previousState);
            MyGameConstants.currentLevel = 0;
        }
        Assert.True(shots.Taken.Count == 3, $"only reached {string.Join(", ", shots.Taken.Keys)}");

        // The splash: the gold name across the top, the lit steel door in the middle, a veined wall behind.
        var splash = Picture.Load(shots.Taken["Splash"]);
        var (title, titleX) = splash.Count(0f, 1f, 0.05f, 0.22f, Gold);
        Assert.True(title > 1500, $"{title} gold pixels in the splash's title band: the name is missing");
        Assert.InRange(titleX, 0.4, 0.6);
        Assert.True(splash.Count(0f, 1f, 0.3f, 1f, Gold).n < title / 4, "gold below the splash title: the name is misplaced");
        var (door, doorX) = splash.Count(0.3f, 0.7f, 0.28f, 0.75f, Steel);
        Assert.True(door > 15_000, $"{door} steel pixels in the middle of the splash: the door is missing or unlit");
        Assert.InRange(doorX, 0.45, 0.55);
        Assert.True(splash.LumaSpread(0.05f, 0.3f, 0.3f, 0.9f) > 2.5, "the splash wall is flat: no texture");

        // The menu: the gold name, the big PLAY button in the middle and a row of buttons below it.
        var menu = Picture.Load(shots.Taken["MainMenu"]);
        Assert.True(menu.Count(0f, 1f, 0.1f, 0.25f, Gold).n > 4000, "the menu's title is missing");
        Assert.True(menu.Count(0.38f, 0.62f, 0.41f, 0.51f, ButtonFill).n > 15_000, "the PLAY button is missing");
        Assert.True(menu.Count(0.38f, 0.62f, 0.41f, 0.51f, Gold).n > 300, "the PLAY button has no label");
        Assert.True(menu.Count(0f, 1f, 0.55f, 0.85f, ButtonFill).n > 15_000, "the row of buttons under PLAY is missing");
        // Beside the buttons the banking hall shows through: pillars, lamps and marble, not a flat fill.
        Assert.True(menu.LumaSpread(0f, 0.2f, 0.3f, 0.7f) > 4, "no hall behind the menu: the backdrop is flat");
        Assert.True(menu.Count(0.15f, 0.35f, 0.08f, 0.35f, Steel).n > 2000, "the vault-door mark is missing beside the name");

        // The level: the red health bar and cross bottom left, the kill count at the top, the ammunition
        // bottom right, a lit and textured floor.
        var level = Picture.Load(shots.Taken["GamePlay"]);
        Assert.True(level.Count(0f, 0.3f, 0.86f, 1f, HealthRed).n > 2000, "the health bar is missing");
        Assert.True(level.Count(0.78f, 1f, 0.84f, 1f, Gold).n > 150, "the ammunition box (the gun's name, the cartridge) is missing");
        Assert.True(level.Count(0.4f, 0.6f, 0.02f, 0.08f, Gold).n > 100, "the kill count is missing");
        Assert.True(level.LumaSpread(0f, 0.5f, 0.8f, 1f) > 9, "the floor is flat: no lighting or texture");
        Assert.True(level.Distinct > 150, $"only {level.Distinct} distinct colours in the level");
    }

    static bool Gold(byte r, byte g, byte b) => r > 170 && g > 120 && b < 150 && r - b > 60;
    static bool Steel(byte r, byte g, byte b) => 0.3 * r + 0.59 * g + 0.11 * b > 120 && Math.Abs(r - b) < 30;
    static bool ButtonFill(byte r, byte g, byte b) => r is > 40 and < 110 && g is > 30 and < 90 && b < 50 && r > b + 15;
    static bool HealthRed(byte r, byte g, byte b) => r > 90 && g < 45 && b < 45;

    /// <summary>Photographs each scene once it has settled, then moves the run along.</summary>
    sealed class SceneShots(string folder) : IFrameHook
    {
        public readonly Dictionary<string, string> Taken = new();
        double _objectiveClosedAt = -1;

        public void FrameEnding(Runtime runtime)
        {
            var scene = runtime.Scene;
            if (scene == null || Taken.ContainsKey(scene.Name)) return;
            float since = runtime.Clock.TimeSinceSceneLoad;
            switch (scene.Name)
            {
                // Half-way through the logo, which plays for longer than that whatever the sounds do.
                case "Splash" when since >= 1.2f:
                    Shoot(scene.Name);
                    break;
                // Once the menu's panels have grown in; then on to the second level, as its button would.
                case "MainMenu" when since >= 1.5f:
                    if (!Shoot(scene.Name)) return;
                    MyGameConstants.currentLevel = 1;
                    runtime.Scenes.Load(ContentScenes.GamePlay);
                    break;
                // The player reads the objective and presses OK; the level is shown a second after.
                case "GamePlay":
                    if (scene.FindComponent<uiHandler>() is not { } ui) return;
                    if (_objectiveClosedAt < 0)
                    {
                        if (!ui.okButton2.ActiveInHierarchy) return;
                        ui.okButton2.GetComponent<UiButton>()!.Click();
                        _objectiveClosedAt = runtime.Clock.GameTimeExact;
                    }
                    else if (runtime.Clock.GameTimeExact - _objectiveClosedAt >= 1.0 && Shoot(scene.Name)) runtime.RequestQuit();
                    break;
            }
        }

        bool Shoot(string name)
        {
            var path = Path.Combine(folder, name + ".png");
            if (!RaylibWindow.SaveScreenshot(path, out _)) return false;
            Taken[name] = path;
            return true;
        }
    }
}
