/*
 * Cycles a UI image through numbered sprites, with OnCreated filling in only what was not set
 * beforehand and OnFrame advancing the picture on a timer.
 */
using Engine;

namespace Orbek;

/// <summary>The new-record banner: its picture steps through the "UI/rungame/NR" frames.</summary>
public sealed class ShowNewRecord : Component
{
    public const string FramesPrefix = "UI/rungame/NR/";

    public UiImage? newRecordImage;
    public Sprite[] NRimages = [];
    public float NRImageTime = 0.2f;
    public float NRImageChangeCount;
    public int mCurFrame;

    protected override void OnCreated()
    {
        newRecordImage ??= FindChild("newRecordImage")?.GetComponent<UiImage>();
        if (NRimages.Length == 0) NRimages = LoadFrames(Assets, FramesPrefix);
    }

    protected override void OnFrame()
    {
        NRImageChangeCount += Time.DeltaTime;
        if (NRImageChangeCount <= NRImageTime || NRimages.Length == 0) return;
        // Time past the interval is dropped, not carried over: with 0.15 s ticks the swap comes at
        // 0.30 s, not 0.20 s.
        NRImageChangeCount = 0;
        // Steps before drawing, so from 0 the first swap shows frame 1; three frames run 1, 2, 0.
        mCurFrame = (mCurFrame + 1) % NRimages.Length;
        if (newRecordImage != null) newRecordImage.Sprite = NRimages[mCurFrame];
    }

    /// <summary>Every sprite registered as prefix + 0, 1, 2 ... in order.</summary>
    public static Sprite[] LoadFrames(AssetRegistry assets, string prefix)
    {
        var frames = new List<Sprite>();
        for (int i = 0; ; i++)
        {
            // The first missing number ends the list, so 0, 1, 3 yields two frames.
            var sprite = assets.TryLoad<Sprite>(prefix + i);
            if (sprite == null) break;
            frames.Add(sprite);
        }
        return frames.ToArray();
    }
}
