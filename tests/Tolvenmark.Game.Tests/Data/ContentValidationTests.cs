/*
 * Checks that the content loader accepts a sound set of template files and refuses a faulty one
 * with an error that points at the cause. A case writes a small set of JSON templates and one
 * sprite sheet into a temporary folder, often adds or removes something, then builds a store on
 * that folder and validates it. Faulty cases read back the one error that validation threw. The
 * files have to be on disk before the store is made and validated. The last test leaves the
 * temporary folder alone and runs the same validation, plus coverage and tooltip checks, on the
 * game's own content.
 */
namespace Tolvenmark.Game.Tests.Data;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Resources;
using Tolvenmark.Game.Data;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so the GUID in the folder name
/// gives each case its own tree, and cases cannot see each other's files.
/// </summary>
public class ContentValidationTests : IDisposable
{
    // The templates in "Resources" and the sprites their images name in "Sprites" beside it, as in the assets folder.
    readonly string top = Path.Combine(Path.GetTempPath(), "tolvenmark-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only this path is handed to the store. The sprite folder has to be its sibling with the name
    /// "Sprites", because validation works that path out by itself, as the test of the missing
    /// folder shows.
    /// </summary>
    string root => Path.Combine(top, "Resources");
    string sprites => Path.Combine(top, "Sprites");

    /// <summary>
    /// xUnit calls this after each case, also after a failed one.
    /// </summary>
    public void Dispose()
    {
        // The check is needed because the test of the game's content creates no temporary folder,
        // and deleting a missing directory throws.
        if (Directory.Exists(top)) Directory.Delete(top, true);
    }

    /// <summary>
    /// Takes a path relative to the template root, with forward slashes and any subfolders, and
    /// replaces a file that already exists there.
    /// </summary>
    void Write(string path, string json)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    // A sheet of 16 x 16 icons in a texture four icons wide; only its size is read.
    void WriteSheet(string folder, params string[] names)
    {
        // The folder name becomes the first part of the sprite path: the region "wood" in the
        // folder "Icons" is referred to as "Icons/wood".
        var dir = Path.Combine(sprites, folder);
        Directory.CreateDirectory(dir);
        // 24 bytes reach just to the end of the height: 8 of signature, 4 of chunk length, 4 of
        // chunk type, 4 of width and 4 of height. There is no pixel data, so a real decoder would
        // reject the file.
        var png = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        // PNG stores its numbers big-endian. The width of 64 is four icons of 16.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 64);
        // Integer division plus one gives enough rows: six names make 6 / 4 + 1 = 2 rows, 32
        // pixels high. A multiple of four gets one spare row, which does no harm.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 16 * (names.Length / 4 + 1));
        File.WriteAllBytes(Path.Combine(dir, "icons.png"), png);
        // Icons fill the sheet row by row, so index 5 lands at x = 5 % 4 * 16 = 16 and y = 5 / 4 *
        // 16 = 16. The regions have to stay inside the size written to the header.
        var regions = names.Select((n, i) => $$"""{"name":"{{n}}","x":{{i % 4 * 16}},"y":{{i / 4 * 16}},"w":16,"h":16}""");
        File.WriteAllText(Path.Combine(dir, "icons.json"), $$"""{"texture":"icons.png","sprites":[{{string.Join(",", regions)}}]}""");
    }

    // A small valid content set every case starts from.
    void WriteBase()
    {
        // Each image named below, and in the fault rows that are meant to have a valid icon, must
        // be listed here.
        WriteSheet("Icons", "wood", "arrows", "bow", "wait", "tonic", "chop");
        Write("Items/Wood.json", """{"kind":"ScriptableItem","maxStack":50,"buyPrice":4,"sellPrice":1,"image":"Icons/wood"}""");
        Write("Items/Arrows.json", """{"kind":"AmmoItem","maxStack":500,"category":"Ammo","image":"Icons/arrows"}""");
        // Refers to an item by its bare name, while the tonic below refers to a skill the same
        // way. The type of the field decides which family is searched.
        Write("Items/Bow.json", """{"kind":"WeaponItem","category":"WeaponBow","weaponType":"Projectile","requiredAmmo":"Arrows","image":"Icons/bow"}""");
        Write("Skills/Wait.json", """{"kind":"TargetBuffSkill","buffTime":{"baseValue":2,"bonusPerLevel":0},"image":"Icons/wait"}""");
        Write("Items/Tonic.json", """{"kind":"PotionItem","maxStack":20,"usageHealth":10,"cooldownBuff":"Wait","image":"Icons/tonic"}""");
        // The two reward lists are matched by index and must be equally long. An empty reward slot
        // is written as null and still needs an amount.
        Write("Quests/Chop.json", """{"kind":"GatherQuest","gatherItem":"Wood","gatherAmount":3,"rewardItem":["Bow",null],"rewardAmount":[1,2],"image":"Icons/chop"}""");
        // A recipe has six ingredient slots, the unused ones null, and needs no image.
        Write("Recipes/Make Bow.json", """{"kind":"ScriptableRecipe","ingredients":["Wood","Wood",null,null,null,null],"result":"Bow"}""");
    }

    /// <summary>
    /// Each call builds a new store on the folder, so a test that wants to look at what it
    /// validated has to keep the store in a variable.
    /// </summary>
    ResourceStore Store() => Templates.CreateStore(root);

    /// <summary>
    /// Fails when validation passes and also when it reports more than one error, so a case has to
    /// contain exactly one fault and that fault must not set off further reports.
    /// </summary>
    ResourceError OnlyError()
    {
        var failure = Assert.Throws<ResourceLoadException>(() => Templates.Validate(Store()));
        return Assert.Single(failure.errors);
    }

    /// <summary>
    /// Proves the base set is valid, which the fault cases depend on: otherwise their single error
    /// could come from the base files.
    /// </summary>
    [Fact]
    public void A_valid_set_loads_with_references_resolved_across_families()
    {
        WriteBase();
        var store = Store();
        Templates.Validate(store);

        var tonic = store.Find<PotionItem>("Tonic")!;
        // Same instead of Equal: a reference has to be the very object the store hands out, not a
        // second copy of the template.
        Assert.Same(store.Find<TargetBuffSkill>("Wait"), tonic.cooldownBuff);
        Assert.Same(store.Find<AmmoItem>("Arrows"), store.Find<WeaponItem>("Bow")!.requiredAmmo);
        var chop = store.Find<GatherQuest>("Chop")!;
        // The null entry stays in its place, so the amounts still line up with the items.
        Assert.Equal([store.Find<ScriptableItem>("Bow"), null], chop.rewardItem);
        // Two set slots and four null ones: empty slots count towards the six.
        Assert.Equal(6, store.Find<ScriptableRecipe>("Make Bow")!.ingredients.Count);
    }

    /// <summary>
    /// Columns are the file to add, its JSON, the field blamed and a part of the message. The field
    /// is empty when the fault lies in the template's name. Rows with a bad reference, field or
    /// kind leave the image out and still expect one error, so a missing image must not be reported
    /// beside those. Rows on prices, reward lists or name hashes carry a valid image, so that only
    /// their own fault shows. Sprite paths are case-sensitive: "icons/wait" does not find
    /// "Icons/wait".
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "Items/Zz/Wood.json", """{"kind":"PotionItem"}""", "", "duplicate ScriptableItem name 'Wood'" },
        // "Aa" and "BB" have the same name hash.
        { "Items/BB.json", """{"kind":"ScriptableItem","image":"Icons/wood"}""", "", "equals that of ScriptableItem 'Aa'" },
        { "Items/Cheap.json", """{"kind":"ScriptableItem","buyPrice":5,"sellPrice":6,"image":"Icons/wood"}""", "sellPrice", "6 is above buyPrice 5" },
        { "Quests/Uneven.json", """{"kind":"KillQuest","rewardItem":["Wood","Bow"],"rewardAmount":[1],"image":"Icons/chop"}""", "rewardAmount", "has 1 entries but rewardItem has 2" },
        { "Recipes/Short.json", """{"kind":"ScriptableRecipe","ingredients":["Wood",null,null,null,null],"result":"Bow"}""", "ingredients", "exactly 6" },
        { "Recipes/Nothing.json", """{"kind":"ScriptableRecipe","ingredients":["Wood",null,null,null,null,null]}""", "result", "is not set" },
        { "Items/Sling.json", """{"kind":"WeaponItem","requiredAmmo":"Stones"}""", "requiredAmmo", "no AmmoItem named 'Stones'" },
        { "Items/Odd.json", """{"kind":"WeaponItem","requiredAmmo":"Wood"}""", "requiredAmmo", "'Wood' is a ScriptableItem, not a AmmoItem" },
        { "Items/Pill.json", """{"kind":"PotionItem","cooldownBuff":"Chop"}""", "cooldownBuff", "'Chop' is a GatherQuest, not a TargetBuffSkill" },
        { "Quests/Next.json", """{"kind":"LocationQuest","predecessor":"Nowhere"}""", "predecessor", "no ScriptableQuest named 'Nowhere'" },
        { "Skills/Bad.json", """{"kind":"TargetDamageSkill","damage":{"baseValue":1.5}}""", "damage.baseValue", "not a valid Int32" },
        { "Skills/Typo.json", """{"kind":"TargetHealSkill","canHealOther":true}""", "canHealOther", "no such field" },
        { "Skills/Abstract.json", """{"kind":"BuffSkill"}""", "kind", "unknown kind 'BuffSkill'" },
        // Every item, skill and quest names a sprite path of the sprite folder as its icon.
        { "Items/Plank.json", """{"kind":"ScriptableItem","image":"Icons/plank"}""", "image", "names no sprite 'Icons/plank'" },
        { "Items/Bare.json", """{"kind":"ScriptableItem","image":"wood"}""", "image", "names no sprite 'wood'" },
        { "Skills/Dash.json", """{"kind":"PassiveSkill","image":"icons/wait"}""", "image", "names no sprite 'icons/wait'" },
        { "Quests/Walk.json", """{"kind":"LocationQuest","image":"Icons/walk"}""", "image", "names no sprite 'Icons/walk'" },
        { "Skills/Blank.json", """{"kind":"PassiveSkill"}""", "image", "is not set" },
        { "Items/Empty.json", """{"kind":"ScriptableItem","image":""}""", "image", "is not set" },
    };

    /// <summary>
    /// A new row needs no code here as long as a single added file brings out its fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_stops_the_load_and_names_the_file_and_field(string file, string json, string field, string message)
    {
        WriteBase();
        // A hash clash takes two files and a row holds only one, so the partner is written here.
        // The error is expected on "BB", not on "Aa".
        if (file == "Items/BB.json") Write("Items/Aa.json", """{"kind":"ScriptableItem","image":"Icons/wood"}""");
        Write(file, json);

        var error = OnlyError();

        // The file is reported relative to the template root with forward slashes, just as it was
        // passed to Write.
        Assert.Equal(file, error.file);
        Assert.Equal(field, error.field);
        Assert.Contains(message, error.message);
    }

    /// <summary>
    /// Names have to be unique within a family only. The base set already has an item "Wood"; the
    /// same name on a second item is one of the fault rows. The test passes if Validate does not
    /// throw.
    /// </summary>
    [Fact]
    public void An_item_and_a_skill_may_share_a_name()
    {
        WriteBase();
        Write("Skills/Wood.json", """{"kind":"PassiveSkill","image":"Icons/wood"}""");
        Templates.Validate(Store());
    }

    [Fact]
    public void Without_the_sprite_folder_the_load_stops_and_names_the_folder()
    {
        WriteBase();
        // Six base templates name an icon, yet one error is expected, for the folder itself and
        // not one per template.
        Directory.Delete(sprites, true);

        var error = OnlyError();

        // Here the error carries the full path, since the folder lies outside the template root.
        Assert.Equal(sprites, error.file);
        Assert.Contains("cannot be read", error.message);
    }

    [Fact]
    public void The_message_of_a_missing_icon_names_the_file_the_field_and_the_sprite()
    {
        WriteBase();
        // The subfolder and the blank in the name have to appear unchanged in the message.
        Write("Items/Potions/Murky Draught.json", """{"kind":"PotionItem","image":"Icons/murky_draught"}""");

        // The server logs this message when it refuses to start.
        var failure = Assert.Throws<ResourceLoadException>(() => Templates.Validate(Store()));

        // Checks the text of the exception itself, which joins file, field and message, while the
        // fault rows look at the separate parts of the error.
        Assert.Contains("Items/Potions/Murky Draught.json: field 'image': names no sprite 'Icons/murky_draught'", failure.Message);
    }

    [Fact]
    public void The_games_content_loads_and_passes_every_check()
    {
        // Gives null when no folder is found, and the assertion then fails before a store is built
        // on nothing.
        var folder = ResourceStore.FindResourcesFolder();
        Assert.NotNull(folder);
        var store = Templates.CreateStore(folder);

        Templates.Validate(store);

        // Every concrete kind has content to act on.
        var kinds = store.LoadAll<DataAsset>().Select(a => a.GetType()).ToHashSet();
        // The set holds exact runtime types, so a WeaponItem does not count as an EquipmentItem. A
        // new concrete kind is covered only once it is added to this list.
        foreach (var kind in new[]
                 {
                     typeof(ScriptableItem), typeof(EquipmentItem), typeof(WeaponItem), typeof(AmmoItem), typeof(PotionItem), typeof(PetItem),
                     typeof(MountItem), typeof(MonsterScrollItem), typeof(EventItem), typeof(PassiveSkill), typeof(TargetBuffSkill),
                     typeof(AreaBuffSkill), typeof(SlashDamageSkill), typeof(SlashDamageMonsterSkill), typeof(SlashDamageMonster2Skill),
                     typeof(TargetDamageSkill), typeof(TargetProjectileSkill), typeof(TargetsProjectileSkill), typeof(TargetHealSkill),
                     typeof(AreaHealSkill), typeof(AreaProjectileSkill), typeof(KillQuest), typeof(LocationQuest), typeof(GatherQuest),
                     typeof(ScriptableRecipe),
                 })
            Assert.Contains(kind, kinds);

        // These names have to exist under exactly this spelling, and with a type that fits the
        // requested one.
        foreach (var name in new[] { "Slash", "Killer Bounty", "Killer", "Offender" })
            Assert.NotNull(store.Find<ScriptableSkill>(name));
        foreach (var name in new[] { "Health Potion Sm.", "AP Potion Sm." })
            Assert.NotNull(store.Find<PotionItem>(name));

        var equipment = store.LoadAll<EquipmentItem>();
        // Categories are compared by prefix, so "WeaponBow" satisfies "Weapon".
        foreach (var slot in new[] { "Weapon", "Hands", "Implant", "Head", "Chest", "Legs", "Shield", "Feet", "Ammo" })
            Assert.Contains(equipment, e => e.category.StartsWith(slot, StringComparison.Ordinal));
        var weapons = store.LoadAll<WeaponItem>();
        // The loop demands at least one weapon of each type; the check after it forbids any type
        // outside the four. A new weapon type has to be added to both lists.
        foreach (var type in new[] { "Melee", "Projectile", "Mortar", "Medic" })
            Assert.Contains(weapons, w => w.weaponType == type && w.category.StartsWith("Weapon", StringComparison.Ordinal));
        Assert.All(weapons, w => Assert.Contains(w.weaponType, new[] { "Melee", "Projectile", "Mortar", "Medic" }));

        // Every tooltip of every template builds, and the placeholders of its own layers are gone.
        foreach (var item in store.LoadAll<ScriptableItem>())
            Assert.DoesNotContain("{NAME}", item.ToolTip());
        // Builds the tooltip at each level from 1 to the maximum, so a level-based value that
        // overflows at a high level fails here too.
        foreach (var skill in store.LoadAll<ScriptableSkill>())
            for (int level = 1; level <= skill.maxLevel; level++)
                Assert.DoesNotContain("{LEVEL}", skill.ToolTip(level, true));
        // A quest tooltip needs a progress record. This one carries only the hash of the quest's
        // name, with the other fields at their defaults.
        foreach (var quest in store.LoadAll<ScriptableQuest>())
            Assert.DoesNotContain("{REWARDITEM}", quest.ToolTip(new Quest { hash = StableHash.Of(quest.name) }));
    }
}
