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
        writer.Run(EventUsedAndSaveUnit(used, granted));
        foreach (var character in granted) FireSaveHook(character);
    }

    /// <summary>The same on the writer, kept queued while the database cannot be reached; <paramref name="onDone"/> gets a failure for good, if any, on the main thread.</summary>
    public void EventUpdateUsedAndSave(IReadOnlyDictionary<string, double> used, IReadOnlyList<CharacterRecord> granted, Action<Exception?> onDone)
    {
        var unit = EventUsedAndSaveUnit(used, granted);
        unit.retry = true;
        unit.onDone = u =>
        {
            if (!u.failed) foreach (var character in granted) FireSaveHook(character);
            onDone(u.error);
        };
        writer.Post(unit);
    }

    WriteUnit EventUsedAndSaveUnit(IReadOnlyDictionary<string, double> used, IReadOnlyList<CharacterRecord> granted)
    {
        var queries = new QueuedQueries();
        int i = 0;
        foreach (var (name, seconds) in used)
        {
            var n = i++.ToString(CultureInfo.InvariantCulture);
            queries.QueueNonQuery("UPDATE characters set playerNewEventTimeLeft = GREATEST(0, playerNewEventTimeLeft - @used" + n + ") WHERE name=@name" + n,
                P("@used" + n, MySqlDbType.Double, seconds), P("@name" + n, name));
        }
        var saves = granted.Select(c => BuildSave(c, true)).ToList();
        return new WriteUnit(used.Keys.Concat(granted.Select(c => c.name)).Distinct().ToArray(), (c, t) =>
        {
            queries.Execute(c, t);
            foreach (var save in saves) save.Execute(c, t);
            return null;
        }, null);
    }
}
