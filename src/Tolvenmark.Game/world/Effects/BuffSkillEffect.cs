namespace Tolvenmark.Game.World;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

/// <summary>
/// A marker on a buffed creature: it follows the creature while the buff of its name runs
/// down, and goes when the buff does or when a new cast makes the buff last longer (that cast
/// brings a marker of its own).
///
/// Wire layout: the base part, then buffName (an update repeats the dirty mask before it).
/// </summary>
public class BuffSkillEffect : SkillEffect, IBuffSkillEffect
{
    /// <summary>The remaining time seen last frame; a buff that grows again is a new cast.</summary>
    public float lastRemainingTime = float.PositiveInfinity;
    readonly SyncVar<string> syncBuffName = new(2, "");

    public string buffName { get => syncBuffName.Value; set => syncBuffName.Value = value; }

    public override void Update()
    {
        var t = target;
        if (t != null)
        {
            int index = t.GetBuffIndexByName(buffName);
            if (index != -1)
            {
                float remaining = t.buffs[index].BuffTimeRemaining(networkTime);
                if (remaining <= lastRemainingTime)
                {
                    transform.position = BoxCenter(t);
                    lastRemainingTime = remaining;
                    return;
                }
            }
        }
        DestroyOnServer();
    }
}
