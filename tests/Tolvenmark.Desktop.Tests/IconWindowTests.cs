namespace Tolvenmark.Desktop.Tests;

using Rect = Microsoft.Xna.Framework.Rectangle;

/// <summary>
/// The templates' icons and the class portrait as a new player sees them in the real window: the
/// portrait panel, the bag opened with its key and the skills window opened with its key.
/// </summary>
public class IconWindowTests
{
    const string Script = """
        waitfor AccountPanel 30
        wait 5
        click AccountInput
        type iconic
        click PasswordInput
        type secret
        click HostButton
        waitfor CreateButton 30
        click CreateButton
        waitfor AcceptButton 10
        click AcceptButton
        click NameInput
        type Tamsin
        click redButton
        wait 5
        click CreateButton
        clickworld Tamsin 30
        waitfor StartButton 10
        click StartButton
        waitfor Tamsin 30
        wait 30
        key I 2
        wait 20
        shot {dir}/inventory.png
        key I 2
        wait 5
        key R 2
        wait 20
        shot {dir}/skills.png
        scroll UISkills/ScrollView -3
        wait 10
        shot {dir}/skills-scrolled.png
        quit
        """;

    [DisplayFact]
    public void The_portrait_the_bag_and_the_skills_window_draw_the_templates_icons()
    {
        if (!DisplayFactAttribute.HasDisplay) Assert.Fail("CI=true but no DISPLAY: the window test needs Xvfb");
        var settings = PlayEndToEndTests.Database();
        if (settings == null) return;

        string dbName = "tolvenmark_icons_" + Guid.NewGuid().ToString("N")[..8];
        var (dir, data, scriptFile) = PlayEndToEndTests.Prepare("tolvenmark-icons-", Script);
        PlayEndToEndTests.CreateDatabase(settings, dbName);
        try
        {
            var (code, output) = PlayEndToEndTests.Run(scriptFile, data, dbName);
            Assert.True(code == 0, "exit code " + code + ":\n" + output);
            Assert.DoesNotContain("unknown sprite", output, StringComparison.Ordinal);

            var assets = ScreenshotTests.RepoAssets();
            HashSet<int> Only(string path, params string[] others)
            {
                var set = Colours(assets, path);
                foreach (var o in others) set.ExceptWith(Colours(assets, o));
                return set;
            }
            var ui = new[] { "UI/slot", "UI/panel", "UI/panel_dark" };

            // The new warrior's portrait in the top-left panel.
            var bag = PlayEndToEndTests.Load(Path.Combine(dir, "inventory.png"));
            var portrait = Only("Portraits/portrait_warrior", ui);
            Assert.True(ScreenshotTests.CountIn(bag, new Rect(8, 2, 68, 68), portrait) > 300, "no warrior portrait");

            // The chat feed's welcome line at the left reads on a dark strip, not on the light ground.
            var feedLine = new Rect(24, 518, 230, 12);
            Assert.True(Darker(bag, feedLine, 0.35f) > feedLine.Width * feedLine.Height / 2, "the chat feed lies bare on the ground");

            // The bag on the right holds the starting potions, each drawn with its own icon.
            var window = new Rect(890, 195, 340, 410);
            var health = Only("icon_health_potion_sm", "icon_ap_potion_sm");
            var ability = Only("icon_ap_potion_sm", "icon_health_potion_sm");
            Assert.True(ScreenshotTests.CountIn(bag, window, health) > 60, "no health potion icon in the bag");
            Assert.True(ScreenshotTests.CountIn(bag, window, ability) > 60, "no ability potion icon in the bag");

            // The skills window lists the default attacks with their icons (the first two in view).
            var skills = PlayEndToEndTests.Load(Path.Combine(dir, "skills.png"));
            var list = new Rect(430, 170, 420, 460);
            Assert.True(ScreenshotTests.CountIn(skills, list, Only("icon_slash", ui)) > 300, "no Slash icon in the skills window");
            Assert.True(ScreenshotTests.CountIn(skills, list, Only("icon_shoot", ui)) > 300, "no Shoot icon in the skills window");

            // Scrolled by the wheel, rows are cut at the inside of the list's frame: the frame itself shows
            // nothing but its own colours, above the first row shown and below the last.
            var scrolled = PlayEndToEndTests.Load(Path.Combine(dir, "skills-scrolled.png"));
            Assert.NotEqual(Pixels(skills, ListView), Pixels(scrolled, ListView));
            var frame = Colours(assets, "UI/panel_dark");
            frame.Add(0x1C1424);
            int inset = (int)Tolvenmark.Game.Client.Screens.Widgets.DarkPanelFrame;
            foreach (var (name, band) in new[]
            {
                ("top", new Rect(ListView.X, ListView.Y, ListView.Width, inset)),
                ("bottom", new Rect(ListView.X, ListView.Bottom - inset, ListView.Width, inset)),
                ("left", new Rect(ListView.X, ListView.Y, inset, ListView.Height)),
                ("right", new Rect(ListView.Right - inset, ListView.Y, inset, ListView.Height)),
            })
                Assert.True(ScreenshotTests.CountIn(scrolled, band, frame) == band.Width * band.Height, "a row draws over the list's " + name + " frame");
        }
        finally
        {
            PlayEndToEndTests.DropDatabase(settings, dbName);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The skills window's list on the 1280 x 800 window: 396 x 370, 5 units below the window's centre.</summary>
    static readonly Rect ListView = new(442, 220, 396, 370);

    /// <summary>The pixels of the area whose luminance is below the limit (0 black, 1 white).</summary>
    static int Darker(StbImageSharp.ImageResult image, Rect area, float limit)
    {
        int n = 0;
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
            {
                int i = (y * image.Width + x) * 4;
                if ((0.2126f * image.Data[i] + 0.7152f * image.Data[i + 1] + 0.0722f * image.Data[i + 2]) / 255f < limit) n++;
            }
        return n;
    }

    static byte[] Pixels(StbImageSharp.ImageResult image, Rect area)
    {
        var bytes = new List<byte>();
        for (int y = area.Top; y < area.Bottom; y++)
            bytes.AddRange(image.Data.AsSpan((y * image.Width + area.Left) * 4, area.Width * 4).ToArray());
        return bytes.ToArray();
    }

    static HashSet<int> Colours(string assets, string path)
    {
        int slash = path.LastIndexOf('/');
        return ScreenshotTests.SpriteColours(assets, slash < 0 ? "" : path[..slash], path[(slash + 1)..]);
    }
}
