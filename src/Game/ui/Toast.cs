using Engine;

namespace Orbek;

/// <summary>
/// A short note at the bottom of the screen ("Screenshot saved: …") that fades after a few real
/// seconds, above every screen but the log console. It lives among the keep-alive objects; a note
/// posted before it exists shows when it is spawned.
/// </summary>
public sealed class Toast : Component, IStateSource
{
    public const float ShownSeconds = 3f;

    private static string? _pending;
    private static Toast? _instance;

    public SceneObject? panel;
    public UiText? text;
    public UiImage? background;

    private float _left;

    /// <summary>The note on screen, or null.</summary>
    public string? Showing { get; private set; }

    /// <summary>Shows <paramref name="message"/> (replacing the note on screen).</summary>
    public static void Show(string message)
    {
        if (SharedInstances.IsLive(_instance)) _instance!.Display(message);
        else _pending = message;
    }

    public static void Ensure(Runtime runtime)
    {
        if (SharedInstances.IsLive(_instance) && _instance!.Object.Runtime == runtime) return;
        runtime.Spawn(Build());
    }

    public static SceneObject Build()
    {
        var root = UiFactory.Canvas("Toast", sortOrder: 950);
        var card = UiFactory.Panel(root, "Card", UiRect.At(UiAnchor.Bottom, 0, -36, 900, 56), Theme.PanelRaised.WithAlpha(0.95f));
        UiFactory.Panel(card.Object, "Stripe", UiRect.At(UiAnchor.Left, 0, 0, 6, 56, UiAnchor.Left), Theme.Accent, 3);
        var label = UiFactory.Label(card.Object, "Text", UiRect.Fill(22, 6, 16, 6), "", Theme.SmallSize, Theme.Text, HorizontalAlignment.Left);
        var toast = root.Add(new Toast { panel = card.Object, text = label, background = card });
        card.Object.SetActive(false);
        return root;
    }

    protected override void OnCreated()
    {
        if (SharedInstances.IsLive(_instance) && _instance != this)
        {
            Destroy(Object);
            return;
        }
        _instance = this;
        Runtime.KeepAlive(Object);
        if (_pending != null) { Display(_pending); _pending = null; }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    private void Display(string message)
    {
        Showing = message;
        _left = ShownSeconds;
        if (text != null) text.Text = message;
        panel?.SetActive(true);
        SetAlpha(1);
    }

    protected override void OnFrame()
    {
        if (Showing == null) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0)
        {
            Showing = null;
            panel?.SetActive(false);
            return;
        }
        SetAlpha(MathF.Min(1f, _left / 0.5f)); // the last half second fades
    }

    private void SetAlpha(float a)
    {
        if (background != null) background.Color = Theme.PanelRaised.WithAlpha(0.95f * a);
        if (text != null) text.Color = Theme.Text.WithAlpha(a);
    }

    public void WriteState(IDictionary<string, object?> state) => state["toast"] = Showing;
}
