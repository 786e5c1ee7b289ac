using System.Text;

namespace Engine;

/// <summary>A stretch of text in one colour; <see cref="HasColor"/> false means the text's own colour.</summary>
public readonly record struct TextRun(string Text, bool HasColor, Color Color);

/// <summary>
/// The colour markup of UI texts: &lt;color=#RRGGBBAA&gt;…&lt;/color&gt; or &lt;color=#RRGGBB&gt;…&lt;/color&gt;,
/// nestable. &lt;b&gt; and &lt;i&gt; (and their closing tags) are accepted and dropped: the game's
/// texts use one weight. Anything else between angle brackets is shown as written, so "a &lt; b"
/// and a malformed colour tag stay readable. A closing tag with no open colour is dropped; an
/// unclosed colour runs to the end.
/// </summary>
public static class RichText
{
    [ThreadStatic] private static List<Color>? _stack;
    [ThreadStatic] private static StringBuilder? _builder;

    /// <summary>Splits marked-up text into runs (appended to <paramref name="into"/>); empty runs are left out.</summary>
    public static void Parse(string text, List<TextRun> into)
    {
        // Without markup the text is one plain run, the string itself (no copy).
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) into.Add(new TextRun(text, false, Color.White));
            return;
        }
        var stack = _stack ??= new List<Color>(4);
        var sb = _builder ??= new StringBuilder();
        stack.Clear();
        sb.Clear();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int length, out var kind, out var color))
            {
                if (kind != TagKind.Style && sb.Length > 0) Flush(sb, stack, into);
                if (kind == TagKind.Open) stack.Add(color);
                else if (kind == TagKind.Close && stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                i += length;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        if (sb.Length > 0) Flush(sb, stack, into);
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int length, out _, out _)) { i += length; continue; }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Whether the text contains any markup this parser understands.</summary>
    public static bool HasMarkup(string text)
    {
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
            if (TryTag(text, i, out _, out _, out _)) return true;
        return false;
    }

    private static void Flush(StringBuilder sb, List<Color> stack, List<TextRun> into)
    {
        bool has = stack.Count > 0;
        into.Add(new TextRun(sb.ToString(), has, has ? stack[^1] : Color.White));
        sb.Clear();
    }

    private enum TagKind { Open, Close, Style }

    private static bool TryTag(string text, int at, out int length, out TagKind kind, out Color color)
    {
        length = 0; kind = TagKind.Style; color = Color.White;
        int end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        length = end - at + 1;
        if (body.SequenceEqual("/color")) { kind = TagKind.Close; return true; }
        if (body.SequenceEqual("b") || body.SequenceEqual("/b") || body.SequenceEqual("i") || body.SequenceEqual("/i")) return true;
        if (body.StartsWith("color="))
        {
            var value = body["color=".Length..];
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            if (value.Length > 0 && value[0] == '#' && Color.TryParseHex(value, out color)) { kind = TagKind.Open; return true; }
        }
        return false;
    }
}
