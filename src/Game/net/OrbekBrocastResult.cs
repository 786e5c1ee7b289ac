using System.Globalization;

namespace Orbek;

/// <summary>
/// One room announcement, read from its text "name:address:port". The text is split at every ':'
/// and the first three parts are taken (further parts are ignored), so a room name holding ':'
/// shifts the fields.
/// </summary>
public sealed record OrbekBrocastResult(string gameName, string networkAdress, int Port)
{
    /// <summary>Builds the result of <paramref name="data"/>; null when it has fewer than three fields or
    /// its third field is not a decimal integer.</summary>
    public static OrbekBrocastResult? TryParse(string? data)
    {
        if (data == null) return null;
        var parts = data.Split(':');
        if (parts.Length < 3) return null;
        if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int port)) return null;
        return new OrbekBrocastResult(parts[0], parts[1], port);
    }

    /// <summary>The announcement text of a room.</summary>
    public static string Text(string name, string address, string port) => name + ":" + address + ":" + port;
}
