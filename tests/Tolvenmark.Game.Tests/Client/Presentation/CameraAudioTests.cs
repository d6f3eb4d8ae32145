/*
 * Tests how CameraAudio picks a track for the player's zone and fades between two music sources.
 * Rig builds a camera with three audio sources, gives every zone its own clip and lets tests set
 * zone flags and volumes while the world runs. Time moves only through Rig.Run, so a case reads as
 * a timeline: start delay, fade, zone change, next fade. The clip on each source shows which track
 * was chosen, and musicTransition is non-null while a fade runs.
 */
namespace Tolvenmark.Game.Tests.Client.Presentation;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Game.Client.Presentation;

// CameraAudio keeps its two sources in a class-wide pair, so these cases never run in parallel with each other.
public class CameraAudioTests
{
    sealed class Zones : IZoneFlags
    {
        public bool inSafeZone { get; set; }
        public bool inBossZone { get; set; }
        public bool inPVPZone { get; set; }
        public bool inBeachZone { get; set; }
        public bool inCaveZone { get; set; }
    }

    /// <summary>
    /// A world with one camera. Source a is the one in use while activeMusicSource is true, and b
    /// while it is false.
    /// </summary>
    sealed class Rig
    {
        public readonly World world = new(new GameRandom(3));
        public readonly CameraAudio music;
        public readonly AudioSource a, b, effects;
        public readonly Zones zones = new();
        public readonly Dictionary<string, float> prefs = new();
        public readonly AudioClip start = new("start", 10), town = new("town", 10), boss = new("boss", 10),
            pvp = new("pvp", 10), beach = new("beach", 10), cave = new("cave", 10);

        public Rig()
        {
            var go = world.CreateObject("Main Camera");
            a = go.AddComponent<AudioSource>();
            b = go.AddComponent<AudioSource>();
            effects = go.AddComponent<AudioSource>();
            music = go.AddComponent<CameraAudio>();
            music.MusicAudioSource1 = a;
            music.MusicAudioSource2 = b;
            music.EffectsAudioSource = effects;
            music.AudioStart = start; music.AudioTown = town; music.AudioBoss = boss;
            music.AudioPVP = pvp; music.AudioBeach = beach; music.AudioCave = cave;
            music.localPlayer = () => zones;
            // A key that was never stored gives null rather than 0. The difference matters: null
            // leads to the default volume of 0.5, while a stored 0 turns the music off.
            music.readPreference = k => prefs.TryGetValue(k, out var v) ? v : null;
        }

        public void Run(double seconds, float dt = 0.05f)
        {
            // The small margin keeps rounding in the summed time from adding a step: 0.1 s at 0.05
            // s per step is two steps.
            for (double t = 0; t < seconds - 1e-6; t += dt) world.Step(dt);
        }

        /// <summary>Past the start delay: the first track has been requested.</summary>
        public void Started() => Run(3.1);
    }

    /// <summary>
    /// The delay ends between 2.9 and 3.1 s. Just after it the volume must still be below its goal
    /// of 0.5, which proves a fade and not a jump.
    /// </summary>
    [Fact]
    public void Nothing_plays_before_the_start_delay_then_the_home_track_fades_in_on_source_0()
    {
        var r = new Rig();
        r.Run(2.9);
        Assert.False(r.music.isStarted);
        Assert.False(r.a.isPlaying);
        r.Run(0.2);
        Assert.True(r.music.isStarted);
        Assert.Equal("home", r.music.inZone);
        Assert.Same(r.start, r.a.clip);
        Assert.True(r.a.isPlaying);
        Assert.NotNull(r.music.musicTransition);
        Assert.True(r.a.volume < 0.5f);

        r.Run(2.3);
        Assert.Null(r.music.musicTransition);
        Assert.True(r.music.activeMusicSource);
        Assert.Equal(0.5f, r.a.volume, 5);
        Assert.Equal(0f, r.b.volume, 5);
        Assert.True(r.a.loop);
        Assert.False(r.b.isPlaying);
        Assert.Equal(0.5f, r.effects.volume);
    }

