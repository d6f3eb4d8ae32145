namespace Tolvenmark.Game.World;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Net;

/// <summary>A short visual on a creature (a heal, a hit); it sits on the creature until its time is up.</summary>
public class OneTimeTargetSkillEffect : SkillEffect
{
    /// <summary>Seconds on the engine's clock, not the network clock.</summary>
    public float time = 1;
    public double endTime;

    public override void Start() => endTime = world.Time.time + time;

    public override void Update()
    {
        var t = target;
        if (t != null) transform.position = BoxCenter(t);
        if (t == null || world.Time.time > endTime) DestroyOnServer();
    }
}

/// <summary>
/// A slash shown on clients: its particles start at the caster and then follow the local
/// player. No skill spawns it; an object template may carry it.
/// </summary>
public class OneTimeSlashSkillEffect : SkillEffect
{
    public float time = 1;
    public double endTime;
    public ObjectTemplate? slashParticle;
    public bool effectDone;
    /// <summary>The playing copy of the particles.</summary>
    public GameObject? slashEffect;

    public override void Start() => endTime = world.Time.time + time;

    public override void Update()
    {
        if (clientActive) UpdateSlash();
        if (target == null || world.Time.time > endTime) DestroyOnServer();
    }

    void UpdateSlash()
    {
        if (!effectDone)
        {
            var c = caster;
            if (c == null) return;
            slashEffect = PlayParticleOnce(slashParticle, c.transform.position);
            effectDone = true;
            return;
        }
        if (slashEffect == null || slashEffect.isDestroyed) return;
        var local = world.GetService<NetworkClient>()?.localPlayer?.GetComponent<Entity>();
        if (local != null) slashEffect.transform.position = BoxCenter(local);
    }
}
