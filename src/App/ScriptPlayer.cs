using System.Globalization;
using System.Numerics;
using Engine;

namespace Orbek.App;

/// <summary>A line of an input script that cannot be read.</summary>
public sealed class ScriptException(int line, string message) : Exception($"script line {line}: {message}")
{
    public int Line { get; } = line;
}

public enum ScriptAction { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Click, PadDown, PadUp, PadUnplug }

/// <summary>One input change at a frame; points are on the 1280 × 720 canvas, y down.</summary>
public readonly record struct ScriptEvent(long Frame, ScriptAction Action, Vector2 Point = default, Key Key = Key.None, string? Path = null, int Line = 0,
    PadButton Pad = PadButton.None);

/// <summary>
/// Timed input read from a script and fed into the runtime's raw input at the right frames.
/// A frame number counts the frames already run, so events at frame 0 are seen by the first frame.
/// Taps, swipes and clicks are expanded into pointer presses, moves and releases.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly List<ScriptEvent> _events;
    private int _next;

    public ScriptPlayer(IEnumerable<ScriptEvent> events)
    {
        _events = events.ToList();
        // Stable: events of the same frame keep the order of the script.
        _events = _events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
    }

    public IReadOnlyList<ScriptEvent> Events => _events;

    /// <summary>The frame of the last event (-1 for an empty script).</summary>
    public long LastFrame => _events.Count == 0 ? -1 : _events[^1].Frame;

    public bool Finished => _next >= _events.Count;

    public static ScriptPlayer Load(string path) => Parse(File.ReadAllText(path));

    public static ScriptPlayer Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length < 2) throw new ScriptException(lineNo, $"expected 'FRAME action ...', got '{line.Trim()}'");
            long frame = Long(parts[0], lineNo, "frame");
            if (frame < 0) throw new ScriptException(lineNo, $"frame {frame} is negative");
            string verb = parts[1].ToLowerInvariant();
            void Arity(int count, string form)
            {
                if (parts.Length != count + 2) throw new ScriptException(lineNo, $"'{verb}' takes {form}");
            }
            switch (verb)
            {
                case "tap":
                {
                    Arity(2, "X Y");
                    var p = Point(parts, 2, lineNo);
                    events.Add(new ScriptEvent(frame, ScriptAction.PointerDown, p, Line: lineNo));
                    events.Add(new ScriptEvent(frame + 1, ScriptAction.PointerUp, p, Line: lineNo));
                    break;
                }
                case "swipe":
                {
                    Arity(5, "X1 Y1 X2 Y2 FRAMES");
                    var a = Point(parts, 2, lineNo);
                    var b = Point(parts, 4, lineNo);
                    long frames = Long(parts[6], lineNo, "frame count");
                    if (frames < 1) throw new ScriptException(lineNo, "a swipe lasts at least 1 frame");
                    events.Add(new ScriptEvent(frame, ScriptAction.PointerDown, a, Line: lineNo));
                    for (long i = 1; i <= frames; i++)
                        events.Add(new ScriptEvent(frame + i, ScriptAction.PointerMove, Vector2.Lerp(a, b, i / (float)frames), Line: lineNo));
                    events.Add(new ScriptEvent(frame + frames + 1, ScriptAction.PointerUp, b, Line: lineNo));
                    break;
                }
                case "keydown":
                case "keyup":
                    Arity(1, "KEY");
                    events.Add(new ScriptEvent(frame, verb == "keydown" ? ScriptAction.KeyDown : ScriptAction.KeyUp, Key: ParseKey(parts[2], lineNo), Line: lineNo));
                    break;
                case "paddown":
                case "padup":
                    Arity(1, "BUTTON");
                    events.Add(new ScriptEvent(frame, verb == "paddown" ? ScriptAction.PadDown : ScriptAction.PadUp, Pad: ParsePad(parts[2], lineNo), Line: lineNo));
                    break;
                case "padunplug":
                    Arity(0, "no value");
                    events.Add(new ScriptEvent(frame, ScriptAction.PadUnplug, Line: lineNo));
                    break;
                case "click":
                    Arity(1, "OBJECT/PATH");
                    events.Add(new ScriptEvent(frame, ScriptAction.Click, Path: parts[2], Line: lineNo));
                    events.Add(new ScriptEvent(frame + 1, ScriptAction.PointerUp, Line: lineNo));
                    break;
                default:
                    throw new ScriptException(lineNo, $"unknown action '{parts[1]}' (tap, swipe, keydown, keyup, paddown, padup, padunplug, click)");
            }
        }
        return new ScriptPlayer(events);
    }

    /// <summary>A key by its name ("J", "Escape", "F2") or a digit ("1").</summary>
    public static Key ParseKey(string name, int lineNo)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.D0 + (name[0] - '0');
        if (!char.IsAsciiDigit(name[0]) && name[0] != '-' &&
            Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && key != Key.Count)
            return key;
        throw new ScriptException(lineNo, $"unknown key '{name}'");
    }

    /// <summary>A pad button by its name ("South", "RightTrigger", "DpadLeft").</summary>
    public static PadButton ParsePad(string name, int lineNo)
    {
        if (!char.IsAsciiDigit(name[0]) && name[0] != '-' &&
            Enum.TryParse<PadButton>(name, ignoreCase: true, out var button) && button != PadButton.None && button != PadButton.Count)
            return button;
        throw new ScriptException(lineNo, $"unknown pad button '{name}' ({string.Join(", ", Enum.GetNames<PadButton>()[1..^1])})");
    }

    private static long Long(string s, int lineNo, string what) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)
            ? v : throw new ScriptException(lineNo, $"{what} '{s}' is not a whole number");

    private static Vector2 Point(string[] parts, int at, int lineNo)
    {
        float Coord(string s) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
                ? v : throw new ScriptException(lineNo, $"coordinate '{s}' is not a number");
        return new Vector2(Coord(parts[at]), Coord(parts[at + 1]));
    }

    /// <summary>
    /// Applies the events due before the runtime's next frame (those at its current frame count
    /// or earlier). Call it once before every frame. A click on a missing object logs an error.
    /// </summary>
    public void Apply(Runtime runtime)
    {
        long now = runtime.Time.FrameCount;
        var raw = runtime.RawInput;
        while (_next < _events.Count && _events[_next].Frame <= now)
        {
            var e = _events[_next++];
            try
            {
                switch (e.Action)
                {
                    case ScriptAction.PointerDown:
                        raw.Pointer = runtime.Ui.CanvasToWindow(e.Point);
                        raw.PointerDown = true;
                        break;
                    case ScriptAction.PointerMove:
                        raw.Pointer = runtime.Ui.CanvasToWindow(e.Point);
                        break;
                    case ScriptAction.PointerUp:
                        if (e.Path == null && e.Point != default) raw.Pointer = runtime.Ui.CanvasToWindow(e.Point);
                        raw.PointerDown = false;
                        break;
                    case ScriptAction.KeyDown: raw.SetKey(e.Key, true); break;
                    case ScriptAction.KeyUp: raw.SetKey(e.Key, false); break;
                    // A pad button plugs the scripted pad in; "padunplug" pulls it out.
                    case ScriptAction.PadDown: raw.PadConnected = true; raw.PadName = "script pad"; raw.SetPad(e.Pad, true); break;
                    case ScriptAction.PadUp: raw.SetPad(e.Pad, false); break;
                    case ScriptAction.PadUnplug: raw.PadConnected = false; raw.PadName = ""; break;
                    case ScriptAction.Click: Click(runtime, e); break;
                }
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"script line {e.Line}: {ex.Message}");
            }
        }
    }

    private static void Click(Runtime runtime, ScriptEvent e)
    {
        var obj = ClickTarget(runtime, e.Path!);
        if (obj == null) { runtime.Log.Error($"script line {e.Line}: no object '{e.Path}' to click"); return; }
        var rect = runtime.Ui.WindowRectOf(obj);
        if (rect is not Rect r) { runtime.Log.Error($"script line {e.Line}: '{e.Path}' has no place on the screen"); return; }
        runtime.RawInput.Pointer = r.Center;
        runtime.RawInput.PointerDown = true;
    }

    /// <summary>
    /// The object a click names, as the dump writes its path. Siblings may share a name (the two
    /// player rows of the LAN room), so the first shown object with that path is taken, wherever it
    /// is; only when none is shown, the first one found.
    /// </summary>
    private static SceneObject? ClickTarget(Runtime runtime, string path)
    {
        var first = runtime.FindObject(path);
        if (first is { ActiveInHierarchy: true }) return first;
        int slash = path.LastIndexOf('/');
        string name = slash < 0 ? path : path[(slash + 1)..];
        foreach (var obj in runtime.AllObjects())
            if (obj.ActiveInHierarchy && obj.Name == name && !obj.IsDestroyed && obj.Transform.Path == path) return obj;
        return first;
    }
}
