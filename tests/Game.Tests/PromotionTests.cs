/*
 * Runs the main menu on a headless host against a local PromoTestServer and checks how promoted
 * apps are fetched, filtered and shown, on the wall of icons and as the full-screen promotion. A
 * test sets its routes first, because OpenMenu loads the scene and steps it once, and that starts
 * the fetches. Settle then waits for both fetches and steps one more frame, which is when the
 * results reach the lists. After that the tests click buttons, press keys and advance time through
 * the host, and read the state of the wall, the log and the clock.
 */
using System.Net;
using System.Numerics;
using System.Text;
using Engine;
using Orbek;

namespace Game.Tests;

public class PromotionTests
{
    /// <summary>
    /// These codes form the cid part of the list addresses. A list whose route a test leaves out is
    /// answered with a 404.
    /// </summary>
    private const string Wall = "orbek-wall", Full = "orbek-full";

    /// <summary>
    /// Bundles the host with the two components under test, so that tests can wait for the fetches
    /// and press the wall's buttons in one call.
    /// </summary>
    private sealed class Menu(HeadlessHost host, PackageManager fetcher, UIPromotionWar wall)
    {
        public HeadlessHost Host { get; } = host;
        public PackageManager Fetcher { get; } = fetcher;
        public UIPromotionWar Wall { get; } = wall;
        public Runtime Runtime => Host.Runtime;

        /// <summary>Waits for both fetches to end, then one frame applies what they brought.</summary>
        public Menu Settle()
        {
            // The fetches run beside the frames, so they are awaited here without stepping. The 20
            // seconds only keep a hanging fetch from blocking the test run.
            Assert.True(Task.WhenAll(Fetcher.WallFetch!, Fetcher.FullFetch!).Wait(TimeSpan.FromSeconds(20)), "the fetches did not end");
            Host.Step();
            Assert.True(Fetcher.Settled);
            return this;
        }

        /// <summary>
        /// The path is relative to the wall; a wrong one fails the test with a null reference.
        /// </summary>
        public void Click(string path) => Host.Find("PromotionCanvas/PromotionWar/" + path)!.GetComponent<UiButton>()!.Click();
    }

    /// <summary>The main menu of a fresh run that reads its promotion from <paramref name="server"/>, with the wall's layout of the description (60-unit icons).</summary>
    private static Menu OpenMenu(TestData data, PromoTestServer server, string installed = "")
    {
        var host = new HeadlessHost(seed: 3);
        GameBoot.Setup(host.Runtime, new BootOptions { DataDir = data.Dir });
        // Must be in place before the scene loads, since the menu's start already fetches from
        // this server.
        UserSettings.Current = new UserSettings { PromotionServer = server.BaseUrl, PromotionTimeoutSeconds = 1, InstalledPackages = installed };
        host.Load(GameSetting.level_main).Step();
        var wall = host.FindFirst<UIPromotionWar>()!;
        // Fixed layout values, on which the expected heights in the tests depend.
        wall.iconSize = 60; wall.gridRate = 10; wall.minHeight = 100; wall.iconColumn = 4;
        return new Menu(host, host.FindFirst<PackageManager>()!, wall);
    }

    /// <summary>
    /// The height is 100 plus 70 per started row of four: 4 apps fill one row for 170, a fifth
    /// opens a second row for 240, and an empty wall stays at 100.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 240f)]
    [InlineData(4, 1, 170f)]
    [InlineData(0, 0, 100f)]
    public void TheWallGrowsOneRowPerFourIcons(int apps, int rows, float height)
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        // No apps is expressed as the bare word null, not as an empty array.
        server.Text(PromoTestServer.List(Wall), apps == 0 ? "null" : server.Apps(apps));
        var menu = OpenMenu(data, server).Settle();

        menu.Wall.ShowAllApp();
        // Long enough for the opening animation, so the scale below must have reached exactly one.
        menu.Host.StepSeconds(0.3f);

