using Engine;

namespace Orbek;

/// <summary>
/// Frame animation by swapping pictures: <see cref="fps"/> frames a second through <see cref="sprite"/>,
/// <see cref="loop"/> times (a negative count loops for ever), optionally destroying the object
/// when the last loop ends. The first frame shows again when a loop ends, the last loop included.
/// </summary>
public abstract class FrameAnimation : Component
{
    /// <summary>The frames in order.</summary>
    public List<Sprite> sprite = new();
    public float timer;
    public int curFrame;
    public float fps = 10f;
    public bool isPlaying = true;
    public bool useDestroy;
    public int loop = 1;

    /// <summary>Puts a frame on whatever this animation draws on.</summary>
    protected abstract void ShowFrame(Sprite frame);

    protected override void OnFrame()
    {
        if (!isPlaying || sprite.Count == 0) return;
        timer += Time.DeltaTime;
        if (!(timer > 1f / fps)) return;
        timer = 0;
        curFrame++;
        if (curFrame >= sprite.Count)
        {
            curFrame = 0;
            if (loop >= 0)
            {
                bool last = loop == 1;
                loop--;
                if (last)
                {
                    isPlaying = false;
                    if (useDestroy) Destroy(Object);
                }
            }
        }
        ShowFrame(sprite[curFrame]);
    }
}

/// <summary>A frame animation on a sprite renderer (the one on the same object when none is set).</summary>
public class Animation2D : FrameAnimation
{
    public SpriteRenderer? spriteRenderer;

    protected override void OnCreated() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void ShowFrame(Sprite frame)
    {
        if (spriteRenderer != null) spriteRenderer.Sprite = frame;
    }
}

/// <summary>A frame animation on a UI image (the one on the same object when none is set).</summary>
public class UIAnimation2D : FrameAnimation
{
    public UiImage? imageRenderer;

    protected override void OnCreated() => imageRenderer ??= GetComponent<UiImage>();

    protected override void ShowFrame(Sprite frame)
    {
        if (imageRenderer != null) imageRenderer.Sprite = frame;
    }
}
