namespace Tolvenmark.Engine.Tests.UI;

using System.Numerics;
using Tolvenmark.Engine.UI;
using InputState = Tolvenmark.Engine.Input.Input;

/// <summary>Pointer positions given to the rig are UI space (origin bottom-left); the rig feeds them as window points. A world with a 800 x 600 screen, the event system and one canvas at scale 1; drives the mouse.</summary>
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

    public void Step() => world.Step(0.02f);

    /// <summary>An image whose lower-left corner is at (x, y) on the screen.</summary>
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

    public void MoveTo(float x, float y)
    {
        input.SetMousePosition(Window(new Vector2(x, y)));
        Step();
    }

    public void Click(float x, float y, int button = 0)
    {
        input.SetMousePosition(Window(new Vector2(x, y)));
        input.SetMouseButton(button, true);
        Step();
        input.SetMouseButton(button, false);
        Step();
    }

    /// <summary>Presses at one point, moves in two steps to the other and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int button = 0)
    {
        input.SetMousePosition(Window(from));
        Step();
        input.SetMouseButton(button, true);
        Step();
        input.SetMousePosition(Window((from + to) / 2));
        Step();
        input.SetMousePosition(Window(to));
        Step();
        input.SetMouseButton(button, false);
        Step();
    }
}
