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
        string? NewName(int i) => renamingTo != null && i < renamingTo.Count ? renamingTo[i] : null;
        // Built on this thread, so a snapshot that cannot be written fails here and not half-way.
        var saves = players.Select(p => BuildSave(p, online)).ToList();
        var renamed = players.Select((p, i) => NewName(i) is { } to ? BuildSave(p.WithName(to), online) : null).ToList();
        var keys = players.Select(p => p.name).Concat(players.Select((_, i) => NewName(i)).OfType<string>()).Distinct(StringComparer.Ordinal).ToArray();
        return new WriteUnit(keys, (connection, transaction) =>
        {
            for (int i = 0; i < saves.Count; i++)
            {
                // Like every save of a player in the world, it updates the stored character and
                // never makes one: a rename that landed first has freed the old name.
                var save = saves[i];
                if (!RowExists(connection, transaction, players[i].name))
                {
                    if (renamed[i] == null || !RowExists(connection, transaction, NewName(i)!))
                    {
                        Engine.Log.Warning("save of " + players[i].name + " dropped: the character is no longer stored under that name");
                        continue;
                    }
                    save = renamed[i]!;
                }
                save.Execute(connection, transaction);
            }
            return null;
        }, logFailure);
    }
}
