/*
 * Copies the state of the local player's active pet into a small HUD panel on each update, and
 * hides the panel when the player has no pet. Create builds the widgets once and fills the public
 * fields; Update then reads those fields and skips any widget that is null. The buttons change
 * nothing on the pet here: they call the player's command methods, and the bold labels follow the
 * pet's own flags as the next update finds them.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;

/// <summary>The active pet: health, experience, name, level and its three buttons.</summary>
public sealed class UIPetStatus : Component
{
    public GameObject? panel;
    public Slider? healthSlider;
    public Slider? experienceSlider;
    public Text? nameText;
    public Text? levelText;
    public Button? autoAttackButton;
    public Button? defendOwnerButton;
    public Button? unsummonButton;

    public override void Update()
    {
        var p = HudContext.Of(world).localPlayer();
        if (p == null) return;
        var pet = p.activePet;
        if (pet == null)
        {
            // This component sits on the root object, not on the panel, so hiding the panel does
            // not switch off the object that has to show it again.
            Widgets.Show(panel, false);
            return;
        }
        Widgets.Show(panel, true);
        var inv = CultureInfo.InvariantCulture;
        if (healthSlider != null)
        {
            healthSlider.value = HudWidgets.Fraction(pet.health, pet.healthMax);
            var tip = healthSlider.GetComponent<UIShowToolTip>();
            // With health 80 of 100 the tip reads "Health: 80 / 100"; the invariant culture keeps
            // the number format independent of the machine's language.
            if (tip != null) tip.text = "Health: " + pet.health.ToString(inv) + " / " + pet.healthMax.ToString(inv);
        }
        if (experienceSlider != null)
        {
            experienceSlider.value = HudWidgets.Fraction(pet.experience, pet.experienceMax);
            var tip = experienceSlider.GetComponent<UIShowToolTip>();
            if (tip != null) tip.text = "Experience: " + pet.experience.ToString(inv) + " / " + pet.experienceMax.ToString(inv);
        }
        if (nameText != null) nameText.text = pet.name;
        if (levelText != null) levelText.text = "Lv." + pet.level.ToString(inv);

        if (autoAttackButton != null)
        {
            SetBold(autoAttackButton, pet.autoAttack);
            // The wanted value is fixed here and captured by the click: while autoAttack is true,
            // a click sends false. Two clicks before the flag changes therefore ask for the same
            // value instead of toggling twice.
            bool next = !pet.autoAttack;
            autoAttackButton.onClick.SetListener(() => p.CmdPetSetAutoAttack(next));
        }
        if (defendOwnerButton != null)
        {
            SetBold(defendOwnerButton, pet.defendOwner);
            bool next = !pet.defendOwner;
            defendOwnerButton.onClick.SetListener(() => p.CmdPetSetDefendOwner(next));
        }
        unsummonButton?.onClick.SetListener(() =>
        {
            // Checked at the moment of the click, not on update, so a click does nothing if the
            // pet cannot be unsummoned by then.
            if (p.CanUnsummonPet()) p.CmdPetUnsummon();
        });
    }

    static void SetBold(Button button, bool on)
    {
        var label = button.GetComponentInChildren<Text>();
        // Both cases assign a style, so a label goes back to normal once its flag is cleared.
        if (label != null) label.fontStyle = on ? FontStyle.Bold : FontStyle.Normal;
    }

    public static UIPetStatus Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIPetStatus", canvas);
        var w = root.gameObject.AddComponent<UIPetStatus>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(200, 96), new Vector2(0, 1), new Vector2(300, -110), Widgets.DarkPanelSprite);
        w.panel = panel.gameObject;
        var t = panel.transform;
        w.nameText = HudWidgets.WhiteLabel(world, "NameText", t, new Vector2(130, 16), new Vector2(0, 1), new Vector2(75, -12));
        w.levelText = HudWidgets.WhiteLabel(world, "LevelText", t, new Vector2(50, 16), new Vector2(1, 1), new Vector2(-30, -12));
        w.healthSlider = Widgets.Bar(world, "HealthSlider", t, new Vector2(180, 12), new Vector2(0.5f, 1), new Vector2(0, -30), HudWidgets.HealthColor);
        w.experienceSlider = Widgets.Bar(world, "ExperienceSlider", t, new Vector2(180, 8), new Vector2(0.5f, 1), new Vector2(0, -44), HudWidgets.ExperienceColor);
        w.autoAttackButton = Widgets.Button(world, "AutoAttackButton", t, new Vector2(58, 24), new Vector2(0.5f, 0), new Vector2(-62, 18), "Attack");
        w.defendOwnerButton = Widgets.Button(world, "DefendOwnerButton", t, new Vector2(58, 24), new Vector2(0.5f, 0), new Vector2(0, 18), "Defend");
        w.unsummonButton = Widgets.Button(world, "UnsummonButton", t, new Vector2(58, 24), new Vector2(0.5f, 0), new Vector2(62, 18), "Recall");
        panel.gameObject.SetActive(false);
        return w;
    }
}
