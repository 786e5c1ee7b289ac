using System.Numerics;
using Engine;

namespace Orbek;

/// <summary>
/// The full-screen "video" of the rewarded-video service: the studio's card with a little motion,
/// a bar and a countdown in real seconds, and Skip. The countdown's end reports finished, Skip
/// (or Esc) reports skipped; either way the card closes.
/// </summary>
public sealed class RewardedVideoCard : Component
{
    public const int SortOrder = 200;

    public float seconds = 5f;
    public float elapsed;
    public UiText? countdownText;
    public UiImage? bar;
    public SceneObject? rings;
    public SceneObject? streak;

    private Action<ShowResult>? _done;
    private bool _reported;

    private static RewardedVideoCard? _current;

    /// <summary>The card on screen, if any (a card of an earlier runtime does not count).</summary>
    public static RewardedVideoCard? Current
    {
        get => SharedInstances.IsLive(_current) && !_current!._reported ? _current : null;
        private set => _current = value;
    }

    /// <summary>Builds the card in the current scene and starts it.</summary>
    public static RewardedVideoCard Open(Runtime runtime, float seconds, Action<ShowResult> done)
    {
        var canvas = UiFactory.Canvas("RewardedVideo", SortOrder);
        var card = canvas.Add(new RewardedVideoCard { seconds = MathF.Max(0.5f, seconds), _done = done });
        Build(canvas, card);
        runtime.Spawn(canvas);
        Current = card;
        return card;
    }

    private static void Build(SceneObject canvas, RewardedVideoCard card)
    {
        var back = UiFactory.Panel(canvas, "Screen", UiRect.Fill(-400), Color.Hex("#07080C"), 0);
        _ = back;
        var stage = UiFactory.Node(canvas, "Stage", UiRect.Fill());

        // Motion: rings that breathe behind the logo and a light streak that sweeps across.
        card.rings = UiFactory.Node(stage, "Rings", UiRect.Centered(0, -40, 520, 520));
        for (int i = 0; i < 3; i++)
        {
            float size = 520 - i * 140;
            var ring = UiFactory.Node(card.rings, "Ring" + i, UiRect.Centered(0, 0, size, size));
            ring.Add(new UiImage { Sprite = RunnerArt.Ring, Color = Theme.Accent.WithAlpha(0.16f + i * 0.1f), BlocksPointer = false });
        }
        card.streak = UiFactory.Node(stage, "Streak", UiRect.Centered(-900, -40, 260, 420));
        card.streak.Add(new UiImage { Sprite = RunnerArt.Streak, Color = Color.White.WithAlpha(0.12f), BlocksPointer = false });

        UiFactory.Label(stage, "Studio", UiRect.Centered(0, -150, 900, 60), GameSetting.PublisherName.ToUpperInvariant(), Theme.HeadingSize, Theme.AccentLight);
        UiFactory.Label(stage, "Presents", UiRect.Centered(0, -100, 600, 36), "presents", Theme.BodySize, Theme.TextMuted);
        UiFactory.Label(stage, "Game", UiRect.Centered(0, -20, 1000, 110), GameBoot.Title.ToUpperInvariant(), 92, Theme.Text);
        UiFactory.Label(stage, "Tagline", UiRect.Centered(0, 62, 900, 40), "Beat the bosses. Unlock them all.", Theme.BodySize, Theme.TextMuted);
        UiFactory.Label(stage, "Reward", UiRect.Centered(0, 150, 900, 40), "Watch to the end for an extra life", Theme.SmallSize, Theme.Accent);

        var tag = UiFactory.Panel(canvas, "Tag", UiRect.At(UiAnchor.TopLeft, 28, 24, 200, 40), Theme.PanelRaised, 10);
        tag.BlocksPointer = false;
        UiFactory.Label(tag.Object, "Text", UiRect.Fill(8, 2, 8, 2), "REWARDED VIDEO", Theme.CaptionSize, Theme.TextMuted);

        var clock = UiFactory.Panel(canvas, "Countdown", UiRect.At(UiAnchor.TopRight, -28, 24, 240, 40), Theme.PanelRaised, 10);
        clock.BlocksPointer = false;
        card.countdownText = UiFactory.Label(clock.Object, "Text", UiRect.Fill(8, 2, 8, 2), "", Theme.SmallSize, Theme.Text);

        card.bar = UiFactory.Bar(canvas, "Progress", UiRect.At(UiAnchor.Bottom, -90, -46, 1000, 14), Theme.Accent, 7);
        UiFactory.Button(canvas, "Btn_Skip", UiRect.At(UiAnchor.BottomRight, -28, -26, 150, 54), "Skip", card.Skip, ButtonStyle.Secondary, Theme.SmallSize);
    }

    protected override void OnFrame()
    {
        if (_reported) return;
        elapsed += Time.UnscaledDeltaTime;
        float t = Math.Clamp(elapsed / seconds, 0, 1);
        if (bar != null) bar.FillAmount = t;
        int left = (int)MathF.Ceiling(seconds - elapsed);
        if (countdownText != null) countdownText.Text = left > 0 ? $"Reward in {left} s" : "Reward earned";

        float phase = elapsed * 2.2f;
        if (rings != null) rings.Transform.LocalScale = new Vector3(1 + 0.05f * MathF.Sin(phase), 1 + 0.05f * MathF.Sin(phase), 1);
        var streakRect = streak?.GetComponent<UiRect>();
        if (streakRect != null) streakRect.Position = new Vector2(-900 + (elapsed * 700) % 1800, streakRect.Position.Y);

        if (Input.GetKeyDown(Key.Escape)) { Skip(); return; }
        if (elapsed >= seconds) Close(ShowResult.Finished);
    }

    /// <summary>The Skip button.</summary>
    public void Skip() => Close(ShowResult.Skipped);

    private void Close(ShowResult result)
    {
        if (_reported) return;
        _reported = true;
        if (_current == this) _current = null;
        Object.SetActive(false);
        Destroy(Object);
        _done?.Invoke(result);
    }

    protected override void OnDestroyed()
    {
        if (_current == this) _current = null;
    }
}
