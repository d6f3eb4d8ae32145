/*
 * Lists the other members of the local player's party with name, leader mark, health and mana, and
 * lets a tap target a member who can be found. Each Update hides the panel outside a party,
 * otherwise balances the slots against the member names and fills them by index. Members are known
 * by name, and FindOnlinePlayer turns a name into a player or null. That result decides whether
 * the bars and the tap action are updated, and how strongly the bars fade. UIPartyHUDMemberSlot
 * holds the widget references that UIPartyHUD writes to.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;

/// <summary>One member of the party panel.</summary>
public sealed class UIPartyHUDMemberSlot : Component
{
    public Button? backgroundButton;
    /// <summary>Not driven.</summary>
    public Image? icon;
    public Text? nameText;
    public Text? masterIndicatorText;
    public Slider? healthSlider;
    /// <summary>Not driven.</summary>
    public Image? healthDistanceImage;
    public Slider? manaSlider;
    /// <summary>Not driven.</summary>
    public Image? manaDistanceImage;

    public static GameObject CreateTemplate(World world, Transform parent)
    {
        var bg = UIFactory.CreateImage(world, "MemberSlot", parent, new Vector2(160, 44), Widgets.DarkPanelSprite);
        var slot = bg.gameObject.AddComponent<UIPartyHUDMemberSlot>();
        slot.backgroundButton = bg.gameObject.AddComponent<Button>();
        slot.backgroundButton.targetGraphic = bg;
        slot.nameText = HudWidgets.WhiteLabel(world, "NameText", bg.transform, new Vector2(120, 14), new Vector2(0.5f, 1), new Vector2(-10, -9));
        slot.masterIndicatorText = HudWidgets.WhiteLabel(world, "MasterIndicatorText", bg.transform, new Vector2(20, 14), new Vector2(1, 1), new Vector2(-12, -9), "*");
        slot.healthSlider = Widgets.Bar(world, "HealthSlider", bg.transform, new Vector2(150, 9), new Vector2(0.5f, 0), new Vector2(0, 17), HudWidgets.HealthColor);
        slot.manaSlider = Widgets.Bar(world, "ManaSlider", bg.transform, new Vector2(150, 7), new Vector2(0.5f, 0), new Vector2(0, 7), HudWidgets.ManaColor);
        // The template stays inactive so that it does not appear as an extra, empty member.
        bg.gameObject.SetActive(false);
        return bg.gameObject;
    }
}

/// <summary>The other party members; members far away or out of sight fade by <see cref="alphaCurve"/>.</summary>
public sealed class UIPartyHUD : Component
{
    public GameObject? panel;
    public GameObject? slotPrefab;
    public Transform? memberContent;
    /// <summary>Alpha by distance / visibility range: opaque within range, fading to 0.3 at twice the range and beyond.</summary>
    public Func<float, float> alphaCurve = ratio => ratio <= 1 ? 1 : ratio >= 2 ? 0.3f : 1 - 0.7f * (ratio - 1);

    public override void Update()
    {
        var p = HudContext.Of(world).localPlayer();
        if (p == null) return;
        if (!p.InParty)
        {
            Widgets.Show(panel, false);
            return;
        }
        Widgets.Show(panel, true);
        if (slotPrefab == null || memberContent == null) return;

        // A missing member array counts as empty, which leaves no slots but keeps the panel shown.
        var all = p.party.members ?? [];
        // The player's own name is left out by exact, case-sensitive comparison, so slot indices
        // follow this shorter list and not the party array.
        var others = all.Where(m => !string.Equals(m, p.name, StringComparison.Ordinal)).ToList();
        UIUtils.BalancePrefabs(slotPrefab, others.Count, memberContent);
        for (int i = 0; i < others.Count; i++)
        {
            string member = others[i];
            var child = memberContent.GetChild(i).gameObject;
            child.name = i.ToString(CultureInfo.InvariantCulture);
            var slot = child.GetComponent<UIPartyHUDMemberSlot>();
            if (slot == null) continue;
            if (slot.nameText != null) slot.nameText.text = member;
            // The mark goes to the first name in the full party array. It must be compared with
            // that array, because the filtered list starts with another member when the local
            // player comes first.
            Widgets.Show(slot.masterIndicatorText, all.Length > 0 && string.Equals(all[0], member, StringComparison.Ordinal));

            float distance, range;
            var other = p.FindOnlinePlayer(member);
            if (other != null)
            {
                if (slot.healthSlider != null) slot.healthSlider.value = HudWidgets.Fraction(other.health, other.healthMax);
                if (slot.manaSlider != null) slot.manaSlider.value = HudWidgets.Fraction(other.mana, other.manaMax);
                // The variable other belongs to this pass of the loop, so each button targets its
                // own member. Binding on each frame keeps the action in step when members join or
                // leave and slots change hands.
                slot.backgroundButton?.onClick.SetListener(() => p.CmdSetTarget(other));
                distance = Vector2.Distance(p.position, other.position);
                range = other.VisRange;
            }
            else
            {
                // Nobody to target: a stale handler would select a player no longer in sight.
                slot.backgroundButton?.onClick.RemoveAllListeners();
                // An infinite distance lands at the far end of the default curve, so a member who
                // is not found gets alpha 0.3 whenever the range is positive.
                distance = float.PositiveInfinity;
                range = p.VisRange;
            }
            // A distance of 30 with a range of 20 gives 1.5, and the default curve returns 1 - 0.7
            // * 0.5 = 0.65. A range of 0 or less would make the division meaningless, so it uses
            // ratio 1, which is opaque by default.
            float alpha = alphaCurve(range > 0 ? distance / range : 1);
            SetAlpha(slot.healthSlider, alpha);
            SetAlpha(slot.manaSlider, alpha);
        }
    }

    static void SetAlpha(Slider? slider, float alpha)
    {
        if (slider == null) return;
        // Covers each image below the slider, inactive ones included, so a part that is switched
        // on later already has the right alpha. Just the alpha changes; the bar colours stay.
        foreach (var image in slider.GetComponentsInChildren<Image>(includeInactive: true))
            image.color = image.color.WithAlpha(alpha);
    }

    public static UIPartyHUD Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIPartyHUD", canvas);
        var w = root.gameObject.AddComponent<UIPartyHUD>();
        var panel = UIFactory.CreateElement(world, "Panel", root.transform, new Vector2(170, 240));
        Widgets.Place(panel, new Vector2(0, 1), new Vector2(95, -200));
        w.panel = panel.gameObject;
        var content = UIFactory.CreateElement(world, "MemberContent", panel.transform);
        content.Stretch();
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 4;
        w.memberContent = content.transform;
        // Kept under the holder and outside the member content, so that the children there are
        // member slots alone and child i matches member i.
        w.slotPrefab = UIPartyHUDMemberSlot.CreateTemplate(world, root.transform);
        panel.gameObject.SetActive(false);
        return w;
    }
}
