using System.Globalization;
using System.Xml;
using Engine;

namespace Orbek;

/// <summary>
/// The XML data store. Each data file has a built-in default (a text asset at "XML/" + name)
/// and a writable copy in the data folder, made from the default at the first read. Nothing is
/// cached: every call opens and parses the file, and every write saves it at once.
/// </summary>
public static class XMLManager
{
    public const string AssetFolder = "XML/";

    /// <summary>
    /// Nodes matching <paramref name="nodePath"/> in the writable copy, created from the default when
    /// missing. A copy that cannot be created (a folder that cannot be written) is reported, and the
    /// default serves this run: the game can be played, its progress is not kept.
    /// </summary>
    public static XmlNodeList GetXmlNodeListFromCache(string xmlFileName, string nodePath)
    {
        var path = IOUntility.DataPath(xmlFileName);
        DataDocument doc;
        if (IOUntility.isFileExists(path))
        {
            doc = LoadFile(path);
        }
        else
        {
            doc = ParseBuiltIn(xmlFileName);
            try { IOUntility.CreateFile(path, doc.InnerXml); }
            catch (DataFileException) { } // reported as it was made; each later save fails and says so
            doc.Source = path;
        }
        return Select(doc, nodePath);
    }

    /// <summary>Nodes matching <paramref name="nodePath"/> in the built-in default; the writable copy is not touched.</summary>
    public static XmlNodeList GetXmlNodeList(string xmlFileName, string nodePath) =>
        Select(ParseBuiltIn(xmlFileName), nodePath);

    /// <summary>Sets <paramref name="keyName"/> on every matching node of the writable copy and saves it.</summary>
    public static void SetXml(string name, string nodePath, string keyName, string keyValue) =>
        Write(name, nodePath, null, null, keyName, keyValue);

    /// <summary>Sets <paramref name="keyName"/> on the matching nodes whose "id" is <paramref name="id"/>, and saves.</summary>
    public static void SetXml(string name, string nodePath, int id, string keyName, string keyValue) =>
        Write(name, nodePath, "id", id, keyName, keyValue);

    /// <summary>Sets <paramref name="keyName"/> on the matching nodes whose <paramref name="idName"/> is <paramref name="id"/>, and saves.</summary>
    public static void SetXml(string name, string nodePath, string idName, int id, string keyName, string keyValue) =>
        Write(name, nodePath, idName, id, keyName, keyValue);

    /// <summary>Parses XML text from <paramref name="source"/> (named in errors); not XML is a <see cref="DataFileException"/>.</summary>
    public static XmlDocument ParseText(string source, string text) => Parse(source, new StringReader(text));

    // ---- reading attributes ------------------------------------------------------

    /// <summary>An attribute as a strict decimal int32; missing, empty or not a number is an error naming file and attribute.</summary>
    public static int ReadInt(XmlNode node, string attribute)
    {
        var text = node.Attributes?[attribute]?.Value;
        if (text == null) throw Fault(node, attribute, "is missing");
        if (text.Length == 0 || text[0] == '+' ||
            !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw Fault(node, attribute, $"'{text}' is not a whole number");
        return value;
    }

    /// <summary>A flag: true only for the text "1" (a missing attribute reads as false).</summary>
    public static bool ReadFlag(XmlNode node, string attribute) => node.Attributes?[attribute]?.Value == "1";

    /// <summary>A text attribute; missing is an error naming file and attribute.</summary>
    public static string ReadText(XmlNode node, string attribute) =>
        node.Attributes?[attribute]?.Value ?? throw Fault(node, attribute, "is missing");

    /// <summary>How a flag is written.</summary>
    public static string FlagText(bool value) => value ? "1" : "0";

    /// <summary>How a number is written.</summary>
    public static string NumberText(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The file a node was read from (its path, or the asset path of a built-in default).</summary>
    public static string SourceOf(XmlNode node) => (node.OwnerDocument as DataDocument)?.Source ?? "(unknown file)";

    // ---- internals ----------------------------------------------------------------

    private sealed class DataDocument(string source) : XmlDocument
    {
        public string Source { get; set; } = source;
    }

    private static DataFileException Fault(XmlNode node, string attribute, string problem) =>
        new(SourceOf(node), attribute, problem);

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    private static DataDocument Parse(string source, TextReader text)
    {
        var doc = new DataDocument(source);
        try
        {
            using var reader = XmlReader.Create(text, ReaderSettings);
            doc.Load(reader);
        }
        catch (XmlException ex)
        {
            throw new DataFileException(source, null,
                $"is not valid XML ({ex.Message}); fix or delete it to go back to the defaults", ex);
        }
        return doc;
    }

    private static DataDocument LoadFile(string path)
    {
        try
        {
            using var text = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
            return Parse(path, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, null, $"cannot be read: {ex.Message}", ex);
        }
    }

    private static DataDocument ParseBuiltIn(string name)
    {
        var assetPath = AssetFolder + name;
        var runtime = Runtime.Current ?? throw new InvalidOperationException($"no runtime holds the built-in data '{assetPath}'");
        string text;
        try { text = runtime.Assets.Load<string>(assetPath); }
        catch (AssetNotFoundException ex) { throw new DataFileException(assetPath, null, "there is no built-in default of this name", ex); }
        return Parse(assetPath, new StringReader(text));
    }

    private static XmlNodeList Select(XmlDocument doc, string nodePath) =>
        doc.DocumentElement!.SelectNodes(nodePath) ?? throw new InvalidOperationException($"node path '{nodePath}' selects nothing");

    private static void Write(string name, string nodePath, string? idName, int? id, string keyName, string keyValue)
    {
        var path = IOUntility.DataPath(name);
        if (!IOUntility.isFileExists(path))
            throw new DataFileException(path, null, "does not exist yet (the first read of the file creates it); nothing was written");
        var doc = LoadFile(path);
        var idText = id.HasValue ? NumberText(id.Value) : null;
        int written = 0;
        foreach (XmlNode node in Select(doc, nodePath))
        {
            if (node is not XmlElement element) continue;
            if (idName != null && element.GetAttribute(idName) != idText) continue;
            if (idName != null && !element.HasAttribute(idName)) continue;
            element.SetAttribute(keyName, keyValue);
            written++;
        }
        // A write to every node of a file that has none (an edited file) would save nothing and say
        // nothing; a keyed write that matches no node is a stage the file does not list, and is left.
        if (written == 0 && idName == null)
            throw new DataFileException(path, null, $"has no {nodePath} node; '{keyName}' was not written");
        IOUntility.CreateFile(path, doc.InnerXml);
    }
}
