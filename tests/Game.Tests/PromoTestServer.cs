/*
 * Answers HTTP requests on the loopback address with canned content, so that fetching code can be
 * tested without a network. The constructor finds a port and starts the accept loop; from then on
 * each request runs as its own task, which counts it in Hits and looks up a handler by its exact
 * path and query. Text, Bytes and Apps all register through Route, and the concurrent dictionaries
 * let a test add routes while requests are running. Dispose cancels Stopping before it closes the
 * listener, so handlers waiting on that token can finish.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using StbImageWriteSharp;

namespace Game.Tests;

/// <summary>
/// A promotion server for tests on 127.0.0.1 (a free port): answers are set per path and query,
/// everything else is a 404. Requests are counted per address.
/// </summary>
public sealed class PromoTestServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    /// <summary>
    /// Requests that end as a 404 are counted as well. An address nobody asked for has no entry, so
    /// read it with GetValueOrDefault when zero is a possible answer.
    /// </summary>
    public ConcurrentDictionary<string, int> Hits { get; } = new();
    public string BaseUrl { get; }

    public PromoTestServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            // Port 0 makes the system pick a free port. The listener needs a number in its prefix,
            // so the probe gives its port up again, and another process may grab it first; that is
            // why this is a loop.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseUrl = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(BaseUrl + "/");
            // Attempts 0 to 4 may fail and try a new port; a sixth failure leaves the constructor
            // as an exception.
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Serve);
    }

    /// <summary>Cancelled when the server is disposed (slow handlers end on it).</summary>
    public CancellationToken Stopping => _stop.Token;

    public string Url(string pathAndQuery) => BaseUrl + pathAndQuery;

    public void Route(string pathAndQuery, Func<HttpListenerContext, Task> handler) => _routes[pathAndQuery] = handler;

    public void Text(string pathAndQuery, string body) => Bytes(pathAndQuery, Encoding.UTF8.GetBytes(body), "application/json");

    public void Bytes(string pathAndQuery, byte[] body, string type) => Route(pathAndQuery, async c =>
    {
        c.Response.ContentType = type;
        // The length has to be set before the first write, which sends the headers.
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
    });

    /// <summary>The list answer for a campaign code.</summary>
    public static string List(string cid) => "/api/a.php?cid=" + cid;

    /// <summary>A JSON array of apps "App0".."AppN-1" with packages "com.test.app0".., each with a picture at /img/iK.png (served).</summary>
    public string Apps(int count, int firstPicture = 0)
    {
        var parts = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // The offset moves names, packages and pictures together: Apps(3, 10) gives App10 to
            // App12, so two lists can live on one server without sharing addresses.
            int k = firstPicture + i;
            Bytes($"/img/i{k}.png", Png(8, 8), "image/png");
            parts.Add(App($"App{k}", $"https://store.test/details?id=com.test.app{k}", Url($"/img/i{k}.png")));
        }
        return "[" + string.Join(",", parts) + "]";
    }

    /// <summary>
    /// The values go into the JSON unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    public static string App(string name, string url, string img) =>
        $$"""{"name":"{{name}}","url":"{{url}}","type":"game","img":"{{img}}","big_img":"{{img}}","jifen":"10","desc":"d"}""";

    /// <summary>A small opaque PNG.</summary>
    public static byte[] Png(int width, int height)
    {
        // Four bytes per pixel, matching the RGBA format passed to the writer: 8 by 8 takes 256
        // bytes.
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = 200; pixels[i + 1] = 80; pixels[i + 2] = 40; pixels[i + 3] = 255; }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>A small JPEG.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        var pixels = new byte[width * height * 3];
        for (int i = 0; i < pixels.Length; i += 3) { pixels[i] = 40; pixels[i + 1] = 120; pixels[i + 2] = 220; }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 90);
        return stream.ToArray();
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw one of these, which is the normal
            // way out of the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a slow handler for one list doesn't keep the other list or a picture
            // waiting.
            _ = Task.Run(async () =>
            {
                var key = context.Request.Url!.PathAndQuery;
                Hits.AddOrUpdate(key, 1, (_, n) => n + 1);
                try
                {
                    if (_routes.TryGetValue(key, out var handler)) await handler(context);
                    else context.Response.StatusCode = 404;
                    // Handlers needn't close their response. One that throws has its connection
                    // aborted below, so the client sees a broken transfer and not an error status.
                    context.Response.Close();
                }
                catch (Exception) { try { context.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
