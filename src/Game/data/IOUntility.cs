using System.Text;

namespace Orbek;

/// <summary>File operations of the data store, and the folder that holds the writable copies.</summary>
public static class IOUntility
{
    private static string? _dataDir;

    // Strict UTF-8: text that cannot be encoded fails the write instead of being saved mangled.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The writable data folder; set at boot (tests use a temporary folder).</summary>
    public static string DataDir
    {
        get => _dataDir ?? throw new InvalidOperationException("the data folder is not set (IOUntility.DataDir)");
        set => _dataDir = string.IsNullOrWhiteSpace(value)
            ? throw new ArgumentException("the data folder must be a path", nameof(value))
            : value;
    }

    public static bool HasDataDir => _dataDir != null;

    /// <summary>Called with the temporary file's path after its bytes are written (tests fail a save here).</summary>
    internal static Action<string>? AfterTempWritten;

    /// <summary>Path of the writable copy of data file <paramref name="name"/>.</summary>
    public static string DataPath(string name) => Path.Combine(DataDir, name + ".xml");

    public static bool isFileExists(string path) => File.Exists(path);

    /// <summary>Creates the folder (and missing parents) when it does not exist.</summary>
    public static void CreateFolder(string path)
    {
        try { Directory.CreateDirectory(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFileException(path, null, $"the data folder cannot be created: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Writes <paramref name="content"/> as the whole text of the file, creating its folder first.
    /// The text goes to a temporary file in the same folder, is flushed to disk and then moved over
    /// the target in one step, so an interrupted save leaves the old file or the new one, never a
    /// truncated one.
    /// </summary>
    public static void CreateFile(string filePath, string content)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(folder)) CreateFolder(folder);
        var temp = filePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8.GetBytes(content);
                stream.Write(bytes, 0, bytes.Length);
                AfterTempWritten?.Invoke(temp);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, filePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EncoderFallbackException or NotSupportedException)
        {
            TryDelete(temp);
            throw new DataFileException(filePath, null, $"cannot be written: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Moves a file that cannot be read out of the way as "&lt;name&gt;.bad" (replacing an older one),
    /// so the defaults can be saved without losing what the player had. Returns the new path, or
    /// null when the file could not be moved (it then stays where it is).
    /// </summary>
    public static string? KeepAsBad(string filePath)
    {
        var bad = filePath + ".bad";
        try
        {
            if (!File.Exists(filePath)) return null;
            File.Move(filePath, bad, overwrite: true);
            SaveProblems.KeptAside(filePath, bad);
            return bad;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
