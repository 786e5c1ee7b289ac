using System.Xml;
using Engine;

namespace Orbek;

/// <summary>
/// The stage selection's list: one <see cref="LevelInfo"/> per node of "LevelLock", in file
/// order, bound to the scene's fixed entries (entry i shows record i), and the pictures all
/// entries share. A stage file that cannot be read is reported on the screen and in the log,
/// and the file is left as it is.
/// </summary>
public sealed class UISelectManager : Component, IStateSource
{
    public static UISelectManager? share;

    public SoundClip? audioClip_close;
    public List<LevelInfo> levelInfoList = new();
    public UIStage[] uiStages = [];
    /// <summary>Shown until the last stage is unlocked.</summary>
    public SceneObject? moreLock;
    public Sprite?[] scoreSprites = [];
    public Sprite?[] bossSprites = [];
    public Sprite? stageBgSprite_red;
    public Sprite? stageBgSprite_blue;

    /// <summary>Shows what went wrong when the stage file cannot be read.</summary>
    public UiText? errorText;

    /// <summary>Why the list is empty, when it is.</summary>
    public string? loadError;

    private bool _leaving;

    protected override void OnCreated()
    {
        share = this;
        try
        {
            foreach (XmlNode node in XMLManager.GetXmlNodeListFromCache(LevelInfo.FileName, LevelInfo.NodePath))
                levelInfoList.Add(LevelInfo.FromNode(node));
        }
        catch (DataFileException ex)
        {
            levelInfoList.Clear();
            loadError = ex.Message;
            Log.Error($"the stage selection cannot read its stages: {ex.Message}");
        }
    }

    protected override void OnStarted()
    {
        if (loadError != null)
        {
            foreach (var stage in uiStages) stage.Object.SetActive(false);
            if (errorText != null)
            {
                errorText.Text = "The saved stages could not be read.\n" + loadError;
                errorText.Object.SetActive(true);
            }
            return;
        }
        if (levelInfoList.Count != uiStages.Length)
            Log.Warning($"the stage file has {levelInfoList.Count} stages and the screen {uiStages.Length} entries");
        int n = Math.Min(levelInfoList.Count, uiStages.Length);
        for (int i = 0; i < uiStages.Length; i++)
        {
            if (i < n) uiStages[i].DataBind(levelInfoList[i]);
            else uiStages[i].Object.SetActive(false);
        }
        if (n > 0 && n == uiStages.Length && levelInfoList[n - 1].unLock) moreLock?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (share == this) share = null;
    }

    public Sprite? GetScoreSprite(int score) => score >= 0 && score < scoreSprites.Length ? scoreSprites[score] : null;

    public Sprite? GetBossSprite(int levelId) => levelId >= 0 && levelId < bossSprites.Length ? bossSprites[levelId] : null;

    /// <summary>Stores the grade of stage <paramref name="levelId"/> in "LevelLock" (saved at once).</summary>
    public static void SetScore(int levelId, int score) => Profile.Current.SetStageScore(levelId, score);

    public void OnClick_BackMenu()
    {
        AudioManager.PlaySoundEffect(audioClip_close);
        if (_leaving) return;
        _leaving = true;
        Invoke(() => GameSetting.LoadScene(GameSetting.level_main), 0.2f);
    }

    public void OnClick_More() => LinkOpener.Open(GameSetting.moreUrl);

    public void WriteState(IDictionary<string, object?> state)
    {
        var stages = new List<object?>();
        foreach (var s in levelInfoList)
            stages.Add(new Dictionary<string, object?>
            {
                ["id"] = s.levelId, ["unLock"] = s.unLock, ["score"] = s.score, ["useCoin"] = s.useCoin, ["fristBit"] = s.isFirstBit,
            });
        state["stages"] = stages;
        state["selectedStage"] = GameSetting.currentChallgenLevel?.levelId;
        state["moreLock"] = moreLock?.ActiveSelf;
        if (loadError != null) state["loadError"] = loadError;
    }
}