        Assert.Equal(apps, menu.Wall.allIconCount);
        Assert.Equal(rows, menu.Wall.curRowCount);
        Assert.Equal(height, menu.Wall.Height);
        Assert.Equal(Vector3.One, menu.Wall.Transform.LocalScale);
        var names = menu.Wall.myGridList.Select(i => i.Find("gName")!.GetComponent<UiText>()!.Text);
        Assert.Equal(Enumerable.Range(0, apps).Select(i => $"App{i}"), names);
        Assert.All(menu.Wall.myGridList, i => Assert.NotNull(i.GetComponent<UiImage>()!.Sprite));
    }

    [Fact]
    public void TheAnswerNullLeavesBothListsEmptyAndTheMenuShowsNoPromotion()
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        server.Text(PromoTestServer.List(Wall), "null");
        // The blanks around the word check that it is still read as an empty answer.
        server.Text(PromoTestServer.List(Full), " null\n");
        var menu = OpenMenu(data, server).Settle();
        // These frames give a promotion that wrongly opens by itself the time to do so.
        menu.Host.Step(10);

        Assert.Empty(menu.Fetcher.mAppInfoList);
        Assert.Empty(menu.Fetcher.mFullAddList);
        // Asking for it directly must not open anything either, nor stop the clock.
        menu.Wall.ShowFullAdd();
        Assert.False(menu.Wall.IsFullAddShown);
        Assert.Equal(1f, menu.Runtime.Time.TimeScale);
    }

    [Fact]
    public void InstalledAppsAreOnNeitherListAndTheFullScreenTakesTheFirstOtherApp()
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        server.Text(PromoTestServer.List(Wall), server.Apps(3));
        // Gives App10 to App12: App10 is installed and skipped, App11 is taken, and App12 is not
        // looked at.
        server.Text(PromoTestServer.List(Full), server.Apps(3, firstPicture: 10));
        // com.test.app1 is also the beginning of com.test.app11, which must still be offered, so
        // whole names have to be compared. The trailing comma leaves an empty entry that must do
        // no harm.
        var menu = OpenMenu(data, server, installed: "com.test.app1,com.test.app10,").Settle();

        Assert.Equal(["App0", "App2"], menu.Fetcher.mAppInfoList.Select(a => a.name));
        var full = Assert.Single(menu.Fetcher.mFullAddList);
        Assert.Equal("App11", full.name);
        Assert.Equal("com.test.app11", full.packagename);
        Assert.NotNull(full.img);
        // The picture of the installed wall app is still fetched; the full-screen list stops at its pick.
        Assert.Equal(1, server.Hits.GetValueOrDefault("/img/i1.png"));
        Assert.Equal(0, server.Hits.GetValueOrDefault("/img/i12.png"));
    }

    [Fact]
    public void AnElementWithoutOneOfTheKeysEndsTheListAndNumbersReadAsText()
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        server.Bytes("/img/a.png", PromoTestServer.Png(4, 4), "image/png");
        string img = server.Url("/img/a.png");
        // The first element has numbers for type and jifen, the second lacks desc, and the third
        // is complete but comes after the broken one, so just the first may remain.
        server.Text(PromoTestServer.List(Wall), $$"""
            [{"name":"First","url":"https://s.test/?id=one","type":3,"img":"{{img}}","big_img":"","jifen":120,"desc":"x"},
             {"name":"Second","url":"https://s.test/?id=two","type":"game","img":"{{img}}","big_img":"","jifen":"5"},
             {"name":"Third","url":"https://s.test/?id=three","type":"game","img":"{{img}}","big_img":"","jifen":"5","desc":"x"}]
            """);
        var menu = OpenMenu(data, server).Settle();

        var app = Assert.Single(menu.Fetcher.mAppInfoList);
        // The package name is the id value of the url, here "one", and the numbers 3 and 120
        // arrive as text.
        Assert.Equal(("First", "one", "3", "120"), (app.name, app.packagename, app.type, app.jifen));
        // Elements are counted from zero, so element 1 is the one named Second.
        Assert.True(menu.Runtime.Log.Contains("element 1 lacks one of the keys"));
    }

    /// <summary>
    /// Each name picks a handler in the switch below; reset is the one that falls to its default
    /// branch.
    /// </summary>
    public static TheoryData<string> BadServers => ["slow", "huge", "garbage", "reset"];

    [Theory]
    [MemberData(nameof(BadServers))]
    public async Task ABadServerNeverHoldsAFrameAndLeavesTheListsEmpty(string kind)
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        // Completed by the handler when a request comes in, so the frames below run after the
        // server has been reached. Both lists share the handler, hence TrySetResult, which
        // tolerates a second call.
        var answering = new TaskCompletionSource();
        Func<HttpListenerContext, Task> handler = kind switch
        {
            // Answers after 30 s, or when the test lets it.
            "slow" => async c =>
            {
                answering.TrySetResult();
                // WhenAny doesn't throw when Stopping is cancelled, so disposing the server ends
                // this wait early instead of holding on for the rest of the 30 seconds.
                await Task.WhenAny(Task.Delay(TimeSpan.FromSeconds(30), server.Stopping));
                await c.Response.OutputStream.WriteAsync("null"u8.ToArray());
            },
            // 10 MB of an endless-looking array.
            "huge" => async c =>
            {
                answering.TrySetResult();
                // A chunk is 3 times 1024, so 3072 bytes, and opens 1024 arrays without closing
                // one. It takes 3414 chunks to pass 10 MB, and the nesting deepens all the way.
                var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("[1,", 1024)));
                for (int sent = 0; sent < 10 * 1024 * 1024; sent += chunk.Length) await c.Response.OutputStream.WriteAsync(chunk, server.Stopping);
            },
            "garbage" => async c =>
            {
                answering.TrySetResult();
                // Breaks off in the middle of an object, after a name that looks valid; even so no
                // app may come of it.
                await c.Response.OutputStream.WriteAsync("[{\"name\": \"x\", oops"u8.ToArray());
            },
            _ => c =>
            {
                answering.TrySetResult();
                c.Response.Abort();
                return Task.CompletedTask;
            },
        };
        server.Route(PromoTestServer.List(Wall), handler);
        server.Route(PromoTestServer.List(Full), handler);
        var menu = OpenMenu(data, server);

        await answering.Task.WaitAsync(TimeSpan.FromSeconds(10));
        long before = menu.Host.Frame;
        menu.Host.Step(120);
        Assert.Equal(before + 120, menu.Host.Frame);
        // Just the slow answer is sure to be pending here, as the other kinds may end at once. The
        // 120 frames have to finish before the client's own timeout, set to 1 second in OpenMenu.
        if (kind == "slow") Assert.False(menu.Fetcher.WallFetch!.IsCompleted, "the slow answer was not pending while the frames ran");
        menu.Settle();

        Assert.Empty(menu.Fetcher.mAppInfoList);
        Assert.Empty(menu.Fetcher.mFullAddList);
        // The failure must show up as a plain log entry, not as an exception.
        Assert.Equal(0, menu.Runtime.Log.ExceptionCount);
        Assert.True(menu.Runtime.Log.Contains("the wall's list is empty"));
        Assert.Equal(GameSetting.level_main, menu.Runtime.ActiveSceneIndex);
        // The wall has to open without apps too, at its minimum height of 100.
        menu.Wall.ShowAllApp();
        menu.Host.StepSeconds(0.3f);
        Assert.Equal(100f, menu.Wall.Height);
    }

    [Fact]
    public void APictureThatCannotBeDecodedLeavesItsAppWithoutOneAndNoFullScreenPromotion()
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        // This address answers with success and a picture type, so the failure comes at decoding.
        // The missing.png below has no route and fails with a 404 instead.
        server.Bytes("/img/bad.png", "\x89PNG\r\n\x1a\n-not-really"u8.ToArray(), "image/png");
        server.Text(PromoTestServer.List(Wall), "[" + PromoTestServer.App("Broken", "https://s.test/?id=b", server.Url("/img/bad.png")) + "]");
        server.Text(PromoTestServer.List(Full), "[" + PromoTestServer.App("Banner", "https://s.test/?id=c", server.Url("/img/missing.png")) + "]");
        var menu = OpenMenu(data, server).Settle();

        var wallApp = Assert.Single(menu.Fetcher.mAppInfoList);
        Assert.Null(wallApp.img);
        // The app stays in the full-screen list without a picture, and ShowFullAdd must then
        // refuse to open.
        Assert.Null(Assert.Single(menu.Fetcher.mFullAddList).img);
        Assert.Single(menu.Runtime.Log.Entries, e => e.Text.Contains("no picture for 'Broken'"));
        Assert.Single(menu.Runtime.Log.Entries, e => e.Text.Contains("no picture for 'Banner'"));

        menu.Wall.ShowFullAdd();
        Assert.False(menu.Wall.IsFullAddShown);
        // On the wall the app keeps its place, with its initial instead of the picture.
        menu.Wall.ShowAllApp();
        var icon = Assert.Single(menu.Wall.myGridList);
        Assert.True(icon.Find("Initial")!.ActiveSelf);
    }

    [Fact]
    public void TheFullScreenPromotionFliesInOnRealTimeWhileTheClockStandsStillAndFliesOut()
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        // Width and height differ, so mixing them up would show in the size check below.
        server.Bytes("/img/banner.jpg", PromoTestServer.Jpeg(64, 36), "image/jpeg");
        server.Text(PromoTestServer.List(Full), "[" + PromoTestServer.App("Banner", "https://s.test/?id=b", server.Url("/img/banner.jpg")) + "]");
        var menu = OpenMenu(data, server);
        // The menu asked at its start; the promotion appears once its picture is in.
        menu.Settle().Host.Step();
        // Nobody called ShowFullAdd: the menu opens the promotion itself in the frame after
        // Settle.
        Assert.True(menu.Wall.IsFullAddShown);
        var panel = menu.Wall.fullAddPanel!;
        // The game clock stands still while the panel is up, so a flight that ran on game time
        // would never arrive.
        Assert.Equal(0f, menu.Runtime.Time.TimeScale);
        Assert.Equal((64, 36), (menu.Fetcher.mFullAddList[0].img!.Width, menu.Fetcher.mFullAddList[0].img!.Height));
        // Mid-flight: near its start point, turned away and small.
        var start = new Vector3(UIPromotionWar.FadeIns[menu.Wall.fullAddVariant].from, 0);
        Assert.InRange(Vector3.Distance(start, panel.Transform.LocalPosition), 0f, 30f);
        Assert.InRange(panel.Transform.LocalRotation.Y, 60f, 70f);
        Assert.InRange(panel.Transform.LocalScale.X, 0.2f, 0.3f);

        // Asking again while the panel is up must keep that panel and not stack a second screen on
        // it.
        menu.Wall.ShowFullAdd();
        Assert.Same(panel, menu.Wall.fullAddPanel);
        Assert.Single(menu.Runtime.FindAll<UiScreen>(), s => s.Object == panel);

        // Covers the whole flight in. The panel then rests exactly at its final place, and the
        // clock is still stopped.
        menu.Host.StepSeconds(1.05f);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalRotation);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(0f, menu.Runtime.Time.TimeScale);

        panel.Find("btn_close")!.GetComponent<UiButton>()!.Click();
        menu.Host.StepSeconds(0.6f);
        // At 0.6 seconds the panel is still flying out; after 1.3 in total it is destroyed and the
        // clock runs again.
        Assert.True(panel.IsAlive);
        menu.Host.StepSeconds(0.7f);
        Assert.False(panel.IsAlive);
        Assert.False(menu.Wall.IsFullAddShown);
        Assert.Null(menu.Wall.bg_Panel);
        Assert.Equal(1f, menu.Runtime.Time.TimeScale);

        // Escape closes it as well; touching the picture opens the app and closes it.
        foreach (var close in new Action[] { () => menu.Host.Press(Key.Escape), () => menu.Wall.fullAddPanel!.Find("fullAdd")!.GetComponent<UiButton>()!.Click() })
        {
            // Opens a new panel in each pass. The second action looks the panel up when it is
            // called, so it clicks the one opened here.
            menu.Wall.ShowFullAdd();
            Assert.True(menu.Wall.IsFullAddShown);
            close();
            menu.Host.StepSeconds(1.3f);
            Assert.False(menu.Wall.IsFullAddShown);
            Assert.Equal(1f, menu.Runtime.Time.TimeScale);
        }
        // A single entry shows that the click on the picture opened the address, while the close
        // button and Escape did not.
        Assert.Single(menu.Runtime.Log.Entries, e => e.Text.Contains("https://s.test/?id=b"));
    }

    [Fact]
    public void EscapeExitStayRateAndLeaveOnTheExitWall()
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        server.Text(PromoTestServer.List(Wall), server.Apps(5));
        var menu = OpenMenu(data, server).Settle();
        var wall = menu.Wall;
        // The 0.3 seconds let the wall finish opening or closing before its state is read.
        void Escape() => menu.Host.Press(Key.Escape).StepSeconds(0.3f);

        Escape();
        Assert.True(wall.IsWallOpen);
        // Opened by Escape, the wall carries the exit flag, which it doesn't when opened with Q.
        Assert.True(wall.isShowExit);
        Assert.Equal(5, wall.allIconCount);
        Assert.Equal(Vector3.One, wall.Transform.LocalScale);

        Escape();
        Assert.False(wall.IsWallOpen);
        Assert.False(wall.isShowExit);
        // A closed wall is shrunk to nothing; its object still exists and can be read.
        Assert.Equal(0f, wall.Transform.LocalScale.X);

        // Stay closes the wall but keeps the exit flag: the next Escape only clears it.
        menu.Host.Find(PromotionContent.ExitButtonPath)!.GetComponent<UiButton>()!.Click();
        menu.Host.StepSeconds(0.3f);
        Assert.True(wall.IsWallOpen && wall.isShowExit);
        menu.Click("button/Btn_Stay");
        menu.Host.StepSeconds(0.3f);
        Assert.False(wall.IsWallOpen);
        Assert.True(wall.isShowExit);
        Escape();
        Assert.False(wall.IsWallOpen);
        Assert.False(wall.isShowExit);
        // With the flag cleared by the Escape before, this one opens the wall again.
        Escape();
        Assert.True(wall.IsWallOpen);

        // Icons follow the order of the list, so index 3 belongs to App3.
        wall.myGridList[3].GetComponent<UiButton>()!.Click();
        Assert.True(menu.Runtime.Log.Contains("https://store.test/details?id=com.test.app3"));
        menu.Click("button/Btn_Rate");
        Assert.True(menu.Runtime.Log.Contains(GameSetting.rateUrl));
        // Opening an app or the rating page must not quit; the request may come from Leave alone.
        Assert.False(menu.Runtime.QuitRequested);
        menu.Click("button/Btn_Leave");
        Assert.True(menu.Runtime.QuitRequested);
    }

    [Fact]
    public void QOpensTheWallAndPEmptiesIt()
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        server.Text(PromoTestServer.List(Wall), server.Apps(2));
        var menu = OpenMenu(data, server).Settle();

        menu.Host.Press(Key.Q).StepSeconds(0.3f);
        Assert.True(menu.Wall.IsWallOpen);
        Assert.False(menu.Wall.isShowExit);
        // A copy, because P empties the wall's own list and the icons are still needed for the
        // check below.
        var icons = menu.Wall.myGridList.ToList();
        Assert.Equal(2, icons.Count);
        menu.Host.Press(Key.P);
        Assert.Equal(0, menu.Wall.allIconCount);
        // The icon objects must be destroyed as well, not merely dropped from the list.
        Assert.All(icons, i => Assert.False(i.IsAlive));
    }

    [Fact]
    public void QIsTheMenusKeyNotThatOfAScreenOverIt()
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        server.Text(PromoTestServer.List(Wall), server.Apps(2));
        var menu = OpenMenu(data, server).Settle();
        // Takes a full scene path, unlike Menu.Click, which looks below the wall.
        void Press(string path) => menu.Host.Find(path)!.GetComponent<UiButton>()!.Click();

        // The controls screen waits for the new key of skill 1: Q is a key to bind there.
        Press("Canvas/Menu/Btn_Setting");
        Press("Canvas/Setting/Panel/Btn_Controls");
        menu.Host.StepSeconds(0.4f);
        Press("Canvas/Controls/Card/Table/Key_Skill1");
        menu.Host.Step();
        menu.Host.Press(Key.Q).StepSeconds(0.3f);
        // A closed wall alone could mean that the key was lost. The message proves that Q reached
        // the controls screen, which refused it because dash left already uses it.
        Assert.False(menu.Wall.IsWallOpen);
        Assert.Equal("Not changed: Q is already dash left.", UIControls.share!.message!.Text);
        Assert.Same(UIControls.share.screen, menu.Runtime.Ui.TopScreen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTestButtonsLabelsAreDrawnOnlyWithAFontThatHasTheirGlyphs(bool cjkFont)
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        var menu = OpenMenu(data, server);
        // Without the CJK font, a text counts as drawable when its characters are all below
        // U+2E80, where the CJK blocks begin.
        menu.Host.Graphics.HasGlyphs = text => cjkFont || text.All(c => c < 0x2E80);
        menu.Wall.isTest = true;
        menu.Wall.MakeTestButtons();
        menu.Host.Step(3);

        var drawn = menu.Host.Graphics.Texts.ToList();
        foreach (var label in UIPromotionWar.TestLabels) Assert.Equal(cjkFont, drawn.Contains(label));
        // The labels come up for drawing in three frames, yet the log may hold one warning per
        // label, so a warning must not repeat with each frame.
        int warnings = menu.Runtime.Log.Entries.Count(e => e.Text.Contains("no CJK font"));
        Assert.Equal(cjkFont ? 0 : UIPromotionWar.TestLabels.Length, warnings);
    }

    [Fact]
    public void ReturningToTheMenuKeepsTheOneFetcherAndFetchesNothingAgain()
    {
        using var data = new TestData();
        using var server = new PromoTestServer();
        server.Text(PromoTestServer.List(Wall), server.Apps(2));
        var menu = OpenMenu(data, server).Settle();

        // Leaves the menu and comes back, with two steps each time for the scene change to go
        // through.
        GameSetting.LoadScene(GameSetting.level_select);
        menu.Host.Step(2);
        GameSetting.LoadScene(GameSetting.level_main);
        menu.Host.Step(2);

        var fetcher = Assert.Single(menu.Runtime.FindAll<PackageManager>());
        // It must be the same object as before, with its list still filled, and not a new one that
        // happens to be alone.
        Assert.Same(menu.Fetcher, fetcher);
        Assert.Equal(2, fetcher.mAppInfoList.Count);
        // The count covers the first visit too, so 1 means that coming back asked the server for
        // nothing.
        Assert.Equal(1, server.Hits[PromoTestServer.List(Wall)]);
    }
}
