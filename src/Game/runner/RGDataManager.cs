using Engine;

namespace Orbek;

/// <summary>
/// The runner's numbers: this run's score and gold, the best score, and the scores of the runs
/// ended since the object was made. Its object outlives scene changes, so the list of scores
/// covers every visit to the runner during one run of the game; a copy made by a later visit
/// stands down and leaves the first one in charge.
/// </summary>
public sealed class RGDataManager : Component
{
    private static RGDataManager? _instance;

    public int passScore;
    public int bestPassScore;
    public List<int> scores = new();
    public int goldnum;

    /// <summary>The best score read from "Infos" when the object was made.</summary>
    public int storedBestScore;

    public int PassScore { get => passScore; set => passScore = value; }
    public int BestPassScore { get => bestPassScore; set => bestPassScore = value; }
    public int GoldNum { get => goldnum; set => goldnum = value; }

    /// <summary>The kept data object (the first live one).</summary>
    public static RGDataManager? Instance
    {
        get
        {
            if (!SharedInstances.IsLive(_instance)) _instance = SharedInstances.Search<RGDataManager>();
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        var first = Instance;
        if (first != null && first != this)
        {
            // Stand down at once: the search for the shared instance must not find this copy.
            Enabled = false;
            Destroy(Object);
            return;
        }
        _instance = this;
        Runtime.KeepAlive(Object);
        LoadBestScore();
    }

    private void LoadBestScore()
    {
        try
        {
            bestPassScore = Profile.Current.ReadBestScore();
        }
        catch (DataFileException ex)
        {
            // The run can still be played; the damaged file is left as it is for the player to see.
            Log.Error($"the runner's best score cannot be read, it starts at 0: {ex.Message}");
        }
        storedBestScore = bestPassScore;
        Log.Info("load bestScore:" + bestPassScore);
    }

    /// <summary>
    /// The best score after a run has ended: the larger of the best read from the file and the
    /// best of this session's runs, so a stored best is never replaced by a lower one.
    /// </summary>
    public void SaveBestScore()
    {
        int best = storedBestScore;
        foreach (var s in scores) if (s > best) best = s;
        bestPassScore = best;
    }

    /// <summary>
    /// The run has gone past the best of the earlier runs. A first run has no record to beat: at
    /// 0 against 0 nothing is new, and its first point would be a "record" nobody set.
    /// </summary>
    public bool IsNewRecord() => bestPassScore > 0 && passScore > bestPassScore;

    /// <summary>The points just gained took the run past the record (the moment the record falls).</summary>
    public bool RecordJustBeaten(int gained) => IsNewRecord() && passScore - gained <= bestPassScore;
}
