using System.Text;
using Engine;

namespace Orbek;

/// <summary>
/// The optional on-screen console. It collects every log message except warnings as the
/// message type's name, ":" and the message (its first line: stacks stay in the log), one per
/// line, and shows them in a scroll box with a "Clear" button while <see cref="Log"/> is set.
/// F2 switches it. It lives among the keep-alive objects, so it works in every scene.
/// </summary>
public sealed class ErrorDisplay : Component
{
    public const int MaxLines = 200;

    /// <summary>Show the console.</summary>
    public new bool Log;

    private readonly Queue<string> _lines = new();
    private readonly StringBuilder _builder = new();
    private Action<LogLevel, string>? _listener;
    private bool _dirty;
    private bool _shown = true;

    public SceneObject? console;
    public UiText? logText;
    public UiScrollBox? scrollBox;

    public static ErrorDisplay? Instance => SharedInstance<ErrorDisplay>.Kept;

    /// <summary>The collected lines, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>Spawns the console into the scene being built unless this runtime already has one.</summary>
    public static void Ensure(Runtime runtime)
    {
        if (Instance != null && Instance.Object.Runtime == runtime) return;
        runtime.Spawn(Build());
    }

    /// <summary>A detached console: a top-most canvas with the hidden panel.</summary>
    public static SceneObject Build()
    {
        var root = UiFactory.Canvas("ErrorDisplay", sortOrder: 1000);
        var panel = UiFactory.Panel(root, "Console", UiRect.Strip(320, bottom: true, margin: 16), Theme.Panel.WithAlpha(0.94f));
        UiFactory.Label(panel.Object, "Title", UiRect.At(20, 10, 400, 40), "Log", Theme.BodySize, Theme.Accent, HorizontalAlignment.Left);
        UiFactory.Label(panel.Object, "Hint", UiRect.At(UiAnchor.Top, 0, 10, 400, 40), "F2 hides", Theme.CaptionSize, Theme.TextMuted);
        var clear = UiFactory.Button(panel.Object, "Btn_Clear", UiRect.At(UiAnchor.TopRight, -14, 10, 120, 40), "Clear",
            style: ButtonStyle.Secondary, fontSize: Theme.SmallSize);

        var box = UiFactory.Panel(panel.Object, "Scroll", UiRect.Fill(14, 60, 14, 14), Theme.Track, Theme.BarRadius);
        var scroll = box.Object.Add(new UiScrollBox { StickToEnd = true });
        var textObj = UiFactory.Node(box.Object, "Text", new UiRect
        {
            AnchorMin = UiAnchor.TopLeft, AnchorMax = UiAnchor.TopRight, Pivot = UiAnchor.Top,
            Position = new(0, 8), Size = new(-24, 40),
        });
        var text = textObj.Add(new UiText
        {
            FontSize = Theme.CaptionSize, Color = Theme.Text, Alignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top, Wrap = true, RichText = false,
        });

        var display = root.Add(new ErrorDisplay { console = panel.Object, logText = text, scrollBox = scroll });
        clear.OnClick += display.Clear;
        return root;
    }

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(Object);
            return;
        }
        SharedInstance<ErrorDisplay>.Keep(this);
        Runtime.KeepAlive(Object);
    }

    protected override void OnEnabled()
    {
        _listener ??= OnLogged;
        Runtime.Log.Logged += _listener;
        Apply();
    }

    protected override void OnDisabled()
    {
        if (_listener != null && Object.Runtime != null) Object.Runtime.Log.Logged -= _listener;
    }

    /// <summary>Empties the console.</summary>
    public void Clear()
    {
        _lines.Clear();
        _dirty = true;
    }

    private void OnLogged(LogLevel level, string text)
    {
        if (level == LogLevel.Warning) return;
        int end = text.IndexOf('\n');
        var message = end < 0 ? text : text[..end];
        while (_lines.Count >= MaxLines) _lines.Dequeue();
        _lines.Enqueue(level + ":" + message);
        _dirty = true;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.F2)) Log = !Log;
        Apply();
    }

    private void Apply()
    {
        if (_shown != Log)
        {
            _shown = Log;
            console?.SetActive(Log);
        }
        if (!_dirty || !Log || logText == null) return;
        _dirty = false;
        _builder.Clear();
        foreach (var line in _lines)
        {
            if (_builder.Length > 0) _builder.Append('\n');
            _builder.Append(line);
        }
        logText.Text = _builder.ToString();
    }
}
