/*
 * Checks that JSON templates and scenes become live game objects with their component fields
 * filled in. NewLibrary prepares a registry of component types and a table of named assets; a test
 * parses text into a template or scene, builds it in a World, and compares the objects with the
 * JSON. Parsing catches errors in the file itself, while bad fields, paths and names surface when
 * the template is instantiated or validated. The components record what they saw in Awake, which
 * shows that binding is finished by then. The last tests cover how the registry turns type names
 * into types.
 */
namespace Tolvenmark.Engine.Tests.Scenes;

using System.Numerics;
using Tolvenmark.Engine.Scenes;

public enum Kind { Melee, Projectile }

/// <summary>
/// A type local to these tests; assets are looked up by type as well as name, so the table entries
/// must be of this very class.
/// </summary>
public sealed class Sprite(string name)
{
    public string name { get; } = name;
}

/// <summary>
/// Covers a list of structs, with an asset reference inside each element.
/// </summary>
public struct ItemAndAmount
{
    public Sprite icon;
    public int amount;
}

/// <summary>
/// Has a field for each sort of value the binder must handle: plain values, an enum, a vector,
/// object references, lists, templates, assets and colours. The initial values show through
/// wherever the JSON leaves a field out.
/// </summary>
public sealed class Monster : Component
{
    public int health = 10;
    public float speed = 1.5f;
    public string title = "";
    public Kind kind;
    public Vector2 home;
    /// <summary>
    /// Written in JSON as an object path. The field type decides what is taken from the object
    /// found: its transform, the object itself, or a component on it.
    /// </summary>
    public Transform? weaponMount;
    public GameObject? body;
    public Marker? marker;
    public Transform[] waypoints = [];
    public List<ItemAndAmount> drops = new();
    /// <summary>
    /// Given by template name and looked up when the owner is instantiated, so the named template
    /// must be in the library by then.
    /// </summary>
    public ObjectTemplate? loot;
    public Sprite? portrait;
    public Tolvenmark.Engine.Rendering.Color tint = Tolvenmark.Engine.Rendering.Color.white;
    /// <summary>
    /// Not public, so only the attribute makes it bindable; the field below lacks it and must be
    /// rejected.
    /// </summary>
    [Bind] internal int hidden = 0;
    internal int notBound = 0;

    // What Awake saw, to prove binding happens first.
    public int healthAtAwake = -1;
    public GameObject? bodyAtAwake;
    /// <summary>
    /// Runs when the object first becomes active. Until then healthAtAwake stays -1, which the
    /// tests read as "still asleep".
    /// </summary>
    public override void Awake()
    {
        healthAtAwake = health;
        bodyAtAwake = body;
    }
}

public sealed class Marker : Component
{
    public static int awakeCount;
    public Monster? owner;
    public override void Awake() => awakeCount++;
}

public class TemplateLibraryTests
{
    /// <summary>
    /// Each test gets its own library, so template names such as "Gold" can be reused without
    /// clashing.
    /// </summary>
    static TemplateLibrary NewLibrary()
    {
        var registry = new ComponentRegistry();
        registry.Register<Monster>();
        registry.Register<Marker>();
        var library = new TemplateLibrary(registry);
        var assets = new AssetTable();
        assets.Add("skull", new Sprite("skull"));
        assets.Add("coin", new Sprite("coin"));
        library.AddAssets(assets);
        return library;
    }

    /// <summary>
    /// Object paths start at the template's root, not at the object holding the component: the
    /// Marker on Hand has the owner ".", and that means Skeleton, where the Monster is.
    /// </summary>
    const string Skeleton = """
    {
      "name": "Skeleton",
      "tag": "Monster",
      "layer": "Monster",
      "position": [1, 2],
      // comments are allowed
      "components": [
        { "type": "Monster", "fields": {
            "health": 120, "speed": 2.25, "title": "Bones", "kind": "Projectile",
            "home": { "x": 3, "y": 4 },
            "weaponMount": "Body/Hand", "body": "Body", "marker": "Body/Hand",
            "waypoints": ["Body", "."],
            "drops": [ { "icon": "coin", "amount": 5 }, { "icon": "skull", "amount": 1 } ],
            "loot": "Gold", "portrait": "skull", "tint": "#FF8C66", "hidden": 7 } }
      ],
      "children": [
        { "name": "Body", "children": [
            { "name": "Hand", "position": [0.5, 0], "components": [ { "type": "Marker", "fields": { "owner": "." } } ] },
            { "name": "Shadow", "active": false }
        ] }
      ]
    }
    """;

