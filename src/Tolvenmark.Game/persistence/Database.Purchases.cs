namespace Tolvenmark.Game.Persistence;

using MySqlConnector;

public partial class Database
{
    /// <summary>
    /// Credits a premium purchase at once, in one transaction after the queued writes of the
    /// character: its transaction id goes into credited_purchases, the order into orders, and the
    /// character (whose record already holds the raised coins) is saved as online. False, with
    /// nothing written, when the id was credited before, here or on another server. Failures
    /// reach the caller.
    /// </summary>
    public bool CreditPurchase(CharacterRecord character, string transactionId, int amount, string? renamingTo = null)
    {
        var save = BuildSave(character, true);
        var renamed = renamingTo != null ? new InWorldSave(this, character, true, renamingTo) : null;
        var unit = new WriteUnit(renamed?.keys.ToArray() ?? [character.name], (connection, transaction) =>
        {
            // A rename that landed first moved the character: the purchase follows it.
            string name = renamed != null && !RowExists(connection, transaction, character.name) && RowExists(connection, transaction, renamingTo!) ? renamingTo! : character.name;
            using (var claim = new MySqlCommand(
                "INSERT IGNORE INTO credited_purchases (transactionId, `character`, amount, dateTime) VALUES (@transaction, @name, @amount, @dateTime)",
                connection, transaction))
            {
                claim.Parameters.Add(P("@transaction", transactionId));
                claim.Parameters.Add(P("@name", name));
                claim.Parameters.Add(P("@amount", amount));
                claim.Parameters.Add(P("@dateTime", UtcStamp()));
                if (claim.ExecuteNonQuery() != 1) return false;
            }
            using (var order = new MySqlCommand("INSERT into orders VALUES (@name, @dateTime, @amount)", connection, transaction))
            {
                order.Parameters.Add(P("@name", name));
                order.Parameters.Add(P("@dateTime", UtcStamp()));
                order.Parameters.Add(P("@amount", amount));
                order.ExecuteNonQuery();
            }
            if (name == character.name) save.Execute(connection, transaction);
            else renamed!.Execute(connection, transaction);
            return true;
        }, null);
        bool credited = (bool)writer.Run(unit)!;
        if (credited) FireSaveHook(character);
        return credited;
    }
}
