namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;

// What every client draws of a player: the sprite layers of the appearance (skin, armour,
// hands, shield, weapon, equipped items) and the animation parameters.
public sealed partial class Player
{
    /// <summary>The hands and weapon sprite folder of a weapon type.</summary>
    public static string WeaponFolder(string weaponType) => weaponType switch
    {
        "Projectile" => "bow",
        "Medic" => "medic",
        "Mortar" => "mortar",
        _ => "sword",
    };

    /// <summary>
    /// Rebuilds the five appearance layers: an empty skin means the own skin, an empty weapon
    /// type the weapon in slot 0. Only the seven offered skins name a sprite folder.
    /// </summary>
    public void RefreshSkin(string skin, string armor, string weaponType)
    {
        if (skin.Length == 0) skin = skincolor;
        if (weaponType.Length == 0) weaponType = GetWeaponType();
        var library = world.GetService<SpriteLibrary>();
        if (library == null) return;
        bool tinted = Color.TryParseHtmlString(armor, out var tint);
        string folder = WeaponFolder(weaponType);

        if (SkinTones.SpriteFolder(skin) is { } skinFolder && LayerOf(3) is { } head)
        {
            var sprites = library.LoadAll(skinFolder);
            var animator = head.renderer.GetComponent<Animator>();
            if (animator != null) animator.sprites = sprites;
            else head.SetSprites(sprites);
        }
        if (LayerOf(4) is { } chest)
        {
            chest.SetSprites(library.LoadAll("Character/Armor/default"));
            if (tinted) chest.renderer.color = tint.WithAlpha(chest.renderer.color.a);
        }
        if (LayerOf(1) is { } hands)
        {
            hands.SetSprites(library.LoadAll("Character/Hands/default/" + folder));
            if (tinted) hands.renderer.color = tint.WithAlpha(hands.renderer.color.a);
        }
        if (LayerOf(6) is { } shield) shield.SetSprites(weaponType == "Melee" ? library.LoadAll("Character/Shield/default") : []);
        if (LayerOf(0) is { } weapon) weapon.SetSprites(library.LoadAll("Character/Weapon/" + folder));
    }

    /// <summary>The equipped item's own sprites on its slot's layer; none when the slot is empty.</summary>
    public void RefreshLocation(int index)
    {
        if (index < 0 || index >= equipmentInfo.Length || equipmentInfo[index].requiredCategory.Length == 0) return;
        if (LayerOf(index) is not { } layer) return;
        var library = world.GetService<SpriteLibrary>();
        if (library == null) return;
        var sprites = new List<Sprite>();
        if (index < equipment.Count && equipment[index].amount > 0 &&
            ScriptableItem.dict.TryGetValue(equipment[index].item.hash, out var data) && data is EquipmentItem item)
        {
            foreach (var path in item.sprites)
                if (library.Get(path) is { } s) sprites.Add(s);
        }
        layer.SetSprites(sprites);
    }

    readonly struct SpriteLayer(SpriteRenderer renderer, SubAnimation? sub)
    {
        public readonly SpriteRenderer renderer = renderer;

        public void SetSprites(List<Sprite> sprites)
        {
            if (sub != null) { sub.spritesToAnimate = sprites; sub.Apply(); }
            else renderer.sprite = sprites.Count > 0 ? sprites[0] : null;
        }
    }

    /// <summary>The sprite layer of an equipment slot: the child named by the slot's location.</summary>
    SpriteLayer? LayerOf(int slot)
    {
        if (slot < 0 || slot >= equipmentInfo.Length || equipmentInfo[slot].location.Length == 0) return null;
        var child = transform.Find(equipmentInfo[slot].location);
        var renderer = child?.gameObject.GetComponent<SpriteRenderer>();
        if (renderer == null) return null;
        return new SpriteLayer(renderer, renderer.GetComponent<SubAnimation>());
    }

    /// <summary>The animator's parameters after each frame: movement, mount, cast, each castable skill, stun, death and facing.</summary>
    void LateUpdate_Animation()
    {
        if (animator == null || !clientActive) return;
        bool moving = IsMoving && state == Moving || (agent?.agent != null && agent.velocity != System.Numerics.Vector2.Zero);
        bool mounted = IsMounted();
        animator.SetBool("MOVING", moving && !mounted);
        animator.SetBool("SITTING", mounted);
        animator.SetBool("CASTING", state == Casting && !moving);
        double now = networkTime;
        foreach (var skill in skills)
            if (skill.level > 0 && skill.data is not PassiveSkill) animator.SetBool(skill.name, skill.CastTimeRemaining(now) > 0);
        animator.SetBool("STUNNED", state == Stunned);
        animator.SetBool("DEAD", state == Dead);
        animator.SetFloat("LookX", lookDirection.X);
        animator.SetFloat("LookY", lookDirection.Y);
    }

    /// <summary>The name plate: staff tag, name and level in the standing's colour; the sponsor medal; the guild tag.</summary>
    public override void UpdateOverlays()
    {
        base.UpdateOverlays();
        if (nameOverlay != null && localPlayer != null)
        {
            nameOverlay.color = HasActiveBuff(killerBountyBuff) ? nameOverlayKillerBountyColor
                : IsMurderer() ? nameOverlayMurdererColor
                : IsOffender() ? nameOverlayOffenderColor
                : localPlayer.InParty() && localPlayer.party.GetMemberIndex(name) != -1 ? nameOverlayPartyColor
                : nameOverlayDefaultColor;
            string tag = isAdmin == 2 ? "<color=\"yellow\">[GM]</color> " : isAdmin == 1 ? "<color=\"red\">[Mod]</color> " : "";
            nameOverlay.text = tag + name + " lv." + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        medalPanel?.SetActive(sponsor);
        if (guildOverlay != null) guildOverlay.text = guildName.Length > 0 ? guildOverlayPrefix + guildName + guildOverlaySuffix : "";
    }
}
