using System.Diagnostics;

namespace Vaultbreak.Platform.Web;

public interface ILinkOpener
{
    /// <summary>Opens a link in the desktop's handler; false when it is refused or fails.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens http, https and mailto links with the desktop's opener, passing the link as a single
/// argument (never through a shell), so a link cannot become a command or an option.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Action<string> _log;

    public DesktopLinkOpener(Action<string> log) => _log = log;

    public static bool IsSafe(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        foreach (char c in url) if (char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme is "http" or "https" or "mailto" && !url.StartsWith('-');
    }

    public bool Open(string url)
    {
        if (!IsSafe(url)) { _log($"Refused to open link '{url}': only http, https and mailto links are opened."); return false; }
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        psi.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex)
        {
            _log($"Could not open link '{url}': {ex.Message}");
            return false;
        }
    }
}

/// <summary>Records links instead of opening them; for tests and headless runs.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url)
    {
        if (!DesktopLinkOpener.IsSafe(url)) return false;
        Opened.Add(url);
        return true;
    }
}
