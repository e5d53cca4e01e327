/*
 * Feeds argument lists to ArgumentParser.Parse and checks the three ways it can end: options to
 * run with, a text with exit code 0 for help and version, or a message with exit code 2 for bad
 * input. Most cases are written as one line and split at spaces, so no value in them can contain a
 * space.
 */
using Vaultbreak.Desktop.CommandLine;

namespace Vaultbreak.Desktop.Tests;

public class ArgumentParserTests
{
    [Fact]
    public void Every_option_lands_in_the_options()
    {
        // Mixes the accepted forms: a value as the next argument or after "=", a negative number
        // as a value, a space after the comma in a list, and a capital letter in the difficulty.
        var r = ArgumentParser.Parse(new[]
        {
            "--level", "18", "--headless", "--autoplay", "--seed", "-5", "--profile-dir", "/tmp/p",
            "--quit-after=2.5", "--report", "out/r.json", "--modifiers", "no-reload, no-ads", "--test-scene",
            "--render-scale", "0.5", "--difficulty", "Veteran", "--trace-startup",
        });
        Assert.True(r.ShouldRun, r.Message);
        var o = r.Options!;
        // Counted as the level tiles are, so the last of 18 is index 17.
        Assert.Equal(17, o.Level);
        // SeedGiven tells a seed from the command line apart from the default, which is also a
        // valid seed.
        Assert.True(o.Headless && o.Autoplay && o.TestScene && o.SeedGiven);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("/tmp/p", o.ProfileDir);
        Assert.Equal(2.5, o.QuitAfter);
        Assert.Equal("out/r.json", o.ReportPath);
        Assert.Equal(GameModifiers.NoReload | GameModifiers.NoAds, o.Modifiers);
        Assert.Equal(0.5f, o.RenderScale);
        Assert.Equal(Vaultbreak.Game.characters.Difficulty.Veteran, o.Difficulty);
        Assert.True(o.TraceStartup);
    }

    /// <summary>
    /// The mode is taken from the next argument only if that is not an option itself, so
    /// "--autoplay --headless" leaves idle off.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", true, false)]
    [InlineData("--autoplay idle", true, true)]
    [InlineData("--autoplay=idle", true, true)]
    [InlineData("--autoplay --headless", true, false)]
    public void Autoplay_takes_an_optional_idle_mode(string line, bool autoplay, bool idle)
    {
        var o = ArgumentParser.Parse(line.Split(' ')).Options!;
        Assert.Equal((autoplay, idle), (o.Autoplay, o.AutoplayIdle));
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = ArgumentParser.Parse(Array.Empty<string>()).Options!;
        // Relies on Options comparing by value, as these are two separate objects.
        Assert.Equal(new Options(), o);
        Assert.Equal(1, o.Seed);
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("--help", "usage: Vaultbreak")]
    [InlineData("--version", "Vaultbreak ")]
    public void Help_and_version_exit_zero_with_their_text(string flag, string expected)
    {
        // The flag stands between a valid option and an unknown one: help or version must win, and
        // "--bogus" must not turn the result into an error.
        var r = ArgumentParser.Parse(new[] { "--level", "3", flag, "--bogus" });
        Assert.False(r.ShouldRun);
        Assert.Equal(0, r.ExitCode);
        Assert.StartsWith(expected, r.Message);
    }

    /// <summary>
    /// Values are tried just outside their limits, such as levels 0 and 19 for a range of 1 to 18.
    /// NaN has its own cases because every ordered comparison with it is false, so a plain "too
    /// small or too large" check lets it through. "--seed --headless" must not swallow the next
    /// option as a value, though "-5" is a fine seed. Some pairs are valid alone and refused
    /// together, such as --level with --level-file.
    /// </summary>
    [Theory]
    [InlineData("--level 19", "1 to 18")]
    [InlineData("--level 0", "1 to 18")]
    [InlineData("--level x", "--level")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--quit-after 0", "--quit-after")]
    [InlineData("--quit-after NaN", "--quit-after")]
    [InlineData("--render-scale 0.1", "--render-scale")]
    [InlineData("--render-scale 1.5", "--render-scale")]
    [InlineData("--render-scale NaN", "--render-scale")]
    [InlineData("--max-fps 0", "--max-fps")]
    [InlineData("--max-fps 2.5", "--max-fps")]
    [InlineData("--headless --max-fps 5", "--max-fps needs a window")]
    [InlineData("--modifiers no-reload,god-mode", "'god-mode'")]
    [InlineData("--report=", "--report needs a non-empty path")]
    [InlineData("--difficulty hard", "easy, classic or veteran, not 'hard'")]
    [InlineData("--difficulty", "--difficulty needs a value")]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("level3", "unexpected argument 'level3'")]
    [InlineData("--headless --screenshot s.png", "--screenshot")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--help=1", "--help takes no value")]
    [InlineData("--trace-startup=1", "--trace-startup takes no value")]
    [InlineData("--autoplay=fast", "'fast'")]
    [InlineData("--quit-after 86401", "at most 86400")]
    [InlineData("--level 2 --level-file x.lvl", "leave out --level")]
    public void Bad_arguments_exit_two_naming_the_argument(string line, string named)
    {
        // Splitting keeps "--report=" as one argument with nothing after the sign, which must
        // count as an empty path.
        var r = ArgumentParser.Parse(line.Split(' '));
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        // Only a fragment is compared, so the wording may change as long as the message still
        // names what was wrong.
        Assert.Contains(named, r.Message);
    }
}
