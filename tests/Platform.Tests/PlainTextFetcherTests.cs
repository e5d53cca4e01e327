/*
 * Runs the text fetcher against a real HTTP listener on the loopback address and checks that only
 * small plain text that arrives in time is accepted. xUnit builds a new instance for each case, so
 * each has its own server: the constructor starts it with a background loop, and Dispose closes
 * it, which ends that loop. The request path selects how the server misbehaves, and any other path
 * gets a short, normal text.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Platform.Tests;

public sealed class PlainTextFetcherTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;

    public PlainTextFetcherTests()
    {
        // The listener's prefix needs a concrete port, so a socket bound to port 0 makes the
        // system pick a free one. It is released again before the listener takes the number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending wait throw, which is how the loop ends.
            try { ctx = await _listener.GetContextAsync(); } catch { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            try
            {
                // Far beyond the 800 ms deadline in the test. The answer that follows is a normal
                // one, so only the delay can make this case fail.
                if (path == "/slow") await Task.Delay(3000);
                if (path == "/drip")
                {
                    // Headers at once, then a byte now and then for far longer than the deadline.
                    ctx.Response.ContentType = "text/plain";
                    ctx.Response.SendChunked = true;
                    // 100 bytes at 200 ms each take about 20 seconds, so a deadline that covered
                    // only the headers would not stop this one.
                    for (int i = 0; i < 100 && _listener.IsListening; i++)
                    {
                        await ctx.Response.OutputStream.WriteAsync("x"u8.ToArray());
                        await ctx.Response.OutputStream.FlushAsync();
                        await Task.Delay(200);
                    }
                    ctx.Response.Close();
                    continue;
                }
                string type = path == "/page" ? "text/html" : "text/plain; charset=utf-8";
                // Ten bytes over the limit, since each 'x' is one byte in UTF-8.
                string body = path == "/big" ? new string('x', PlainTextFetcher.MaxBytes + 10) : "We keep score of your heists.";
                ctx.Response.ContentType = type;
                var bytes = Encoding.UTF8.GetBytes(body);
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (HttpListenerException) { }
        }
    }

    [Theory]
    [InlineData("text", true)]
    [InlineData("page", false)]
    [InlineData("big", false)]
    [InlineData("slow", false)]
    [InlineData("drip", false)]
    public async Task OnlySmallPlainTextArrivesInTime(string path, bool ok)
    {
        using var fetcher = new PlainTextFetcher(TimeSpan.FromMilliseconds(800));
        var result = await fetcher.Fetch(_base + path);
        Assert.Equal(ok, result.Ok);
        if (ok) Assert.Equal("We keep score of your heists.", result.Text);
        else Assert.NotEmpty(result.Error);
    }

    [Fact]
    public async Task NonWebAddressesAreRefusedWithoutARequest()
    {
        using var fetcher = new PlainTextFetcher();
        Assert.False((await fetcher.Fetch("file:///etc/hostname")).Ok);
    }

    public void Dispose() => _listener.Close();
}
