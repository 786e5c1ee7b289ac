using System.Collections;
using Engine;

namespace Orbek;

/// <summary>
/// The result screen of the battle. Two seconds after the match is decided it shows the victory
/// panel (time left, best combo, HP left, the grade, the coins) or the defeat panel (the coins),
/// pays the coins, records a stage's first win with its grade, posts the best combo and, a second
/// later, asks for an interstitial. Its buttons lead to the main menu, the same stage again or the
/// stage selection; in a LAN match only back to the lobby.
/// </summary>
public sealed class UIGameResult : Component, IStateSource
{
    /// <summary>Coins paid for a lost single-player fight, and for a LAN win and loss.</summary>
    public const int LoseCoin = 50, LanWinCoin = 100, LanLoseCoin = 20;

    /// <summary>Seconds from the decision to the panel, and from the coins to the interstitial.</summary>
    public const float ShowDelay = 2f, AdDelay = 1f;

    public static UIGameResult? share => SharedInstance<UIGameResult>.Find();

    public SceneObject? victory;
    public SceneObject? lose;
    public SoundClip? clickClip;

    public int time;
    public int combo;
    public int hp;

    public UiText? victory_timeText, victory_comboText, victory_hpText;

    /// <summary>"+N" on the victory panel; the defeat panel has its own (<see cref="lose_addCoinText"/>).</summary>
    public UiText? addCoinText;
    public UiText? lose_addCoinText;
    public UiImage? scoreImage;
    public Sprite?[] scoreSpries = [];

    public int targetTime = 10;
    public int targetCombo = 50;
    public int targetHP = 400;

    public SceneObject? restartBtnObj, continueBtnObj;

    /// <summary>The defeat panel's Restart and Continue (hidden with the victory panel's in a LAN match).</summary>
    public SceneObject? lose_restartBtnObj, lose_continueBtnObj;

    /// <summary>The Menu buttons of both panels and the defeat panel's advice: in a LAN match the button
    /// stands alone in the middle and says where it leads, and the advice speaks of the other player.</summary>
    public SceneObject? menuBtnObj, lose_menuBtnObj;
    public UiText? lose_adviceText;

    public const string LanMenuLabel = "LOBBY";
    public const string LanDefeatAdvice = "Your friend took this match. Meet again in the lobby for a rematch.";

    /// <summary>What the last sequence showed and paid (for the dump and tests); grade -1 before a win.</summary>
    public GameResults shown = GameResults.None;
    public int grade = -1;
    public int coinsPaid;
    public bool firstWin;
    public bool adAsked;

    private GameResultsHandler? _onResult;
    private GameManager? _gm;
    private bool _leaving;

    protected override void OnCreated()
    {
        SharedInstance<UIGameResult>.Keep(this);
        victory?.SetActive(false);
        lose?.SetActive(false);
    }

    protected override void OnStarted()
    {
        _gm = GameManager.share;
        _onResult = Execute;
        if (_gm != null) _gm.OnChangeResult += _onResult;
        if (GameSetting.gameMode == GameMode.MULTIPLAYER)
        {
            foreach (var button in new[] { restartBtnObj, continueBtnObj, lose_restartBtnObj, lose_continueBtnObj }) button?.SetActive(false);
            foreach (var menu in new[] { menuBtnObj, lose_menuBtnObj })
            {
                if (menu?.GetComponent<UiRect>() is { } rect) rect.Position = rect.Position with { X = 0 };
                if (menu?.Find("Text")?.GetComponent<UiText>() is { } label) label.Text = LanMenuLabel;
                if (menu?.Transform.Parent?.Object.GetComponent<UiScreen>() is { } screen) screen.DefaultFocus = menu;
            }
            if (lose_adviceText != null) lose_adviceText.Text = LanDefeatAdvice;
        }
    }

    protected override void OnDisabled()
    {
        if (_gm != null && _onResult != null && _gm.Object != null && _gm.Object.IsAlive) _gm.OnChangeResult -= _onResult;
        _gm = null;
    }

    /// <summary>Starts the result sequence for <paramref name="r"/> (nothing shows for None).</summary>
    public void Execute(GameResults r) => StartRoutine(Sequence(r));

