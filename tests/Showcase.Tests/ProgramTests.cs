/*
 * Checks that each malformed command line makes Program.Main return exit code 2; the empty string
 * is split into no arguments at all.
 */
namespace Vaultbreak.Tools.Showcase.Tests;

public class ProgramTests
{
    [Theory]
    [InlineData("")]
    [InlineData("--headless")]
    [InlineData("attic --headless")]
    [InlineData("kit --level 99")]
    [InlineData("kit --headless --screenshot x.png")]
    public void Bad_command_lines_are_usage_errors_before_anything_runs(string line)
    {
        Assert.Equal(2, Program.Main(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }
}
