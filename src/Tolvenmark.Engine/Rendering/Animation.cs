namespace Tolvenmark.Engine.Rendering;

using System.Numerics;

/// <summary>A sequence of frame names played at a frame rate.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<string> frames, float fps = 8f, bool loop = true)
    {
        if (frames.Count == 0) throw new ArgumentException($"clip '{name}' has no frames");
        if (!(fps > 0)) throw new ArgumentException($"clip '{name}' needs a positive frame rate");
        this.name = name;
        this.frames = frames;
        this.fps = fps;
        this.loop = loop;
    }

    public string name { get; }
    public IReadOnlyList<string> frames { get; }
    public float fps { get; }
    public bool loop { get; }
    public float length => frames.Count / fps;

    /// <summary>The frame shown after time seconds; a clip that does not loop holds its last frame.</summary>
    public string FrameAt(float time)
    {
        int i = (int)MathF.Floor(MathF.Max(0, time) * fps);
        i = loop ? i % frames.Count : Math.Min(i, frames.Count - 1);
        return frames[i];
    }
}

public enum AnimatorParameterType { Bool, Float, Int, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter; If/IfNot for bools and triggers, the rest against the threshold.</summary>
public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0);

/// <summary>
/// A state plays one clip, or, with direction parameters, the clip whose direction lies closest to
/// (parameter x, parameter y): the usual four-way facing of a top-down character.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip? clip { get; set; }
    public float speed { get; set; } = 1f;
    public string? directionX { get; set; }
    public string? directionY { get; set; }
    public List<(Vector2 direction, AnimationClip clip)> directionalClips { get; } = new();

    public AnimatorState AddDirection(Vector2 direction, AnimationClip clip)
    {
        directionalClips.Add((direction, clip));
        return this;
    }

    public AnimationClip? ClipFor(Vector2 facing)
    {
        if (directionalClips.Count == 0) return clip;
        if (facing == Vector2.Zero) return clip ?? directionalClips[0].clip;
        var best = directionalClips[0];
        float bestDot = float.NegativeInfinity;
        foreach (var d in directionalClips)
        {
            float dot = Vector2.Dot(Vector2.Normalize(d.direction), Vector2.Normalize(facing));
            if (dot > bestDot) { bestDot = dot; best = d; }
        }
        return best.clip;
    }
}

/// <summary>A move between states; from null means from any state. With exit time it waits for the clip to end.</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        this.from = from;
        this.to = to;
        this.conditions = conditions;
    }

    public string? from { get; }
    public string to { get; }
    public IReadOnlyList<AnimatorCondition> conditions { get; }
    public bool hasExitTime { get; init; }
    /// <summary>For transitions from any state: whether it may re-enter the state that already plays.</summary>
    public bool canTransitionToSelf { get; init; }
}

/// <summary>States, parameters and transitions, shared by every animator that plays them.</summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);

    public Dictionary<string, (AnimatorParameterType type, float defaultValue)> parameters { get; } = new(StringComparer.Ordinal);
    public List<AnimatorTransition> transitions { get; } = new();
    public string? defaultState { get; set; }
    public IEnumerable<AnimatorState> States => states.Values;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorState AddState(AnimatorState state)
    {
        if (!states.TryAdd(state.name, state)) throw new ArgumentException($"duplicate animator state '{state.name}'");
        defaultState ??= state.name;
        return state;
    }

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        if (!states.ContainsKey(transition.to)) throw new ArgumentException($"transition to unknown state '{transition.to}'");
        if (transition.from != null && !states.ContainsKey(transition.from)) throw new ArgumentException($"transition from unknown state '{transition.from}'");
        foreach (var c in transition.conditions)
            if (!parameters.ContainsKey(c.parameter)) throw new ArgumentException($"transition uses unknown parameter '{c.parameter}'");
        transitions.Add(transition);
        return this;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a sprite renderer: each frame it takes the first
