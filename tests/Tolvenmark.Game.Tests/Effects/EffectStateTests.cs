/*
 * Checks what skill effects write to the network, how long they live and what a client shows of
 * them. The constructor enters the shared templates first, because the tests apply skills that
 * creatures and buffs refer to by hash. Each test then builds its own world, spawns creatures,
 * applies a skill or creates an effect by hand, and steps the clock. The first two tests compare
 * raw bytes from OnSerialize; the others look at position, lifetime and removal after a number of
 * steps. One step is 0.02 seconds, so step counts turn directly into seconds.
 */
namespace Tolvenmark.Game.Tests.Effects;

using System.Numerics;
using System.Text;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using static EffectTemplates;

public class EffectStateTests
{
    public EffectStateTests() => Enter();

    /// <summary>
    /// Runs one behaviour's OnSerialize into a fresh writer, outside the normal send path. With
    /// initial true the result has the plain fields; with false it has masks followed by the fields
    /// whose bits are set.
    /// </summary>
    static byte[] Serialize(NetworkBehaviour b, bool initial)
    {
        var writer = new NetworkWriter();
        b.OnSerialize(writer, initial);
        return writer.ToArray();
    }

    /// <summary>
    /// Strings become bare UTF-8 bytes, so their length has to be passed as a number before them.
    /// Other parts go through Convert.ToByte, which throws above 255; net ids fit here because they
    /// are small.
    /// </summary>
    static byte[] Bytes(params object[] parts)
    {
        var list = new List<byte>();
        foreach (var p in parts)
            if (p is string s) list.AddRange(Encoding.UTF8.GetBytes(s));
            else list.Add(Convert.ToByte(p));
        return list.ToArray();
    }

    [Fact]
    public void A_buff_markers_state_is_target_and_caster_then_its_buff_name_each_level_with_its_own_mask()
    {
        using var w = new EffectWorld();
        var caster = w.Spawn(Vector2.Zero, CreatureKind.Player);   // net id 1
        var target = w.Spawn(Vector2.One, CreatureKind.Player);    // net id 2
        // The expected bytes below contain these ids as literals, so the spawn order of the two
        // creatures must not change.
        Assert.Equal((1u, 2u), (caster.netId, target.netId));
        var go = w.server.registry.Create("Marker");
        var marker = go.GetComponent<BuffSkillEffect>()!;
        marker.target = target;
        marker.caster = caster;
        marker.buffName = "Iron Skin";
        w.server.Spawn(go);

        // Target 2 and caster 1 come first, then the name, whose 9 is the byte length of "Iron
        // Skin".
        Assert.Equal(Bytes(2, 1, 1, 9, "Iron Skin"), Serialize(marker, true));

        // nothing changed: the list mask and both levels' masks
        Assert.Equal(Bytes(0, 0, 0), Serialize(marker, false));

        marker.buffName = "Roar";
        // The name owns bit 0x4. The mask appears once per class level: the target and caster
        // level sees no bit of its own and writes nothing, then the marker's level writes the
        // name.
        Assert.Equal(Bytes(0, 0x4, 0x4, 1, 4, "Roar"), Serialize(marker, false));
        // Without this the name's bit would still be set and show up in the next delta.
        marker.ClearAllDirtyBits();

        marker.target = caster;
        marker.caster = null;
        // Bits 0x1 and 0x2 are target and caster, together 0x3. The first level writes id 1 and
        // then 0 for the null caster; the second level repeats the mask and adds no field.
        Assert.Equal(Bytes(0, 0x3, 1, 0, 0x3), Serialize(marker, false));
    }

    [Fact]
    public void A_projectiles_state_is_target_and_caster_and_a_client_reads_the_same_creatures()
    {
        using var w = new EffectWorld(withClient: true);
        var ranger = w.Spawn(Vector2.Zero, CreatureKind.Player, c => Equip(c, Bow, 5));
        var prey = w.Spawn(new Vector2(5, 0), CreatureKind.Monster);
        ranger.target = prey;
        w.Step();
        Shoot.Apply(ranger, 1);
        var arrow = Assert.Single(w.Spawned<ProjectileSkillEffect>());
        Assert.Equal(Bytes(prey.netId, ranger.netId), Serialize(arrow, true));

        w.Step(2);
        var copy = w.OnClient<ProjectileSkillEffect>(arrow)!;
        // The copy must refer to the client's own creatures, so the expected ones are looked up by
        // net id on the client.
        Assert.Same(w.OnClient<Entity>(prey), copy.target);
        Assert.Same(w.OnClient<Entity>(ranger), copy.caster);

        // a reference to an object without a creature reads as none
        var go = w.server.registry.Create("Hit");
        w.server.Spawn(go);
        var writer = new NetworkWriter();
        writer.WritePacked(go.GetComponent<NetworkIdentity>()!.netId);
        writer.WritePacked(ranger.netId);
        // The reader resolves ids against the server's objects, which is why the caster comes back
        // as the server's ranger.
        arrow.OnDeserialize(new NetworkReader(writer.ToArray(), w.server), true);
        Assert.Null(arrow.target);
        Assert.Same(ranger, arrow.caster);
    }

