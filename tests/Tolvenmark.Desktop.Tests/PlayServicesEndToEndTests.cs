namespace Tolvenmark.Desktop.Tests;

using System.Globalization;
using System.Text.Json;
using MySqlConnector;
using Rect = Microsoft.Xna.Framework.Rectangle;

/// <summary>
/// The services of the world through the real window, by injected mouse and keyboard only: a new
/// character accepts a quest from the elder and finds it in its quest log, buys a potion from the
/// alchemist and finds it with its icon in its inventory, turns its armour red in Settings ->
/// Appearance, and takes an item from a corpse in the loot window. What the server kept is read
/// from the database afterwards. The character is made in a first run and given gold between the
/// runs, as the shop needs some.
/// </summary>
public class PlayServicesEndToEndTests
{
    const string Login = """
        waitfor AccountPanel 30
        wait 5
        click AccountInput
        type servant
        click PasswordInput
        type secret
        click HostButton
        """;

    /// <summary>
    /// The way out a player takes, which saves the character: the logout prompt's Yes, at once on a
    /// server that has just started, since only a fight with another player holds it back.
    /// </summary>
    const string LogOut = """

        # Escape stops a cast and drops a target before it asks (the fight may leave both).
        key Escape 3
        waitsec 1
        key Escape 3
        waitsec 1
        key Escape 3
        waitfor ButtonLogoutYes 10
        click ButtonLogoutYes
        wait 600
        quit
        """;

    const string Create = Login + """

        waitfor CreateButton 30
        click CreateButton
        waitfor AcceptButton 10
        click AcceptButton
        click NameInput
        type Tamsin
        click blueButton
        wait 5
        click CreateButton
        clickworld Tamsin 30
        waitfor StartButton 10
        click StartButton
        waitfor Tamsin 30
        wait 10
        """ + LogOut;

    const string Play = Login + """

        clickworld Tamsin 30
        waitfor StartButton 10
        click StartButton
        waitfor Tamsin 30
        wait 30
        # The elder gives quests: her missions page, the first quest, accept; then the quest log.
        approach Elder Maren 60
        clickworld Elder Maren 20
        # The page walks up to her and stops there: the first quest, accepted as soon as the board shows it.
        expectimage Quest0 icon_slime_cleanup
        click Quest0
        waitfor AcceptButton 10
        click AcceptButton
        wait 10
        click ButtonBack
        wait 3
        click QuButton
        expect UIQuests Slime Cleanup
        wait 5
        shot {dir}/quests.png
        click QuButton
        wait 5
        shot {dir}/leaving.png
        # The alchemist sells potions: her trading page, the first ware, an amount, buy.
        approach Alchemist Ysolde 60
        clickworld Alchemist Ysolde 20
        waitfor NpcTradingSlot 30
        wait 5
        shot {dir}/shop.png
        click NpcTradingSlot
        waitfor BuyButton 10
        wait 5
        click Slider
        wait 5
        shot {dir}/amount.png
        status
        click BuyButton
        wait 10
        status
        shot {dir}/bought.png
        click ButtonBack
        wait 3
        click InvButton
        expectimage UIInventory {potionImage}
        wait 5
        shot {dir}/inventory.png
        click InvButton
        # A monster's corpse: the loot window, one item taken.
        approach Monster 180
        lootkill 420
        waitfor LootSlot 15
        wait 3
        shot {dir}/loot.png
        click LootSlot
        wait 20
        shot {dir}/looted.png
        # Last, as its page stays open over the world: Settings, Appearance, the red armour.
        click ButtonOption
        waitfor SettingsButton 10
        click SettingsButton
        waitfor CustomizeButton 10
        click CustomizeButton
        waitfor redButton 10
        click redButton
        wait 10
        shot {dir}/appearance.png
        click BackButton
        """ + LogOut;

