using System.Numerics;

namespace Engine;

/// <summary>
/// A one-line text field. A press on it starts editing (a press anywhere else, Enter or Escape ends
/// it and raises <see cref="OnEndEdit"/>). While editing, the characters typed this frame
/// (<see cref="Input.TypedText"/>) are added up to <see cref="CharacterLimit"/> and Backspace removes
/// the last one (repeating while held); each frame that changed the text raises
/// <see cref="OnValueChanged"/> once. Setting <see cref="Text"/> from code raises nothing.
/// It draws its own rounded background, the text (or the placeholder while empty) and a caret.
/// </summary>
public sealed class UiTextInput : UiGraphic, IPointerHandler
{
    private const float RepeatDelay = 0.45f, RepeatRate = 0.05f;

    private readonly Listeners<string> _changed = new();
    private readonly Listeners<string> _endEdit = new();
    private string _text = "";
    private float _backspaceHeld;
    private float _nextRepeat;
    private string? _whereChanged, _whereEnd;

    public string Text
    {
        get => _text;
        set => _text = Limit(value ?? "");
    }

    public string Placeholder { get; set; } = "";

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;
    public float FontSize { get; set; } = 28;
    public Color PlaceholderColor { get; set; } = new(1, 1, 1, 0.45f);
    public Color BackgroundColor { get; set; } = new(0, 0, 0, 0.35f);
    public Color FocusColor { get; set; } = new(0.16f, 0.62f, 0.96f);
    public float Radius { get; set; } = 8;
    /// <summary>Space between the border and the text, in canvas units.</summary>
    public float Padding { get; set; } = 12;

    public bool IsFocused { get; private set; }

    public event Action<string> OnValueChanged { add => _changed.Add(value); remove => _changed.Remove(value); }
    public event Action<string> OnEndEdit { add => _endEdit.Add(value); remove => _endEdit.Remove(value); }

    public void Focus()
    {
        if (IsFocused || !Interactable || !IsActiveAndEnabled) return;
        IsFocused = true;
        _backspaceHeld = 0;
        Runtime.Ui.SetFocus(this);
    }

    /// <summary>Stops editing and raises <see cref="OnEndEdit"/> with the text; nothing when not editing.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        var runtime = Object.Runtime;
        runtime?.Ui.ClearFocus(this);
        _endEdit.Raise(runtime, _text, _whereEnd ??= $"UiTextInput.OnEndEdit on '{Object.Path}'");
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) { if (Interactable) Focus(); }

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        if (!Interactable) { EndEdit(); return; }
        var input = Input;
        var before = _text;
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            char ch = typed[i];
            if (ch == '\b') { RemoveLast(); continue; }
            if (ch == '\r' || ch == '\n') continue; // Enter is read as a key below
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit) continue;
            _text += ch;
        }
        if (input.GetKeyDown(Key.Backspace)) { RemoveLast(); _backspaceHeld = 0; _nextRepeat = RepeatDelay; }
        else if (input.GetKey(Key.Backspace))
        {
            _backspaceHeld += Time.UnscaledDeltaTime;
            while (_backspaceHeld >= _nextRepeat) { RemoveLast(); _nextRepeat += RepeatRate; }
        }
        if (!ReferenceEquals(before, _text) && before != _text)
            _changed.Raise(Runtime, _text, _whereChanged ??= $"UiTextInput.OnValueChanged on '{Object.Path}'");
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) EndEdit();
    }

    protected internal override void OnDisabled()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Object.Runtime?.Ui.ClearFocus(this);
    }

    private void RemoveLast()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
        _text = _text[..cut];
    }

    private string Limit(string value) =>
        CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;

    protected internal override void Draw(IGraphics graphics, Rect rect, Vector2 scale)
    {
        var tint = DrawColor;
        if (tint.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        float k = MathF.Min(scale.X, scale.Y);
        if (BackgroundColor.A > 0) graphics.FillRoundedRect(rect, MathF.Min(Radius * k, rect.Height / 2), BackgroundColor * new Color(1, 1, 1, tint.A));
        if (IsFocused) graphics.DrawRectOutline(rect, MathF.Max(1, 2 * k), FocusColor * new Color(1, 1, 1, tint.A));

        float px = FontSize * scale.Y;
        if (px < 0.5f) return;
        float pad = Padding * scale.X;
        var inner = new Rect(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - 2 * pad), rect.Height);
        bool empty = _text.Length == 0;
        var shown = empty ? Placeholder : _text;
        var size = shown.Length > 0 ? graphics.MeasureText(shown, px) : new Vector2(0, graphics.MeasureText("Ag", px).Y);
        float y = rect.Y + (rect.Height - size.Y) / 2;
        // Keep the end of a long text (where the caret is) in view.
        float x = !empty && size.X > inner.Width ? inner.XMax - size.X : inner.X;
        graphics.PushClip(inner);
        if (shown.Length > 0 && !(empty && IsFocused))
            graphics.DrawText(shown, new Vector2(x, y), px, empty ? PlaceholderColor * new Color(1, 1, 1, tint.A) : tint);
        if (IsFocused && (Object.Runtime == null || (int)(Time.RealTime * 2) % 2 == 0))
        {
            float cx = empty ? inner.X : x + size.X;
            graphics.FillRect(new Rect(cx + 1, y, MathF.Max(1, 2 * k), size.Y), tint);
        }
        graphics.PopClip();
    }
}
