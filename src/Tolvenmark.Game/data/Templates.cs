namespace Tolvenmark.Game.Data;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Resources;

/// <summary>
/// The template families, their kinds, the resource store they load from, the four
/// registries and the checks that content must pass before the game starts.
/// </summary>
public static class Templates
{
    public const string ItemFamily = "ScriptableItem";
    public const string SkillFamily = "ScriptableSkill";
    public const string QuestFamily = "ScriptableQuest";
    public const string RecipeFamily = "ScriptableRecipe";

    static ResourceStore? store;
    static TemplateRegistry<int, ScriptableItem>? items;
    static TemplateRegistry<int, ScriptableSkill>? skills;
    static Dictionary<int, ScriptableQuest>? quests;
    static Dictionary<string, ScriptableRecipe>? recipes;

    /// <summary>A new table of every template kind of the game.</summary>
    public static ResourceKinds CreateKinds() => new ResourceKinds()
        .AddFamily<ScriptableItem>(ItemFamily)
        .AddFamily<ScriptableSkill>(SkillFamily)
        .AddFamily<ScriptableQuest>(QuestFamily)
        .AddFamily<ScriptableRecipe>(RecipeFamily)
        .Add<ScriptableItem>()
        .Add<EquipmentItem>()
        .Add<WeaponItem>()
        .Add<AmmoItem>()
        .Add<PotionItem>()
        .Add<PetItem>()
        .Add<MountItem>()
        .Add<MonsterScrollItem>()
        .Add<EventItem>()
        .Add<PassiveSkill>()
        .Add<TargetBuffSkill>()
        .Add<AreaBuffSkill>()
        .Add<SlashDamageSkill>()
        .Add<SlashDamageMonsterSkill>()
        .Add<SlashDamageMonster2Skill>()
        .Add<TargetDamageSkill>()
        .Add<TargetProjectileSkill>()
        .Add<TargetsProjectileSkill>()
        .Add<TargetHealSkill>()
        .Add<AreaHealSkill>()
        .Add<AreaProjectileSkill>()
        .Add<KillQuest>()
        .Add<LocationQuest>()
        .Add<GatherQuest>()
        .Add<ScriptableRecipe>();

    /// <summary>A store of the game's kinds over a resource folder.</summary>
    public static ResourceStore CreateStore(string folder) => new(folder, CreateKinds());

    /// <summary>
    /// The store the registries load from: the one given to <see cref="UseStore"/>, else the
    /// "assets/Resources" folder found above the application.
    /// </summary>
    public static ResourceStore Store => store ??= CreateStore(
        ResourceStore.FindResourcesFolder() ?? throw new DirectoryNotFoundException("no assets/Resources folder above " + AppContext.BaseDirectory));

    /// <summary>Makes the registries load from this store; registries already built are dropped.</summary>
    public static void UseStore(ResourceStore resources)
    {
        lock (buildGate) UseStoreLocked(resources);
    }

    static void UseStoreLocked(ResourceStore resources)
    {
        TemplateRegistry.Changed();
        store = resources;
        items = null;
        skills = null;
        quests = null;
        recipes = null;
    }

    // Built once under a lock: a registry that two threads built at once could lose entries
    // added to the first copy (tests run worlds in parallel).
    static readonly object buildGate = new();

    internal static TemplateRegistry<int, ScriptableItem> Items => items ?? Build(ref items, () => BuildByHash<ScriptableItem>(ItemFamily, Store));
    internal static TemplateRegistry<int, ScriptableSkill> Skills => skills ?? Build(ref skills, () => BuildByHash<ScriptableSkill>(SkillFamily, Store));
    internal static Dictionary<int, ScriptableQuest> Quests => quests ?? Build(ref quests, () => BuildByHash<ScriptableQuest>(QuestFamily, Store));
    internal static Dictionary<string, ScriptableRecipe> Recipes => recipes ?? Build(ref recipes, () => BuildRecipes(Store));

    static T Build<T>(ref T? field, Func<T> build) where T : class
    {
        lock (buildGate)
        {
            if (field != null) return field;
            field = build();
            TemplateRegistry.Changed();
            return field;
        }
    }

