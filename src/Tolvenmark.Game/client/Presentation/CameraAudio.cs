/*
 * Plays background music that follows the local player's zone flags. Each frame Update reads the
 * stored volumes, turns the flags into a zone through ZoneOf and, when that differs from inZone,
 * hands the zone's track to RequestTrack. RequestTrack starts CrossFade on the source that
 * activeMusicSource selects, or parks the track in audioQueue while musicTransition is set.
 * CrossFade clears musicTransition when it ends, which lets Update pass the parked track back to
 * RequestTrack.
 */
namespace Tolvenmark.Game.Client.Presentation;

using System.Collections;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;

/// <summary>
/// Zone music: picks the track of the local player's zone and cross-fades the two music sources
/// over 20 steps of 0.1 s real time. A request during a fade waits in a one-track queue (newest wins).
/// </summary>
public sealed class CameraAudio : Component
{
    public const int FadeSteps = 20;
    public const string MusicVolumeKey = "_OptionMusicVolume";
    public const string EffectsVolumeKey = "_OptionEffectsVolume";

    /// <summary>The two music sources, source 0 and source 1, filled at start.</summary>
    public static readonly AudioSource?[] aud = new AudioSource?[2];

    public AudioSource? MusicAudioSource1 { get; set; }
    public AudioSource? MusicAudioSource2 { get; set; }
    public AudioSource? EffectsAudioSource { get; set; }
    public AudioClip? AudioStart { get; set; }
    public AudioClip? AudioTown { get; set; }
    public AudioClip? AudioBeach { get; set; }
    public AudioClip? AudioCave { get; set; }
    public AudioClip? AudioPVP { get; set; }
    public AudioClip? AudioBoss { get; set; }

    /// <summary>
    /// Index of the source the next track takes, false for 0 and true for 1; during a fade it marks
    /// the rising source.
    /// </summary>
    public bool activeMusicSource { get; set; }
    public Routine? musicTransition { get; private set; }
    /// <summary>
    /// The initial value matches no name ZoneOf returns, so the first check after the start delay
    /// counts as a zone change and requests a track.
    /// </summary>
    public string inZone { get; set; } = "starting";
    public AudioClip? audioQueue { get; private set; }
    public float audVolume { get; set; }
    public bool isStarted { get; private set; }

    /// <summary>The local player's zone flags, or null while there is no local player.</summary>
    public Func<IZoneFlags?> localPlayer { get; set; } = () => null;
    /// <summary>A stored real-valued preference, or null when the key is not stored.</summary>
    public Func<string, float?> readPreference { get; set; } = _ => null;

    /// <summary>
    /// Keeps the frames before isStarted turns true from scheduling the delayed start again.
    /// </summary>
    bool startScheduled;

    public override void Start()
    {
        aud[0] = MusicAudioSource1;
        aud[1] = MusicAudioSource2;
    }

    public override void Update()
    {
        var player = localPlayer();
        if (player == null) return;

        audVolume = readPreference(MusicVolumeKey) ?? 0.5f;
        if (EffectsAudioSource != null) EffectsAudioSource.volume = readPreference(EffectsVolumeKey) ?? 0.5f;

        if (!isStarted)
        {
            if (!startScheduled)
            {
                startScheduled = true;
                Invoke(() => isStarted = true, 3);
            }
            return;
        }

        var (zone, track) = ZoneOf(player);
        if (!string.Equals(zone, inZone, StringComparison.Ordinal))
        {
            inZone = zone;
            RequestTrack(track);
        }

        if (audioQueue != null && musicTransition == null)
        {
            var queued = audioQueue;
            audioQueue = null;
            RequestTrack(queued);
        }
    }

    public (string zone, AudioClip? track) ZoneOf(IZoneFlags p)
    {
        // The order is the priority when flags overlap: with both inSafeZone and inPVPZone set,
        // the result is "safe" and AudioTown.
        if (p.inSafeZone) return ("safe", AudioTown);
        if (p.inBossZone) return ("boss", AudioBoss);
        if (p.inPVPZone) return ("pvp", AudioPVP);
        if (p.inBeachZone) return ("beach", AudioBeach);
        if (p.inCaveZone) return ("cave", AudioCave);
        return ("home", AudioStart);
    }

    public void RequestTrack(AudioClip? track)
    {
        var stored = readPreference(MusicVolumeKey);
        // A stored volume of zero, below zero or NaN starts and queues nothing; a key that is not
        // stored passes, since Update then plays at 0.5.
        if (stored.HasValue && !(stored.Value > 0)) return;
        if (musicTransition != null)
        {
            audioQueue = track;
            return;
        }
        var source = aud[activeMusicSource ? 1 : 0];
        if (source == null) return;
        source.clip = track;
        source.Play();
        musicTransition = StartRoutine(CrossFade());
    }

    IEnumerator CrossFade()
    {
        const int n = FadeSteps;
        // Both ends are included, so the loop makes 21 passes and reaches exactly 0 and 1. At i =
        // 5 with audVolume 0.5, the rising source gets 0.125 and the falling one 0.375.
        for (int i = 0; i <= n; i++)
        {
            float rising = i / (float)n, falling = (n - i) / (float)n;
            SetSource(aud[0], activeMusicSource ? falling : rising);
            SetSource(aud[1], activeMusicSource ? rising : falling);
            yield return new WaitForRealSeconds(0.1);
        }
        // Must come before the flip below: until then the flag still tells the silenced source
        // from the one now playing.
        aud[activeMusicSource ? 0 : 1]?.Stop();
        musicTransition = null;
        activeMusicSource = !activeMusicSource;
    }

    void SetSource(AudioSource? source, float fraction)
    {
        if (source == null) return;
        source.loop = true;
        source.volume = fraction * audVolume;
    }
}
