namespace Tolvenmark.Engine;

/// <summary>Frame time of one world. Times in seconds.</summary>
public sealed class GameTime
{
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Game time at the start of this frame.</summary>
    public double time { get; internal set; }
    /// <summary>Time that passed since the previous frame.</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Real time since the world started, unaffected by scaling.</summary>
    public double unscaledTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Frames completed so far; 0 during the first frame.</summary>
    public long frameCount { get; internal set; }
    /// <summary>Frame-rate cap for loops that drive the world in real time; -1 means uncapped.</summary>
    public int targetFrameRate { get; set; } = -1;
    public float timeScale { get; set; } = 1f;
    /// <summary>Game time of the fixed step that is running (or ran last).</summary>
    public double fixedTime { get; internal set; }
}
