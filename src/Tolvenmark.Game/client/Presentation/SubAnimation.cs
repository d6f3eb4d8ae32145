namespace Tolvenmark.Game.Client.Presentation;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;

/// <summary>An equipment layer that shows its own sprite of the frame the body shows, matched by name.</summary>
public sealed class SubAnimation : Component
{
    public SpriteRenderer? sourceAnimation { get; set; }
    public SpriteRenderer? renderer { get; set; }
    public IReadOnlyList<Sprite>? spritesToAnimate { get; set; }

    public override void LateUpdate() => Apply();

    public void Apply()
    {
        if (renderer == null) return;
        var frame = sourceAnimation?.sprite?.name;
        Sprite? match = null;
        if (frame != null && spritesToAnimate != null)
            foreach (var s in spritesToAnimate)
                if (string.Equals(s.name, frame, StringComparison.Ordinal)) { match = s; break; }
        renderer.sprite = match;
    }
}
