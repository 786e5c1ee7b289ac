using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>The game booted as the app boots it, from the main menu, in a temporary data folder.</summary>
internal sealed class FromMenu : IDisposable
{
    private readonly TestData _data = new();

    public FromMenu(Action? beforeStart = null)
    {
        Host = new HeadlessHost(seed: 5) { Render = false };
        GameBoot.Setup(Host.Runtime, new BootOptions { DataDir = _data.Dir });
        beforeStart?.Invoke();
        Host.Load(GameSetting.level_main);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string Dir => _data.Dir;
    public AdsManager Ads => AdsManager.share!;
    public int Scene => Runtime.ActiveSceneIndex;
    public bool CardShown => Runtime.FindFirst<UIHouseAd>() != null;

    public void Click(string path) => Host.Find(path)!.GetComponent<UiButton>()!.Click();

    public void StepUntil(Func<bool> condition, int frames = 1200) => Assert.True(Host.StepUntil(condition, frames));

    public void CloseCard()
    {
        Click("HouseAd/Card/Btn_Close");
        Host.Step();
    }

    public void Dispose() => _data.Dispose();
}

public class AdsTests
{
    public enum Ads { On, Off, Failing }

    /// <summary>
    /// From the menu through a fight to its result and a restart: the advertisement shows at the
    /// stage choice, 1 s after the result's coins and at Restart whenever one has loaded, and at
    /// no other time; each caller goes on in the same frame; the clock stands while it shows. The
    /// fight's best combo (12) goes to the combo board.
    /// </summary>
    [Theory]
    [InlineData(Ads.On)]
    [InlineData(Ads.Off)]
    [InlineData(Ads.Failing)]
    public void TheAdvertisementShowsAtTheBreaksWhenLoadedAndNeverHoldsTheGame(Ads mode)
    {
        using var g = new FromMenu(() =>
        {
            if (mode == Ads.Off) UserSettings.Current.Advertising = false;
            if (mode == Ads.Failing) HouseInterstitial.FailLoadsWith = "no advertisement to serve";
        });
        var log = new List<string>();
        g.Runtime.Log.Logged += (_, text) => log.Add(text);
        bool on = mode == Ads.On;
        g.Click("Canvas/Menu/Btn_Rank"); // signs in (and shows nothing), so the fight's combo is posted
        g.Host.Step(200); // the first one has loaded (or failed) by now
        Assert.Equal(mode switch { Ads.On => AdState.Loaded, Ads.Off => AdState.Off, _ => AdState.Failed }, g.Ads.State);

        // the stage selection: choosing a stage loads the battle at once, under the card
        g.Click("Canvas/Menu/Btn_Start");
        g.StepUntil(() => g.Scene == GameSetting.level_select);
        g.Host.Step();
        var stage = g.Runtime.FindAll<UIStage>().First(s => s.mLevelInfo is { unLock: true });
        stage.OnClick();
        Assert.Equal(on, g.CardShown);
        Assert.Equal(on ? 1 : 0, g.Ads.shows);
        Assert.Equal(on ? 0f : 1f, g.Runtime.Time.TimeScale);
        g.StepUntil(() => g.Scene == GameSetting.level_play);
        Assert.Equal(on ? 0f : 1f, g.Runtime.Time.TimeScale); // the battle opened under it and waits
        if (on)
        {
            g.Host.Step(120);
            Assert.Equal(GameStatus.GamePause, GameManager.share!.gameStatus);
            g.CloseCard();
            Assert.Equal(1f, g.Runtime.Time.TimeScale);
            Assert.Equal(AdState.Loading, g.Ads.State); // closing asks for the next one
        }

        // a won fight with its best combo; the result comes 2 s later, the advertisement 1 s after it
        g.StepUntil(() => GameManager.share!.gameStatus == GameStatus.Game);
        for (int i = 0; i < 12; i++) UICombo.share!.AddCombo();
        var boss = g.Runtime.FindAll<Actor>().Single(a => a.CompareTag(Tag.Boss));
        var player = g.Runtime.FindAll<Actor>().Single(a => a.CompareTag(Tag.Player));
        boss.TakeDamage(player.Transform, boss.m_ActorData.HP + 1, 2, false, true);
        var result = UIGameResult.share!;
        g.StepUntil(() => result.shown == GameResults.Win);
        Assert.False(g.CardShown);
        g.StepUntil(() => result.adAsked, 120);
        Assert.Equal(on, g.CardShown);
        Assert.Equal(on ? 2 : 0, g.Ads.shows);
        Assert.Equal([12L], Leaderboard.Load(VelmoraID.leaderboard_combo_masters).Entries.Select(e => e.Score));
        Assert.True(File.Exists(Path.Combine(g.Dir, "Leaderboard_combo_masters.xml")));
        if (on) g.CloseCard();

        // Restart right after: nothing has loaded since the close, so nothing shows, and the battle reloads
        g.Click("Overlay/Result/Victory/Card/Btn_Restart");
        Assert.False(g.CardShown);
        Assert.Equal(on ? 2 : 0, g.Ads.shows);
        g.Host.Step(); // scenes change at the end of a frame
        Assert.Equal(GameSetting.level_loading, g.Scene);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
        if (mode == Ads.Failing)
        {
            // a failed load is logged once and not retried: no advertisement was ever closed
            Assert.Single(log, l => l.Contains("no advertisement to serve"));
            Assert.Equal(AdState.Failed, g.Ads.State);
        }
    }

