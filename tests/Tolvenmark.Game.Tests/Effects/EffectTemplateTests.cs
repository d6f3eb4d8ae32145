/*
 * Checks the effect templates on disk against the effect classes and against the skills that name
 * them. Load builds a library from the asset folders, and both tests instantiate templates from it
 * into a bare world without a server. The theory goes from a fixed table of names to the built
 * object and its components. The other test goes the opposite way, from the stored skills to the
 * templates they name, so a renamed template or a skill pointing at the wrong kind of effect fails
 * here.
 */
namespace Tolvenmark.Game.Tests.Effects;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Game.World.Loading;
using Tolvenmark.Net;

/// <summary>The skill effect object templates that content names, loaded from assets/Templates/Effects.</summary>
public class EffectTemplateTests
{
    /// <summary>
    /// Builds a new library on each call, so the theory's cases share no library state. Sprites are
    /// looked up in the folder beside the templates folder, and a missing templates folder throws
    /// at once instead of giving an empty library.
    /// </summary>
    static TemplateLibrary Load()
    {
        string templates = GameTemplates.FindTemplatesFolder() ?? throw new DirectoryNotFoundException("assets/Templates");
        var sprites = SpriteLibrary.LoadDirectory(Path.Combine(Path.GetDirectoryName(templates)!, "Sprites"));
        var table = new AssetTable();
        foreach (var s in sprites.LoadAll("")) table.Add(s.path, s);
        var library = new TemplateLibrary(GameTemplates.CreateRegistry());
        library.AddAssets(new DataAssetResolver(Templates.Store));
        library.AddAssets(table);
        library.LoadDirectory(Path.Combine(templates, "Effects"));
        return library;
    }

    /// <summary>
    /// Pairs a template name with the simple name of its effect class. The comparison uses the
    /// runtime type's name, so a subclass of the listed kind does not pass.
    /// </summary>
    public static TheoryData<string, string> ContentTable => new()
    {
        { "Arrow Projectile", nameof(ProjectileSkillEffect) },
        { "Volley Arrow Projectile", nameof(ProjectilesSkillEffect) },
        { "Concussion Projectile", nameof(ProjectileSkillEffect) },
        { "Venom Projectile", nameof(ProjectileSkillEffect) },
        { "Fire Breath Projectile", nameof(ProjectileSkillEffect) },
        { "Mortar Shell Projectile", nameof(AreaProjectileSkillEffect) },
        { "Cluster Shell Projectile", nameof(AreaProjectileSkillEffect) },
        { "Lava Projectile", nameof(AreaProjectileSkillEffect) },
        { "Dragon Fire Projectile", nameof(AreaProjectileSkillEffect) },
        { "Heal Effect", nameof(OneTimeTargetSkillEffect) },
        { "Shield Buff Effect", nameof(BuffSkillEffect) },
        { "Roar Buff Effect", nameof(BuffSkillEffect) },
        { "Wind Buff Effect", nameof(BuffSkillEffect) },
        { "Fortify Buff Effect", nameof(BuffSkillEffect) },
        { "Regeneration Buff Effect", nameof(BuffSkillEffect) },
        { "Adrenaline Buff Effect", nameof(BuffSkillEffect) },
    };

    [Theory]
    [MemberData(nameof(ContentTable))]
    public void Each_effect_template_builds_as_a_networked_effect_of_its_kind(string name, string kind)
    {
        var library = Load();
        var world = new Tolvenmark.Engine.World(new GameRandom(1));
        var go = library.Get(name).Instantiate(world);
        var effect = go.GetComponent<SkillEffect>();
        Assert.NotNull(effect);
        Assert.Equal(kind, effect.GetType().Name);
        Assert.NotNull(go.GetComponent<NetworkIdentity>());
        // A missing renderer gives null through the conditional access, so it fails this check
        // just as a missing sprite does.
        Assert.NotNull(go.GetComponent<SpriteRenderer>()?.sprite);
        Assert.Equal(Layers.IgnoreRaycast, go.layer);
        if (effect is FlyingSkillEffect)
        {
            Assert.True(go.GetComponent<Collider2D>()!.isTrigger);
            Assert.Equal(RigidbodyType2D.Kinematic, go.GetComponent<Rigidbody2D>()!.bodyType);
        }
        if (effect is AreaProjectileSkillEffect area)
        {
            Assert.True(area.AOE > 0);
            // The area effect names a second template, so that one must load as well and be
            // exactly a one time effect.
            Assert.IsType<OneTimeTargetSkillEffect>(library.Get(area.effect).Instantiate(world).GetComponent<SkillEffect>());
            Assert.NotNull(area.fireParticle);
        }
    }

    [Fact]
    public void Every_template_binds_and_every_skill_names_an_effect_of_the_kind_it_spawns()
    {
        var library = Load();
        Assert.Empty(library.ValidateAll());
        var world = new Tolvenmark.Engine.World(new GameRandom(1));
        // Gives the exact runtime type, or null when the template has no skill effect, which then
        // fails the comparison with the expected type.
        Type? KindOf(string template) => library.Get(template).Instantiate(world).GetComponent<SkillEffect>()?.GetType();

        int named = 0;
        foreach (var skill in Templates.Store.LoadAll<ScriptableSkill>())
        {
            var (template, expected) = skill switch
            {
                TargetProjectileSkill s => (s.projectile, typeof(ProjectileSkillEffect)),
                TargetsProjectileSkill s => (s.projectile, typeof(ProjectilesSkillEffect)),
                AreaProjectileSkill s => (s.projectile, typeof(AreaProjectileSkillEffect)),
                BuffSkill s => (s.effect, typeof(BuffSkillEffect)),
                HealSkill s => (s.effect, typeof(OneTimeTargetSkillEffect)),
                _ => ("", null),
            };
            // Skills of other kinds fall to the default arm and are skipped here, as are skills of
            // the listed kinds that name no effect.
            if (string.IsNullOrEmpty(template)) continue;
            // Checked before KindOf, so that a wrong name is reported together with the skill that
            // uses it.
            Assert.True(library.TryGet(template, out _), $"{skill.name} names '{template}'");
            Assert.Equal(expected, KindOf(template));
            named++;
        }
        // Keeps the loop from passing without checking anything, for instance when the store
        // returns no skills.
        Assert.True(named >= 16, $"only {named} skills name an effect");
    }
}
