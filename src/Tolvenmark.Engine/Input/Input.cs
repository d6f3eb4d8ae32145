namespace Tolvenmark.Engine.Input;

using System.Numerics;
using System.Text;

/// <summary>
/// Input of one world. A driver (the desktop window, or a test) feeds raw state at any time
/// with the Set/Press/Type methods; at the start of each frame <see cref="Latch"/> turns what
/// was fed since the previous frame into this frame's state: keys and buttons down, held and
/// up, the mouse position and its movement, the wheel, touches and the text typed.
/// Screen positions are window pixels with the origin at the top-left corner, y down, as the
/// window reports them and as the camera's screen-to-world conversion takes them (the UI event
/// system turns them into its own bottom-left, y-up space).
/// A press and release fed between two frames still shows as down and up in the next frame.
/// </summary>
public sealed class Input : IWorldSystem
{
    public const int MouseButtonCount = 3;
    static readonly int KeyCount = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;

    // What the driver fed since the last latch.
    readonly bool[] feedKeys = new bool[KeyCount];
    readonly bool[] feedPressed = new bool[KeyCount];
    readonly bool[] feedReleased = new bool[KeyCount];
    readonly bool[] feedButtons = new bool[MouseButtonCount];
    readonly bool[] feedButtonPressed = new bool[MouseButtonCount];
    readonly bool[] feedButtonReleased = new bool[MouseButtonCount];
    readonly StringBuilder feedText = new();
    readonly List<Touch> feedTouches = new();
    Vector2 feedMouse;
    float feedScroll;

    // This frame's state.
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] down = new bool[KeyCount];
    readonly bool[] up = new bool[KeyCount];
    readonly bool[] buttonHeld = new bool[MouseButtonCount];
    readonly bool[] buttonDown = new bool[MouseButtonCount];
    readonly bool[] buttonUp = new bool[MouseButtonCount];
    Touch[] touchesValue = [];

    /// <summary>Creates the input of a world, registers it as service and as the first early-update system.</summary>
    public static Input Install(World world)
    {
        var existing = world.GetService<Input>();
        if (existing != null) return existing;
        var input = new Input();
        world.SetService(input);
        world.AddSystem(input);
        return input;
    }

    // ---- feeding ----

    public void SetKey(KeyCode key, bool isHeld)
    {
        int i = (int)key;
        if ((uint)i >= (uint)KeyCount || key == KeyCode.None) return;
        if (isHeld && !feedKeys[i]) feedPressed[i] = true;
        if (!isHeld && feedKeys[i]) feedReleased[i] = true;
        feedKeys[i] = isHeld;
    }

    /// <summary>A key that went down and up again before the next frame.</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    public void SetMouseButton(int button, bool isHeld)
    {
        if ((uint)button >= MouseButtonCount) return;
        if (isHeld && !feedButtons[button]) feedButtonPressed[button] = true;
        if (!isHeld && feedButtons[button]) feedButtonReleased[button] = true;
        feedButtons[button] = isHeld;
    }

    public void SetMousePosition(Vector2 position) => feedMouse = position;

    /// <summary>Wheel movement since the last frame, in notches (positive away from the user).</summary>
    public void AddScroll(float notches) => feedScroll += notches;

    /// <summary>Characters typed: printable text, '\b' for a backspace, '\r' or '\n' for Enter.</summary>
    public void TypeText(string text) => feedText.Append(text);

    /// <summary>The fingers on the screen for the next frame (replaces the previous set).</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        feedTouches.Clear();
        feedTouches.AddRange(touches);
    }

    // ---- frame state ----

    public bool GetKey(KeyCode key) => Valid(key) && held[(int)key];
    public bool GetKeyDown(KeyCode key) => Valid(key) && down[(int)key];
    public bool GetKeyUp(KeyCode key) => Valid(key) && up[(int)key];
    public bool anyKey { get; private set; }
    public bool anyKeyDown { get; private set; }

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && buttonHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && buttonDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && buttonUp[button];

    public Vector2 mousePosition { get; private set; }
    /// <summary>Mouse movement since the previous frame, in pixels.</summary>
    public Vector2 mouseDelta { get; private set; }
    public float mouseScrollDelta { get; private set; }
    /// <summary>Text typed during the last frame (see <see cref="TypeText"/>).</summary>
    public string inputString { get; private set; } = "";
    public IReadOnlyList<Touch> touches => touchesValue;
    public int touchCount => touchesValue.Length;

    /// <summary>
    /// "Horizontal": -1 with Left or A held, +1 with Right or D, 0 with both or neither;
    /// "Vertical": the same with Down/S and Up/W. Unknown names give 0.
    /// </summary>
    public float GetAxis(string axisName) => GetAxisRaw(axisName);

    public float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal":
                return Axis(GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A), GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D));
            case "Vertical":
                return Axis(GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S), GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W));
            default:
                return 0;
        }
    }

    static float Axis(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    static bool Valid(KeyCode key) => (uint)key < (uint)KeyCount;

    void IWorldSystem.EarlyUpdate(World world) => Latch();

    /// <summary>Makes what was fed since the last call this frame's state.</summary>
    public void Latch()
    {
        anyKey = false;
        anyKeyDown = false;
        for (int i = 0; i < KeyCount; i++)
        {
            down[i] = feedPressed[i];
            up[i] = feedReleased[i];
            held[i] = feedKeys[i];
            feedPressed[i] = feedReleased[i] = false;
            anyKey |= held[i] || down[i];
            anyKeyDown |= down[i];
        }
        for (int b = 0; b < MouseButtonCount; b++)
        {
            buttonDown[b] = feedButtonPressed[b];
            buttonUp[b] = feedButtonReleased[b];
            buttonHeld[b] = feedButtons[b];
            feedButtonPressed[b] = feedButtonReleased[b] = false;
            anyKey |= buttonHeld[b] || buttonDown[b];
            anyKeyDown |= buttonDown[b];
        }
        mouseDelta = feedMouse - mousePosition;
        mousePosition = feedMouse;
        mouseScrollDelta = feedScroll;
        feedScroll = 0;
        inputString = feedText.ToString();
        feedText.Clear();
        touchesValue = feedTouches.ToArray();
        // A finger that ended is gone in the frame after; one that stays is stationary until moved again.
        feedTouches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < feedTouches.Count; i++)
            if (feedTouches[i].phase is TouchPhase.Began or TouchPhase.Moved)
                feedTouches[i] = feedTouches[i] with { phase = TouchPhase.Stationary };
    }
}
