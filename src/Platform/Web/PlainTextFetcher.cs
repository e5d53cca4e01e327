using System.Net.Http.Headers;
using System.Text;

namespace Vaultbreak.Platform.Web;

/// <summary>Outcome of fetching a short text from the web.</summary>
public readonly record struct FetchResult(bool Ok, string Text, string Error);

public interface ITextFetcher
{
    /// <summary>Starts a fetch; the task completes with an error result, never an exception.</summary>
    Task<FetchResult> Fetch(string url);
    bool HasNetwork { get; }
}

/// <summary>
/// Fetches a small plain-text document: https or http only, a few seconds at most for the whole
/// exchange (a server that sends a byte a second is cut off like one that never answers), a size
/// cap, and only text/plain accepted, so a page can never inject markup or a large download.
/// </summary>
public sealed class PlainTextFetcher : ITextFetcher, IDisposable
{
    public const int MaxBytes = 16 * 1024;
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(4);
    private readonly HttpClient _http;
    private readonly TimeSpan _deadline;

    /// <param name="deadline">For everything: connecting, the headers and the whole body.</param>
    public PlainTextFetcher(TimeSpan? deadline = null)
    {
        _deadline = deadline ?? DefaultDeadline;
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3, ConnectTimeout = _deadline })
        {
            // The client's own timeout stops at the headers; the deadline below covers the body too.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxBytes,
        };
    }

    public bool HasNetwork => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    public async Task<FetchResult> Fetch(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
            return new FetchResult(false, "", "not a web address");
        using var deadline = new CancellationTokenSource(_deadline);
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return new FetchResult(false, "", $"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentType is not MediaTypeHeaderValue { MediaType: "text/plain" } type)
                return new FetchResult(false, "", "not plain text");
            if (response.Content.Headers.ContentLength > MaxBytes) return new FetchResult(false, "", "too large");
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var buffer = new byte[MaxBytes + 1];
            int total = 0, read;
            while (total <= MaxBytes && (read = await stream.ReadAsync(buffer.AsMemory(total, buffer.Length - total), deadline.Token).ConfigureAwait(false)) > 0)
                total += read;
            if (total > MaxBytes) return new FetchResult(false, "", "too large");
            var encoding = type.CharSet is { } cs ? Encoding.GetEncoding(cs) : Encoding.UTF8;
            return new FetchResult(true, encoding.GetString(buffer, 0, total), "");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return new FetchResult(false, "", $"no complete answer within {_deadline.TotalSeconds:0.#} s");
        }
        catch (Exception ex)
        {
            return new FetchResult(false, "", ex.Message);
        }
    }

    public void Dispose() => _http.Dispose();
}

/// <summary>No network: every fetch fails at once (headless runs and offline play).</summary>
public sealed class OfflineTextFetcher : ITextFetcher
{
    public bool HasNetwork => false;
    public Task<FetchResult> Fetch(string url) => Task.FromResult(new FetchResult(false, "", "offline"));
}
