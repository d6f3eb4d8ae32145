namespace Tolvenmark.Engine.UI;

/// <summary>
/// Size of the screen (the window's drawable area) in pixels, and its dots per inch. One per
/// world; the desktop sets it each frame, tests set it once.
/// </summary>
public sealed class Screen
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public float dpi { get; set; } = 96;

    public static Screen Of(World world)
    {
        var screen = world.GetService<Screen>();
        if (screen == null) world.SetService(screen = new Screen());
        return screen;
    }
}