    [Fact]
    public void Next_zone_plays_on_the_other_source_and_the_old_one_stops()
    {
        var r = new Rig();
        r.prefs[CameraAudio.MusicVolumeKey] = 0.8f;
        r.prefs[CameraAudio.EffectsVolumeKey] = 0.3f;
        r.Started();
        // Lets the first fade finish, because a zone change during a fade is queued instead of
        // played at once.
        r.Run(2.3);
        r.zones.inCaveZone = true;
        r.Run(0.1);
        Assert.Equal("cave", r.music.inZone);
        Assert.Same(r.cave, r.b.clip);
        r.Run(2.3);
        Assert.False(r.music.activeMusicSource);
        Assert.Equal(0.8f, r.b.volume, 5);
        Assert.False(r.a.isPlaying);
        Assert.True(r.b.isPlaying);
        Assert.Equal(0.3f, r.effects.volume, 5);
    }

    [Fact]
    public void Fade_takes_21_waits_of_real_time_at_any_time_scale()
    {
        var r = new Rig();
        r.Started();
        // At this scale 1.95 real seconds are only about 0.02 s of game time, so a fade that
        // waited on scaled time would still be running at the second check.
        r.world.Time.timeScale = 0.01f;
        r.Run(1.95);
        Assert.NotNull(r.music.musicTransition);
        r.Run(0.3);
        Assert.Null(r.music.musicTransition);
    }

    [Fact]
    public void Three_changes_during_a_fade_leave_only_the_last_track_queued()
    {
        var r = new Rig();
        r.Started();
        r.Run(0.5);
        // All three changes fall within the first fade. The queue holds one clip, so cave is
        // replaced by beach and beach by boss. The beach flag stays set, so boss also has to win
        // over beach.
        r.zones.inCaveZone = true; r.Run(0.1);
        r.zones.inCaveZone = false; r.zones.inBeachZone = true; r.Run(0.1);
        r.zones.inBossZone = true; r.Run(0.1);
        Assert.Same(r.boss, r.music.audioQueue);
        Assert.Same(r.start, r.a.clip);
        Assert.Null(r.b.clip);

        // Now 2.4 s past the start, the first fade is over: the queued clip has moved to source b
        // and the queue is empty.
        r.Run(1.6);
        Assert.Null(r.music.audioQueue);
        Assert.Same(r.boss, r.b.clip);
        Assert.True(r.b.isPlaying);
        r.Run(2.3);
        Assert.False(r.a.isPlaying);
        Assert.Same(r.boss, r.b.clip);
    }

    [Fact]
    public void Safe_area_inside_a_pvp_zone_plays_the_town_track_once()
    {
        var r = new Rig();
        r.zones.inSafeZone = true;
        r.zones.inPVPZone = true;
        r.Started();
        Assert.Equal("safe", r.music.inZone);
        Assert.Same(r.town, r.a.clip);
        // Five more seconds without a zone change must not request the track again, so the second
        // source never gets a clip.
        r.Run(5);
        Assert.True(r.music.activeMusicSource);
        Assert.Null(r.b.clip);
        Assert.Null(r.music.musicTransition);
    }

    [Fact]
    public void Music_off_starts_nothing_and_turning_it_on_waits_for_the_next_zone_change()
    {
        var r = new Rig();
        r.prefs[CameraAudio.MusicVolumeKey] = 0f;
        r.Started();
        // The zone is recorded even while the music is off. That is why raising the volume alone
        // starts nothing: no change of zone is seen until the beach.
        Assert.Equal("home", r.music.inZone);
        Assert.False(r.a.isPlaying);
        Assert.Null(r.music.musicTransition);

        r.prefs[CameraAudio.MusicVolumeKey] = 0.7f;
        r.Run(1);
        Assert.False(r.a.isPlaying);

        r.zones.inBeachZone = true;
        r.Run(0.1);
        // No track has used source a yet, so the first audible one starts there.
        Assert.Same(r.beach, r.a.clip);
        Assert.True(r.a.isPlaying);
    }

    [Fact]
    public void Without_a_local_player_nothing_starts()
    {
        var r = new Rig();
        r.music.localPlayer = () => null;
        r.Run(5);
        Assert.False(r.music.isStarted);
        Assert.Equal("starting", r.music.inZone);
    }
}
