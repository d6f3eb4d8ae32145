namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Persistence;

/// <summary>
/// The database operations that the store services and renaming run at once on the main
/// thread. A world service of this kind replaces the process's database (tests).
/// </summary>
public interface IStoreDatabase
{
    /// <summary>Saves the character at once, marked online.</summary>
    void CharacterSave(Player player);
    /// <summary>Whether the name is taken in any letter case, deleted characters included.</summary>
    bool CharacterExists(string characterName);
    /// <summary>Moves the character and its rows to the new name; false when it cannot.</summary>
    bool CharacterNameChange(string oldName, string newName);
    /// <summary>The rename with its answer handed to <paramref name="done"/> on the main thread, later or at once.</summary>
    void CharacterNameChange(string oldName, string newName, Action<bool> done) => done(CharacterNameChange(oldName, newName));
    /// <summary>Records a credited premium purchase.</summary>
    bool AddNewOrder(string name, int amount);
    /// <summary>
    /// In one transaction, at once: the transaction id as credited, the order and the character
    /// with its coins already raised. False when the id was credited before; a failure throws.
    /// </summary>
    bool CreditPurchase(Player player, string transactionId, int amount);
    /// <summary>Gives coins back to a stored character that is no longer in the world.</summary>
    void CharacterRefundCoins(string characterName, long coins) { }
}

/// <summary>The store's operations on the process's database component.</summary>
public sealed class StoreDatabase : IStoreDatabase
{
    readonly Database database;

    public StoreDatabase(Database database) => this.database = database;

    public void CharacterSave(Player player) => database.CharacterSaveQueued(PlayerMapping.ToRecord(player, player.networkTime), true);
    public bool CharacterExists(string characterName) => database.CharacterExists(characterName);
    public bool CharacterNameChange(string oldName, string newName) => database.CharacterNameChange(oldName, newName);
    public void CharacterNameChange(string oldName, string newName, Action<bool> done) => database.CharacterNameChange(oldName, newName, done);
    public bool AddNewOrder(string name, int amount) => database.AddNewOrder(name, amount);
    public bool CreditPurchase(Player player, string transactionId, int amount) =>
        database.CreditPurchase(PlayerMapping.ToRecord(player, player.networkTime), transactionId, amount, player.renamingTo);
    public void CharacterRefundCoins(string characterName, long coins) => database.CharacterRefundCoins(characterName, coins);
}

public sealed partial class Player
{
    /// <summary>The world's store database, else the process's database; an operation without either fails.</summary>
    IStoreDatabase StoreDb =>
        world.GetService<IStoreDatabase>()
        ?? (SaveDatabase() is { } db ? new StoreDatabase(db) : throw new InvalidOperationException("no database component in this process"));
}