    [Fact]
    public void Instantiating_binds_values_references_and_assets_before_awake()
    {
        var library = NewLibrary();
        // Skeleton's "loot" field names this template, so instantiating would fail without it.
        library.Parse("""{ "name": "Gold" }""", "Gold.json");
        var template = library.Parse(Skeleton, "assets/Templates/Skeleton.json");
        var world = new World(new GameRandom(1));
        var parent = world.CreateObject("Spawner");
        parent.transform.position = new Vector2(10, 10);

        var go = template.Instantiate(world, parent.transform);
        var m = go.GetComponent<Monster>()!;
        Assert.Equal("Skeleton", go.name);
        Assert.Equal("Skeleton", go.templateName);
        Assert.Equal("Monster", go.tag);
        Assert.Equal(Layers.Monster, go.layer);
        Assert.Same(parent.transform, go.transform.parent);
        // The template's position is local to the parent: (10, 10) + (1, 2) = (11, 12).
        Assert.Equal(new Vector2(11, 12), go.transform.position);
        Assert.Equal((120, 2.25f, "Bones", Kind.Projectile), (m.health, m.speed, m.title, m.kind));
        Assert.Equal(new Vector2(3, 4), m.home);
        var body = go.transform.Find("Body")!;
        var hand = go.transform.Find("Body/Hand")!;
        Assert.Same(hand, m.weaponMount);
        Assert.Same(body.gameObject, m.body);
        Assert.Same(hand.gameObject.GetComponent<Marker>(), m.marker);
        // Monster and Marker refer to each other, so the whole tree must exist before either can
        // be bound.
        Assert.Same(m, m.marker!.owner);
        // The array keeps the JSON order, and "." stands for the root object.
        Assert.Equal(new[] { body, go.transform }, m.waypoints);
        Assert.Equal(new[] { ("coin", 5), ("skull", 1) }, m.drops.Select(d => (d.icon.name, d.amount)));
        Assert.Same(library.Get("Gold"), m.loot);
        Assert.Equal("skull", m.portrait!.name);
        // Six hex digits carry no alpha, so the colour must come out fully opaque.
        Assert.Equal(Tolvenmark.Engine.Rendering.Color.FromBytes(0xFF, 0x8C, 0x66, 0xFF), m.tint);
        Assert.Equal(7, m.hidden);
        Assert.Equal(120, m.healthAtAwake);
        Assert.Same(body.gameObject, m.bodyAtAwake);
        Assert.True(body.gameObject.activeInHierarchy);
        Assert.False(go.transform.Find("Body/Shadow")!.gameObject.activeSelf);

        // Each instance is its own copy.
        var second = template.Instantiate(world, new Vector2(-5, 0));
        Assert.Null(second.transform.parent);
        // This overload replaces the template's own position of (1, 2) and does not add to it.
        Assert.Equal(new Vector2(-5, 0), second.transform.position);
        Assert.NotSame(m.waypoints, second.GetComponent<Monster>()!.waypoints);
    }

    [Fact]
    public void Inactive_parent_keeps_the_instance_asleep_until_activated()
    {
        var library = NewLibrary();
        library.Parse("""{ "name": "Gold" }""", "Gold.json");
        var template = library.Parse(Skeleton, "Skeleton.json");
        var world = new World(new GameRandom(1));
        var hidden = world.CreateObject("Hidden", active: false);
        var go = template.Instantiate(world, hidden.transform);
        // The instance is built but sleeps under its inactive parent, so Awake has not run.
        Assert.Equal(-1, go.GetComponent<Monster>()!.healthAtAwake);
        hidden.SetActive(true);
        // Activating the parent wakes the child, which then sees the bound 120 and not the initial
        // 10.
        Assert.Equal(120, go.GetComponent<Monster>()!.healthAtAwake);
    }

