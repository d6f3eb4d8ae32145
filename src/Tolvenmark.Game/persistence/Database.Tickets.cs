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
    public void EventUpdateUsedAndSave(IReadOnlyDictionary<string, double> used, IReadOnlyList<CharacterRecord> granted, Action<Exception?> onDone,
        IReadOnlyList<string?>? renamingTo = null)
    {
        var unit = EventUsedAndSaveUnit(used, granted, renamingTo);
        unit.retry = true;
        unit.onDone = u =>
        {
            if (!u.failed) foreach (var character in granted) FireSaveHook(character);
            onDone(u.error);
        };
        writer.Post(unit);
    }

    WriteUnit EventUsedAndSaveUnit(IReadOnlyDictionary<string, double> used, IReadOnlyList<CharacterRecord> granted, IReadOnlyList<string?>? renamingTo = null)
    {
        var newNames = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int k = 0; k < granted.Count; k++)
            if (RenamingTo(renamingTo, k) is { } to) newNames[granted[k].name] = to;
        var queries = new QueuedQueries();
        int i = 0;
        foreach (var (name, seconds) in used)
        {
            var n = i++.ToString(CultureInfo.InvariantCulture);
            // A character renamed meanwhile is stored under one of its two names.
            queries.QueueNonQuery("UPDATE characters set playerNewEventTimeLeft = GREATEST(0, playerNewEventTimeLeft - @used" + n + ") WHERE name IN (@name" + n + ", @renamed" + n + ")",
                P("@used" + n, MySqlDbType.Double, seconds), P("@name" + n, name), P("@renamed" + n, newNames.GetValueOrDefault(name, name)));
        }
        var saves = granted.Select((c, k) => new InWorldSave(this, c, true, RenamingTo(renamingTo, k))).ToList();
        return new WriteUnit(used.Keys.Concat(newNames.Values).Concat(saves.SelectMany(s => s.keys)).Distinct().ToArray(), (c, t) =>
        {
            queries.Execute(c, t);
            foreach (var save in saves) save.Execute(c, t);
            return null;
        }, null);
    }
}
