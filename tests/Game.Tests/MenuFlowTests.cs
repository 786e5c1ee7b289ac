/*
 * Plays the menus, the stage selection, the shop and the fights through mouse and keyboard input,
 * and compares the screens with the save files. Session writes chosen save files, boots the game
 * at a scene and offers helpers that tap by path, wait for scenes and tweens, fight, and read
 * values back from disk. MenuFlowTests follows one long playthrough whose steps build on each
 * other's coins and files; MenuRuleTests checks single rules, mostly in fresh sessions. Screens
 * are reached through static instances, so one session has to end before the next begins.
 */
using System.Numerics;
using System.Xml;
using Engine;
using Orbek;

namespace Game.Tests;

/// <summary>The game booted at a scene in a temporary data folder, played through the mouse and the keyboard.</summary>
internal sealed class Session : IDisposable
{
    /// <summary>
    /// Ready before the constructor body, which writes save files into it. Tests also use it to
    /// read files and build their paths.
    /// </summary>
    public readonly TestData Data = new();

    /// <param name="files">Save files written before the game boots (name without ".xml", text).</param>
    public Session(int coins = 0, int scene = GameSetting.level_main, int? stage = null, params (string name, string text)[] files)
    {
        // With 0 coins no coin file is written, so the game starts as on a first run.
        if (coins != 0) Data.Write("Infos", $"<Infos><Info coin=\"{coins}\" combo=\"0\" bestScore=\"0\" /></Infos>");
        foreach (var (name, text) in files) Data.Write(name, text);
        Host = new HeadlessHost(seed: 5) { Render = false };
        GameBoot.Setup(Host.Runtime, new BootOptions { DataDir = Data.Dir, StartScene = scene, StageId = stage });
        // One step after the load gives the new scene's objects their first frame before a test
        // looks at them.
        Host.Load(scene).Step();
    }

    public HeadlessHost Host { get; }
    public int Scene => Host.Runtime.ActiveSceneIndex;

    /// <summary>A press and release of the mouse at the middle of <paramref name="path"/> on screen.</summary>
    public void Tap(string path)
    {
        var obj = Host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}' in scene {Scene}");
        // Separate messages tell a wrong path from an object that exists but has no place on
        // screen.
        var rect = Host.Runtime.Ui.WindowRectOf(obj) ?? throw new Xunit.Sdk.XunitException($"'{path}' is not on screen");
        Host.Tap(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
    }

    /// <summary>
    /// Gives up after 900 frames and reports the scene still showing. Steps happen here, so timers
    /// and tweens move on as well.
    /// </summary>
    public void StepToScene(int scene) =>
        Assert.True(Host.StepUntil(() => Scene == scene, 900), $"scene {scene} never came (still {Scene})");

    /// <summary>Steps until the tweens of an opening panel or dialog are through.</summary>
    public void Settle() => Host.StepSeconds(0.6f);

    /// <summary>
    /// A newcomer's fight, on the keyboard: walk to the boss (A or D held), and once close stand
    /// and press J in the chain's rhythm, until the match is decided.
    /// </summary>
    public GameResults FightAsNewcomer()
    {
        // The match is taken from the static instance of the scene loaded now, so the battle has
        // to be reached before this is called.
        var gm = GameManager.share!;
        StepToPlay();
        var player = Host.Runtime.FindFirst<PlayerController>()!;
        var boss = Host.Runtime.FindFirst<Boss>()!;
        // The walking key that is down at the moment, or null when standing.
        Key? held = null;
        for (int frame = 0; gm.gameStatus != GameStatus.GameOver; frame++)
        {
            Assert.True(frame < 60 * 110, "the fight never ended");
            float dx = boss.Transform.Position.X - player.Transform.Position.X;
            // Beyond 1.3 units it walks towards the boss: a distance of -2 means the boss is on
            // the left, so A; a distance of 1 means stand and strike.
            Key? want = MathF.Abs(dx) > 1.3f ? (dx > 0 ? Key.D : Key.A) : null;
            // Keys are touched only when the wish changes, and the old one is released before the
            // new one goes down, so A and D are not held together.
            if (want != held)
            {
                if (held is Key h) Host.KeyUp(h);
                if (want is Key w) Host.KeyDown(w);
                held = want;
            }
            // J goes down on frames divisible by 12 and up on the next one, so each strike is a
            // new press and not a held key. While walking it stays released.
            if (want == null && frame % 12 == 0) Host.KeyDown(Key.J);
            else Host.KeyUp(Key.J);
            Host.Step();
        }
        // Leaves no key down, as a held one would carry over into the next fight or menu. The step
        // afterwards lets the game see the release.
        if (held is Key k) Host.KeyUp(k);
        Host.KeyUp(Key.J).Step();
        return gm.gameResults;
    }

