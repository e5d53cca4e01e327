/*
 * Checks the text NumberText.Fraction makes and which results it reuses.
 */
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Engine.Tests.UI;

public class NumberTextTests
{
    [Theory]
    [InlineData(0, 8, "0/8")]
    [InlineData(8, 8, "8/8")]
    [InlineData(12, 10, "12/10")] // more than the whole: the row grows
    [InlineData(3, 0, "3/0")]
    [InlineData(1500, 2, "1500/2")] // beyond the cache: still right
    [InlineData(-1, 30, "-1/30")]
    public void FractionsReadAsPartOverWholeAndAreMadeOnce(int part, int whole, string text)
    {
        var first = NumberText.Fraction(part, whole);
        Assert.Equal(text, first);
        // Both numbers must lie in 0 to 1023 for the same string object to return; -1 or 1500
        // gives equal text in a new string.
        bool cached = part is >= 0 and < 1024 && whole is >= 0 and < 1024;
        Assert.Equal(cached, ReferenceEquals(first, NumberText.Fraction(part, whole)));
    }
}