    /// <summary>
    /// Loads every family from the store and checks all content rules; throws one
    /// <see cref="ResourceLoadException"/> naming each bad file and field. The server calls it
    /// at start so that bad content stops it before any player joins.
    /// </summary>
    public static void Validate(ResourceStore resources)
    {
        var errors = new List<ResourceError>();
        CheckHashes(resources.LoadAll<ScriptableItem>(), ItemFamily, errors);
        CheckHashes(resources.LoadAll<ScriptableSkill>(), SkillFamily, errors);
        CheckHashes(resources.LoadAll<ScriptableQuest>(), QuestFamily, errors);
        foreach (var item in resources.LoadAll<ScriptableItem>()) CheckItem(item, errors);
        foreach (var quest in resources.LoadAll<ScriptableQuest>()) CheckQuest(quest, errors);
        foreach (var recipe in resources.LoadAll<ScriptableRecipe>()) CheckRecipe(recipe, errors);
        CheckImages(resources, errors);
        if (errors.Count > 0) throw new ResourceLoadException(errors);
    }

    /// <summary>The folder whose sprites the templates' images name: "Sprites" beside the resource folder.</summary>
    public static string SpriteFolderOf(ResourceStore resources) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(resources.root).TrimEnd(Path.DirectorySeparatorChar, '/'))!, "Sprites");

    // Every item, skill and quest is drawn by its image: a sprite path of the sprite folder.
    static void CheckImages(ResourceStore resources, List<ResourceError> errors)
    {
        string folder = SpriteFolderOf(resources);
        SpriteLibrary sprites;
        try { sprites = SpriteLibrary.LoadDirectory(folder); }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            errors.Add(new ResourceError(folder, "", "the sprites that the templates' images name cannot be read: " + e.Message));
            return;
        }
        var drawn = resources.LoadAll<ScriptableItem>().Select(t => (t.assetPath, t.image))
            .Concat(resources.LoadAll<ScriptableSkill>().Select(t => (t.assetPath, t.image)))
            .Concat(resources.LoadAll<ScriptableQuest>().Select(t => (t.assetPath, t.image)));
        foreach (var (file, image) in drawn)
        {
            if (string.IsNullOrEmpty(image))
                errors.Add(new ResourceError(file, "image", "is not set; every item, skill and quest needs an icon"));
            else if (sprites.Get(image) == null)
                errors.Add(new ResourceError(file, "image", $"names no sprite '{image}' in {folder}"));
        }
    }

    static TemplateRegistry<int, T> BuildByHash<T>(string family, ResourceStore resources) where T : DataAsset
    {
        Validate(resources);
        var registry = new TemplateRegistry<int, T>();
        foreach (var template in resources.LoadAll<T>()) registry.Add(StableHash.Of(template.name), template);
        return registry;
    }

    static Dictionary<string, ScriptableRecipe> BuildRecipes(ResourceStore resources)
    {
        Validate(resources);
        var registry = new Dictionary<string, ScriptableRecipe>(StringComparer.Ordinal);
        foreach (var recipe in resources.LoadAll<ScriptableRecipe>()) registry.Add(recipe.name, recipe);
        return registry;
    }

    // Names are unique per family already; two different names may still share a hash.
    static void CheckHashes<T>(IEnumerable<T> templates, string family, List<ResourceError> errors) where T : DataAsset
    {
        var seen = new Dictionary<int, T>();
        foreach (var template in templates)
        {
            int hash = StableHash.Of(template.name);
            if (seen.TryGetValue(hash, out var first))
            {
                if (!string.Equals(first.name, template.name, StringComparison.Ordinal))
                    errors.Add(new ResourceError(template.assetPath, "",
                        $"the name hash {hash} of '{template.name}' equals that of {family} '{first.name}' ({first.assetPath}); rename one"));
            }
            else seen.Add(hash, template);
        }
    }

    static void CheckItem(ScriptableItem item, List<ResourceError> errors)
    {
        if (item.sellPrice > item.buyPrice)
            errors.Add(new ResourceError(item.assetPath, "sellPrice", $"{item.sellPrice} is above buyPrice {item.buyPrice}"));
    }

    static void CheckQuest(ScriptableQuest quest, List<ResourceError> errors)
    {
        if (quest.rewardItem.Count != quest.rewardAmount.Count)
            errors.Add(new ResourceError(quest.assetPath, "rewardAmount",
                $"has {quest.rewardAmount.Count} entries but rewardItem has {quest.rewardItem.Count}"));
    }

    static void CheckRecipe(ScriptableRecipe recipe, List<ResourceError> errors)
    {
        if (recipe.ingredients.Count != ScriptableRecipe.recipeSize)
            errors.Add(new ResourceError(recipe.assetPath, "ingredients",
                $"has {recipe.ingredients.Count} entries; a recipe has exactly {ScriptableRecipe.recipeSize} (null for an empty one)"));
        if (recipe.result == null)
            errors.Add(new ResourceError(recipe.assetPath, "result", "is not set"));
    }
}