    /// <summary>Closes the interstitial when one is on screen (the stage selection and Restart ask for one).</summary>
    public void CloseAd()
    {
        // Does nothing when the advertisement is missing or hidden, so it can be called on every
        // check of a wait.
        if (Host.Find("HouseAd/Card/Btn_Close") is { ActiveInHierarchy: true }) Tap("HouseAd/Card/Btn_Close");
    }

    /// <summary>Steps through the curtains and the countdown, closing an interstitial in the way.</summary>
    public void StepToPlay() => Assert.True(Host.StepUntil(() =>
    {
        // Runs on each check because the advertisement can appear at any time during the wait.
        CloseAd();
        return GameManager.share!.gameStatus == GameStatus.Game;
    }, 900));

    /// <summary>Steps past the result screen's two seconds, the panel's opening and the interstitial (closed at once).</summary>
    public UIGameResult StepToResult()
    {
        var result = UIGameResult.share!;
        // adAsked marks the end of the result sequence, so coins and grade have been settled by
        // then and can be read.
        Assert.True(Host.StepUntil(() => result.adAsked, 60 * 5));
        CloseAd();
        Settle();
        return result;
    }

    public string Attr(string file, string attribute, int? id = null)
    {
        // Reads the file anew on each call, so a value seen here has really been saved and is not
        // just held in memory.
        var doc = new XmlDocument();
        doc.LoadXml(Data.Read(file));
        var nodes = doc.SelectNodes("/Infos/Info")!.Cast<XmlElement>();
        // With an id exactly one entry must match; without one the last entry is taken. A missing
        // attribute comes back as empty text, not as an error.
        var node = id is int n ? nodes.Single(e => e.GetAttribute("id") == n.ToString()) : nodes.Last();
        return node.GetAttribute(attribute);
    }

    public void Dispose() => Data.Dispose();
}

