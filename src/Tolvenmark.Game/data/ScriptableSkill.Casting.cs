namespace Tolvenmark.Game.Data;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

/// <summary>A skill effect object that follows a caster and a target (set before it is spawned).</summary>
public interface ISkillEffect
{
    Entity? caster { get; set; }
    Entity? target { get; set; }
}

/// <summary>A buff's effect object: it lives while its target holds the buff of that name.</summary>
public interface IBuffSkillEffect : ISkillEffect
{
    string buffName { get; set; }
}

// What a cast asks of its template: the checks before and during the cast, the effect at its
// end and the clients' presentation. Kinds without an effect of their own keep the defaults,
// which never let a cast start.
public abstract partial class ScriptableSkill
{
    /// <summary>
    /// Alive, enough mana for the caster's level (every third level, not rounded) and, where the
    /// skill requires one, a cast weapon. The skill level plays no part.
    /// </summary>
    public virtual bool CheckSelf(Entity caster, int skillLevel) =>
        caster.health > 0
        && caster.mana >= ManaNeededToCast(caster.level)
        && (!requiresWeapon || caster.HasCastWeapon());

    /// <summary>Whether the cast may go on against this target; a kind may correct the caster's target.</summary>
    public virtual bool CheckTarget(Entity caster, Entity? target) => false;

    /// <summary>Whether the target is in range; destination is where to walk when it is not.</summary>
    public virtual bool CheckDistance(Entity caster, int skillLevel, out System.Numerics.Vector2 destination)
    {
        destination = caster.transform.position;
        return false;
    }

    /// <summary>The skill's effect when a cast ends (server).</summary>
    public virtual void Apply(Entity caster, int skillLevel) { }

    /// <summary>Clients: the cast sound, delayed on the caster's own source or at once at the effects volume.</summary>
    public virtual void OnCastStarted(Entity caster)
    {
        var source = caster.audioSource;
        if (source == null || string.IsNullOrEmpty(castSound)) return;
        var clip = caster.world.GetService<AudioLibrary>()?.Get(castSound);
        if (clip == null) return;
        if (castSoundDelay > 0)
        {
            source.clip = clip;
            source.PlayDelayed(castSoundDelay);
        }
        else
        {
            var preferences = caster.world.GetService<Preferences>();
            string? stored = preferences != null && preferences.HasKey(EffectsVolumeKey) ? preferences.GetString(EffectsVolumeKey) : null;
            source.PlayOneShot(clip, EffectsVolume(stored));
        }
    }

    public const string EffectsVolumeKey = "_OptionEffectsVolume";

    public virtual void OnCastFinished(Entity caster) { }

    /// <summary>
    /// Makes an effect object of the named spawnable template at the target's position, lets
    /// configure set it up and spawns it. Nothing when the name is empty or the target is gone.
    /// </summary>
    internal static void SpawnEffectObject(string effect, Entity caster, Entity? spawnTarget, Action<ISkillEffect>? configure = null)
    {
        if (string.IsNullOrEmpty(effect) || spawnTarget == null || !spawnTarget.isAlive) return;
        var server = caster.world.GetService<NetworkServer>();
        if (server == null || !server.active) return;
        var go = server.registry.Create(effect);
        go.transform.position = spawnTarget.transform.position;
        go.transform.rotation = 0;
        var component = go.GetComponent<ISkillEffect>();
        if (component != null)
        {
            component.caster = caster;
            component.target = spawnTarget;
            configure?.Invoke(component);
        }
        else Log.Warning($"effect '{effect}' of {caster.name}'s skill has no skill effect component");
        server.Spawn(go);
    }
}