    static JsonElement Template(string folder, string item)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ScreenshotTests.RepoAssets(), "Resources", "Items", folder, item + ".json")));
        return doc.RootElement.Clone();
    }

    static string TemplateImage(string folder, string item) => Template(folder, item).GetProperty("image").GetString()!;

    static long TemplateNumber(string folder, string item, string field) => Template(folder, item).GetProperty(field).GetInt64();

    [DisplayFact]
    public void A_new_character_takes_a_quest_buys_a_potion_turns_its_armour_red_and_loots_a_corpse_through_the_window()
    {
        if (!DisplayFactAttribute.HasDisplay) Assert.Fail("CI=true but no DISPLAY: the window test needs Xvfb");
        var settings = PlayEndToEndTests.Database();
        if (settings == null) return;

        string dbName = "tolvenmark_services_" + Guid.NewGuid().ToString("N")[..8];
        var dir = Directory.CreateTempSubdirectory("tolvenmark-services-").FullName;
        string port = PlayEndToEndTests.FreePort().ToString(CultureInfo.InvariantCulture);
        string potionImage = TemplateImage("Potions", "Health Potion Sm.");
        using var conn = new MySqlConnection(settings.WithDatabase("").ConnectionString);
        conn.Open();
        void Sql(string sql)
        {
            using var c = new MySqlCommand(sql, conn);
            c.ExecuteNonQuery();
        }
        List<string> Column(string sql)
        {
            using var c = new MySqlCommand(sql, conn);
            using var r = c.ExecuteReader();
            var values = new List<string>();
            while (r.Read()) values.Add(Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture)!);
            return values;
        }
        Sql($"CREATE DATABASE `{dbName}` CHARACTER SET utf8mb4");
        conn.ChangeDatabase(dbName);
        Sql(File.ReadAllText(Path.Combine(PlayEndToEndTests.RepoRoot(), "src", "Tolvenmark.Game", "persistence", "schema.sql")));
        try
        {
            // Each run starts from a data folder of its own, so that the login fields start empty.
            string RunScript(string name, string script, int timeoutMs)
            {
                var data = Path.Combine(dir, name);
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, "server.txt"), port + "\n");
                var file = Path.Combine(dir, name + ".script");
                File.WriteAllText(file, script.Replace("{dir}", dir, StringComparison.Ordinal).Replace("{potionImage}", potionImage, StringComparison.Ordinal));
                var (code, output) = PlayEndToEndTests.Run(file, data, dbName, timeoutMs);
                Assert.True(code == 0, name + ": exit code " + code + ":\n" + output);
                return output;
            }

            RunScript("create", Create, 300_000);
            Assert.Equal(["#00CFFF"], Column("SELECT color FROM characters WHERE name='Tamsin'"));
            Sql("UPDATE characters SET gold = 5000 WHERE name='Tamsin'");
            var potionsBefore = Column("SELECT COALESCE(SUM(amount), 0) FROM character_inventory WHERE `character`='Tamsin' AND name='Health Potion Sm.'");
            var inventoryBefore = Column("SELECT COALESCE(SUM(amount), 0) FROM character_inventory WHERE `character`='Tamsin'");

            var output = RunScript("play", Play, 840_000);

            // The server's record of it all.
            Assert.Contains("Slime Cleanup", Column("SELECT name FROM character_quests WHERE `character`='Tamsin'"));
            Assert.Equal(["#FF4749"], Column("SELECT color FROM characters WHERE name='Tamsin'"));
            long potions = long.Parse(Column("SELECT COALESCE(SUM(amount), 0) FROM character_inventory WHERE `character`='Tamsin' AND name='Health Potion Sm.'")[0], CultureInfo.InvariantCulture);
            long gold = long.Parse(Column("SELECT gold FROM characters WHERE name='Tamsin'")[0], CultureInfo.InvariantCulture);
            // Only the purchase spends gold (the corpse's gold is left lying), so the gold tells how many were bought.
            long price = TemplateNumber("Potions", "Health Potion Sm.", "buyPrice");
            long bought = (5000 - gold) / price;
            Assert.True(bought >= 1 && (5000 - gold) % price == 0, "no potion bought, gold " + gold + ":\n" + output);
            Assert.True(potions - long.Parse(potionsBefore[0], CultureInfo.InvariantCulture) >= bought, "the bought potions are not in the inventory");
            // One item more than was bought came from the corpse.
            long items = long.Parse(Column("SELECT COALESCE(SUM(amount), 0) FROM character_inventory WHERE `character`='Tamsin'")[0], CultureInfo.InvariantCulture);
            Assert.True(items - long.Parse(inventoryBefore[0], CultureInfo.InvariantCulture) >= bought + 1, "no item taken from the corpse:\n" + output);

            // What the window showed on the way.
            var assets = ScreenshotTests.RepoAssets();
            var panel = ScreenshotTests.SpriteColours(assets, "UI", "panel");
            var whole = new Rect(0, 0, 1280, 800);
            foreach (var shot in new[] { "quests", "shop", "bought", "inventory", "loot", "appearance" })
                Assert.True(ScreenshotTests.CountIn(PlayEndToEndTests.Load(Path.Combine(dir, shot + ".png")), whole, panel) > 20_000, "no window on " + shot + ".png");
            // The shop's back control leaves the portrait in the top left corner uncovered.
            var portrait = ScreenshotTests.SpriteColours(assets, "Portraits", "portrait_warrior");
            foreach (var ui in new[] { "panel", "panel_dark", "slot", "button" }) portrait.ExceptWith(ScreenshotTests.SpriteColours(assets, "UI", ui));
            Assert.True(ScreenshotTests.CountIn(PlayEndToEndTests.Load(Path.Combine(dir, "shop.png")), new Rect(8, 2, 68, 68), portrait) > 1000, "the portrait is covered in the shop");
        }
        finally
        {
            Sql($"DROP DATABASE IF EXISTS `{dbName}`");
            // TOLVENMARK_KEEP_SHOTS keeps the pictures for a person to look at.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TOLVENMARK_KEEP_SHOTS")))
                try { Directory.Delete(dir, true); } catch (IOException) { }
            else Console.WriteLine("pictures in " + dir);
        }
    }
}
