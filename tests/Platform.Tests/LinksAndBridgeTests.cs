/*
 * Checks two places where the game asks the desktop for something: opening a link, and calling a
 * native method by class and method name. Each link goes through both the static check and a
 * recording opener, so the two must agree. Bridge calls land in a nested fake UI that writes them
 * down as text, and the list is compared in order.
 */
using Vaultbreak.Platform.Native;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Platform.Tests;

public class LinksAndBridgeTests
{
    [Theory]
    [InlineData("https://vaultbreak.example/store/vaultbreak", true)]
    [InlineData("http://example.org/privacy.txt", true)]
    [InlineData("mailto:help@example.org?subject=Issues%20With", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("-https://x", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData("relative/path", false)]
    public void OnlyWebAndMailLinksAreOpened(string url, bool safe)
    {
        Assert.Equal(safe, DesktopLinkOpener.IsSafe(url));
        var rec = new RecordingLinkOpener();
        Assert.Equal(safe, rec.Open(url));
    }

    private sealed class Ui : INativeUi
    {
        public readonly List<string> Calls = new();
        public void ShowExitDialog() => Calls.Add("exit");
        public void ShowToast(string text) => Calls.Add("toast " + text);
    }

    [Fact]
    public void BridgeResolvesTheUtilityClassOnly()
    {
        var ui = new Ui();
        var bridge = new NativeBridge(ui);
        Assert.True(bridge.CallStatic("com.tarvos.tarvosutils.Utills", "showExitDialog"));
        Assert.True(bridge.CallStatic("com.tarvos.tarvosutils.Utills", "showToast", "No Video is Availble, Please Try Later."));
        Assert.False(bridge.CallStatic("com.other.Thing", "showToast", "x"));
        // Right class and method, but no text argument: the bridge must answer false instead of
        // throwing. The exact list below also proves that neither refused call reached the UI.
        Assert.False(bridge.CallStatic("com.tarvos.tarvosutils.Utills", "showToast"));
        Assert.Equal(new[] { "exit", "toast No Video is Availble, Please Try Later." }, ui.Calls);
    }
}
