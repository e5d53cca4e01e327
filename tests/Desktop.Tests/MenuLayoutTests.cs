/*
 * Starts the main menu in a headless runtime, switches on one screen by name and compares its
 * rectangles with the banner strip at several window sizes. The profile is a static, so it is set
 * before the scene is built and taken down in the finally block even when a check fails. The
 * shared collection keeps these tests from running beside others that touch the same statics.
 */
using System.Numerics;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Desktop.Tests;

/// <summary>The menu screens that show while the advert banner is up keep their controls and dialogs clear of it.</summary>
[Collection("Host statics")]
public class MenuLayoutTests
{
    [Theory]
    [InlineData("SettingsDialogue", true, 1280, 720)]
    [InlineData("SettingsDialogue", true, 1920, 1080)]
    [InlineData("SettingsDialogue", true, 1366, 768)]
    [InlineData("OverlayCanvas", false, 1280, 720)]
    [InlineData("OverlayCanvas", false, 1920, 1080)]
    [InlineData("OverlayCanvas", false, 1024, 768)]
    [InlineData("LevelSelection", false, 1280, 720)]
    public void NothingOfTheScreenRunsUnderTheBanner(string screenName, bool isDialog, int width, int height)
    {
        Profile.Current = ProfileStore.CreateInMemory();
        try
        {
            var rt = new Runtime(seed: 1, deterministic: true);
            var screen = Screen.Of(rt);
            screen.Width = width;
            screen.Height = height;
            rt.Scenes.Register(1, "MainMenu", new MainMenuSceneBuilder());
            rt.Scenes.StartWith(1);
            var loop = new HeadlessLoop(rt);
            loop.Step(2);
            var scene = rt.Scene!;
            scene.FindIncludingInactive("Consent")?.SetActive(false);
            var shown = scene.FindIncludingInactive(screenName)!;
            shown.SetActive(true);
            // Long enough for the dialogs' opening growth to finish.
            loop.Step(60);
            // Laid out again so that ScreenRect holds the positions after the growth.
            UiSystem.Of(rt).LayOut(scene);

            var (pos, size) = HouseAdPresenter.BannerStrip(new Vector2(width, height));
            var checkedRects = new List<UiRect>();
            // A dialog's own panel must stay clear too; other screens are held to their buttons
            // alone.
            if (isDialog) checkedRects.Add(shown.GetComponent<UiRect>()!);
            foreach (var b in shown.GetComponentsInChildren<UiButton>())
                checkedRects.Add(b.GetComponent<UiRect>()!);
            // An empty list would pass the loop without checking anything.
            Assert.NotEmpty(checkedRects);
            foreach (var rect in checkedRects)
            {
                var r = rect.ScreenRect;
                // Strict comparisons let a rectangle touch the banner's edge.
                bool overlaps = r.X < pos.X + size.X && r.X + r.Width > pos.X && r.Y < pos.Y + size.Y && r.Y + r.Height > pos.Y;
                Assert.False(overlaps, $"{rect.Object.Name} at {r} runs under the banner at {pos} {size}");
            }
        }
        finally
        {
            var store = Profile.Current;
            // Cleared before disposal, so the static never points at a disposed store.
            Profile.Current = null!;
            store.Dispose();
        }
    }
}
