/*
 * Checks its options, paints the pictures into memory once, then accepts requests in a loop and
 * hands each to Serve on a pool task. Serve chooses the reply by path and sends it through Reply.
 * The tasks share the answers folder, the base address and the pictures, which are all set before
 * the loop and only read afterwards. The exit code is 2 for bad options, 1 for a missing folder or
 * an address that can't be opened, and 0 after Ctrl+C.
 */
using System.Net;
using System.Text;
using Orbek;
using Orbek.PromoServer;

// The studio's local promotion server: "/api/a.php?cid=CODE" answers with answers/CODE.json
// (or "null" for an unknown code), "/img/NAME" with the pictures painted at start, and
// "/store?id=PACKAGE" with a small page standing in for an app's store page.
// It listens on 127.0.0.1 only.

int port = new Uri(UserSettings.DefaultPromotionServer).Port;
// Beside the built program rather than in the working directory, so the default works from
// wherever it is started.
string answers = Path.Combine(AppContext.BaseDirectory, "answers");
for (int i = 0; i < args.Length; i++)
{
    // An option that takes a value also moves i past it. A missing or unusable value fails the
    // guard and ends in the usage text, as with "--port 70000".
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is > 0 and < 65536:
            port = p; i++; break;
        case "--answers" when i + 1 < args.Length:
            answers = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: dotnet run --project tools/PromoServer [-- --port N] [--answers DIR]");
            return 2;
    }
}
if (!Directory.Exists(answers)) { Console.Error.WriteLine($"error: no folder of answers at '{answers}'"); return 1; }

string baseUrl = $"http://127.0.0.1:{port}";
var pictures = SisterGameArt.PaintAll();
using var listener = new HttpListener();
// HttpListener accepts only prefixes that end in a slash.
listener.Prefixes.Add(baseUrl + "/");
try { listener.Start(); }
catch (HttpListenerException ex) { Console.Error.WriteLine($"error: cannot listen on {baseUrl}: {ex.Message}"); return 1; }

Console.WriteLine($"promotion server on {baseUrl} (answers from {answers}; {pictures.Count} pictures)");
Console.WriteLine($"  wall list:   {baseUrl}/api/a.php?cid={UserSettings.DefaultPromotionWallCampaign}");
Console.WriteLine($"  full screen: {baseUrl}/api/a.php?cid={UserSettings.DefaultPromotionFullCampaign}");
Console.WriteLine("Ctrl+C stops it.");
// Cancel keeps the process from being killed at once; Stop then makes the pending GetContextAsync
// throw, which ends the loop normally.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; listener.Stop(); };

while (listener.IsListening)
{
    HttpListenerContext context;
    try { context = await listener.GetContextAsync(); }
    catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { break; }
    // Not awaited, so a slow reply doesn't hold up the next request. Nothing observes the task, so
    // Serve has to catch its own exceptions.
    _ = Task.Run(() => Serve(context));
}
return 0;

void Serve(HttpListenerContext context)
{
    var request = context.Request;
    var response = context.Response;
    try
    {
        string path = request.Url?.AbsolutePath ?? "/";
        // The first match wins. A picture is looked up by what follows the five characters of
        // "/img/", and an unknown name falls through to the 404.
        if (request.HttpMethod != "GET") Reply(response, 405, "text/plain", "GET only");
        else if (path == "/api/a.php") Reply(response, 200, "application/json", Answer(request.QueryString["cid"]));
        else if (path.StartsWith("/img/", StringComparison.Ordinal) && pictures.TryGetValue(path[5..], out var picture))
            Reply(response, 200, path.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg", picture);
        else if (path == "/store") Reply(response, 200, "text/html; charset=utf-8", StorePage(request.QueryString["id"]));
        else Reply(response, 404, "text/plain", "not found");
        Console.WriteLine($"{request.HttpMethod} {request.Url?.PathAndQuery} -> {response.StatusCode}");
    }
    catch (Exception ex) { Console.Error.WriteLine($"error serving {request.Url}: {ex.Message}"); }
    finally { try { response.Close(); } catch (Exception) { } }
}

string Answer(string? cid)
{
    // Only plain campaign codes name a file: no path can be smuggled in through the query.
    if (string.IsNullOrEmpty(cid) || cid.Any(ch => !(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))) return "null";
    // Read anew for each request, so an edited answer shows without a restart. Replacing {base}
    // makes links in the answers follow --port.
    var file = Path.Combine(answers, cid + ".json");
    return File.Exists(file) ? File.ReadAllText(file).Replace("{base}", baseUrl) : "null";
}

static string StorePage(string? id)
{
    // The id comes from the query and goes into the markup twice, so it is encoded first; a
    // missing id gives an empty name.
    var name = WebUtility.HtmlEncode(id ?? "");
    return $"<!doctype html><meta charset=utf-8><title>{name}</title><body style=\"font-family:sans-serif;background:#141821;color:#f1f2f6\">" +
           $"<h1>{name}</h1><p>This stands in for the app's store page.</p></body>";
}

static void Reply(HttpListenerResponse response, int status, string type, object body)
{
    // The body must be a byte array or a string, and anything else fails the cast. The length is
    // set before the first write, as the headers go out with it.
    var bytes = body as byte[] ?? Encoding.UTF8.GetBytes((string)body);
    response.StatusCode = status;
    response.ContentType = type;
    response.ContentLength64 = bytes.Length;
    response.OutputStream.Write(bytes);
}