public class MenuFlowTests
{
    [Fact]
    public void FromTheMenuToAWinAnUnlockAndAnUpgradeEveryStepIsSaved()
    {
        using var s = new Session(coins: 1000);
        var stages = DefaultData.Stages;

        s.Tap("Canvas/Menu/Btn_Start");
        s.StepToScene(GameSetting.level_select);
        s.Tap("Canvas/Select/Stage0/Icon");
        s.StepToScene(GameSetting.level_play);
        // The fight is really played, so its time, combo and grade are not known beforehand. The
        // checks below read them from the result and compare them with screen and file.
        Assert.Equal(GameResults.Win, s.FightAsNewcomer());

        var result = s.StepToResult();
        Assert.True(s.Host.Find("Overlay/Result/Victory")!.ActiveSelf);
        Assert.False(s.Host.Find("Overlay/Result/Lose")!.ActiveSelf);
        Assert.Equal(stages[0].getCoin1, result.coinsPaid);
        Assert.Equal("+" + stages[0].getCoin1, result.addCoinText!.Text);
        int grade = result.grade;
        Assert.InRange(grade, 0, 3);
        Assert.Same(MenuArt.Grades[grade], result.scoreImage!.Sprite);
        Assert.Equal(result.time.ToString(), result.victory_timeText!.Text);
        // After the first win the flag turns to 0, and the later win of this stage pays getCoin2.
        Assert.Equal("0", s.Attr("LevelLock", "fristBit", 0));
        Assert.Equal(grade.ToString(), s.Attr("LevelLock", "score", 0));
        Assert.Equal((1000 + stages[0].getCoin1).ToString(), s.Attr("Infos", "coin"));
        Assert.False(s.Host.Find("Overlay/Pause/Btn_Pause")!.ActiveSelf);

        s.Tap("Overlay/Result/Victory/Card/Btn_Continue");
        s.StepToScene(GameSetting.level_select);
        s.Settle();
        var shop = UIShopManager.share!;
        Assert.Equal((1000 + stages[0].getCoin1).ToString(), shop.myCoinText!.Text);
        s.Tap("Canvas/Select/Stage1/Icon");
        s.Settle();
        Assert.Equal("asking", shop.dialogState);
        s.Tap("Canvas/Select/Shop/Dialogue/Card/Btn_OK");
        Assert.Equal("unlocked", shop.dialogState);
        Assert.Equal(UIShopManager.SuccessText, shop.dialogContents_text!.Text);
        // A first win of 200 and a price of 500 leave 1000 + 200 - 500 = 700 coins.
        int coins = 1000 + stages[0].getCoin1 - stages[1].useCoin;
        Assert.Equal(coins.ToString(), s.Attr("Infos", "coin"));
        Assert.Equal("1", s.Attr("LevelLock", "unLock", 1));
        // The dialog does not close by itself after the unlocking; this button takes it from
        // "unlocked" to "closed".
        s.Tap("Canvas/Select/Shop/Dialogue/Card/Btn_Success");
        s.Settle();
        Assert.Equal("closed", shop.dialogState);

        // back to the menu with the keyboard: Escape is Back
        s.Host.Press(Key.Escape);
        s.StepToScene(GameSetting.level_main);
        s.Settle();
        s.Tap("Canvas/Menu/Btn_Shop");
        s.StepToScene(GameSetting.level_purchase);
        s.Host.Step();
        s.Tap("Canvas/Shop/List/Row_light/Btn_Add");
        // The shop works on its own copy of the coins: 700 - 500 = 200 here, while the file still
        // says 700.
        Assert.Equal(coins - 500, UIShopPurchase.Instance!.shopCoin);
        Assert.Equal(coins.ToString(), s.Attr("Infos", "coin"));     // nothing saved before OK
        s.Tap("Canvas/Shop/Btn_OK");

        Assert.Equal((coins - 500).ToString(), s.Attr("Infos", "coin"));
        // One point adds 1 to the light hit, 20 to 21, and leaves the medium hit alone.
        Assert.Equal("21", s.Attr("PlayerData", "LightHitATK"));
        Assert.Equal("30", s.Attr("PlayerData", "MediumHitATK"));
        Assert.Equal("0", s.Attr("LevelLock", "fristBit", 0));
        Assert.Equal(grade.ToString(), s.Attr("LevelLock", "score", 0));
        // Saving the shop must not disturb the stage file. Stage 1 is unlocked but not yet won, so
        // it keeps its first-win flag and the score 4, which stands for no grade.
        Assert.Equal("1", s.Attr("LevelLock", "fristBit", 1));
        Assert.Equal("4", s.Attr("LevelLock", "score", 1));

        // a second win of stage 0, with the upgrade: the later-win coins, the grade kept
        s.Tap("Canvas/Shop/Btn_Back");
        s.StepToScene(GameSetting.level_main);
        s.Settle();
        s.Tap("Canvas/Menu/Btn_Start");
        s.StepToScene(GameSetting.level_select);
        s.Tap("Canvas/Select/Stage0/Icon");
        s.StepToScene(GameSetting.level_play);
        s.Host.Step(2);
        // The new fight reads the saved record: the first attack point is the light hit bought
        // above.
        Assert.Equal(21, s.Host.Runtime.FindFirst<PlayerController>()!.m_ActorData.AttackPoints![0]);
        Assert.Equal(GameResults.Win, s.FightAsNewcomer());
        result = s.StepToResult();
        Assert.Equal(stages[0].getCoin2, result.coinsPaid);
        Assert.False(result.firstWin);
        Assert.Equal(grade.ToString(), s.Attr("LevelLock", "score", 0));
        Assert.Equal((coins - 500 + stages[0].getCoin2).ToString(), s.Attr("Infos", "coin"));

        // a loss (given up with G) pays 50 and leaves the stage file alone
        string stageFile = s.Data.Read("LevelLock");
        s.Tap("Overlay/Result/Victory/Card/Btn_Restart");
        s.StepToScene(GameSetting.level_play);
        s.StepToPlay();
        s.Host.Press(Key.G);
        result = s.StepToResult();
        Assert.True(s.Host.Find("Overlay/Result/Lose")!.ActiveSelf);
        Assert.Equal("+50", result.lose_addCoinText!.Text);
        // The 200 left after the shop, plus the later-win reward, plus the 50 for a loss.
        Assert.Equal((coins - 500 + stages[0].getCoin2 + 50).ToString(), s.Attr("Infos", "coin"));
        Assert.Equal(stageFile, s.Data.Read("LevelLock"));
        Assert.Equal(0, s.Host.Runtime.Log.ExceptionCount);
    }
}