    [Fact]
    public void ShowAdWhileLoadingOrShowingChangesNothingAndEscapeClosesTheCard()
    {
        using var g = new FromMenu();
        Assert.Equal(AdState.Loading, g.Ads.State);
        g.Ads.ShowAd();
        Assert.False(g.CardShown);
        Assert.Equal(0, g.Ads.shows);

        g.StepUntil(() => g.Ads.State == AdState.Loaded, 200);
        g.Ads.ShowAd();
        g.Ads.ShowAd(); // already on screen: not a second card, not a second show
        Assert.Single(g.Runtime.FindAll<UIHouseAd>());
        Assert.Equal(1, g.Ads.shows);
        // the card is the screen on top: Escape closes it and leaves the menu as it was
        g.Host.Press(Key.Escape);
        Assert.False(g.CardShown);
        Assert.Equal(AdState.Loading, g.Ads.State);
        Assert.Equal(GameSetting.level_main, g.Scene);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
    }

    [Fact]
    public void TheCallToActionOpensTheOfferedModeWithTheClockRunning()
    {
        using var g = new FromMenu();
        g.StepUntil(() => g.Ads.State == AdState.Loaded, 200);
        var offer = ((HouseInterstitial)g.Ads.interstitial!).Offer!;
        Assert.Equal("runner", offer.Key); // the first offer of a run
        g.Ads.ShowAd();
        g.Click("HouseAd/Card/Btn_Action");
        g.StepUntil(() => g.Scene == GameSetting.level_runGame);
        Assert.False(g.CardShown);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
    }

    [Fact]
    public void SwitchingAdvertisingOffDropsTheLoadedOneAndOnStartsALoad()
    {
        using var g = new FromMenu();
        g.StepUntil(() => g.Ads.State == AdState.Loaded, 200);
        var settings = UserSettings.Current;
        settings.Advertising = false;
        settings.Save();
        Assert.Equal(AdState.Off, g.Ads.State);
        g.Ads.ShowAd();
        Assert.False(g.CardShown);
        Assert.Contains("advertising=\"0\"", File.ReadAllText(UserSettings.FilePath));

        settings.Advertising = true;
        settings.Save();
        Assert.Equal(AdState.Loading, g.Ads.State);
    }

    [Fact]
    public void GoingBackToTheMainMenuKeepsTheOneAdvertisingObject()
    {
        using var g = new FromMenu();
        var first = g.Ads;
        GameSetting.LoadScene(GameSetting.level_select);
        g.Host.Step(5);
        GameSetting.LoadScene(GameSetting.level_main);
        g.Host.Step(5);
        Assert.Same(first, g.Ads);
        Assert.Single(g.Runtime.FindAll<AdsManager>());
    }
}
