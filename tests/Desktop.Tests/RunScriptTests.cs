using Vaultbreak.Desktop.Scripting;

namespace Vaultbreak.Desktop.Tests;

public class RunScriptTests
{
    [Fact]
    public void StepsRunInTimeOrderAndSameTimeLinesKeepTheirOrder()
    {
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
}
