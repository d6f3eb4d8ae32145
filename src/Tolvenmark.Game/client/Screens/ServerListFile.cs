namespace Tolvenmark.Game.Client.Screens;

using System.Globalization;
using Tolvenmark.Engine;

/// <summary>
/// The servers offered by the account-and-password login, read from "servers.txt" in the data
/// folder: one server a line, "name = address" or "name = address:port" (no port, or 0: the
/// transport's configured port); blank lines and lines starting with '#' are skipped.
/// </summary>
public static class ServerListFile
{
    public const string FileName = "servers.txt";

    /// <summary>The list in the folder's file; none when there is no file or it names no server.</summary>
    public static List<ServerInfo>? Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var list = Parse(File.ReadAllLines(path));
            return list.Count > 0 ? list : null;
        }
        catch (IOException e)
        {
            Log.Warning(FileName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The servers of the lines; a line that is not "name = address[:port]" is logged and skipped.</summary>
    public static List<ServerInfo> Parse(IEnumerable<string> lines)
    {
        var list = new List<ServerInfo>();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (TryParseLine(line, out var server)) list.Add(server);
            else Log.Warning($"{FileName} line {number.ToString(CultureInfo.InvariantCulture)}: expected \"name = address[:port]\", got '{line}'");
        }
        return list;
    }

    static bool TryParseLine(string line, out ServerInfo server)
    {
        server = default;
        int eq = line.IndexOf('=');
        if (eq <= 0) return false;
        var name = line[..eq].Trim();
        var address = line[(eq + 1)..].Trim();
        int port = 0;
        // A port follows the last colon; an address with more than one colon (IPv6) has none.
        int colon = address.LastIndexOf(':');
        if (colon >= 0 && address.IndexOf(':') == colon)
        {
            if (!int.TryParse(address[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535) return false;
            address = address[..colon];
        }
        if (name.Length == 0 || address.Length == 0 || address.Any(char.IsWhiteSpace)) return false;
        server = new ServerInfo(name, address, port);
        return true;
    }
}