    [Fact]
    public void Scenes_place_instances_with_overrides_and_reference_across_top_level_objects()
    {
        var library = NewLibrary();
        library.Parse("""{ "name": "Gold" }""", "Gold.json");
        library.Parse("""
        { "name": "Guard", "components": [ { "type": "Monster", "fields": { "health": 50, "title": "Guard" } } ],
          "children": [ { "name": "Body" } ] }
        """, "Guard.json");
        // Components in an entry that uses a template are matched by type. The first Guard's
        // Monster entry changes the template's Monster, while Marker, which the template lacks, is
        // added.
        var scene = library.ParseScene("""
        { "name": "Town", "objects": [
            { "name": "Gate", "position": [5, 5], "children": [ { "name": "Post" } ] },
            { "template": "Guard", "name": "Guard (1)", "position": [1, 0],
              "components": [ { "type": "Monster", "fields": { "health": 75, "weaponMount": "Gate/Post" } },
                              { "type": "Marker", "enabled": false } ] },
            { "template": "Guard", "active": false }
        ] }
        """, "Town.json");
        var world = new World(new GameRandom(1));
        var roots = scene.LoadInto(world);

        // Roots come back in file order, and the last entry, having no name of its own, takes the
        // template's.
        Assert.Equal(new[] { "Gate", "Guard (1)", "Guard" }, roots.Select(r => r.name));
        var guard = roots[1].GetComponent<Monster>()!;
        // Health is overridden from 50 to 75, the title survives from the template, and Awake
        // already sees the overridden value.
        Assert.Equal((75, "Guard", 75), (guard.health, guard.title, guard.healthAtAwake));
        // In a scene a path begins with the name of a top-level object, so one entry can reach
        // into another.
        Assert.Same(roots[0].transform.Find("Post"), guard.weaponMount);
        Assert.False(roots[1].GetComponent<Marker>()!.enabled);
        // The override must not leave a second Monster beside the template's.
        Assert.Single(roots[1].GetComponents<Monster>());
        Assert.False(roots[2].activeSelf);
        Assert.Equal(-1, roots[2].GetComponent<Monster>()!.healthAtAwake);
    }