/// <summary>
/// Rules of the result, the shop, the menus and broken save files, each tried near its border or in
/// its failing case.
/// </summary>
public class MenuRuleTests
{
    /// <summary>
    /// The rows fit one point for each of a time below 10, a combo below 50 and HP below 400, so 0
    /// is the best grade. The last row, 99, 0 and 2000, misses on the combo alone and gives 1.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 400, 0)]
    [InlineData(9, 49, 399, 3)]
    [InlineData(10, 49, 399, 2)]
    [InlineData(9, 50, 400, 1)]
    [InlineData(99, 0, 2000, 1)]
    public void TheGradeCountsTheGoalsMetAtTheirBorders(int time, int combo, int hp, int grade) =>
        Assert.Equal(grade, new UIGameResult { time = time, combo = combo, hp = hp }.GetScore());

    /// <summary>
    /// A single-player win takes the stage's own rewards, 200 first and 100 later. The LAN win
    /// carries the first-win flag too and still pays 100, so the flag does not raise it.
    /// </summary>
    [Theory]
    [InlineData(GameMode.SINGLEPLAYER, true, true, 200)]
    [InlineData(GameMode.SINGLEPLAYER, true, false, 100)]
    [InlineData(GameMode.SINGLEPLAYER, false, true, 50)]
    [InlineData(GameMode.MULTIPLAYER, true, true, 100)]
    [InlineData(GameMode.MULTIPLAYER, false, true, 20)]
    public void TheCoinsOfAResult(GameMode mode, bool win, bool firstWin, int coins)
    {
        using var data = new TestData();
        GameSetting.gameMode = mode;
        // The reward depends on the static mode and level, so both are set and no battle scene is
        // needed.
        GameSetting.currentChallgenLevel = new LevelInfo { getCoin1 = 200, getCoin2 = 100, isFirstBit = firstWin };
        Assert.Equal(coins, new UIGameResult().GetCoin(win));
    }

    [Theory]
    [InlineData(500, "unlocked", 0, "1")]
    [InlineData(499, "shortage", 499, "0")]
    public void UnlockingCostsThePriceAndCoinsEqualToItAreEnough(int coins, string state, int left, string unlockFlag)
    {
        using var s = new Session(coins, GameSetting.level_select);
        s.Settle();
        var shop = UIShopManager.share!;
        // The first round cancels the dialog, the second leaves it open for the Enter key below.
        for (int i = 0; i < 2; i++)
        {
            // every touch of a locked entry asks again, with the same price
            s.Tap("Canvas/Select/Stage1/Icon");
            s.Settle();
            Assert.Equal("asking", shop.dialogState);
            Assert.Equal("Need <color=#FFC300FF>500</color> coins unlock the Boss?", shop.dialogContents_text!.Text);
            if (i == 0) { s.Tap("Canvas/Select/Shop/Dialogue/Card/Btn_Cancel"); s.Settle(); }
        }
        // Enter activates the focused button of the dialog: OK
        s.Host.Press(Key.Enter);
        Assert.Equal(state, shop.dialogState);
        // At 500 the price is met exactly and nothing remains; at 499 nothing is taken and the
        // stage stays locked in the file.
        Assert.Equal(left, GameManager.myCoin);
        Assert.Equal(left.ToString(), shop.myCoinText!.Text);
        Assert.Equal(unlockFlag, s.Attr("LevelLock", "unLock", 1));
        if (state == "shortage") Assert.Equal(UIShopManager.ShortageText, shop.dialogContents_text!.Text);
        else
        {
            // the entry starts its fight at once now
            s.Tap("Canvas/Select/Shop/Dialogue/Card/Btn_Success");
            s.Settle();
            s.Tap("Canvas/Select/Stage1/Icon");
            s.StepToScene(GameSetting.level_play);
            // The stage just unlocked is the one chosen for the fight.
            Assert.Equal(1, GameSetting.playId);
        }
    }

