using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine;
using StbImageSharp;

namespace Orbek;

/// <summary>A picture decoded off the frame: its size and pixels, rows from the top.</summary>
public sealed record DecodedPicture(int Width, int Height, Color[] Pixels);

/// <summary>
/// Reading the promotion server: one list answer ("null" or a JSON array of app records) and the
/// apps' pictures. Everything here runs on a worker task, never on the frame: it touches no scene
/// object and reports failures as exceptions with a readable message, which the caller logs on
/// the main thread. Every request is bounded by a timeout and a size cap, so a slow, dead or
/// garbage-spewing server costs at most the timeout and the cap.
/// </summary>
public static class PromotionFeed
{
    /// <summary>The seven keys every app record must carry.</summary>
    public static readonly string[] Keys = ["name", "url", "type", "img", "big_img", "jifen", "desc"];

    /// <summary>The largest list answer read (bytes).</summary>
    public const int MaxAnswerBytes = 256 * 1024;

    /// <summary>The largest picture downloaded (bytes).</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    /// <summary>The most pixels a picture may decode to, and the longest side.</summary>
    public const int MaxPicturePixels = 1024 * 1024;
    public const int MaxPictureSide = 2048;

    /// <summary>A client for the promotion requests; every request also carries its own deadline.</summary>
    public static HttpClient CreateClient(TimeSpan timeout)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            MaxResponseHeadersLength = 64, // kilobytes
        };
        var client = new HttpClient(handler) { Timeout = timeout };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("OrbekFighters", "1.0"));
        return client;
    }

    /// <summary>
    /// Parses a list answer. "null" (the server's "no promotion") gives an empty list. Elements are
    /// read in order; the first one that is not an object carrying the seven keys as strings or
    /// numbers ends the list there, and <paramref name="stoppedAt"/> tells which (else -1).
    /// An answer that is not JSON, or not an array, throws <see cref="PromotionException"/>.
    /// </summary>
    public static List<OrbekApp> ParseList(string answer, out int stoppedAt)
    {
        stoppedAt = -1;
        var apps = new List<OrbekApp>();
        var text = answer.Trim();
        if (text == "null") return apps;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException ex) { throw new PromotionException($"the answer is not JSON ({ex.Message})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new PromotionException($"the answer is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an array");
            int index = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                var app = ReadApp(element);
                if (app == null) { stoppedAt = index; break; }
                apps.Add(app);
                index++;
            }
        }
        return apps;
    }

    private static OrbekApp? ReadApp(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        var values = new string[Keys.Length];
        for (int i = 0; i < Keys.Length; i++)
        {
            if (!e.TryGetProperty(Keys[i], out var v)) return null;
            switch (v.ValueKind)
            {
                case JsonValueKind.String: values[i] = v.GetString() ?? ""; break;
                // A number is taken as its decimal text, as written in the answer.
                case JsonValueKind.Number: values[i] = v.GetRawText(); break;
                default: return null;
            }
        }
        return new OrbekApp
        {
            name = values[0], url = values[1], packagename = OrbekApp.PackageNameOf(values[1]), type = values[2],
            img_url = values[3], big_img_url = values[4], jifen = values[5], desc = values[6],
        };
    }

    /// <summary>The installed packages from the machine's answer "a.b,c.d,": every non-empty piece.</summary>
    public static List<string> ParseInstalled(string? answer)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(answer)) return list;
        foreach (var piece in answer.Split(','))
        {
            var name = piece.Trim();
            if (name.Length > 0) list.Add(name);
        }
        return list;
    }

    /// <summary>GETs a list answer as text (UTF-8), at most <see cref="MaxAnswerBytes"/>.</summary>
    public static async Task<string> FetchTextAsync(HttpClient client, string url, TimeSpan timeout, CancellationToken cancel)
    {
        var bytes = await FetchAsync(client, url, MaxAnswerBytes, timeout, cancel).ConfigureAwait(false);
        try { return new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new PromotionException("the answer is not UTF-8 text"); }
    }

    /// <summary>GETs and decodes a PNG or JPEG picture.</summary>
    public static async Task<DecodedPicture> FetchPictureAsync(HttpClient client, string url, TimeSpan timeout, CancellationToken cancel)
    {
        var bytes = await FetchAsync(client, url, MaxPictureBytes, timeout, cancel).ConfigureAwait(false);
        return Decode(bytes);
    }

    /// <summary>Decodes a PNG or JPEG picture, refusing other formats and oversized pictures.</summary>
    public static DecodedPicture Decode(byte[] bytes)
    {
        bool png = bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G';
        bool jpeg = bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
        if (!png && !jpeg) throw new PromotionException("the picture is neither PNG nor JPEG");
        ImageInfo? info;
        using (var probe = new MemoryStream(bytes, writable: false)) info = ImageInfo.FromStream(probe);
        if (info is not { } i || i.Width <= 0 || i.Height <= 0) throw new PromotionException("the picture cannot be read");
        if (i.Width > MaxPictureSide || i.Height > MaxPictureSide || (long)i.Width * i.Height > MaxPicturePixels)
            throw new PromotionException($"the picture is {i.Width} x {i.Height} pixels, larger than allowed");
        ImageResult image;
        try { image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            throw new PromotionException($"the picture cannot be decoded ({ex.Message})");
        }
        var data = image.Data;
        int n = image.Width * image.Height;
        if (data == null || data.Length < n * 4) throw new PromotionException("the picture decoded to too few pixels");
        var pixels = new Color[n];
        for (int p = 0, b = 0; p < n; p++, b += 4) pixels[p] = Color.FromBytes(data[b], data[b + 1], data[b + 2], data[b + 3]);
        return new DecodedPicture(image.Width, image.Height, pixels);
    }

    /// <summary>
    /// One bounded GET: http or https only, a success status, at most <paramref name="cap"/>
    /// bytes, all of it within <paramref name="timeout"/> (headers and body alike).
    /// </summary>
    private static async Task<byte[]> FetchAsync(HttpClient client, string url, int cap, TimeSpan timeout, CancellationToken cancel)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new PromotionException($"'{Shorten(url)}' is not an http or https address");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new PromotionException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long declared && declared > cap)
                throw new PromotionException($"the answer is {declared} bytes, more than the {cap} allowed");
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                int read = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false);
                if (read == 0) break;
                if (buffer.Length + read > cap) throw new PromotionException($"the answer is more than the {cap} bytes allowed");
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new PromotionException($"no complete answer within {timeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException ex)
        {
            throw new PromotionException($"the request failed ({ex.Message})");
        }
        catch (IOException ex)
        {
            throw new PromotionException($"the connection failed ({ex.Message})");
        }
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..77] + "...";
}

/// <summary>A promotion request or answer that could not be used; the message says why.</summary>
public sealed class PromotionException(string message) : Exception(message);