    /// <summary>
    /// Each row pairs a template body with a fragment of the expected message. The bodies have no
    /// name, because InsertName adds "Bad"; the last row depends on that name to make the template
    /// contain itself. "#FF8C6" fails for having five hex digits.
    /// </summary>
    public static TheoryData<string, string> BadTemplates => new()
    {
        { """{ "components": [ { "type": "Monster", "fields": { "health": "lots" } } ] }""", "field 'health': expected a whole number (Int32)" },
        { """{ "components": [ { "type": "Monster", "fields": { "helth": 1 } } ] }""", "field 'helth': Monster has no bindable field 'helth'" },
        { """{ "components": [ { "type": "Monster", "fields": { "notBound": 1 } } ] }""", "no bindable field 'notBound'" },
        { """{ "components": [ { "type": "Monster", "fields": { "body": "Nowhere" } } ] }""", "field 'body': no object at path 'Nowhere'" },
        { """{ "components": [ { "type": "Monster", "fields": { "marker": "." } } ] }""", "field 'marker': object '.' has no Marker component" },
        { """{ "components": [ { "type": "Monster", "fields": { "portrait": "missing" } } ] }""", "field 'portrait': no Sprite asset named 'missing'" },
        { """{ "components": [ { "type": "Monster", "fields": { "loot": "Nothing" } } ] }""", "field 'loot': no object template named 'Nothing'" },
        { """{ "components": [ { "type": "Monster", "fields": { "kind": "Magic" } } ] }""", "field 'kind': expected one of Melee, Projectile" },
        { """{ "components": [ { "type": "Monster", "fields": { "drops": [ { "amount": 1.5 } ] } } ] }""", "field 'drops'[0].amount: expected a whole number" },
        { """{ "components": [ { "type": "Monster", "fields": { "home": [1] } } ] }""", "field 'home': expected 2 numbers" },
        { """{ "components": [ { "type": "Monster", "fields": { "tint": [1, 0.5, 0.4] } } ] }""", "field 'tint': expected an HTML colour" },
        { """{ "components": [ { "type": "Monster", "fields": { "tint": "#FF8C6" } } ] }""", "field 'tint': expected an HTML colour" },
        { """{ "components": [ { "type": "Dragon" } ] }""", "unknown component type 'Dragon'" },
        { """{ "layer": "Clouds" }""", "unknown layer 'Clouds'" },
        { """{ "colour": "red" }""", "unknown key 'colour'" },
        { """{ "children": [ { "template": "Bad" } ] }""", "template 'Bad' contains itself" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Binding_errors_name_file_object_and_field(string json, string expected)
    {
        var library = NewLibrary();
        // Parsing has to succeed for every row, even with an unknown key or layer; the error is
        // expected only from Instantiate.
        var template = library.Parse(InsertName(json), "assets/Templates/Bad.json");
        var world = new World(new GameRandom(1));
        var e = Assert.Throws<SceneFormatException>(() => template.Instantiate(world));
        Assert.StartsWith("assets/Templates/Bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        // A failed build leaves nothing behind once the frame ends.
        world.Step(0);
        Assert.Empty(world.Objects);
        // ValidateAll finds the same problem but returns it as a message and does not throw.
        Assert.Contains(library.ValidateAll(), m => m.Contains(expected));
    }

    /// <summary>
    /// Drops the opening brace and puts a new one with the name in front: { "layer": "Clouds" }
    /// becomes { "name": "Bad", "layer": "Clouds" }. The body needs at least one key, or a dangling
    /// comma would remain.
    /// </summary>
    static string InsertName(string json) => "{ \"name\": \"Bad\", " + json.TrimStart()[1..];

    [Fact]
    public void Field_errors_name_the_object_path()
    {
        var library = NewLibrary();
        var t = library.Parse("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Monster", "fields": { "speed": true } } ] } ] }""", "A.json");
        var e = Assert.Throws<SceneFormatException>(() => t.Instantiate(new World(new GameRandom(1))));
        // Compared in full, which fixes the wording and the order of file, object path, component
        // and field.
        Assert.Equal("A.json: object 'A/B', component 'Monster', field 'speed': expected a number, found true", e.Message);
    }

    [Fact]
    public void File_level_errors_are_clear()
    {
        // Unlike field errors, these are thrown by Parse and ParseScene themselves, before
        // anything is instantiated.
        var library = NewLibrary();
        Assert.StartsWith("x.json: invalid JSON", Assert.Throws<SceneFormatException>(() => library.Parse("{ nope", "x.json")).Message);
        library.Parse("""{ "name": "Same" }""", "a.json");
        // The first file keeps the name, and the message gives both files.
        Assert.Equal("b.json: template name 'Same' is already used by a.json",
            Assert.Throws<SceneFormatException>(() => library.Parse("""{ "name": "Same" }""", "b.json")).Message);
        Assert.Contains("\"objects\" array", Assert.Throws<SceneFormatException>(() => library.ParseScene("{}", "s.json")).Message);
        // A lookup by an unknown name involves no file, so it has a different exception type.
        Assert.Throws<KeyNotFoundException>(() => library.Get("Unknown"));
    }

    [Fact]
    public void Directory_loading_is_in_path_order_and_names_default_to_file_names()
    {
        var folder = Directory.CreateTempSubdirectory("templates").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "b"));
            // Written first but sorted after Alpha.json. Its empty object takes the name "Zeta"
            // from the file name alone, without the folder b.
            File.WriteAllText(Path.Combine(folder, "b", "Zeta.json"), "{}");
            File.WriteAllText(Path.Combine(folder, "Alpha.json"), """{ "name": "First" }""");
            var library = NewLibrary();
            var loaded = library.LoadDirectory(folder);
            Assert.Equal(new[] { "First", "Zeta" }, loaded.Select(t => t.name));
            Assert.Equal("Zeta", library.Get("Zeta").Instantiate(new World(new GameRandom(1))).name);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Registry_resolves_short_and_full_names_and_reports_ambiguity()
    {
        var registry = new ComponentRegistry();
        // The scan also meets the two Twin classes below. Their clash must not make registration
        // fail; it matters only when the short name is resolved.
        registry.RegisterAssembly(typeof(TemplateLibraryTests).Assembly);
        Assert.Equal(typeof(Monster), registry.Resolve("Monster"));
        Assert.Equal(typeof(Monster), registry.Resolve(typeof(Monster).FullName!));
        Assert.Contains("unknown component type 'Nope'", Assert.Throws<KeyNotFoundException>(() => registry.Resolve("Nope")).Message);
        // Claiming a taken name explicitly is an error at once, unlike a clash found while
        // scanning an assembly.
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(Marker), "Monster"));
    }
}

/// <summary>
/// Exists to hold a second Twin, so that the assembly contains two components with the same short
/// name.
/// </summary>
public class TemplateNameClashTests
{
    public sealed class Twin : Component { }
}

public class OtherTemplateNameClashTests
{
    public sealed class Twin : Component { }

    [Fact]
    public void A_shared_class_name_must_be_written_in_full()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(OtherTemplateNameClashTests).Assembly);
        // Both Twin classes match the short name, and the registry refuses to choose between them.
        var e = Assert.Throws<KeyNotFoundException>(() => registry.Resolve("Twin"));
        Assert.Contains("ambiguous", e.Message);
        // The full name includes the enclosing class, which is what tells the two apart.
        Assert.Equal(typeof(Twin), registry.Resolve(typeof(Twin).FullName!));
    }
}
