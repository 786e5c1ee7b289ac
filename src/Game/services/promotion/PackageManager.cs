using System.Collections.Concurrent;
using Engine;

namespace Orbek;

/// <summary>
/// The promotion data of one run of the game: the wall's apps and the app of the full-screen
/// promotion, fetched once from the promotion server in the background and never refreshed.
/// Apps whose package is installed are left out of both lists.
/// <para>The requests run on worker tasks. What they bring is queued and applied here on the main
/// thread, one frame at a time, so no list, picture or log line of the game is touched from
/// another thread and no frame ever waits for the network.</para>
/// </summary>
public sealed class PackageManager : Component
{
    private static PackageManager? _share;

    /// <summary>The wall's apps, in the server's order.</summary>
    public readonly List<OrbekApp> mAppInfoList = new();

    /// <summary>The full-screen promotion: at most one app.</summary>
    public readonly List<OrbekApp> mFullAddList = new();

    /// <summary>Package names counted as installed.</summary>
    public List<string> mLocalAppPKGNameList = new();

    /// <summary>The raw installed-packages answer (the <see cref="UserSettings.InstalledPackages"/> setting on the desktop).</summary>
    public string testStr = "";

    private readonly ConcurrentQueue<Action> _toMain = new();
    private readonly CancellationTokenSource _stop = new();
    private HttpClient? _client;

    /// <summary>The two background fetches (null before the component starts); tests wait on them.</summary>
    public Task? WallFetch { get; private set; }
    public Task? FullFetch { get; private set; }

    /// <summary>Both fetches have ended and everything they brought has been applied.</summary>
    public bool Settled => WallFetch is { IsCompleted: true } && FullFetch is { IsCompleted: true } && _toMain.IsEmpty;

    public static PackageManager? share
    {
        get
        {
            if (!SharedInstances.IsLive(_share)) _share = SharedInstances.Search<PackageManager>();
            return _share;
        }
    }

    protected override void OnCreated()
    {
        _share = this;
        Runtime.KeepAlive(Object);
        // The machine's installed-apps query has no desktop counterpart; a setting stands in for it.
        testStr = UserSettings.Current.InstalledPackages ?? "";
        mLocalAppPKGNameList = PromotionFeed.ParseInstalled(testStr);
    }

    protected override void OnStarted()
    {
        var timeout = TimeSpan.FromSeconds(Math.Clamp(UserSettings.Current.PromotionTimeoutSeconds, 1, 30));
        string wallUrl = GameSetting.promotionAppUrl, fullUrl = GameSetting.promotionFullUrl;
        var installed = new HashSet<string>(mLocalAppPKGNameList, StringComparer.Ordinal);
        var token = _stop.Token;
        _client = PromotionFeed.CreateClient(timeout);
        var client = _client;
        // Task.Run: even the synchronous start of a request (address parsing, connecting) stays off the frame.
        WallFetch = Task.Run(() => Guarded(() => DownLoadAppInfos(client, wallUrl, timeout, installed, token), "the wall's list"));
        FullFetch = Task.Run(() => Guarded(() => DownLoadFullAddInfo(client, fullUrl, timeout, installed, token), "the full-screen promotion"));
    }

    protected override void OnFrame()
    {
        while (_toMain.TryDequeue(out var apply)) Runtime.Contain(apply, "applying the promotion data");
    }

    protected override void OnDestroyed()
    {
        _stop.Cancel();
        _client?.Dispose();
    }

    /// <summary>Hands an action to the main thread; it runs in the next frame.</summary>
    private void Post(Action action) => _toMain.Enqueue(action);

    private void PostWarning(string text) => Post(() => Log.Warning("promotion: " + text));

    private async Task Guarded(Func<Task> fetch, string what)
    {
        try { await fetch().ConfigureAwait(false); }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { }
        catch (ObjectDisposedException) when (_stop.IsCancellationRequested) { }
        catch (Exception ex) { Post(() => Log.Exception(ex, "fetching " + what)); }
    }

    /// <summary>The wall's list: every app of the answer that is not installed, each with its picture.</summary>
    private async Task DownLoadAppInfos(HttpClient client, string url, TimeSpan timeout, HashSet<string> installed, CancellationToken token)
    {
        var apps = await FetchList(client, url, timeout, "the wall's list", token).ConfigureAwait(false);
        foreach (var app in apps)
        {
            // The picture is fetched for every app, installed or not, as the list is read.
            var picture = await FetchPicture(client, app, timeout, token).ConfigureAwait(false);
            if (installed.Contains(app.packagename)) continue;
            Post(() =>
            {
                app.img = ToSprite(app, picture);
                mAppInfoList.Add(app);
            });
        }
    }

    /// <summary>The full-screen promotion: the first app of the answer that is not installed.</summary>
    private async Task DownLoadFullAddInfo(HttpClient client, string url, TimeSpan timeout, HashSet<string> installed, CancellationToken token)
    {
        var apps = await FetchList(client, url, timeout, "the full-screen promotion", token).ConfigureAwait(false);
        var app = apps.FirstOrDefault(a => !installed.Contains(a.packagename));
        if (app == null) return;
        Post(() => mFullAddList.Add(app));
        var picture = await FetchPicture(client, app, timeout, token).ConfigureAwait(false);
        if (picture != null) Post(() => app.img = ToSprite(app, picture));
    }

    /// <summary>One list; an error, "null" or a broken answer gives none (logged once).</summary>
    private async Task<List<OrbekApp>> FetchList(HttpClient client, string url, TimeSpan timeout, string what, CancellationToken token)
    {
        try
        {
            var text = await PromotionFeed.FetchTextAsync(client, url, timeout, token).ConfigureAwait(false);
            var apps = PromotionFeed.ParseList(text, out int stoppedAt);
            if (stoppedAt >= 0)
                PostWarning($"{what}: element {stoppedAt} lacks one of the keys {string.Join(", ", PromotionFeed.Keys)}; the list ends before it ({apps.Count} read)");
            return apps;
        }
        catch (PromotionException ex)
        {
            PostWarning($"{what} is empty: {ex.Message} ({url})");
            return [];
        }
    }

    /// <summary>An app's picture, or null (logged once) when it cannot be had: that app goes without.</summary>
    private async Task<DecodedPicture?> FetchPicture(HttpClient client, OrbekApp app, TimeSpan timeout, CancellationToken token)
    {
        try { return await PromotionFeed.FetchPictureAsync(client, app.img_url, timeout, token).ConfigureAwait(false); }
        catch (PromotionException ex)
        {
            PostWarning($"no picture for '{app.name}': {ex.Message}");
            return null;
        }
    }

    private static Sprite? ToSprite(OrbekApp app, DecodedPicture? picture) =>
        picture == null ? null : new Sprite("Promotion/" + app.packagename, picture.Width, picture.Height, picture.Pixels, pivot: System.Numerics.Vector2.Zero);
}