    [Theory]
    [InlineData("Canvas/Menu/Btn_Start")]
    [InlineData("Canvas/Menu/Btn_Tutorial")]
    public void AfterStartTheOtherSceneButtonsAreIgnoredAndTheSelectionLoadsOnce(string second)
    {
        using var s = new Session();
        int built = 0;
        // Replaces the scene's builder with one that counts and then calls the real one, so built
        // tells how often the selection was loaded.
        s.Host.Scene(GameSetting.level_select, "select", rt => { built++; StageSelectScene.Build(rt); });
        s.Host.Step(40); // the buttons have slid in
        s.Tap("Canvas/Menu/Btn_Start");
        // Comes before the scene has changed, so the menu is still there to take the second tap.
        s.Tap(second);
        s.StepToScene(GameSetting.level_select);
        // Leaves time for a second load to show itself, which would raise the count to 2.
        s.Host.Step(120);
        Assert.Equal(1, built);
        Assert.Equal(GameSetting.level_select, s.Scene);
        Assert.Equal(GameMode.SINGLEPLAYER, GameSetting.gameMode);
    }

    [Fact]
    public void RestartFromTheVictoryPaysTheFirstWinAgainAsTheRecordInHandStillSaysSo()
    {
        using var s = new Session(scene: GameSetting.level_play, stage: 0);
        var paid = new List<int>();
        for (int fight = 0; fight < 2; fight++)
        {
            s.StepToPlay();
            var boss = s.Host.Runtime.FindFirst<Boss>()!;
            var player = s.Host.Runtime.FindFirst<PlayerController>()!;
            // Ends the fight with one fatal blow, since the payment is under test here and not the
            // fighting.
            boss.TakeDamage(player.Transform, boss.m_ActorData.HP + 1, 2, false, true);
            var result = s.StepToResult();
            Assert.True(result.firstWin);
            paid.Add(result.coinsPaid);
            Assert.Equal(result.grade.ToString(), s.Attr("LevelLock", "score", 0));
            s.Tap("Overlay/Result/Victory/Card/Btn_Restart");
            s.StepToScene(GameSetting.level_play);
        }
        Assert.Equal([200, 200], paid);
        // The session started without coins, so the file holds just the two payments, 200 + 200.
        Assert.Equal("400", s.Attr("Infos", "coin"));
        Assert.Equal("0", s.Attr("LevelLock", "fristBit", 0));
    }

