namespace Tolvenmark.Game.Client.Presentation;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;

/// <summary>Keeps a world text equal to another (a name plate's shadow copy, for example).</summary>
public sealed class WorldTextCopyText : Component
{
    public WorldText? source { get; set; }
    public WorldText? destination { get; set; }

    public override void Update()
    {
        if (source != null && destination != null) destination.text = source.text;
    }
}

/// <summary>
/// Fades a world text out over duration seconds after a delay, shrinking it by one size step per
/// frame. Alpha stops at 0 and the size at 1, so a text that lives on stays valid.
/// </summary>
public sealed class WorldTextFadeAlpha : Component
{
    public WorldText? text { get; set; }
    public float delay { get; set; }
    public float duration { get; set; } = 1f;
    public float perSecond { get; private set; }
    public double startTime { get; private set; }

    public override void Start()
    {
        var t = text ?? GetComponent<WorldText>();
        perSecond = t == null ? 0 : t.color.a / duration;
        startTime = world.Time.time + delay;
    }

    public override void Update()
    {
        var t = text ?? GetComponent<WorldText>();
        if (t == null || world.Time.time < startTime) return;
        float alpha = t.color.a - perSecond * world.Time.deltaTime;
        if (float.IsNaN(alpha) || alpha < 0) alpha = 0;
        t.color = t.color.WithAlpha(alpha);
        t.fontSize = Math.Max(1, t.fontSize - 1);
    }
}
