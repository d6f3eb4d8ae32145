namespace Tolvenmark.Game.Tests.Pvp;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.World;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// Players on an in-process server with owning clients, the content's standing buffs, event
/// lines to every online player and the server log in a temporary folder.
/// </summary>
public sealed class PvpRig : IDisposable
{
    public readonly PlayerHarness h = new();
    readonly string logFolder = Directory.CreateTempSubdirectory("tolvenmark-pvp").FullName;
    readonly Dictionary<string, Tolvenmark.Net.NetworkClient> clients = new(StringComparer.Ordinal);

    public static BuffSkill Buff(string name) => (BuffSkill)ScriptableSkill.dict[StableHash.Of(name)];

    public PvpRig(params string[] names) : this(100, names) { }

    /// <summary>The players on a server whose clock reads serverTime (0: one that has just started).</summary>
    public PvpRig(double serverTime, params string[] names)
    {
        Log.EchoToConsole = false;
        h.now = serverTime;
        h.serverWorld.SetService<IOnlinePlayerChat>(new Tolvenmark.Game.Player.OnlinePlayersChat());
        h.serverWorld.CreateObject("Log").AddComponent<LogHandler>().folder = logFolder;
        h.prepare = p =>
        {
            p.offenderBuff = Buff("Offender");
            p.murdererBuff = Buff("Killer");
            p.killerBountyBuff = Buff("Killer Bounty");
            p.onFire1Buff = Buff("On Fire I");
            p.onFire2Buff = Buff("On Fire II");
            p._healthMax = new LevelBasedInt(1000, 0);
        };
        foreach (var name in names) clients[name] = h.AddClient(name);
        foreach (var name in names)
        {
            var p = this[name];
            p.health = 1000;
            p.PlayerPVPEnabled = true;
            p.inPVPZone = true;
        }
        // The log component is found through the server world; the harness's own log fake is not one.
        h.Pump();
    }

    /// <summary>The server's copy of the player.</summary>
    public PlayerC this[string name] => h.ServerPlayer(name);

    public PlayerC Client(string name) => h.ClientPlayer(clients[name]);

    /// <summary>The chat lines the player's client has shown.</summary>
    public List<string> Lines(string name)
    {
        h.Pump();
        return h.WindowOf(clients[name]).lines.Select(l => l.message.message).ToList();
    }

    public List<string> LogLines()
    {
        var path = Path.Combine(logFolder, LogHandler.FileName);
        return File.Exists(path) ? File.ReadAllLines(path).ToList() : [];
    }

    /// <summary>A blow that leaves the victim standing.</summary>
    public void Hit(PlayerC attacker, PlayerC victim)
    {
        victim.health = 1000;
        attacker.DealDamageAt(victim, 1);
        Assert.True(victim.health > 0);
    }

    /// <summary>The killing blow.</summary>
    public void Kill(PlayerC attacker, PlayerC victim)
    {
        victim.health = 1;
        attacker.DealDamageAt(victim, 100000);
        Assert.Equal(0, victim.health);
    }

    public static void MarkAs(PlayerC p, string standing)
    {
        if (standing == "Offender") p.StartOffender();
        if (standing == "Murderer") p.StartMurderer();
    }

    public void Dispose()
    {
        h.Dispose();
        try { Directory.Delete(logFolder, true); }
        catch (IOException) { }
    }
}
