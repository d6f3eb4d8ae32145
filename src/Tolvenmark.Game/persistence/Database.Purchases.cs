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
    public bool CreditPurchase(CharacterRecord character, string transactionId, int amount)
    {
        var save = BuildSave(character, true);
        var unit = new WriteUnit([character.name], (connection, transaction) =>
        {
            using (var claim = new MySqlCommand(
                "INSERT IGNORE INTO credited_purchases (transactionId, `character`, amount, dateTime) VALUES (@transaction, @name, @amount, @dateTime)",
                connection, transaction))
            {
                claim.Parameters.Add(P("@transaction", transactionId));
                claim.Parameters.Add(P("@name", character.name));
                claim.Parameters.Add(P("@amount", amount));
                claim.Parameters.Add(P("@dateTime", UtcStamp()));
                if (claim.ExecuteNonQuery() != 1) return false;
            }
            using (var order = new MySqlCommand("INSERT into orders VALUES (@name, @dateTime, @amount)", connection, transaction))
            {
                order.Parameters.Add(P("@name", character.name));
                order.Parameters.Add(P("@dateTime", UtcStamp()));
                order.Parameters.Add(P("@amount", amount));
                order.ExecuteNonQuery();
            }
            save.Execute(connection, transaction);
            return true;
        }, null);
        bool credited = (bool)writer.Run(unit)!;
        if (credited) FireSaveHook(character);
        return credited;
    }
}
