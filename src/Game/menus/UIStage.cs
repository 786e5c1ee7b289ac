using Engine;

namespace Orbek;

/// <summary>
/// One entry of the stage selection: the boss picture (its button starts the fight or, while
/// locked, opens the unlock dialog), the lock, the grade, the background and the price.
/// </summary>
public sealed class UIStage : Component, IStateSource
{
    public UiButton? mButton;
    public SoundClip? audioClicp;
    public LevelInfo? mLevelInfo;
    public SceneObject? mLock;
    public UiImage? icon;
    public UiImage? score;
    public UiImage? iconBG;
    public UiText? useCoinText;
    public bool isClick;

    /// <summary>How a locked boss picture is tinted.</summary>
    public static readonly Color LockedTint = new(0.32f, 0.32f, 0.38f);

    protected override void OnCreated()
    {
        mLock = FindChild("lock");
        icon = FindChild("Icon")?.GetComponent<UiImage>();
        mButton = FindChild("Icon")?.GetComponent<UiButton>();
        score = FindChild("score")?.GetComponent<UiImage>();
        iconBG = FindChild("bg")?.GetComponent<UiImage>();
        useCoinText = FindChild("coin/Text")?.GetComponent<UiText>();
        if (mButton != null) mButton.OnClick += OnClick;
        else Log.Error($"stage entry '{Object.Path}' has no button at 'Icon'");
    }

    public void DataBind(LevelInfo info)
    {
        mLevelInfo = info;
        var select = UISelectManager.share;
        if (score != null)
        {
            score.Enabled = info.score != 4;
            if (info.score != 4) score.Sprite = select?.GetScoreSprite(info.score);
        }
        if (icon != null)
        {
            icon.Sprite = select?.GetBossSprite(info.levelId);
            icon.Color = info.unLock ? Color.White : LockedTint;
        }
        mLock?.SetActive(!info.unLock);
        if (iconBG != null) iconBG.Sprite = info.unLock ? select?.stageBgSprite_blue : select?.stageBgSprite_red;
        if (useCoinText != null) useCoinText.Text = XMLManager.NumberText(info.useCoin);
        // The price matters only while the boss is locked.
        FindChild("coin")?.SetActive(!info.unLock);
    }

    public void OnClick()
    {
        if (mLevelInfo == null) return;
        if (!mLevelInfo.unLock)
        {
            UIShopManager.share?.OpenAskMenu(this);
            return;
        }
        if (isClick) return;
        AudioManager.PlaySoundEffect(audioClicp);
        GameSetting.playId = mLevelInfo.levelId;
        GameSetting.currentChallgenLevel = mLevelInfo;
        GameSetting.LoadSceneByLoading(GameSetting.level_play);
        AdsManager.Show();
        isClick = true;
    }

    /// <summary>Unlocks the shown stage: the record, the look (lock and tint) and the file.</summary>
    public void UnLock()
    {
        if (mLevelInfo == null) return;
        mLevelInfo.unLock = true;
        mLock?.SetActive(false);
        if (icon != null) icon.Color = new Color(1, 1, 1, 1);
        Profile.Current.UnlockStage(mLevelInfo.levelId);
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["levelId"] = mLevelInfo?.levelId;
        state["unLock"] = mLevelInfo?.unLock;
        state["grade"] = mLevelInfo?.score;
        state["price"] = mLevelInfo?.useCoin;
        state["started"] = isClick;
    }
}
