/*
 * Checks how script text becomes timed steps and how those steps act on a running host. Parsing
 * covers ordering, arguments and refusals; the last test runs a parsed script against an advert
 * network whose clock the test moves by hand.
 */
using Vaultbreak.Desktop.Scripting;

namespace Vaultbreak.Desktop.Tests;

public class RunScriptTests
{
    [Fact]
    public void StepsRunInTimeOrderAndSameTimeLinesKeepTheirOrder()
    {
        // Times 3, 1, 1, 2 sort to 1, 1, 2, 3, with shot ahead of where as written. The comment
        // and the blank line yield no step, and an argument may contain a space.
        var s = RunScript.Parse("# walk\n3 press Play\n1 shot a.png\n\n1 where Menu Canvas/Play\n2 slide Music 0.5\n");
        Assert.Equal(new[] { "shot", "where", "slide", "press" }, s.Steps.Select(x => x.Command));
        Assert.Equal("Menu Canvas/Play", s.Steps[1].Argument);
    }

    [Theory]
    [InlineData("soon shot a.png", "line 1")]
    [InlineData("1 jump high", "unknown command")]
    [InlineData("-1 shot a.png", "line 1")]
    [InlineData("\n2 press", "line 2")]
    public void ABadLineIsRefusedByNumber(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => RunScript.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_new_steps_parse_with_their_arguments()
    {
        var s = RunScript.Parse("1 key escape\n2 mouse right\n3 click 640 360\n4 close-advert\n");
        Assert.Equal(new[] { "key", "mouse", "click", "close-advert" }, s.Steps.Select(x => x.Command));
        Assert.False(s.TakesScreenshots);
        Assert.True(RunScript.Parse("1 shot a.png").TakesScreenshots);
    }

    [Fact]
    public void Close_advert_closes_an_advert_once_it_may_be_closed_and_says_so_before()
    {
        using var runtime = new Vaultbreak.Engine.Core.Runtime(1, deterministic: true);
        var network = new Vaultbreak.Platform.Ads.HouseAdNetwork();
        var host = new ScriptHost(_ => null, new Vaultbreak.Engine.Input.ScriptedInputSource(), network.Close);
        var script = RunScript.Parse("1 close-advert\n3 close-advert\n");
        // Past the quiet start of a run, when interstitials may show.
        network.Update(Vaultbreak.Platform.Ads.HouseAdNetwork.FirstInterstitialAfter);
        network.ShowInterstitial(1);

        // The advert has been up for 1 second, too short to close, so the step logs an error with
        // its script line and the advert stays.
        network.Update(1f);
        script.Run(1, runtime, host);
        Assert.Equal(Vaultbreak.Platform.Ads.HouseAdKind.Interstitial, network.Showing);
        Assert.Contains(runtime.Log.Errors, e => e.Contains("script line 1") && e.Contains("no advert that can be closed"));

        // Now 3 seconds in all, and the same command succeeds. The time given to script.Run only
        // selects steps; the network moves by its own Update.
        network.Update(2f);
        script.Run(3, runtime, host);
        Assert.Equal(Vaultbreak.Platform.Ads.HouseAdKind.None, network.Showing);
    }
}
