/*
 * Exercises the owner's copy of a Player directly: once the harness has spawned it, the tests set
 * its fields, call a method and read the result back without pumping further frames. The skill bar
 * tests work with a Preferences service on a temporary file, whose keys join the character's name
 * and the slot number, so the object's name must be set before loading or saving. The others cover
 * the overlay text, the pending fields that hold a request during a cast, and the sprite folder of
 * a weapon type.
 */
namespace Tolvenmark.Game.Tests.Player;

using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;

/// <summary>The owning client's side of a player over an in-process connection: skill bar, name plate and queued requests.</summary>
[Collection(PlayerRegistries.Name)]
public class PlayerControlTests
{
    /// <summary>
    /// The new Guid in the file name gives each call its own store, so no test sees slots saved by
    /// another.
    /// </summary>
    static Preferences FreshPreferences() => new(Path.Combine(Path.GetTempPath(), "tolvenmark-prefs-" + Guid.NewGuid().ToString("N") + ".json"));

    static ScriptableSkill Skill(string name)
    {
        var s = new TargetBuffSkill();
        s.SetName(name);
        // Assigning through the indexer lets a later case register the same name again and replace
        // the entry. The dictionary is static, so the entry outlives the test.
        ScriptableSkill.dict[name.GetStableHashCode()] = s;
        return s;
    }

    public static TheoryData<string?, string> StoredSlotOne => new()
    {
        // Nothing stored: the defaults of a fresh device.
        { null, "AP Potion Sm." },
        // A stored skill the player has learned replaces the slot.
        { "Control Test Roar", "Control Test Roar" },
        // A stored name the player neither learned nor carries leaves the slot as it was (the start's default).
        { "Control Test Unknown", "AP Potion Sm." },
    };

    [Theory]
    [MemberData(nameof(StoredSlotOne))]
    public void Skill_bar_loads_the_defaults_and_only_stored_names_the_player_has(string? stored, string expectedSlot1)
    {
        using var h = new PlayerHarness();
        var client = h.AddClient("Ana");
        var ana = h.ClientPlayer(client);
        ana.gameObject.name = "Ana"; // the harness does not synchronise object names
        var world = client.world;
        var preferences = FreshPreferences();
        world.SetService(preferences);
        var roar = Skill("Control Test Roar");
        ana.skills.Add(new Tolvenmark.Game.Data.Skill(roar, 0) { level = 1 });
        if (stored != null) preferences.SetString("Ana_skillbar_1", stored);
        // Slot 0 has a learned skill stored as well, yet Slash is expected below: this slot does
        // not follow the stored name.
        preferences.SetString("Ana_skillbar_0", "Control Test Roar");

        ana.LoadSkillbar();

        Assert.Equal("Ana_skillbar_2", ana.SkillbarKey(2));
        Assert.Equal("Slash", ana.skillbar[0].reference);
        Assert.Equal(expectedSlot1, ana.skillbar[1].reference);
        Assert.Equal("Health Potion Sm.", ana.skillbar[2].reference);
        Assert.Equal("QUICKLOOT", ana.skillbar[3].reference);
    }

    [Fact]
    public void Saved_skill_bar_comes_back_under_the_character_name()
    {
        using var h = new PlayerHarness();
        var client = h.AddClient("Ana");
        var ana = h.ClientPlayer(client);
        ana.gameObject.name = "Ana"; // the harness does not synchronise object names
        var preferences = FreshPreferences();
        client.world.SetService(preferences);
        ana.skillbar[1].reference = "Health Potion Sm.";
        ana.SaveSkillbar();
        // Read through a new Preferences on the same path, so the value must have reached the file
        // and not just the first object's memory.
        Assert.Equal("Health Potion Sm.", new Preferences(preferences.path).GetString("Ana_skillbar_1"));
        File.Delete(preferences.path);
    }

    /// <summary>
    /// The tag follows isAdmin: 2 gives [GM], 1 gives [Mod], and 0 gives no tag and no leading
    /// space.
    /// </summary>
    [Theory]
    [InlineData(2, "<color=\"yellow\">[GM]</color> Ana lv.12")]
    [InlineData(1, "<color=\"red\">[Mod]</color> Ana lv.12")]
    [InlineData(0, "Ana lv.12")]
    public void Name_plate_shows_staff_tag_name_and_level(int isAdmin, string expected)
    {
        using var h = new PlayerHarness();
        var client = h.AddClient("Ana");
        var ana = h.ClientPlayer(client);
        ana.gameObject.name = "Ana"; // the harness does not synchronise object names
        ana.nameOverlay = client.world.CreateObject("NameOverlay").AddComponent<WorldText>();
        ana.isAdmin = isAdmin;
        ana.level = 12;
        ana.UpdateOverlays();
        Assert.Equal(expected, ana.nameOverlay.text);
        Assert.Equal(ana.nameOverlayDefaultColor, ana.nameOverlay.color);
    }

    [Fact]
    public void A_request_during_a_cast_waits_and_the_end_of_the_cast_clears_it()
    {
        using var h = new PlayerHarness();
        var client = h.AddClient("Ana");
        var ana = h.ClientPlayer(client);
        ana.gameObject.name = "Ana"; // the harness does not synchronise object names
        ana.state = Player.Casting;

        // During a cast the requested index is kept in pendingSkill, where -1 stands for nothing
        // waiting.
        ana.TryUseSkill(2, false, null, false);
        Assert.Equal(2, ana.pendingSkill);

        // Set by hand, so that the end of the cast has a waiting destination to clear along with
        // the skill.
        ana.pendingDestinationValid = true;
        ana.OnSkillCastFinished(new Tolvenmark.Game.Data.Skill(Skill("Control Test Cast"), 0));
        Assert.Equal(-1, ana.pendingSkill);
        Assert.False(ana.pendingDestinationValid);
        Assert.False(ana.pendingVelocityValid);
    }

    /// <summary>
    /// An empty weapon type falls back to the sword folder, the same one that Melee gets.
    /// </summary>
    [Theory]
    [InlineData("Melee", "sword")]
    [InlineData("Projectile", "bow")]
    [InlineData("Medic", "medic")]
    [InlineData("Mortar", "mortar")]
    [InlineData("", "sword")]
    public void Weapon_types_pick_their_sprite_folder(string weaponType, string folder) =>
        Assert.Equal(folder, Player.WeaponFolder(weaponType));
}
