namespace Orbek;

/// <summary>One data file of the player's that could not be read or written.</summary>
public sealed record SaveProblem(string File, string Problem, bool Writing)
{
    /// <summary>Where the unreadable file was moved so the defaults could take its place, if it was.</summary>
    public string? KeptAs { get; init; }

    /// <summary>What the player can do about it; the game never repairs or deletes the file itself.</summary>
    public string Remedy => Writing
        ? "Nothing was saved. Check that the data folder exists and can be written (permissions, free space), then try again."
        : KeptAs != null
            ? $"The file was kept as {Path.GetFileName(KeptAs)} and the defaults are used. Fix the kept file and give it its old name to use it again, then restart the game."
            : "The file was left as it is. Fix it, or move it out of the data folder to start again from the defaults, then restart the game.";

    /// <summary>One line for the error stream.</summary>
    public string OneLine => $"error: the save file {File}{(ReadsOn ? "" : ":")} {Problem}";

    // "... Infos.xml is not valid XML" reads on from the file's name; "... Infos.xml: the root element
    // is not <Infos>" and "... : attribute 'coin' ..." do not.
    private bool ReadsOn => Problem.StartsWith("is ", StringComparison.Ordinal) || Problem.StartsWith("cannot ", StringComparison.Ordinal) ||
                            Problem.StartsWith("does ", StringComparison.Ordinal) || Problem.StartsWith("has ", StringComparison.Ordinal);
}

/// <summary>
/// The broken save files met during this run. Every data-file failure is reported here when it
/// is raised, whoever catches it afterwards, so the player always learns of it on screen (the
/// <see cref="SaveProblemPanel"/>) even where the game carries on with built-in values.
/// Failures of the built-in defaults (asset paths, a fault of the game itself) are not the
/// player's to fix and are left to the log.
/// </summary>
public static class SaveProblems
{
    private static readonly List<SaveProblem> _files = new();

    /// <summary>Raised on every report; <c>first</c> tells whether this file is new in the run.</summary>
    public static event Action<SaveProblem, bool>? Reported;

    /// <summary>One entry per file, the first problem met with it, in order.</summary>
    public static IReadOnlyList<SaveProblem> Files => _files;

    /// <summary>The last problem reported (what the panel shows when it is created after the fact).</summary>
    public static SaveProblem? Latest { get; private set; }

    public static void Report(DataFileException ex)
    {
        if (!Path.IsPathRooted(ex.File)) return;
        bool writing = ex.Problem.StartsWith("cannot be written", StringComparison.Ordinal) ||
                       ex.Problem.StartsWith("the data folder cannot be created", StringComparison.Ordinal) ||
                       ex.Problem.StartsWith("does not exist yet", StringComparison.Ordinal);
        string problem = ex.Attribute == null ? ex.Problem : $"attribute '{ex.Attribute}' {ex.Problem}";
        var report = new SaveProblem(ex.File, problem, writing);
        // A folder already told covers what lies in it (the fights' replays in a data folder that
        // cannot be made): one problem, one line and one panel.
        if (_files.Exists(p => report.File.StartsWith(p.File + Path.DirectorySeparatorChar, StringComparison.Ordinal))) return;
        bool first = !_files.Exists(p => p.File == report.File);
        if (first) _files.Add(report);
        Latest = report;
        var handlers = Reported;
        if (handlers == null) return;
        try { handlers(report, first); }
        catch (Exception listener) { Console.Error.WriteLine($"save problem listener failed: {listener.Message}"); }
    }

    /// <summary>
    /// Tells that a file reported unreadable was moved out of the way to <paramref name="keptAs"/>,
    /// so what the player reads says where it went.
    /// </summary>
    public static void KeptAside(string file, string keptAs)
    {
        int i = _files.FindIndex(p => p.File == file);
        if (i < 0) return;
        var kept = _files[i] with { KeptAs = keptAs };
        _files[i] = kept;
        if (Latest?.File == file) Latest = kept;
        var handlers = Reported;
        if (handlers == null) return;
        try { handlers(kept, false); }
        catch (Exception listener) { Console.Error.WriteLine($"save problem listener failed: {listener.Message}"); }
    }

    /// <summary>Forgets everything (a new run of the game).</summary>
    public static void Reset()
    {
        _files.Clear();
        Latest = null;
    }
}
