namespace Tolvenmark.Game.Persistence;

using System.Globalization;
using MySqlConnector;

public partial class Database
{
    /// <summary>
    /// Takes used pending event time off each character and saves the characters that were
    /// granted it, all in one transaction at once, so the time is either still pending or held
    /// by the saved character, never lost in between. Failures reach the caller.
    /// </summary>
    public void EventUpdateUsedAndSave(IReadOnlyDictionary<string, double> used, IReadOnlyList<CharacterRecord> granted)
    {
        if (used.Count == 0) return;
        var queries = new QueuedQueries();
        int i = 0;
        foreach (var (name, seconds) in used)
        {
            var n = i++.ToString(CultureInfo.InvariantCulture);
            queries.QueueNonQuery("UPDATE characters set playerNewEventTimeLeft = GREATEST(0, playerNewEventTimeLeft - @used" + n + ") WHERE name=@name" + n,
                P("@used" + n, MySqlDbType.Double, seconds), P("@name" + n, name));
        }
        var saves = granted.Select(c => BuildSave(c, true)).ToList();
        writer.Run(new WriteUnit(used.Keys.Concat(granted.Select(c => c.name)).Distinct().ToArray(), (c, t) =>
        {
            queries.Execute(c, t);
            foreach (var save in saves) save.Execute(c, t);
            return null;
        }, null));
        foreach (var character in granted) FireSaveHook(character);
    }
}
