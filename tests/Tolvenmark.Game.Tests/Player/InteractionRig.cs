namespace Tolvenmark.Game.Tests.Player;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World;
using Tolvenmark.Game.World.Loading;
using Tolvenmark.Net;
using InputState = Tolvenmark.Engine.Input.Input;
using MonsterC = Tolvenmark.Game.World.Monster;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// A host as the window runs it: server and own client in one world on an open walkable square,
/// the real class and character templates, a camera over the own warrior, the mouse of the
/// world's input and the game screen's windows. A click is a press of the mouse button over a
/// world point, handled by the player's own control code in the next frames.
/// </summary>
public sealed class InteractionRig : IDisposable
{
    public readonly World world = new(new GameRandom(3));
    public readonly NetworkServer server;
    public readonly NetworkClient client;
    public readonly InputState input;
    public readonly Camera camera;
    public readonly GameWindows windows;
    public readonly UIMapSign mapSign;
    public readonly UIDebug debug;
    public readonly UITarget targetPanel;
    public readonly PlayerC me;
    readonly Tolvenmark.Engine.Scenes.TemplateLibrary templates;
    double now = 100;

    /// <summary>prepare runs on the server's new player before it is spawned, as the character load would fill it.</summary>
    public InteractionRig(TemplatesFixture templates, Action<PlayerC, double>? prepare = null) : this(templates.library, prepare) { }

    public InteractionRig(Tolvenmark.Engine.Scenes.TemplateLibrary templates, Action<PlayerC, double>? prepare = null)
    {
        this.templates = templates;
        PlayerC.onlinePlayers.Clear();
        PlayerC.localPlayer = null;
        Physics2D.Get(world);
        NavMeshSystem.Install(world, new NavMesh(200, 200, 1, new Vector2(-100, -100), walkable: true));
        var screen = Screen.Of(world);
        screen.width = 1280;
        screen.height = 800;
        var events = EventSystem.Install(world);
        input = events.inputSource;
        var cam = world.CreateObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        camera = cam.AddComponent<Camera>();

        server = new NetworkServer(world, null, () => now);
        server.Start();
        GameTemplates.RegisterSpawnables(server.registry, templates, world);
        server.AddPlayerRequested = (conn, _) =>
        {
            var go = server.registry.Create("Warrior");
            go.name = "Rowan";
            var p = go.GetComponent<PlayerC>()!;
            p.level = 5;
            foreach (var t in p.skillTemplates) p.skills.Add(new Skill(t, now) { level = 1 });
            foreach (var info in p.equipmentInfo)
                p.equipment.Add(info.defaultItem != null ? new ItemSlot(new Item(info.defaultItem), info.defaultItemAmount) : new ItemSlot());
            for (int i = 0; i < p.inventorySize; i++) p.inventory.Add(new ItemSlot());
            p.gold = 2000;
            prepare?.Invoke(p, server.time);
            server.AddPlayerForConnection(conn, go);
        };
        client = new NetworkClient(world, server.registry, () => now);
        client.ConnectHost(server);
        Frames(2);

        var canvas = UIFactory.CreateCanvas(world);
        var popup = Widgets.Popup(world, canvas.transform);
        world.SetService(popup);
        world.SetService(new HudContext { localPlayer = () => PlayerHudView.Of(PlayerC.localPlayer) });
        debug = UIDebug.Create(world, canvas);
        targetPanel = UITarget.Create(world, canvas);
        windows = GameWindows.Create(world, canvas, popup);
        mapSign = UIMapSign.Create(world, canvas);

        client.AddPlayer(null);
        Frames(3);
        me = client.localPlayer!.GetComponent<PlayerC>()!;
        me.health = me.healthMax;
        Frames(2);
    }

    /// <summary>Frames of the host, with the camera kept over the own player as the follow camera does.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            now += 0.02;
            if (PlayerC.localPlayer is { } p) camera.transform.position = p.transform.position;
            world.Step(0.02f);
        }
    }

    /// <summary>Moves the mouse over the world point and presses and releases the button, a frame each.</summary>
    public void Click(Vector2 worldPoint)
    {
        input.SetMousePosition(camera.WorldToScreenPoint(worldPoint));
        Frames();
        input.SetMouseButton(0, true);
        Frames();
        input.SetMouseButton(0, false);
        Frames();
    }

    /// <summary>A press and release of the mouse over the middle of a shown interface element, as a player clicks it.</summary>
    public void ClickUI(GameObject element)
    {
        Assert.True(element.activeInHierarchy, element.name + " is not shown");
        var rect = element.GetComponent<RectTransform>()!.screenRect;
        input.SetMousePosition(new Vector2(rect.center.X, Screen.Of(world).height - rect.center.Y));
        Frames();
        input.SetMouseButton(0, true);
        Frames();
        input.SetMouseButton(0, false);
        Frames();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the seconds of game time.</summary>
    public bool RunUntil(Func<bool> condition, float seconds = 20)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            if (condition()) return true;
            Frames();
        }
        return condition();
    }

    /// <summary>Another character of the class, standing at the point, played by nobody.</summary>
    public PlayerC OtherPlayer(string name, Vector2 at)
    {
        var go = server.registry.Create("Warrior");
        go.name = name;
        go.transform.position = at;
        go.GetComponent<NavMeshAgent2D>()?.Warp(at);
        server.Spawn(go);
        Frames(2);
        var p = go.GetComponent<PlayerC>()!;
        p.health = p.healthMax;
        return p;
    }

    public Npc Npc(string template, Vector2 at)
    {
        var go = templates.Get(template).Instantiate(world, at);
        go.GetComponent<NavMeshAgent2D>()?.Warp(at);
        server.Spawn(go);
        Frames(2);
        return go.GetComponent<Npc>()!;
    }

    /// <summary>A slime lying dead at the point, with the given gold and items as its loot.</summary>
    public MonsterC Corpse(Vector2 at, long gold, params string[] items)
    {
        var go = templates.Get("Slime").Instantiate(world, at);
        go.GetComponent<NavMeshAgent2D>()?.Warp(at);
        server.Spawn(go);
        Frames(2);
        var m = go.GetComponent<MonsterC>()!;
        m.health = 0;
        m.state = "DEAD";
        m.deathTimeEnd = server.time + 600;
        m.respawnTimeEnd = m.deathTimeEnd + 600;
        m.gold = gold;
        m.inventory.Clear();
        foreach (var name in items) m.inventory.Add(new ItemSlot(new Item(ScriptableItem.dict[name.GetStableHashCode()]), 1));
        Frames(2);
        return m;
    }

    /// <summary>A sign on the ground: an object tagged "Map Item" with a box to click.</summary>
    public GameObject Sign(Vector2 at)
    {
        var go = world.CreateObject("Signpost");
        go.tag = "Map Item";
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        Frames();
        return go;
    }

    public void Dispose()
    {
        client.Disconnect();
        server.Stop();
        PlayerC.onlinePlayers.Clear();
        PlayerC.localPlayer = null;
    }
}
