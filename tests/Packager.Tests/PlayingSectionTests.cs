/*
 * Checks that PlayingSection.From cuts the Playing section out of a readme as plain text, and
 * refuses a readme that has none.
 */
using Vaultbreak.Tools.Packager;

namespace Vaultbreak.Packager.Tests;

public class PlayingSectionTests
{
    [Fact]
    public void The_section_runs_to_the_next_heading_as_plain_text()
    {
        // Mixes CRLF and LF on purpose; the result must use LF alone and lose the backticks.
        var readme = "# Vaultbreak\n\n## Command line\n\nflags\n\n## Playing\r\n\r\nPress `Esc` to pause.\n\nLevels 1 to 4.\n\n## Where things are kept\n\nsaves\n";
        var text = PlayingSection.From(readme);
        Assert.EndsWith("Press Esc to pause.\n\nLevels 1 to 4.\n", text);
        Assert.DoesNotContain("flags", text);
        Assert.DoesNotContain("saves", text);
    }

    /// <summary>
    /// The first readme lacks the heading, the second has it with only blank lines beneath; both
    /// must throw.
    /// </summary>
    [Theory]
    [InlineData("# Vaultbreak\n\n## Command line\n\nflags\n")]
    [InlineData("# Vaultbreak\n\n## Playing\n\n\n## Layout\n")]
    public void A_readme_without_playing_notes_is_refused(string readme) =>
        Assert.Throws<InvalidDataException>(() => PlayingSection.From(readme));
}
