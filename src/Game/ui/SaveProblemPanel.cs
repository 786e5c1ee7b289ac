using Engine;

namespace Orbek;

/// <summary>
/// The message a player sees when one of the save files cannot be read or written: which file,
/// what is wrong with it and what to do. The game leaves the file as it is. The panel covers
/// the screen until "OK" (or Enter / Esc) closes it; it lives among the keep-alive objects, so a
/// problem met in any scene, or before the first one, is shown.
/// </summary>
public sealed class SaveProblemPanel : Component, IStateSource
{
    private static SaveProblemPanel? _instance;
    private Action<SaveProblem, bool>? _listener;
    private SaveProblem? _dismissed;

    public SceneObject? panel;
    public UiText? fileText;
    public UiText? problemText;
    public UiText? remedyText;
    public UiText? titleText;

    public static SaveProblemPanel? Instance => SharedInstances.IsLive(_instance) ? _instance : null;

    /// <summary>The problem on screen, or null when the panel is closed.</summary>
    public SaveProblem? Showing { get; private set; }

    /// <summary>Spawns the panel into the scene being built unless this runtime already has one.</summary>
    public static void Ensure(Runtime runtime)
    {
        if (Instance != null && Instance.Object.Runtime == runtime) return;
        runtime.Spawn(Build());
    }

    /// <summary>A detached, hidden panel on a canvas above every screen (below the log console).</summary>
    public static SceneObject Build()
    {
        var root = UiFactory.Canvas("SaveProblem", sortOrder: 900);
        var scrim = UiFactory.Panel(root, "Panel", UiRect.Fill(-Theme.PastTheCanvas), Theme.Scrim, 0);
        var card = UiFactory.Panel(scrim.Object, "Card", UiRect.Centered(0, 0, 860, 420));
        UiFactory.Panel(card.Object, "Stripe", UiRect.Strip(6), Theme.Danger, 3);
        var title = UiFactory.Label(card.Object, "Title", UiRect.At(UiAnchor.Top, 0, 30, 780, 50), "A save file cannot be read",
            Theme.HeadingSize, Theme.Text);
        var file = UiFactory.Label(card.Object, "File", UiRect.At(UiAnchor.Top, 0, 96, 780, 56), "", Theme.SmallSize, Theme.AccentLight);
        file.Wrap = true;
        var problem = UiFactory.Label(card.Object, "Problem", UiRect.At(UiAnchor.Top, 0, 156, 780, 64), "", Theme.SmallSize, Theme.TextMuted);
        problem.Wrap = true;
        var remedy = UiFactory.Label(card.Object, "Remedy", UiRect.At(UiAnchor.Top, 0, 228, 780, 84), "", Theme.SmallSize, Theme.Text);
        remedy.Wrap = true;
        var ok = UiFactory.Button(card.Object, "Btn_OK", UiRect.At(UiAnchor.Bottom, 0, -28, 240, Theme.ButtonHeight), "OK");

        var display = root.Add(new SaveProblemPanel
        {
            panel = scrim.Object, titleText = title, fileText = file, problemText = problem, remedyText = remedy,
        });
        ok.OnClick += display.Close;
        scrim.Object.SetActive(false);
        return root;
    }

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(Object);
            return;
        }
        _instance = this;
        Runtime.KeepAlive(Object);
    }

    protected override void OnEnabled()
    {
        _listener ??= OnReported;
        SaveProblems.Reported += _listener;
        // A problem met before the panel existed (at start, before the first scene).
        if (Showing == null && SaveProblems.Latest is SaveProblem latest && _dismissed != latest) Show(latest);
    }

    protected override void OnDisabled()
    {
        if (_listener != null) SaveProblems.Reported -= _listener;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Closes the panel; the same problem shows again only when the player's next action meets it.</summary>
    public void Close()
    {
        _dismissed = Showing;
        Showing = null;
        panel?.SetActive(false);
    }

    private void OnReported(SaveProblem problem, bool first)
    {
        if (Showing == problem) return;
        // A failing read inside a per-frame routine must not bring a closed panel back every frame:
        // after "OK" the same problem returns only when the player did something that met it again.
        if (problem == _dismissed && !(Input.PointerReleased || Input.PointerPressed || Input.AnyKeyPressed)) return;
        Show(problem);
    }

    private void Show(SaveProblem problem)
    {
        Showing = problem;
        if (titleText != null) titleText.Text = problem.Writing ? "A save file cannot be written" : "A save file cannot be read";
        if (fileText != null) fileText.Text = problem.File;
        if (problemText != null) problemText.Text = Describe(problem.Problem);
        if (remedyText != null) remedyText.Text = problem.Remedy;
        panel?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Showing != null && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape) ||
            Input.GetPadDown(PadButton.South) || Input.GetPadDown(PadButton.East))) Close();
    }

    public void WriteState(IDictionary<string, object?> state)
    {
        state["showing"] = Showing != null;
        state["file"] = Showing?.File;
        state["writing"] = Showing?.Writing;
    }

    private static string Describe(string problem) =>
        (problem.StartsWith("attribute", StringComparison.Ordinal) ? "In this file, " : "This file ") + problem.TrimEnd('.') + ".";
}
