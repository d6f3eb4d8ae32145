/*
 * Checks that a server started through the rig offers a PurchaseVerifier as the IPurchaseVerifier
 * service of its world, and that this verifier turns down a text that is no receipt.
 */
namespace Tolvenmark.Persistence.Tests.EndToEnd;

using Tolvenmark.Game.Client.Platform;

public sealed class ServerServicesDb() : TestDatabase("serverservices");

[Collection(EndToEndCollection.Name)]
public class ServerServicesTests(ServerServicesDb db) : IClassFixture<ServerServicesDb>
{
    [DatabaseFact]
    public void A_started_server_confirms_purchase_receipts_with_its_verifier()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        var verifier = server.world.GetService<IPurchaseVerifier>();
        Assert.IsType<PurchaseVerifier>(verifier);
        Assert.False(verifier!.TryConfirm("not a receipt", out _));
    }
}