    [Fact]
    public void TheShopSpendsOnlyTheWorkingCoinsUntilOkAndResetOrBackDropThePoints()
    {
        using var s = new Session(coins: 1000, scene: GameSetting.level_purchase);
        var shop = UIShopPurchase.Instance!;
        Assert.False(shop.btn_ok!.Interactable);
        Assert.False(shop.btn_reset!.Interactable);
        // A point costs 500, so two taps use up the 1000 coins and the third changes nothing: the
        // value stays at 2 and the coins at 0.
        for (int i = 0; i < 3; i++) s.Tap("Canvas/Shop/List/Row_heavy/Btn_Add");
        Assert.Equal(0, shop.shopCoin);
        Assert.Equal("0", shop.text_coin!.Text);
        Assert.Equal(2, shop.heavyHitItem!.addValue);
        Assert.Equal("+2", shop.heavyHitItem.Text_AddValue!.Text);
        Assert.True(shop.btn_ok.Interactable);
        Assert.Equal(2, s.Host.Runtime.FindFirst<UIPlayer>()!.played); // the preview shows the move of each point bought

        s.Tap("Canvas/Shop/Btn_Reset");
        Assert.Equal(1000, shop.shopCoin);
        Assert.Equal("1000", shop.text_coin.Text);
        Assert.All(new[] { shop.lightHitItem, shop.mediumHitItem, shop.heavyHitItem, shop.addMPSpeedItem, shop.skill1Item, shop.skill2Item, shop.skill3Item },
            row => Assert.Equal("+0", row!.Text_AddValue!.Text));
        Assert.False(shop.btn_ok.Interactable);

        // Leaves one point bought but not confirmed, so that going back has something to drop.
        s.Tap("Canvas/Shop/List/Row_skill3/Btn_Add");
        string coins = s.Data.Read("Infos");
        s.Host.Press(Key.Escape); // Back
        s.StepToScene(GameSetting.level_main);
        Assert.Equal(coins, s.Data.Read("Infos"));
        // Without a confirmed purchase the record may not exist at all; if it does, it must still
        // hold the starting value of 220.
        Assert.False(File.Exists(s.Data.PathOf("PlayerData")) && s.Attr("PlayerData", "Skill3ATK") != "220");
    }

    [Fact]
    public void CoinsSpentInTheShopStaySpentWhenTheRunnerPaysItsGoldLater()
    {
        using var s = new Session(coins: 1200, scene: GameSetting.level_purchase);
        s.Tap("Canvas/Shop/List/Row_light/Btn_Add");
        s.Tap("Canvas/Shop/Btn_OK");
        Assert.Equal("700", s.Attr("Infos", "coin"));
        // The coins in memory have to follow the file, because the payment below adds to the value
        // in memory.
        Assert.Equal(700, GameManager.myCoin);

        GameManager.GoHomeByRunGame(5, 3); // the runner's Exit pays the run's gold on top of the coins held
        // 700 + 5 = 705. Had the 1200 from before the purchase still been in memory, this would
        // save 1205 and give the spent coins back.
        Assert.Equal("705", s.Attr("Infos", "coin"));
    }

    [Fact]
    public void ThePausePanelTakesTheKeyboardAndEscapeResumes()
    {
        using var s = new Session(scene: GameSetting.level_play, stage: 0);
        s.StepToPlay();
        s.Host.Press(Key.P);
        s.CloseAd();
        s.Settle();
        var gm = GameManager.share!;
        Assert.Equal(GameStatus.GamePause, gm.gameStatus);
        var screen = s.Host.Find("Overlay/Pause/Panel")!.GetComponent<UiScreen>()!;
        // Being on top is what sends the keys to the panel and not to the fight.
        Assert.True(screen.IsTop);
        s.Host.Press(Key.Down);
        Assert.NotNull(screen.Focused);
        s.Host.Press(Key.Escape);
        Assert.Equal(GameStatus.Game, gm.gameStatus);
        Assert.Equal(1f, s.Host.Runtime.Time.TimeScale);

        // Esc in the fight pauses it too, and goes back to the fight from the panel.
        s.Settle();
        s.Host.Press(Key.Escape);
        s.CloseAd();
        s.Settle();
        Assert.Equal(GameStatus.GamePause, gm.gameStatus);
        s.Host.Press(Key.Escape);
        Assert.Equal(GameStatus.Game, gm.gameStatus);
    }

    [Fact]
    public void TheEscapeThatClosesTheBrokenSavePanelDoesNotPauseTheFightToo()
    {
        using var s = new Session(scene: GameSetting.level_play, stage: 0, files: ("PlayerData", "garbage"));
        s.StepToPlay();
        var panel = SaveProblemPanel.Instance!;
        // The panel about the broken record stays open through the curtains and the countdown, so
        // both it and the fight could answer the next Escape.
        Assert.NotNull(panel.Showing);
        s.Host.Press(Key.Escape);
        Assert.Null(panel.Showing);
        Assert.Equal(GameStatus.Game, GameManager.share!.gameStatus);
        s.Host.Press(Key.Escape); // the next one is the fight's
        Assert.Equal(GameStatus.GamePause, GameManager.share!.gameStatus);
    }

