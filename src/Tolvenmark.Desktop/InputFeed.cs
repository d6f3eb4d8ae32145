/*
 * Carries MonoGame's input into the engine world's Input and Screen by two routes. Typed
 * characters arrive through a window event, while keys, buttons, pointer and wheel are polled in
 * Feed, which is meant to run once a frame. Feed translates keys through a table built once for
 * the type, and lastWheel carries the wheel total from one call to the next.
 */
namespace Tolvenmark.Desktop;

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;
using NVector2 = System.Numerics.Vector2;

/// <summary>Hands MonoGame's keyboard, mouse, typed text and window size to the world's input and screen each frame.</summary>
sealed class InputFeed
{
    static readonly (Keys key, KeyCode code)[] keyMap = BuildMap();
    readonly Input input;
    readonly Screen screen;
    /// <summary>
    /// MonoGame's wheel value is a running total, so a turn is the difference from this one.
    /// </summary>
    int lastWheel;

    public InputFeed(World world, GameWindow window)
    {
        input = Input.Install(world);
        screen = Screen.Of(world);
        window.TextInput += (_, e) =>
        {
            // Backspace and Enter edit text fields; other control characters arrive only as keys.
            char c = e.Character;
            if (!char.IsControl(c) || c is '\b' or '\r' or '\n') input.TypeText(c.ToString());
        };
        // Starts from the present total; otherwise an earlier total of 600 would reach the first
        // Feed as a scroll of 5 notches.
        lastWheel = Mouse.GetState().ScrollWheelValue;
    }

    static (Keys, KeyCode)[] BuildMap()
    {
        // Keep each KeyCode to one entry: Feed sets every entry in turn, so a second key for the
        // same code would overwrite the first one's state.
        var map = new List<(Keys, KeyCode)>
        {
            (Keys.Back, KeyCode.Backspace), (Keys.Tab, KeyCode.Tab), (Keys.Enter, KeyCode.Return), (Keys.Escape, KeyCode.Escape),
            (Keys.Space, KeyCode.Space), (Keys.Delete, KeyCode.Delete), (Keys.Insert, KeyCode.Insert), (Keys.Home, KeyCode.Home),
            (Keys.End, KeyCode.End), (Keys.PageUp, KeyCode.PageUp), (Keys.PageDown, KeyCode.PageDown),
            (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow), (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow),
            (Keys.LeftShift, KeyCode.LeftShift), (Keys.RightShift, KeyCode.RightShift), (Keys.LeftControl, KeyCode.LeftControl),
            (Keys.RightControl, KeyCode.RightControl), (Keys.LeftAlt, KeyCode.LeftAlt), (Keys.RightAlt, KeyCode.RightAlt),
            (Keys.OemMinus, KeyCode.Minus), (Keys.OemPlus, KeyCode.Equals), (Keys.OemOpenBrackets, KeyCode.LeftBracket),
            (Keys.OemCloseBrackets, KeyCode.RightBracket), (Keys.OemSemicolon, KeyCode.Semicolon), (Keys.OemQuotes, KeyCode.Quote),
            (Keys.OemTilde, KeyCode.BackQuote), (Keys.OemComma, KeyCode.Comma), (Keys.OemPeriod, KeyCode.Period),
            (Keys.OemQuestion, KeyCode.Slash), (Keys.OemPipe, KeyCode.Backslash), (Keys.Add, KeyCode.KeypadPlus),
            (Keys.Subtract, KeyCode.KeypadMinus), (Keys.Multiply, KeyCode.KeypadMultiply), (Keys.Divide, KeyCode.KeypadDivide),
            (Keys.Decimal, KeyCode.KeypadPeriod),
        };
        // Relies on both enums numbering the letters consecutively: Keys.A + 2 is Keys.C and pairs
        // with KeyCode.C. The digits and function keys below rely on the same.
        for (int i = 0; i < 26; i++) map.Add((Keys.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) { map.Add((Keys.D0 + i, KeyCode.Alpha0 + i)); map.Add((Keys.NumPad0 + i, KeyCode.Keypad0 + i)); }
        for (int i = 0; i < 12; i++) map.Add((Keys.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }

    /// <summary>Only the window size, for runs whose input comes from elsewhere.</summary>
    public void FeedScreen(int width, int height)
    {
        // Leaves keys and buttons alone, because Feed would overwrite a key that an InputScript is
        // holding down.
        screen.width = width;
        screen.height = height;
    }

    public void Feed(int width, int height, bool windowActive)
    {
        screen.width = width;
        screen.height = height;
        // A default state has no key down, so losing focus releases every mapped key instead of
        // leaving one stuck.
        var keys = windowActive ? Keyboard.GetState() : default;
        foreach (var (key, code) in keyMap) input.SetKey(code, keys.IsKeyDown(key));
        var mouse = Mouse.GetState();
        // Measured from the top left with y downwards. InputScript converts to this: in a window
        // 800 high, an element centred at y 100 is clicked at 700.
        input.SetMousePosition(new NVector2(mouse.X, mouse.Y));
        input.SetMouseButton(0, windowActive && mouse.LeftButton == ButtonState.Pressed);
        input.SetMouseButton(1, windowActive && mouse.RightButton == ButtonState.Pressed);
        input.SetMouseButton(2, windowActive && mouse.MiddleButton == ButtonState.Pressed);
        // One wheel notch is 120, so a change from 240 to 120 adds -1; finer wheels give
        // fractions.
        if (mouse.ScrollWheelValue != lastWheel) input.AddScroll((mouse.ScrollWheelValue - lastWheel) / 120f);
        lastWheel = mouse.ScrollWheelValue;
    }
}
