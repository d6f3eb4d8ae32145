namespace Tolvenmark.Game.Persistence;

public partial class Database
{
    /// <summary>
    /// Saves several characters in one transaction on the writer (both sides of a trade), after
    /// the queued writes of each of them; returns once handed over. An outage is waited out; any
    /// other failure is logged and leaves both stored characters as they were.
    /// <paramref name="renamingTo"/> holds, per character, the new name of a rename still with the
    /// database: a snapshot then lands under the new name if the rename landed first.
    /// </summary>
    public void CharacterSaveTogether(IReadOnlyList<CharacterRecord> players, bool online, IReadOnlyList<string?>? renamingTo = null)
    {
        try
        {
            var unit = SaveTogetherUnit(players, online, e => LogBulkFailure(e, "Error saving characters together: "), renamingTo);
            // Tried again while the database cannot be reached, like every queued save.
            unit.retry = true;
            writer.Post(unit);
            foreach (var player in players) FireSaveHook(player);
        }
        catch (Exception e)
        {
            Engine.Log.Error("Error saving characters together: " + e.Message);
        }
    }

    internal WriteUnit SaveTogetherUnit(IReadOnlyList<CharacterRecord> players, bool online, Action<Exception>? logFailure, IReadOnlyList<string?>? renamingTo = null)
    {
        foreach (var player in players)
            if (string.IsNullOrEmpty(player.name)) throw new ArgumentException("a character without a name cannot be saved");
        // Built on this thread, so a snapshot that cannot be written fails here and not half-way.
        var saves = players.Select((p, i) => new InWorldSave(this, p, online, RenamingTo(renamingTo, i))).ToList();
        return new WriteUnit(saves.SelectMany(s => s.keys).Distinct(StringComparer.Ordinal).ToArray(), (connection, transaction) =>
        {
            foreach (var save in saves) save.Execute(connection, transaction);
            return null;
        }, logFailure);
    }

    static string? RenamingTo(IReadOnlyList<string?>? renamingTo, int i) => renamingTo != null && i < renamingTo.Count ? renamingTo[i] : null;
}