    private IEnumerator Sequence(GameResults r)
    {
        // Real seconds: the pause panel or an advertisement may hold the game's time at 0.
        yield return new WaitRealSeconds(ShowDelay);
        if (r == GameResults.None) yield break;
        bool win = r == GameResults.Win;
        shown = r;
        if (!win)
        {
            BGMManager.share?.PlayLose();
            Open(lose);
        }
        else
        {
            Open(victory);
            BGMManager.share?.PlayVictory();
            time = TimeManager.Instance?.time ?? 0;
            var counter = UICombo.share;
            if (counter != null)
            {
                if (counter.hitCount > counter.maxCombo) counter.maxCombo = counter.hitCount;
                combo = counter.maxCombo;
            }
            hp = UIBarManager.Instance?.playerBars[0]?.m_Data?.HP ?? 0;
            InitGP.PostScore(combo);
            ShowStat(victory_timeText, time, targetTime);
            ShowStat(victory_comboText, combo, targetCombo);
            ShowStat(victory_hpText, hp, targetHP);
            grade = GetScore();
            if (scoreImage != null && grade < scoreSpries.Length) scoreImage.Sprite = scoreSpries[grade];
            var stage = GameSetting.currentChallgenLevel;
            if (GameSetting.gameMode == GameMode.SINGLEPLAYER && stage is { isFirstBit: true })
            {
                // The record in memory keeps its flag: a Restart from here counts as a first win again.
                firstWin = true;
                try
                {
                    Profile.Current.ClearFirstWin(stage.levelId);
                    Profile.Current.SetStageScore(stage.levelId, grade);
                }
                catch (DataFileException ex) { Log.Error($"the grade of the win was not saved: {ex.Message}"); }
            }
        }

        int n = GetCoin(win);
        string paid = "+" + XMLManager.NumberText(n);
        try
        {
            GameManager.AddCoin(n);
            coinsPaid = n;
        }
        catch (DataFileException ex)
        {
            // The card says so rather than show coins that never reached the save.
            Log.Error($"the {n} coins of the result were not saved: {ex.Message}");
            paid = "NOT SAVED";
        }
        if (addCoinText != null) addCoinText.Text = paid;
        if (lose_addCoinText != null) lose_addCoinText.Text = paid;

        yield return new WaitRealSeconds(AdDelay);
        adAsked = true;
        AdsManager.Show();
    }

    /// <summary>The coins a result pays (see the class notes).</summary>
    public int GetCoin(bool isWin)
    {
        if (GameSetting.gameMode == GameMode.MULTIPLAYER) return isWin ? LanWinCoin : LanLoseCoin;
        if (!isWin) return LoseCoin;
        var stage = GameSetting.currentChallgenLevel;
        if (stage == null)
        {
            Log.Error("a single-player win without a chosen stage pays no coins");
            return 0;
        }
        return stage.isFirstBit ? stage.getCoin1 : stage.getCoin2;
    }

    /// <summary>The grade of a win: 0 (best) when time, combo and HP all meet their targets, 3 when none does.</summary>
    public int GetScore()
    {
        int points = (time >= targetTime ? 1 : 0) + (combo >= targetCombo ? 1 : 0) + (hp >= targetHP ? 1 : 0);
        return 3 - points;
    }

    // ---- buttons -----------------------------------------------------------------------

    public void OnClick_Menu()
    {
        Click();
        if (!Leave()) return;
        if (GameSetting.gameMode == GameMode.MULTIPLAYER) GameManager.share?.ToLobbyScene();
        else GameSetting.LoadSceneByLoading(GameSetting.level_main);
    }

    public void OnClick_Restart()
    {
        Click();
        if (!Leave()) return;
        if (GameSetting.gameMode == GameMode.MULTIPLAYER) { GameManager.share?.ToLobbyScene(); return; }
        GameSetting.LoadSceneByLoading(GameSetting.level_play);
        AdsManager.Show();
    }

    public void OnClick_Continue()
    {
        Click();
        if (!Leave()) return;
        if (GameSetting.gameMode == GameMode.MULTIPLAYER) GameManager.share?.ToLobbyScene();
        else GameSetting.LoadSceneByLoading(GameSetting.level_select);
    }

    // ---- the G key: give up ---------------------------------------------------------------

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.G)) return;
        var gm = GameManager.share;
        // Only a single-player fight being fought: before the countdown ends the match would start
        // again behind the result, after its end the result is already paid, while paused the
        // player is choosing on the pause panel, and in a LAN match the other player would never
        // hear of it.
        if (gm == null || GameSetting.gameMode != GameMode.SINGLEPLAYER || gm.gameStatus != GameStatus.Game) return;
        Log.Info("the player gave up the fight (G)");
        gm.GiveUp();
    }

    // ---- helpers -------------------------------------------------------------------------

    private void Click() => AudioManager.share?.PlayOnShoot(clickClip);

    // One scene change per screen: a second press of any button while the scene changes does nothing.
    private bool Leave()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }

    // A value that meets its goal (and earns its star) is shown green.
    private static void ShowStat(UiText? text, int value, int goal)
    {
        if (text == null) return;
        text.Text = XMLManager.NumberText(value);
        text.Color = value >= goal ? Theme.Success : Theme.AccentLight;
    }

    private static void Open(SceneObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        var card = panel.Find("Card");
        if (card != null) PanelTween.Toggle(card, true, 0.45f);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["shown"] = shown == GameResults.None ? null : shown == GameResults.Win ? "victory" : "defeat";
        state["time"] = time;
        state["combo"] = combo;
        state["hp"] = hp;
        state["grade"] = grade;
        state["coinsPaid"] = coinsPaid;
        state["coinText"] = shown == GameResults.Win ? addCoinText?.Text : lose_addCoinText?.Text;
        state["firstWin"] = firstWin;
        state["adAsked"] = adAsked;
        state["focus"] = Runtime.Ui.TopScreen?.Focused?.Name;
    }
}