    [Fact]
    public void A_buff_marker_follows_its_target_and_a_recast_replaces_it()
    {
        // a client observes the caster, so that the server ticks it and its buffs run out
        using var w = new EffectWorld(withClient: true);
        var caster = w.Spawn(Vector2.Zero, CreatureKind.Player);
        caster.target = caster;
        w.Step();
        Shield.Apply(caster, 1);
        var first = Assert.Single(w.Spawned<BuffSkillEffect>());
        caster.transform.position = new Vector2(2, 3);
        w.Step(10);
        Assert.Equal(new Vector2(2, 3), first.transform.position);
        // Ten steps are 0.2 seconds, which leaves about 9.8 of the 10 second buff.
        Assert.InRange(first.lastRemainingTime, 9.7f, 9.9f);

        Shield.Apply(caster, 1);
        w.Step(2);
        Assert.False(first.isAlive);
        var second = Assert.Single(w.Spawned<BuffSkillEffect>());
        Assert.Same(caster, second.target);

        // the buff runs out: the marker goes with it
        w.Step(560);
        // 560 steps are 11.2 seconds, longer than the recast buff's 10.
        Assert.Empty(caster.buffs);
        Assert.False(second.isAlive);
    }

    [Fact]
    public void A_one_time_effect_sits_on_its_target_for_its_time()
    {
        using var w = new EffectWorld();
        var caster = w.Spawn(Vector2.Zero, CreatureKind.Player, c => c._damage = new(10, 0));
        var ally = w.Spawn(new Vector2(1, 0), CreatureKind.Player);
        ally.health = 1;
        w.Step();
        MassHeal.Apply(caster, 1);
        // One effect is expected although the caster stands in range too; the position check below
        // shows that it belongs to the ally.
        var heal = Assert.Single(w.Spawned<OneTimeTargetSkillEffect>());
        ally.transform.position = new Vector2(1, 2);
        w.Step(5);
        Assert.Equal(new Vector2(1, 2), heal.transform.position);
        Assert.Equal(1, heal.time);
        // 45 steps make 0.9 seconds, still inside the effect's one second; the next 20 bring it to
        // 1.3.
        w.Step(40);
        Assert.True(heal.isAlive);
        w.Step(20);
        Assert.False(heal.isAlive);
    }

    [Fact]
    public void A_one_time_effect_goes_with_its_target()
    {
        using var w = new EffectWorld();
        var caster = w.Spawn(Vector2.Zero, CreatureKind.Player, c => c._damage = new(10, 0));
        var ally = w.Spawn(new Vector2(1, 0), CreatureKind.Player);
        ally.health = 1;
        w.Step();
        MassHeal.Apply(caster, 1);
        var heal = Assert.Single(w.Spawned<OneTimeTargetSkillEffect>());
        w.server.Destroy(ally.gameObject);
        // Two steps are far less than the effect's one second, so its end can only come from the
        // lost target.
        w.Step(2);
        Assert.False(heal.isAlive);
    }

    static ObjectTemplate Sparks()
    {
        var library = new TemplateLibrary(Tolvenmark.Game.World.Loading.GameTemplates.CreateRegistry());
        return library.Parse("""{ "name": "Sparks", "components": [ { "type": "ParticleSystem", "fields": { "lifetime": 0.5 } } ] }""", "sparks.json");
    }

    [Fact]
    public void A_client_plays_the_fire_particle_once_near_the_goal_and_the_copy_removes_itself()
    {
        using var w = new EffectWorld(withClient: true);
        var gunner = w.Spawn(Vector2.Zero, CreatureKind.Player, c => c._damage = new(10, 0));
        var prey = w.Spawn(new Vector2(6, 0), CreatureKind.Monster);
        gunner.target = prey;
        w.Step();
        Mortar.Apply(gunner, 1);
        var shell = Assert.Single(w.Spawned<AreaProjectileSkillEffect>());
        w.Step();
        var copy = w.OnClient<AreaProjectileSkillEffect>(shell)!;
        // Only the client's copy gets the particle, and it has to be set before the shell comes
        // within a unit of its goal.
        copy.fireParticle = Sparks();
        for (int i = 0; i < 40 && !copy.effectDone; i++) w.Step();
        Assert.True(copy.effectDone);
        Assert.True(Vector2.Distance(copy.transform.position, copy.goal2D) <= 1);
        var sparks = w.clientWorld!.FindObjectsOfType<ParticleSystem>();
        var played = Assert.Single(sparks);
        Assert.Equal(copy.goal2D, played.transform.position);
        // 30 steps are 0.6 seconds, just over the particle's lifetime of 0.5.
        w.Step(30);
        Assert.False(played.isAlive);
        Assert.Empty(w.serverWorld.FindObjectsOfType<ParticleSystem>());
    }
}
