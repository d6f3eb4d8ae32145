namespace Tolvenmark.Game.Client.Presentation;

using System.Numerics;
using Tolvenmark.Engine.Rendering;

/// <summary>
/// The animator controller every creature sheet shares: idle, walk, attack and death, each
/// facing four ways (clips named "{anim}_{direction}" in the creature's sprite folder).
/// </summary>
public static class CreatureAnimations
{
    public static readonly string[] DirectionNames = ["down", "up", "left", "right"];
    static readonly Vector2[] DirectionVectors = [new(0, -1), new(0, 1), new(-1, 0), new(1, 0)];

    /// <summary>
    /// Driven by the booleans "MOVING", "CASTING", "STUNNED", "DEAD" and the floats "LookX" and
    /// "LookY"; a cast plays the attack clip, over and over while it lasts.
    /// </summary>
    public static AnimatorController Controller(SpriteLibrary library, string folder)
    {
        var c = new AnimatorController()
            .AddParameter("MOVING", AnimatorParameterType.Bool)
            .AddParameter("CASTING", AnimatorParameterType.Bool)
            .AddParameter("STUNNED", AnimatorParameterType.Bool)
            .AddParameter("SITTING", AnimatorParameterType.Bool)
            .AddParameter("DEAD", AnimatorParameterType.Bool)
            .AddParameter("LookX", AnimatorParameterType.Float)
            .AddParameter("LookY", AnimatorParameterType.Float, -1);
        foreach (var anim in new[] { "idle", "walk", "attack", "death" })
        {
            var state = c.AddState(new AnimatorState(anim) { directionX = "LookX", directionY = "LookY" });
            for (int d = 0; d < 4; d++)
                if (library.GetClip(folder + "/" + anim + "_" + DirectionNames[d]) is { } clip) state.AddDirection(DirectionVectors[d], clip);
        }
        c.defaultState = "idle";
        c.AddTransition(new AnimatorTransition(null, "death", new AnimatorCondition("DEAD", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("death", "idle", new AnimatorCondition("DEAD", AnimatorConditionMode.IfNot)));
        c.AddTransition(new AnimatorTransition("idle", "attack", new AnimatorCondition("CASTING", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("walk", "attack", new AnimatorCondition("CASTING", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("idle", "walk", new AnimatorCondition("MOVING", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("walk", "idle", new AnimatorCondition("MOVING", AnimatorConditionMode.IfNot)));
        c.AddTransition(new AnimatorTransition("attack", "idle") { hasExitTime = true });
        return c;
    }
}