/// transition whose conditions hold (from-any transitions first), advances the clip and shows the
/// sprite of <see cref="sprites"/> named like the current frame. Triggers reset when a transition uses them.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> spriteByName = new(StringComparer.Ordinal);
    IReadOnlyList<Sprite> spritesValue = [];
    AnimatorController? controllerValue;

    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            controllerValue = value;
            values.Clear();
            if (value != null)
                foreach (var (name, p) in value.parameters) values[name] = p.defaultValue;
            currentState = value?.defaultState == null ? null : value.GetState(value.defaultState);
            stateTime = 0;
        }
    }

    /// <summary>The frames to show, matched by name; usually every sprite of the creature's folder.</summary>
    public IReadOnlyList<Sprite> sprites
    {
        get => spritesValue;
        set
        {
            spritesValue = value ?? [];
            spriteByName.Clear();
            foreach (var s in spritesValue) spriteByName.TryAdd(s.name, s);
        }
    }

    /// <summary>The renderer that shows the frames; the object's own when not set.</summary>
    public SpriteRenderer? target { get; set; }
    public float speed { get; set; } = 1f;
    public AnimatorState? currentState { get; private set; }
    /// <summary>Seconds spent in the current state (scaled by speed).</summary>
    public float stateTime { get; private set; }
    public AnimationClip? currentClip { get; private set; }

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);
    public bool GetBool(string name) => Get(name) != 0;
    public float GetFloat(string name) => Get(name);
    public int GetInteger(string name) => (int)Get(name);

    /// <summary>Jumps to a state at once, restarting its clip.</summary>
    public void Play(string state)
    {
        var s = controllerValue?.GetState(state) ?? throw new ArgumentException($"no animator state '{state}'");
        currentState = s;
        stateTime = 0;
        Apply();
    }

    void Set(string name, float value, AnimatorParameterType type)
    {
        // Unknown names are ignored, as game code sets parameters that some controllers lack.
        if (controllerValue == null || !controllerValue.parameters.TryGetValue(name, out var p)) return;
        if (p.type != type) throw new InvalidOperationException($"animator parameter '{name}' is a {p.type}, not a {type}");
        values[name] = value;
    }

    float Get(string name) => values.TryGetValue(name, out var v) ? v : 0;

    public override void Update() => Advance(world.Time.deltaTime);

    /// <summary>One animation step of dt seconds; Update calls it with the frame's time.</summary>
    public void Advance(float dt)
    {
        if (controllerValue == null) return;
        if (currentState == null && controllerValue.defaultState != null) currentState = controllerValue.GetState(controllerValue.defaultState);
        if (currentState == null) return;
        var next = FindTransition();
        if (next != null)
        {
            foreach (var c in next.conditions)
                if (controllerValue.parameters[c.parameter].type == AnimatorParameterType.Trigger) values[c.parameter] = 0;
            currentState = controllerValue.GetState(next.to)!;
            stateTime = 0;
        }
        else stateTime += dt * speed * currentState.speed;
        Apply();
    }

    AnimatorTransition? FindTransition()
    {
        var state = currentState!;
        foreach (var t in controllerValue!.transitions)
            if (t.from == null && (t.canTransitionToSelf || t.to != state.name) && Holds(t)) return t;
        foreach (var t in controllerValue.transitions)
        {
            if (t.from != state.name || !Holds(t)) continue;
            if (t.hasExitTime && currentClip != null && stateTime < currentClip.length) continue;
            return t;
        }
        return null;
    }

    bool Holds(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            float v = Get(c.parameter);
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Apply()
    {
        var state = currentState!;
        var facing = new Vector2(state.directionX == null ? 0 : Get(state.directionX), state.directionY == null ? 0 : Get(state.directionY));
        currentClip = state.ClipFor(facing);
        if (currentClip == null) return;
        var renderer = target ?? GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        if (spriteByName.TryGetValue(currentClip.FrameAt(stateTime), out var sprite)) renderer.sprite = sprite;
    }
}
