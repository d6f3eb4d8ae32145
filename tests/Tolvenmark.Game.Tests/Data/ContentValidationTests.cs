namespace Tolvenmark.Game.Tests.Data;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Resources;
using Tolvenmark.Game.Data;

public class ContentValidationTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "tolvenmark-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    void Write(string path, string json)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    // A small valid content set every case starts from.
    void WriteBase()
    {
        Write("Items/Wood.json", """{"kind":"ScriptableItem","maxStack":50,"buyPrice":4,"sellPrice":1}""");
        Write("Items/Arrows.json", """{"kind":"AmmoItem","maxStack":500,"category":"Ammo"}""");
        Write("Items/Bow.json", """{"kind":"WeaponItem","category":"WeaponBow","weaponType":"Projectile","requiredAmmo":"Arrows"}""");
        Write("Skills/Wait.json", """{"kind":"TargetBuffSkill","buffTime":{"baseValue":2,"bonusPerLevel":0}}""");
        Write("Items/Tonic.json", """{"kind":"PotionItem","maxStack":20,"usageHealth":10,"cooldownBuff":"Wait"}""");
        Write("Quests/Chop.json", """{"kind":"GatherQuest","gatherItem":"Wood","gatherAmount":3,"rewardItem":["Bow",null],"rewardAmount":[1,2]}""");
        Write("Recipes/Make Bow.json", """{"kind":"ScriptableRecipe","ingredients":["Wood","Wood",null,null,null,null],"result":"Bow"}""");
    }

    ResourceStore Store() => Templates.CreateStore(root);

    ResourceError OnlyError()
    {
        var failure = Assert.Throws<ResourceLoadException>(() => Templates.Validate(Store()));
        return Assert.Single(failure.errors);
    }

    [Fact]
    public void A_valid_set_loads_with_references_resolved_across_families()
    {
        WriteBase();
        var store = Store();
        Templates.Validate(store);

        var tonic = store.Find<PotionItem>("Tonic")!;
        Assert.Same(store.Find<TargetBuffSkill>("Wait"), tonic.cooldownBuff);
        Assert.Same(store.Find<AmmoItem>("Arrows"), store.Find<WeaponItem>("Bow")!.requiredAmmo);
        var chop = store.Find<GatherQuest>("Chop")!;
        Assert.Equal([store.Find<ScriptableItem>("Bow"), null], chop.rewardItem);
        Assert.Equal(6, store.Find<ScriptableRecipe>("Make Bow")!.ingredients.Count);
    }

    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "Items/Zz/Wood.json", """{"kind":"PotionItem"}""", "", "duplicate ScriptableItem name 'Wood'" },
        // "Aa" and "BB" have the same name hash.
        { "Items/BB.json", """{"kind":"ScriptableItem"}""", "", "equals that of ScriptableItem 'Aa'" },
        { "Items/Cheap.json", """{"kind":"ScriptableItem","buyPrice":5,"sellPrice":6}""", "sellPrice", "6 is above buyPrice 5" },
        { "Quests/Uneven.json", """{"kind":"KillQuest","rewardItem":["Wood","Bow"],"rewardAmount":[1]}""", "rewardAmount", "has 1 entries but rewardItem has 2" },
        { "Recipes/Short.json", """{"kind":"ScriptableRecipe","ingredients":["Wood",null,null,null,null],"result":"Bow"}""", "ingredients", "exactly 6" },
        { "Recipes/Nothing.json", """{"kind":"ScriptableRecipe","ingredients":["Wood",null,null,null,null,null]}""", "result", "is not set" },
        { "Items/Sling.json", """{"kind":"WeaponItem","requiredAmmo":"Stones"}""", "requiredAmmo", "no AmmoItem named 'Stones'" },
        { "Items/Odd.json", """{"kind":"WeaponItem","requiredAmmo":"Wood"}""", "requiredAmmo", "'Wood' is a ScriptableItem, not a AmmoItem" },
        { "Items/Pill.json", """{"kind":"PotionItem","cooldownBuff":"Chop"}""", "cooldownBuff", "'Chop' is a GatherQuest, not a TargetBuffSkill" },
        { "Quests/Next.json", """{"kind":"LocationQuest","predecessor":"Nowhere"}""", "predecessor", "no ScriptableQuest named 'Nowhere'" },
        { "Skills/Bad.json", """{"kind":"TargetDamageSkill","damage":{"baseValue":1.5}}""", "damage.baseValue", "not a valid Int32" },
        { "Skills/Typo.json", """{"kind":"TargetHealSkill","canHealOther":true}""", "canHealOther", "no such field" },
        { "Skills/Abstract.json", """{"kind":"BuffSkill"}""", "kind", "unknown kind 'BuffSkill'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_stops_the_load_and_names_the_file_and_field(string file, string json, string field, string message)
    {
        WriteBase();
        if (file == "Items/BB.json") Write("Items/Aa.json", """{"kind":"ScriptableItem"}""");
        Write(file, json);

        var error = OnlyError();

        Assert.Equal(file, error.file);
        Assert.Equal(field, error.field);
        Assert.Contains(message, error.message);
    }

    [Fact]
    public void An_item_and_a_skill_may_share_a_name()
    {
        WriteBase();
        Write("Skills/Wood.json", """{"kind":"PassiveSkill"}""");
        Templates.Validate(Store());
    }

    [Fact]
    public void The_games_content_loads_and_passes_every_check()
    {
        var folder = ResourceStore.FindResourcesFolder();
        Assert.NotNull(folder);
        var store = Templates.CreateStore(folder);

        Templates.Validate(store);

        // Every concrete kind has content to act on.
        var kinds = store.LoadAll<DataAsset>().Select(a => a.GetType()).ToHashSet();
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

        foreach (var name in new[] { "Slash", "Killer Bounty", "Killer", "Offender" })
            Assert.NotNull(store.Find<ScriptableSkill>(name));
        foreach (var name in new[] { "Health Potion Sm.", "AP Potion Sm." })
            Assert.NotNull(store.Find<PotionItem>(name));

        var equipment = store.LoadAll<EquipmentItem>();
        foreach (var slot in new[] { "Weapon", "Hands", "Implant", "Head", "Chest", "Legs", "Shield", "Feet", "Ammo" })
            Assert.Contains(equipment, e => e.category.StartsWith(slot, StringComparison.Ordinal));
        var weapons = store.LoadAll<WeaponItem>();
        foreach (var type in new[] { "Melee", "Projectile", "Mortar", "Medic" })
            Assert.Contains(weapons, w => w.weaponType == type && w.category.StartsWith("Weapon", StringComparison.Ordinal));
        Assert.All(weapons, w => Assert.Contains(w.weaponType, new[] { "Melee", "Projectile", "Mortar", "Medic" }));

        // Every tooltip of every template builds, and the placeholders of its own layers are gone.
        foreach (var item in store.LoadAll<ScriptableItem>())
            Assert.DoesNotContain("{NAME}", item.ToolTip());
        foreach (var skill in store.LoadAll<ScriptableSkill>())
            for (int level = 1; level <= skill.maxLevel; level++)
                Assert.DoesNotContain("{LEVEL}", skill.ToolTip(level, true));
        foreach (var quest in store.LoadAll<ScriptableQuest>())
            Assert.DoesNotContain("{REWARDITEM}", quest.ToolTip(new Quest { hash = StableHash.Of(quest.name) }));
    }
}
