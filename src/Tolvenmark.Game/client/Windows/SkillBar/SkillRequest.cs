namespace Tolvenmark.Game.Client.Windows.SkillBar;

using System.Reflection;
using Tolvenmark.Engine;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The local player's skill request (queue, interrupt, request or walk closer), as the on-screen
/// combat buttons call it. The request lives with the player's own control code.
/// </summary>
public delegate void SkillRequestHandler(PlayerComponent player, int skillIndex, bool ignoreState, Entity? entity, bool fromSkillBar);

public static class SkillRequest
{
    static readonly MethodInfo? tryUseSkill = typeof(PlayerComponent).GetMethod("TryUseSkill",
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
        [typeof(int), typeof(bool), typeof(Entity), typeof(bool)]);

    /// <summary>Calls the player's own TryUseSkill.</summary>
    public static void TryUseSkill(PlayerComponent player, int skillIndex, bool ignoreState, Entity? entity, bool fromSkillBar)
    {
        if (tryUseSkill == null)
        {
            Log.Warning("skill request of " + player.name + " dropped: the player has no skill request");
            return;
        }
        try { tryUseSkill.Invoke(player, [skillIndex, ignoreState, entity, fromSkillBar]); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
