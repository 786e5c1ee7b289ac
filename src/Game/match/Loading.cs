/*
 * Runs the progress screen between two scenes. OnStarted picks a tip and begins the background
 * load with activation held back; OnFrame then raises _nowprocess towards toProcess and releases
 * the new scene at 100. GameSetting.NextSceneId must be set before this scene starts, as
 * LoadSceneByLoading does. The dots animate in a routine that shares no state with the load.
 */
using System.Collections;
using System.Xml;
using Engine;

namespace Orbek;

/// <summary>
/// The loading scene: shows a random tip, loads <see cref="GameSetting.NextSceneId"/> in the
/// background and lets it show only when the bar, climbing at most one percent per frame, is full.
/// </summary>
public class Loading : Component, IStateSource
{
    public const string TipsAsset = "xml/Tips";

    public UiImage? processBar;
    public UiText? loadingText;
    public UiText? progressText;
    public UiText? text_tip;
    public SceneLoadOperation? async;
    public uint _nowprocess;
    public List<string> tipList = new();
    public uint toProcess;

    // "0/%" .. "100/%", made once so the per-frame update formats nothing.
    private static readonly string[] ProgressTexts = BuildProgressTexts();
    /// <summary>
    /// One cycle lasts 1 s: one dot shows for 0.2 s, two for 0.3 s, three for 0.5 s (0.4 plus the
    /// next cycle's 0.1).
    /// </summary>
    private static readonly WaitSeconds[] DotWaits = [new(0.1f), new(0.2f), new(0.3f), new(0.4f)];
    private static readonly string[] DotTexts = ["Loading.", "Loading..", "Loading..."];

    protected override void OnStarted()
    {
        // A broken tips file costs the tip, never the scene change.
        try { ReadTips(); }
        catch (Exception ex) when (ex is DataFileException or AssetNotFoundException or InvalidCastException) { Log.Error(ex.Message); }
        if (text_tip != null && tipList.Count > 0) text_tip.Text = tipList[Random.Range(0, tipList.Count)];
        _nowprocess = 0;
        async = Runtime.LoadSceneInBackground(GameSetting.NextSceneId);
        // Set before any frame is counted, or a quick load could replace this scene while the bar
        // is still climbing.
        async.AllowSceneActivation = false;
        if (loadingText != null) StartRoutine(AnimateText());
    }

    private void ReadTips()
    {
        var doc = XMLManager.ParseText(TipsAsset, Assets.Load<string>(TipsAsset));
        var nodes = doc.DocumentElement!.SelectNodes("/Infos/Info");
        if (nodes == null) return;
        // Tips are added one by one, so those read before a failing node can still be shown.
        foreach (XmlNode node in nodes) tipList.Add(XMLManager.ReadText(node, "tip"));
    }

    private IEnumerator AnimateText()
    {
        while (true)
        {
            yield return DotWaits[0];
            loadingText!.Text = DotTexts[0];
            yield return DotWaits[1];
            loadingText.Text = DotTexts[1];
            yield return DotWaits[2];
            loadingText.Text = DotTexts[2];
            yield return DotWaits[3];
        }
    }

    protected override void OnFrame()
    {
        if (async == null) return;
        // From 0.9 the load counts as complete; below that the fraction is cut, so 0.456 gives 45.
        toProcess = async.Progress >= 0.9f ? 100u : (uint)(async.Progress * 100f);
        // Steps of one mean at least 100 frames even for an instant load, and the test for exactly
        // 100 cannot be jumped over.
        if (_nowprocess < toProcess) _nowprocess++;
        if (processBar != null) processBar.FillAmount = _nowprocess / 100f;
        if (progressText != null) progressText.Text = ProgressTexts[Math.Min(_nowprocess, 100u)];
        if (_nowprocess == 100) async.AllowSceneActivation = true;
    }

    private static string[] BuildProgressTexts()
    {
        // 101 entries, so the percentage itself is the index.
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/%";
        return texts;
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["loading.next"] = GameSetting.NextSceneId;
        state["loading.percent"] = (int)_nowprocess;
        state["loading.tip"] = text_tip?.Text;
    }
}
