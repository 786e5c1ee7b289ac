namespace Orbek;

/// <summary>Hands the runner's numbers to the end panel and the pause menu.</summary>
public static class RGSendData
{
    public static int GetRunGoldData() => RGDataManager.Instance?.goldnum ?? 0;
    public static int GetBestScoreData() => RGDataManager.Instance?.bestPassScore ?? 0;
    public static int GetPassScoreData() => RGDataManager.Instance?.passScore ?? 0;
}
