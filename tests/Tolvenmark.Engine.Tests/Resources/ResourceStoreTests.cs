/*
 * Checks that a store reads JSON files from a folder tree, binds them to asset classes by their
 * "kind", and links assets that name each other. A test writes files with Write, builds a store
 * with Store, and then loads, finds or expects a ResourceLoadException whose error list gives
 * file, field and message. The nested classes are the asset shapes being bound. xUnit creates a
 * new instance of the class per test, so every test has its own root folder, which Dispose
 * removes.
 */
namespace Tolvenmark.Engine.Tests.Resources;

using System.Text.Json.Nodes;
using Tolvenmark.Engine.Resources;

public class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// Base of one family. Being abstract it is not registered as a kind itself, but references and
    /// lookups can be typed with it and receive a Rock or a Gem.
    /// </summary>
    public abstract class Thing : DataAsset
    {
        public int weight;
        public Thing? partner;
    }

    public class Rock : Thing
    {
        public List<Thing?> pile = new();
        /// <summary>
        /// This is the nested struct below, which hides System.Range here.
        /// </summary>
        public Range span;
        public Tag[] tags = [];
        /// <summary>
        /// A file that leaves the field out must keep this initial value, so binding may not reset
        /// it to zero.
        /// </summary>
        public float hardness = 2.5f;
    }

    public class Gem : Rock
    {
        public string colour = "";
    }

    /// <summary>
    /// A family of its own, whose reference points into the Thing family.
    /// </summary>
    public class Spell : DataAsset
    {
        public Rock? focus;
    }

    public struct Range
    {
        public int low;
        public float high;
    }

    /// <summary>
    /// Not an asset: it is written inline inside its owner and has no file or name, yet it can
    /// still refer to assets.
    /// </summary>
    public sealed class Tag
    {
        public string label = "";
        public Thing? owner;
    }

    public enum Shade { Dark, Light }

    public class Shaded : DataAsset
    {
        public Shade shade;
        public long big;
    }

    readonly string root = Path.Combine(Path.GetTempPath(), "tolvenmark-res-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder appears only with the first write, so it may not exist here.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// Families set where names must be unique and how errors word the expected type. Rock and Gem
    /// both derive from Thing and so share one.
    /// </summary>
    static ResourceKinds Kinds() => new ResourceKinds()
        .AddFamily<Thing>("Thing")
        .AddFamily<Spell>("Spell")
        .AddFamily<Shaded>("Shaded")
        .Add<Rock>().Add<Gem>().Add<Spell>().Add<Shaded>();

    /// <summary>
    /// Takes a path relative to the root, creates missing folders and overwrites an existing file,
    /// which the retry test relies on.
    /// </summary>
    void Write(string path, string json)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    ResourceStore Store() => new(root, Kinds());

    /// <summary>
    /// Asking for the common base class covers all families, so a problem in any file shows up.
    /// </summary>
    static ResourceLoadException Fails(ResourceStore store) => Assert.Throws<ResourceLoadException>(() => store.LoadAll<DataAsset>());

    [Fact]
    public void Loads_every_kind_of_a_family_in_path_order_with_names_from_files()
    {
        Write("b/Zed.json", """{"kind":"Rock","weight":3}""");
        Write("a/Beryl.json", """{"kind":"Gem","colour":"green"}""");
        Write("a/sub/Amber.json", """{"kind":"Rock"}""");
        Write("Cast.json", """{"kind":"Spell"}""");
        Write("notes.md", "not an asset");

        var things = Store().LoadAll<Thing>();

        // Sorted by whole path, not by name: Amber would come first by name. The Spell belongs to
        // another family and the .md file is skipped.
        Assert.Equal(["a/Beryl.json", "a/sub/Amber.json", "b/Zed.json"], things.Select(t => t.assetPath));
        Assert.Equal(["Beryl", "Amber", "Zed"], things.Select(t => t.name));
        Assert.IsType<Gem>(things[0]);
        Assert.Equal("green", ((Gem)things[0]).colour);
        Assert.Equal(3, things[2].weight);
        Assert.Equal(2.5f, ((Rock)things[1]).hardness);
    }

    [Fact]
    public void Binds_nested_values_lists_and_references_across_families()
    {
        Write("Base.json", """{"kind":"Rock","weight":1}""");
        // Top lists itself in its pile, so the object has to exist before its own references can
        // be resolved.
        Write("Top.json", """
            {"kind":"Gem","partner":"Base","pile":["Base",null,"Top"],"span":{"low":-2,"high":1.5},
             "tags":[{"label":"x","owner":"Base"}]}
            """);
        Write("Cast.json", """{"kind":"Spell","focus":"Top"}""");
        Write("Dim.json", """{"kind":"Shaded","shade":"Light","big":9007199254740993}""");

        var store = Store();
        var top = store.Find<Gem>("Top")!;
        var baseRock = store.Find<Rock>("Base")!;

        Assert.Same(baseRock, top.partner);
        Assert.Equal([baseRock, null, top], top.pile);
        Assert.Equal(-2, top.span.low);
        Assert.Equal(1.5f, top.span.high);
        Assert.Same(baseRock, top.tags[0].owner);
        Assert.Same(top, store.Find<Spell>("Cast")!.focus);
        Assert.Equal(Shade.Light, store.Find<Shaded>("Dim")!.shade);
        // This is 2^53 + 1, which a double cannot hold; reading it through floating point would
        // give a value ending in 992.
        Assert.Equal(9007199254740993L, store.Find<Shaded>("Dim")!.big);
        // Top exists, but as a Gem, so a lookup by the wrong type yields null and does not throw.
        Assert.Null(store.Find<Spell>("Top"));
    }

    /// <summary>
    /// Each row holds the JSON, the path of the field at fault and part of the message. The path is
    /// empty when the file as a whole is unusable, and it descends into nested values, as in
    /// "span.wide" or "pile[0]". 3000000000 fails because an Int32 ends at 2147483647, and "name"
    /// fails because names come from the file name.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { """{"weight":1}""", "kind", "missing" },
        { """{"kind":"Pebble"}""", "kind", "unknown kind 'Pebble'" },
        { """{"kind":"Rock","wieght":1}""", "wieght", "no such field" },
        { """{"kind":"Rock","name":"Other"}""", "name", "no such field" },
        { """{"kind":"Rock","weight":"heavy"}""", "weight", "not a valid Int32" },
        { """{"kind":"Rock","weight":1.5}""", "weight", "not a valid Int32" },
        { """{"kind":"Rock","weight":3000000000}""", "weight", "not a valid Int32" },
        { """{"kind":"Rock","span":{"low":1,"wide":2}}""", "span.wide", "no such field" },
        { """{"kind":"Rock","partner":"Nobody"}""", "partner", "no Thing named 'Nobody'" },
        { """{"kind":"Rock","pile":["Cast"]}""", "pile[0]", "'Cast' is a Spell, not a Thing" },
        { """{"kind":"Rock","partner":7}""", "partner", "expected the name of a Thing" },
        { """{"kind":"Rock","pile":"Cast"}""", "pile", "expected a list" },
        { """{"kind":"Rock","weight":1,}""", "", "not valid JSON" },
        { """[1,2]""", "", "one JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_reported_with_its_file_and_field(string json, string field, string message)
    {
        // A valid asset of the other family, needed by the row that puts a Spell where a Thing
        // belongs; it must add no error of its own.
        Write("Cast.json", """{"kind":"Spell"}""");
        Write("dir/Bad.json", json);

        var error = Assert.Single(Fails(Store()).errors);

        Assert.Equal("dir/Bad.json", error.file);
        Assert.Equal(field, error.field);
        Assert.Contains(message, error.message);
    }

    [Fact]
    public void Duplicate_names_within_a_family_name_both_files_but_other_families_may_share_a_name()
    {
        Write("a/Same.json", """{"kind":"Rock"}""");
        Write("b/Same.json", """{"kind":"Gem"}""");
        Write("c/Same.json", """{"kind":"Spell"}""");

        var error = Assert.Single(Fails(Store()).errors);

        // Files are taken in path order, so a/Same.json claims the name and the later file is
        // blamed. The Spell in c causes no error because it is in another family.
        Assert.Equal("b/Same.json", error.file);
        Assert.Contains("duplicate Thing name 'Same'", error.message);
        Assert.Contains("a/Same.json", error.message);
    }

    [Fact]
    public void Every_problem_is_listed_and_a_failed_load_is_tried_again()
    {
        // One broken reference and one broken value: both must be in the same failure, so loading
        // may not stop at the first.
        Write("One.json", """{"kind":"Rock","partner":"Ghost"}""");
        Write("Two.json", """{"kind":"Rock","weight":"x"}""");
        var store = Store();

        var failure = Fails(store);
        Assert.Equal(2, failure.errors.Count);
        Assert.Contains("One.json: field 'partner'", failure.Message);
        Assert.False(store.isLoaded);

        // The same store is used again, so it must read the files afresh after a failure and not
        // keep the old result.
        Write("One.json", """{"kind":"Rock"}""");
        Write("Two.json", """{"kind":"Rock","weight":2}""");
        Assert.Equal(2, store.LoadAll<Rock>().Count);
        Assert.True(store.isLoaded);
    }

    [Fact]
    public void Bind_sets_fields_of_an_outside_object_and_resolves_references()
    {
        Write("Base.json", """{"kind":"Rock"}""");
        var store = Store();
        var tag = new Tag();

        // Tag has no "type" field; passing that key as the last argument makes Bind skip it.
        // "Monster.json" is never written to disk and serves only to label errors.
        store.Bind(tag, JsonNode.Parse("""{"label":"drop","owner":"Base","type":"Tag"}""")!.AsObject(), "Monster.json", "type");
        Assert.Equal("drop", tag.label);
        Assert.Same(store.Find<Rock>("Base"), tag.owner);

        var failure = Assert.Throws<ResourceLoadException>(() =>
            store.Bind(new Tag(), JsonNode.Parse("""{"owner":"Missing"}""")!.AsObject(), "Monster.json"));
        Assert.Equal("Monster.json", Assert.Single(failure.errors).file);
    }

    [Fact]
    public void References_inside_value_types_are_refused()
    {
        var kinds = new ResourceKinds().AddFamily<Holder>("Holder").Add<Holder>();
        // H exists and has the right type, so the reference is refused only because it sits inside
        // a struct.
        Write("H.json", """{"kind":"Holder","pair":{"asset":"H"}}""");

        var error = Assert.Single(Assert.Throws<ResourceLoadException>(() => new ResourceStore(root, kinds).LoadAll<Holder>()).errors);
        Assert.Equal("pair.asset", error.field);
    }

    public struct Pair
    {
        public Holder? asset;
    }

    public class Holder : DataAsset
    {
        public Pair pair;
    }

    [Fact]
    public void Finds_the_resource_folder_above_a_start_folder()
    {
        // The search starts in bin/Debug and has to climb two levels before assets/Resources lies
        // below the folder it is in.
        Directory.CreateDirectory(Path.Combine(root, "assets", "Resources"));
        var deep = Directory.CreateDirectory(Path.Combine(root, "bin", "Debug")).FullName;

        Assert.Equal(Path.Combine(root, "assets", "Resources"), ResourceStore.FindResourcesFolder(deep));
    }
}
