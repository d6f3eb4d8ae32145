/*
 * Builds the game screen's overlay in one call and hands back references to the finished panels.
 * Create registers the HudContext in the world, then calls each panel's own Create and keeps the
 * result in a required property. Nothing here drives the panels afterwards: LevelupUI, for one,
 * looks the context up from the world in its own Update. The properties are init-only, so the set
 * is fixed once Create returns.
 */
namespace Tolvenmark.Game.Client.Hud;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;

/// <summary>Every heads-up panel of the game screen, built under one canvas.</summary>
public sealed class HeadsUpDisplay
{
    public required UIHealthMana healthMana { get; init; }
    public required UIExperienceBar experienceBar { get; init; }
    public required UIPortrait portrait { get; init; }
    public required UICastBar castBar { get; init; }
    public required UIBuffs buffs { get; init; }
    public required UITarget target { get; init; }
    public required UIPartyHUD party { get; init; }
    public required UIPetStatus petStatus { get; init; }
    public required UIQuestStatus questStatus { get; init; }
    public required UIMinimap minimap { get; init; }
    public required UILatency latency { get; init; }
    public required UIOnlineUsers onlineUsers { get; init; }
    public required UIRespawn respawn { get; init; }
    public required UIMapSign mapSign { get; init; }
    public required UIDebug debug { get; init; }
    public required LevelupUI levelup { get; init; }

    /// <summary>Installs the context the panels read and builds them all.</summary>
    public static HeadsUpDisplay Create(World world, Canvas canvas, HudContext context, Camera? minimapCamera = null,
        AudioSource? effectsAudio = null, AudioClip? levelupSound = null, GameObject? levelupEffect = null)
    {
        // Must come before the panels: HudContext.Of otherwise falls back to an empty context
        // whose localPlayer returns null, and a panel reading it while being built would get that
        // one.
        context.Install(world);
        // The initialisers run in the order written here, not in the order the properties are
        // declared, so levelup and mapSign are created last.
        return new HeadsUpDisplay
        {
            experienceBar = UIExperienceBar.Create(world, canvas),
            healthMana = UIHealthMana.Create(world, canvas),
            portrait = UIPortrait.Create(world, canvas),
            castBar = UICastBar.Create(world, canvas),
            buffs = UIBuffs.Create(world, canvas),
            target = UITarget.Create(world, canvas),
            party = UIPartyHUD.Create(world, canvas),
            petStatus = UIPetStatus.Create(world, canvas),
            questStatus = UIQuestStatus.Create(world, canvas),
            minimap = UIMinimap.Create(world, canvas, minimapCamera),
            latency = UILatency.Create(world, canvas),
            onlineUsers = UIOnlineUsers.Create(world, canvas),
            respawn = UIRespawn.Create(world, canvas),
            debug = UIDebug.Create(world, canvas),
            levelup = LevelupUI.Create(world, canvas, effectsAudio, levelupSound, levelupEffect),
            mapSign = UIMapSign.Create(world, canvas),
        };
    }
}