    [Fact]
    public void TheMenuPulsesEverySevenSecondsAndItsMusicSwitchHoldsAcrossScenes()
    {
        using var s = new Session();
        var pulse = s.Host.Runtime.FindFirst<UIMainButtonController>()!;
        Assert.Equal(5, pulse.btn_transforms.Length);
        // The first pulse comes 2 s in and the next 7 s later. The checks bracket both: 1.9 s
        // none, 2.1 s one, 8.9 s still one, 9.1 s two.
        s.Host.StepSeconds(1.9f);
        Assert.Equal(0, pulse.waves);
        s.Host.StepSeconds(0.2f);
        Assert.Equal(1, pulse.waves);
        s.Host.StepSeconds(6.8f);
        Assert.Equal(1, pulse.waves);
        s.Host.StepSeconds(0.2f);
        Assert.Equal(2, pulse.waves);

        // This is the sound source of the current menu. The check after the return fetches it
        // anew, since the menu has been built again by then.
        var music = UIMainMenu.share!.mAudioSource!;
        Assert.False(music.Mute);
        s.Tap("Canvas/Menu/Btn_Setting");
        s.Settle();
        s.Tap("Canvas/Setting/Panel/Music/Toggle");
        Assert.False(GameSetting.IsMusic);
        Assert.True(music.Mute);

        // to the stage selection and back: the flag stays off, the new menu starts muted, and no second advertisement object is made
        s.Tap("Canvas/Setting/Panel/Btn_Close");
        s.Settle();
        s.Tap("Canvas/Menu/Btn_Start");
        s.StepToScene(GameSetting.level_select);
        s.Tap("Canvas/Select/Btn_Back");
        s.StepToScene(GameSetting.level_main);
        s.Host.Step();
        Assert.False(GameSetting.IsMusic);
        Assert.True(UIMainMenu.share!.mAudioSource!.Mute);
        Assert.Single(s.Host.Runtime.FindAll<AdsManager>());
    }

    [Fact]
    public void ABrokenPlayerRecordShutsTheShopAndCostsNoCoins()
    {
        using var s = new Session(coins: 1000, scene: GameSetting.level_purchase, files: ("PlayerData", "garbage"));
        var shop = UIShopPurchase.Instance!;
        Assert.True(shop.closed);
        Assert.Equal(1000, shop.shopCoin);
        s.Tap("Canvas/Shop/List/Row_light/Btn_Add");
        // Both buttons are tapped although the shop is closed: the purchase and the saving must
        // each come to nothing.
        s.Tap("Canvas/Shop/Btn_OK");
        Assert.Equal(1000, shop.shopCoin);
        Assert.Equal("garbage", s.Data.Read("PlayerData"));
        Assert.Equal("1000", s.Attr("Infos", "coin"));
        Assert.Equal(s.Data.PathOf("PlayerData"), SaveProblemPanel.Instance!.Showing?.File);
    }

    [Fact]
    public void AnUpgradeWhoseCoinsCannotBeSavedIsNotKeptEither()
    {
        using var s = new Session(coins: 1000, scene: GameSetting.level_purchase);
        var shop = UIShopPurchase.Instance!;
        s.Tap("Canvas/Shop/List/Row_light/Btn_Add");
        // The record saves, the coins then cannot (a full disk, a file made read-only).
        IOUntility.AfterTempWritten = temp => { if (temp.Contains("Infos")) throw new IOException("disk full"); };
        try { s.Tap("Canvas/Shop/Btn_OK"); }
        finally { IOUntility.AfterTempWritten = null; }
        Assert.Equal("1000", s.Attr("Infos", "coin"));
        Assert.Equal("20", s.Attr("PlayerData", "LightHitATK"));  // no point without its price
        // The point is undone in memory too, not just in the file; otherwise the next fight would
        // use an upgrade that was not paid for.
        Assert.Equal(20, ActorData.PlayerData.AttackPoints![0]);
        Assert.True(shop.IsPending);                                // still there to try again
        Assert.Equal(s.Data.PathOf("Infos"), SaveProblemPanel.Instance!.Showing?.File);
    }

