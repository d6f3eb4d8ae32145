/*
 * Polls the local player's leveledup flag and, when it is set, plays a sound, spawns an effect and
 * shows a banner that fades in and out. Update starts the show and hands over to the Banner
 * routine, which times it through Fade and SetAlpha. The triggered field keeps Update from
 * starting again while the routine runs, and the routine clears both flags at its end. Create
 * builds the objects and leaves the panel hidden.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>The level-up banner with its sound and effect; one banner at a time.</summary>
public sealed class LevelupUI : Component
{
    public const double FadeSeconds = 0.5;
    public const double ShowSeconds = 4;
    public const double AfterFadeSeconds = 0.6;
    public const double EffectSeconds = 5;
    public const float StartAlpha = 0.01f;

    public GameObject? panel;
    public Image? levelupImage;
    public Image? levelupIconImg;
    public Text? levelupText;
    /// <summary>
    /// True from the frame the banner starts until Banner ends; leveledup stays true for that whole
    /// time, so without this Update would start a new banner every frame.
    /// </summary>
    public bool triggered;
    public AudioSource? audiosrc;
    public AudioClip? levelupSound;
    public GameObject? levelupFX;
    public string customText = "";

    public override void Update()
    {
        var p = HudContext.Of(world).localPlayer();
        if (p == null || !p.leveledup || triggered) return;

        if (levelupSound != null) audiosrc?.PlayOneShot(levelupSound);
        if (levelupFX != null)
        {
            var fx = ObjectCloner.Instantiate(levelupFX, p.gameObject.transform);
            // The effect starts at the player's position but takes the template's rotation, so the
            // way the player is turned does not tilt it.
            fx.transform.position = p.gameObject.transform.position;
            fx.transform.rotation = levelupFX.transform.rotation;
            world.Destroy(fx, EffectSeconds);
        }
        Widgets.Show(panel, true);
        triggered = true;
        if (levelupText != null) levelupText.text = BannerText(customText, p);
        StartRoutine(Banner(p));
    }

    /// <summary>customText with its placeholders filled, or "Level " + level + "!" without one.</summary>
    public static string BannerText(string customText, IHudPlayer p)
    {
        string level = p.level.ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(customText)) return "Level " + level + "!";
        // The match is exact in case, and each occurrence is replaced: at level 12, "Now {LEVEL}!"
        // gives "Now 12!", while "{level}" stays as typed. {SKILLPOINTS} is filled from accuracy.
        return customText.Replace("{LEVEL}", level, StringComparison.Ordinal)
            .Replace("{NAME}", p.name, StringComparison.Ordinal)
            .Replace("{SKILLPOINTS}", p.accuracy.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs about 0.5 + 4 + 0.5 + 0.6 = 5.6 seconds, a little longer than the effect's 5. A further
    /// level gained meanwhile gets no banner of its own, since the flag it sets is cleared here,
    /// and the text keeps the level read at the start.
    /// </summary>
    IEnumerator Banner(IHudPlayer p)
    {
        yield return Fade(StartAlpha, 1);
        yield return new WaitForSeconds(ShowSeconds);
        yield return Fade(1, 0);
        yield return new WaitForSeconds(AfterFadeSeconds);
        Widgets.Show(panel, false);
        p.leveledup = false;
        triggered = false;
    }

    /// <summary>Fades the text and both images over half a second of real time.</summary>
    IEnumerator Fade(float from, float to)
    {
        double startedAt = world.Time.unscaledTime;
        while (true)
        {
            // Capped at 1 so that a late frame cannot overshoot, and the alpha is set before the
            // exit test so that the end value is applied. Fading in, 0.25 seconds gives k = 0.5
            // and alpha 0.01 + 0.99 * 0.5 = 0.505.
            float k = (float)Math.Min(1, (world.Time.unscaledTime - startedAt) / FadeSeconds);
            SetAlpha(from + (to - from) * k);
            if (k >= 1) yield break;
            yield return null;
        }
    }

    void SetAlpha(float a)
    {
        if (levelupText != null) levelupText.color = levelupText.color.WithAlpha(a);
        if (levelupImage != null) levelupImage.color = levelupImage.color.WithAlpha(a);
        if (levelupIconImg != null) levelupIconImg.color = levelupIconImg.color.WithAlpha(a);
    }

    public static LevelupUI Create(World world, Canvas canvas, AudioSource? audio = null, AudioClip? sound = null, GameObject? effect = null)
    {
        var root = HudWidgets.Holder(world, "LevelupUI", canvas);
        // The component sits on the holder and only its panel child is switched off, so hiding the
        // banner does not deactivate the object whose Update has to notice the next level.
        var w = root.gameObject.AddComponent<LevelupUI>();
        w.audiosrc = audio;
        w.levelupSound = sound;
        w.levelupFX = effect;
        var panel = UIFactory.CreateElement(world, "Panel", root.transform, new Vector2(320, 90));
        Widgets.Place(panel, new Vector2(0.5f, 0.7f), Vector2.Zero);
        w.panel = panel.gameObject;
        w.levelupImage = UIFactory.CreateImage(world, "LevelupImage", panel.transform, new Vector2(320, 90), Widgets.PanelSprite);
        w.levelupImage.raycastTarget = false;
        w.levelupIconImg = UIFactory.CreateImage(world, "LevelupIconImg", panel.transform, new Vector2(48, 48), "Effects/levelup_0");
        w.levelupIconImg.raycastTarget = false;
        Widgets.Place(w.levelupIconImg, new Vector2(0, 0.5f), new Vector2(40, 0));
        w.levelupText = Widgets.Label(world, "LevelupText", panel.transform, new Vector2(230, 60), new Vector2(0.5f, 0.5f), new Vector2(30, 0), "", 22);
        w.levelupText.fontStyle = FontStyle.Bold;
        w.levelupText.color = Color.white;
        panel.gameObject.SetActive(false);
        return w;
    }
}
