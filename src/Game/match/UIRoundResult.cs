using Engine;

namespace Orbek;

/// <summary>The strip of round marks of a LAN match: won, lost, or not played yet.</summary>
public sealed class UIRoundResult : SingleLeton<UIRoundResult>
{
    public Sprite? win;
    public Sprite? lose;
    public Sprite? isNull;
    public UiImage[] itemImages = [];

    protected override void OnStarted() => Reset();

    public void Reset()
    {
        if (GameSetting.gameMode == GameMode.SINGLEPLAYER) Object.SetActive(false);
        foreach (var item in itemImages) item.Sprite = isNull;
    }

    /// <summary>Marks round <paramref name="round"/> (from 1) as won or lost.</summary>
    public void SetData(int round, bool isWin)
    {
        int i = round - 1;
        if (i < 0 || i >= itemImages.Length) return;
        itemImages[i].Sprite = isWin ? win : lose;
    }
}