    [Fact]
    public void ABrokenCoinFileIsShownAtStartLeftAsItIsAndNeitherTheShopNorAResultFailsOnIt()
    {
        // This session sits in its own block so that it is disposed before the second one boots
        // and takes over the static instances.
        using (var shop = new Session(scene: GameSetting.level_purchase, files: ("Infos", "garbage")))
        {
            Assert.Equal(shop.Data.PathOf("Infos"), SaveProblemPanel.Instance!.Showing?.File);
            var purchase = UIShopPurchase.Instance!;
            Assert.True(purchase.closed);                       // nothing to pay with
            Assert.Equal(20, purchase.lightHitItem!.orgValue);  // but the upgrades are shown
            Assert.Equal(0, shop.Host.Runtime.Log.ExceptionCount);
        }

        using var s = new Session(scene: GameSetting.level_play, stage: 0, files: ("Infos", "garbage"));
        // Closes the warning first, so that the keys reach the fight and G gives it up.
        s.Tap("SaveProblem/Panel/Card/Btn_OK");
        s.StepToPlay();
        s.Host.Press(Key.G);
        var result = s.StepToResult();
        // A loss would normally pay 50. As the coins cannot be saved, nothing counts as paid and
        // the text says so.
        Assert.Equal((0, "NOT SAVED"), (result.coinsPaid, result.lose_addCoinText!.Text));
        Assert.True(result.adAsked);                            // the sequence went on to its end
        Assert.Equal("garbage", s.Data.Read("Infos"));
        Assert.Equal(0, s.Host.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void EntriesShowTheirGradesAndTheLastUnlockFreesMoreOnlyWhenTheScreenIsBuiltAgain()
    {
        // The score 4 stands for no grade yet, which hides the picture; 0 to 3 pick one from
        // MenuArt.Grades.
        int[] grades = [0, 1, 2, 3, 4, 4];
        var stages = DefaultData.Stages;
        // Writes a complete stage file in which stages 0 to 4 are open and stage 5 is the last one
        // locked.
        string file = "<Infos>" + string.Concat(stages.Select((st, i) =>
            $"<Info id=\"{st.id}\" unLock=\"{(i < 5 ? 1 : 0)}\" score=\"{grades[i]}\" useCoin=\"{st.useCoin}\" getCoin1=\"{st.getCoin1}\" getCoin2=\"{st.getCoin2}\" fristBit=\"0\" />")) + "</Infos>";
        // The coins equal the price of stage 5, just enough for the unlocking below.
        using var s = new Session(coins: stages[5].useCoin, scene: GameSetting.level_select, files: ("LevelLock", file));
        s.Settle();
        for (int i = 0; i < grades.Length; i++)
        {
            var score = s.Host.Find($"Canvas/Select/Stage{i}/score")!.GetComponent<UiImage>()!;
            Assert.Equal(grades[i] != 4, score.Enabled);
            if (grades[i] != 4) Assert.Same(MenuArt.Grades[grades[i]], score.Sprite);
        }
        var moreLock = UISelectManager.share!.moreLock!;
        Assert.True(moreLock.ActiveSelf);
        s.Tap("Canvas/Select/Stage5/Icon");
        s.Settle();
        s.Tap("Canvas/Select/Shop/Dialogue/Card/Btn_OK");
        Assert.Equal("unlocked", UIShopManager.share!.dialogState);
        // The lock on further stages is decided when the screen is built, so it stays after the
        // last unlock until the scene is loaded again.
        Assert.True(moreLock.ActiveSelf);
        s.Host.Load(GameSetting.level_select).Step();
        Assert.False(UISelectManager.share!.moreLock!.ActiveSelf);
    }
}
