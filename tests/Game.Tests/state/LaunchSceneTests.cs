/*
 * Checks the loading overlay, which shows hints while the next scene loads and then lets that
 * scene take over. Menu builds a runtime with a menu scene that holds the overlay and an empty
 * game scene. Each test sets the static scene number before it activates the overlay, then steps
 * the loop and watches the current scene's name. One test releases the scene by hand, while the
 * others leave that to the overlay after its hints.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.Tests.state;

[Collection("static game state")]
public class LaunchSceneTests
{
    /// <summary>
    /// The overlay comes back as a function because the scene builder fills the captured variable
    /// only when the menu scene is built.
    /// </summary>
    static (Runtime rt, HeadlessLoop loop, Func<LaunchScene?> overlay) Menu(bool release)
    {
        var rt = new Runtime(seed: 7);
        LaunchScene? launch = null;
        rt.Scenes.Register(1, "MainMenu", new DelegateSceneBuilder(s =>
        {
            var o = s.CreateObject("Loading");
            // Switched off before the component is added, so the overlay does not begin until a
            // test activates it.
            o.SetActive(false);
            launch = o.AddComponent<LaunchScene>();
            launch.releaseAfterHints = release;
            launch.hintText = o.AddChild("Hint").AddComponent<UiText>();
        }));
        rt.Scenes.Register(2, "GamePlay", new DelegateSceneBuilder(s => s.CreateObject("GamePlay")));
        rt.Scenes.StartWith(1);
        return (rt, new HeadlessLoop(rt), () => launch);
    }

    [Fact]
    public void TheLoadedSceneWaitsForTheReleaseAndTheHintChangesOnceAfterThreeSeconds()
    {
        var (rt, loop, overlay) = Menu(release: false);
        using (rt)
        {
            MyGameConstants.sceneToLoad = 2;
            var launch = overlay()!;
            launch.Object.SetActive(true);
            var hints = new List<string>();
            float start = rt.Clock.GameTime;
            float changedAt = -1f;
            for (int i = 0; i < 60 * 10; i++)
            {
                loop.Step();
                string h = launch.hintText.Text;
                // Records a hint only when it differs from the last one seen, so the list holds
                // changes and not steps.
                if (hints.Count == 0 || hints[^1] != h)
                {
                    hints.Add(h);
                    if (hints.Count == 2) changedAt = rt.Clock.GameTime - start;
                }
            }
            Assert.Equal("MainMenu", rt.Scene!.Name);
            Assert.All(hints, h => Assert.Contains(h, launch.hintTexts));
            // One entry is accepted too: if the second pick has the same text as the first, no
            // change can be seen.
            Assert.InRange(hints.Count, 1, 2);
            if (hints.Count == 2) Assert.InRange(changedAt, 3f, 3.05f);
            // Up to here the menu has stayed current for 600 steps; this call is the release that
            // lets the loaded scene in.
            launch.LoadScene();
            Assert.True(loop.StepUntil(() => rt.Scene!.Name == "GamePlay", 600));
        }
    }

    [Fact]
    public void TheOverlayReleasesTheSceneOnceItsHintsHaveRun()
    {
        var (rt, loop, overlay) = Menu(release: true);
        using (rt)
        {
            MyGameConstants.sceneToLoad = 2;
            overlay()!.Object.SetActive(true);
            // Brackets the release: still in the menu at 6.9 s, and in the game scene at most 120
            // steps later.
            loop.StepSeconds(6.9f);
            Assert.Equal("MainMenu", rt.Scene!.Name);
            Assert.True(loop.StepUntil(() => rt.Scene!.Name == "GamePlay", 120));
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.00001f)]
    [InlineData(0f)]
    public void TheHintsRunInRealTimeSoAFrozenGameStillChangesScene(float timeScale)
    {
        var (rt, loop, overlay) = Menu(release: true);
        using (rt)
        {
            MyGameConstants.sceneToLoad = 2;
            // With a scale of 0 game time stands still, so a wait counted in game time would never
            // end and the scene would never change.
            rt.Clock.TimeScale = timeScale;
            overlay()!.Object.SetActive(true);
            loop.StepSeconds(6.9f);
            Assert.Equal("MainMenu", rt.Scene!.Name);
            Assert.True(loop.StepUntil(() => rt.Scene!.Name == "GamePlay", 120));
        }
    }
}
