namespace Vaultbreak.Desktop.Tests;

/// <summary>The window as the settings file remembers it, in a real window under Xvfb.</summary>
public class WindowPlacementTests
{
    [SkippableFact]
    public void A_remembered_window_size_is_the_one_the_next_start_opens_at_and_its_place_is_kept()
    {
        Skip.IfNot(GameProcess.HasDisplay, "No DISPLAY: run under xvfb-run to open a window.");
        using var dir = new TempDir();
        // With --profile-dir the settings file sits beside the profile.
        var settings = Path.Combine(dir.Path, "profile", "settings.cfg");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, "window.width = 960\nwindow.height = 540\n");
        var shot = Path.Combine(dir.Path, "shot.png");
        var (code, stderr) = GameProcess.Run(dir.Path, null, "--test-scene", "--quit-after", "1", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var picture = Picture.Load(shot);
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        string kept = File.ReadAllText(settings);
        Assert.Contains("window.width = 960", kept);
        Assert.Contains("window.x = ", kept);
        Assert.Contains("window.y = ", kept);
    }
}
