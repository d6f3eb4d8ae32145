namespace Tolvenmark.TestRigs;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using InputState = Tolvenmark.Engine.Input.Input;

/// <summary>
/// The interface test rig of the engine's and the game's tests: a world with an 800 x 600 screen,
/// the event system and one canvas at scale 1; drives the mouse. Pointer positions given to the
/// rig are UI space (origin bottom-left); the rig feeds them as window points.
/// </summary>
sealed class UIRig
{
    public readonly World world = new(new GameRandom(1));
    public readonly InputState input;
    public readonly EventSystem events;
    public readonly Canvas canvas;

    public UIRig()
    {
        var screen = Screen.Of(world);
        screen.width = 800;
        screen.height = 600;
        events = EventSystem.Install(world);
        input = events.inputSource;
        canvas = UIFactory.CreateCanvas(world);
    }

    /// <summary>A UI-space point as the window reports it (origin top-left, y down).</summary>
    public Vector2 Window(Vector2 ui) => events.UIToScreen(ui);

    public void Step(float dt = 0.02f) => world.Step(dt);

    /// <summary>An image whose lower-left corner is at (x, y) on the screen (the parent must sit at the screen's origin or be the canvas).</summary>
    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var img = UIFactory.CreateImage(world, name, parent ?? canvas.transform, new Vector2(w, h));
        var rt = img.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        var parentMin = (parent?.gameObject.GetComponent<RectTransform>() ?? canvas.rectTransform).screenRect.min;
        rt.anchoredPosition = new Vector2(x, y) - parentMin;
        return img;
    }

    public void MoveTo(Vector2 p)
    {
        input.SetMousePosition(Window(p));
        Step();
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Press(int button = 0)
    {
        input.SetMouseButton(button, true);
        Step();
    }

    public void Release(int button = 0)
    {
        input.SetMouseButton(button, false);
        Step();
    }

    public void Click(float x, float y, int button = 0)
    {
        input.SetMousePosition(Window(new Vector2(x, y)));
        Press(button);
        Release(button);
    }

    /// <summary>Presses at one point, moves in two steps to the other and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int button = 0)
    {
        MoveTo(from);
        Press(button);
        MoveTo((from + to) / 2);
        MoveTo(to);
        Release(button);
    }
}
