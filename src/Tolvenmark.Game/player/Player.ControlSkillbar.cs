namespace Tolvenmark.Game.Player;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;

// The four-slot skill bar of the owning client, kept in the device's stored preferences under
// the character's name.
public sealed partial class Player
{
    public const string QuickLoot = "QUICKLOOT";

    /// <summary>The stored preference key of a skill-bar slot.</summary>
    public string SkillbarKey(int index) => name + "_skillbar_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Slot 0 is always "Slash" and slot 3 "QUICKLOOT"; a stored name counts only for a learned skill or a carried item.</summary>
    public void LoadSkillbar()
    {
        if (!ClientOnly("System.Void Player::LoadSkillbar()")) return;
        var preferences = world.GetService<Preferences>();
        skillbar[0].reference = "Slash";
        skillbar[3].reference = QuickLoot;
        for (int i = 1; i < skillbar.Length; i++)
        {
            string key = SkillbarKey(i);
            if (preferences != null && preferences.HasKey(key))
            {
                string entry = preferences.GetString(key);
                if (HasLearnedSkill(entry) || GetInventoryIndexByName(entry) != -1 || GetEquipmentIndexByName(entry) != -1)
                    skillbar[i].reference = entry;
            }
            else if (i == 2) skillbar[i].reference = "Health Potion Sm.";
            else if (i == 1) skillbar[i].reference = "AP Potion Sm.";
        }
    }

    /// <summary>Writes every slot's reference under its key and flushes the stored preferences.</summary>
    public void SaveSkillbar()
    {
        var preferences = world.GetService<Preferences>();
        if (preferences == null) return;
        for (int i = 0; i < skillbar.Length; i++) preferences.SetString(SkillbarKey(i), skillbar[i].reference);
        preferences.Save();
    }

    void UpdateClient_Example() { }
}
