/*
 * Turns a runtime's current state into one indented JSON object. Write sends it to a file and
 * ToJson to a string; both hand a stream to WriteTo, which fixes the order of the fields. For each
 * object, WriteTo lets the live components that are state sources fill one shared dictionary, then
 * passes it to WriteValue, which calls itself for nested maps and lists. Nothing is kept between
 * calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Orbek.App;

/// <summary>The state of a run as JSON: frame, scene, time scale, log, live objects and coins.</summary>
public static class StateDump
{
    /// <summary>Writes the dump to <paramref name="path"/> through a temporary file, so a reader never sees half of it.</summary>
    public static void Write(string path, Runtime runtime, int coins)
    {
        // Made absolute first, so a bare file name still yields a folder to create.
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        // The temporary file sits in the target's folder, so the move stays on one volume; the
        // process id keeps two running programs from sharing it.
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            // The block form closes the file before the move; an open handle with FileShare.None
            // could block it.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                WriteTo(stream, runtime, coins);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left here; this clears up a dump that failed
            // halfway.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static string ToJson(Runtime runtime, int coins)
    {
        using var stream = new MemoryStream();
        WriteTo(stream, runtime, coins);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void WriteTo(Stream stream, Runtime runtime, int coins)
    {
        // Disposing the writer at the end of the method flushes it and leaves the stream open, so
        // ToJson can read the bytes afterwards.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", runtime.Time.FrameCount);
        w.WriteNumber("scene", runtime.ActiveSceneIndex);
        w.WriteNumber("timeScale", runtime.Time.TimeScale);
        w.WriteNumber("exceptions", runtime.Log.ExceptionCount);
        w.WriteStartArray("log");
        foreach (var entry in runtime.Log.Entries)
        {
            w.WriteStartObject();
            w.WriteString("level", entry.Level.ToString());
            w.WriteString("text", entry.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("objects");
        var state = new Dictionary<string, object?>();
        foreach (var obj in runtime.AllObjects())
        {
            w.WriteStartObject();
            w.WriteString("path", obj.Path);
            w.WriteString("tag", obj.Tag);
            w.WriteBoolean("active", obj.ActiveInHierarchy);
            var p = obj.Transform.Position;
            WriteNumber(w, "x", p.X);
            WriteNumber(w, "y", p.Y);
            // One dictionary serves all objects, so it must be emptied or an object would show its
            // predecessor's state.
            state.Clear();
            foreach (var c in obj.Components)
            {
                if (c is not IStateSource source || !c.IsAlive) continue;
                // A throwing component costs only its own remaining entries: those already added
                // stay, and the message joins them under an error key.
                try { source.WriteState(state); }
                catch (Exception ex) { state[$"error:{c.GetType().Name}"] = ex.Message; }
            }
            w.WritePropertyName("state");
            WriteValue(w, state, 0);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("coins", coins);
        w.WriteEndObject();
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, double v)
    {
        // JSON has no NaN or infinity and the writer rejects them, so they go out as text, such as
        // "NaN".
        if (double.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteString(name, v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Numbers, strings, booleans and null as themselves; vectors as arrays; maps and lists nested; anything else as its text.</summary>
    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case int or long or short or byte or sbyte or uint or ushort or ulong:
                // Decimal holds every value of these types exactly, up to ulong's
                // 18446744073709551615.
                w.WriteNumberValue(Convert.ToDecimal(value, CultureInfo.InvariantCulture)); return;
            case float or double or decimal:
                // A float is widened, so 0.1f appears as 0.10000000149011612.
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                return;
            case Vector2 v2: w.WriteStartArray(); w.WriteNumberValue(v2.X); w.WriteNumberValue(v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: w.WriteStartArray(); w.WriteNumberValue(v3.X); w.WriteNumberValue(v3.Y); w.WriteNumberValue(v3.Z); w.WriteEndArray(); return;
        }
        // Maps are tested before lists because a dictionary is also enumerable. Containers open at
        // depths 0 to 7; one at depth 8 falls through to its text, which also ends a collection
        // that contains itself.
        if (depth < 8 && value is IDictionary map)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry kv in map)
            {
                w.WritePropertyName(Convert.ToString(kv.Key, CultureInfo.InvariantCulture) ?? "");
                WriteValue(w, kv.Value, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (depth < 8 && value is IEnumerable list)
        {
            w.WriteStartArray();
            foreach (var item in list) WriteValue(w, item, depth + 1);
            w.WriteEndArray();
            return;
        }
        w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
    }
}
