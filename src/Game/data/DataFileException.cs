namespace Orbek;

/// <summary>
/// A data file that cannot be read or written: not XML, an attribute missing or not a number,
/// a copy that does not exist yet, or a folder that cannot be written. The message names the
/// file (and the attribute when one is at fault).
/// </summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string file, string? attribute, string problem, Exception? inner = null)
        : base(Compose(file, attribute, problem), inner)
    {
        File = file;
        Attribute = attribute;
        Problem = problem;
        SaveProblems.Report(this);
    }

    /// <summary>The file's path, or the asset path of a built-in default.</summary>
    public string File { get; }

    /// <summary>The attribute at fault, when the problem is one attribute.</summary>
    public string? Attribute { get; }

    /// <summary>What is wrong, without the file's name.</summary>
    public string Problem { get; }

    /// <summary>How every message of this kind starts (the app keeps them off the error stream's echo of the log).</summary>
    public const string MessageStart = "data file '";

    private static string Compose(string file, string? attribute, string problem) =>
        attribute == null
            ? $"{MessageStart}{file}': {problem}"
            : $"{MessageStart}{file}', attribute '{attribute}': {problem}";
}
