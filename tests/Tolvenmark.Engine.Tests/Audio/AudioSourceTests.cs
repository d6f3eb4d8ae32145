/*
 * Tests AudioSource against a backend that records sounds instead of playing them, and
 * AudioClip.FromWav against WAV bytes built in memory. Rig registers the recording backend as a
 * service of a new world, and the sounds the source starts then appear as Voice objects in the
 * backend's list, in starting order. The tests change the source and look at the voices to see
 * what reached them. Wav assembles the file for the parsing test, with parameters for the forms
 * that must be refused.
 */
namespace Tolvenmark.Engine.Tests.Audio;

using System.Buffers.Binary;
using Tolvenmark.Engine.Audio;

public class AudioSourceTests
{
    sealed class Voice(AudioClip clip, float volume, bool loop) : IAudioVoice
    {
        public readonly AudioClip clip = clip;
        public float volume { get; set; } = volume;
        public bool loop { get; set; } = loop;
        /// <summary>
        /// Two flags keep the causes apart: Stop sets stopped, while a test sets ended by hand to
        /// imitate a sound that ran out. Time does not end a voice here.
        /// </summary>
        public bool stopped;
        public bool ended;
        public bool isPlaying => !stopped && !ended;
        public void Stop() => stopped = true;
    }

    sealed class Backend : IAudioBackend
    {
        /// <summary>
        /// Stopped voices stay in the list, so its length tells how many sounds were ever started.
        /// </summary>
        public readonly List<Voice> voices = new();
        public IAudioVoice Play(AudioClip clip, float volume, bool loop)
        {
            var v = new Voice(clip, volume, loop);
            voices.Add(v);
            return v;
        }
    }

    static readonly AudioClip Music = new("Music/town", 30), Hit = new("Sfx/hit", 0.3f);

    /// <summary>
    /// A new world and backend for each call, so a test counts its voices from zero.
    /// </summary>
    static (World world, AudioSource source, Backend backend) Rig()
    {
        var world = new World(new GameRandom(1));
        var backend = new Backend();
        world.SetService<IAudioBackend>(backend);
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        return (world, source, backend);
    }

    [Fact]
    public void Play_replaces_what_played_and_volume_loop_and_mute_reach_the_playing_sound()
    {
        var (_, s, b) = Rig();
        s.clip = Music;
        s.volume = 0.4f;
        s.loop = true;
        s.Play();
        var first = Assert.Single(b.voices);
        Assert.Equal((0.4f, true), (first.volume, first.loop));
        Assert.True(s.isPlaying);

        // The source limits its volume before handing it on: 3 becomes 1 and NaN becomes 0, both
        // on the voice that is already playing.
        s.volume = 3f;
        Assert.Equal(1f, s.volume);
        Assert.Equal(1f, first.volume);
        s.volume = float.NaN;
        Assert.Equal(0f, first.volume);
        s.volume = 0.8f;
        // Muting silences the voice but leaves the source's own volume alone, so 0.8 returns when
        // the mute ends.
        s.mute = true;
        Assert.Equal(0f, first.volume);
        s.mute = false;
        Assert.Equal(0.8f, first.volume);
        s.loop = false;
        Assert.False(first.loop);

        // Playing again stops the first voice and starts a second one instead of reusing the
        // first.
        s.Play();
        Assert.True(first.stopped);
        Assert.Equal(2, b.voices.Count);
        b.voices[1].ended = true;
        Assert.False(s.isPlaying); // a sound that ran out no longer plays
        s.Stop();
        // Without a clip Play starts nothing, so the count stays at 2.
        s.clip = null;
        s.Play();
        Assert.Equal(2, b.voices.Count);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_delayed_play_waits_game_time_and_stop_cancels_it()
    {
        var (world, s, b) = Rig();
        s.clip = Hit;
        // After 0.3 seconds the delay of 0.5 is still running; after 0.6 it has passed and one
        // voice exists.
        s.PlayDelayed(0.5f);
        world.Step(0.3f);
        Assert.Empty(b.voices);
        world.Step(0.3f);
        Assert.Single(b.voices);

        s.PlayDelayed(0.5f);
        world.Step(0.2f);
        // Stop comes 0.2 seconds into the delay, and the full second that follows must not bring a
        // second voice.
        s.Stop();
        world.Step(1f);
        Assert.Single(b.voices);

        s.PlayDelayed(0);
        Assert.Equal(2, b.voices.Count); // no delay plays at once
    }

    [Fact]
    public void One_shots_play_over_the_clip_at_their_scaled_volume_and_stop_with_the_source()
    {
        var (_, s, b) = Rig();
        s.clip = Music;
        s.volume = 0.5f;
        s.Play();
        s.PlayOneShot(Hit, 0.5f);
        s.PlayOneShot(Hit, 4f);
        s.PlayOneShot(null);
        Assert.Equal(3, b.voices.Count);
        // A one-shot's volume is the source's volume times its scale: 0.5 * 0.5 = 0.25. The scale
        // of 4 counts as 1 and gives 0.5. The null clip adds no voice.
        Assert.Equal([0.5f, 0.25f, 0.5f], b.voices.Select(v => v.volume).ToArray());
        Assert.False(b.voices[0].stopped); // a one-shot leaves the clip playing

        // Disabling the source stops the one-shots as well as the clip.
        s.enabled = false;
        Assert.All(b.voices, v => Assert.True(v.stopped));
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_a_world_without_sound_plays_silently()
    {
        var (world, _, b) = Rig();
        var source = world.CreateObject("music").AddComponent<AudioSource>();
        source.clip = Music;
        source.playOnAwake = true;
        // Play is not called for this source; the step alone has to start it.
        world.Step(0.02f);
        Assert.Contains(b.voices, v => v.clip == Music);

        // This world gets no audio service. The clip lasts 0.3 seconds, so it still plays after
        // 0.2 and has ended after 0.4.
        var quiet = new World(new GameRandom(1));
        var s = quiet.CreateObject("speaker").AddComponent<AudioSource>();
        s.clip = Hit;
        s.Play();
        Assert.True(s.isPlaying);
        quiet.Step(0.2f);
        Assert.True(s.isPlaying);
        quiet.Step(0.2f);
        Assert.False(s.isPlaying); // the silent voice ends after the clip's length
    }

    static byte[] Wav(short format = 1, short channels = 1, int rate = 22050, short bits = 16, int samples = 2205, bool extraChunk = true)
    {
        // Silent samples: the defaults give 2205 * 1 * 16 / 8 = 4410 bytes.
        var data = new byte[samples * channels * bits / 8];
        var list = new List<byte>();
        // Writes the id, the body's length in little-endian order and the body. A padding byte
        // follows an odd body but is not part of the length: the three-byte LIST chunk takes 8 + 3
        // + 1 = 12 bytes.
        void Chunk(string id, byte[] body)
        {
            list.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, body.Length);
            list.AddRange(size);
            list.AddRange(body);
            if (body.Length % 2 == 1) list.Add(0);
        }
        // The byte rate at offset 8 and the block size at offset 12 stay zero, so the clip's
        // length has to come from the other fields.
        var fmt = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(fmt, format);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(14), bits);
        Chunk("fmt ", fmt);
        if (extraChunk) Chunk("LIST", [1, 2, 3]); // an odd-sized chunk is padded
        Chunk("data", data);
        var head = new byte[12];
        "RIFF"u8.CopyTo(head);
        // The RIFF size counts what follows the first eight bytes: the four of WAVE and the
        // chunks.
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), list.Count + 4);
        "WAVE"u8.CopyTo(head.AsSpan(8));
        return [.. head, .. list];
    }

    [Fact]
    public void Wav_files_give_their_length_and_unsupported_forms_are_refused()
    {
        // 11025 samples at 22050 per second last 0.5 seconds, and two channels of 16 bits take 4
        // bytes per sample. The LIST chunk before the data must be skipped together with its
        // padding.
        var clip = AudioClip.FromWav("Sfx/a", Wav(channels: 2, samples: 11025));
        Assert.Equal((22050, 2, 16), (clip.sampleRate, clip.channels, clip.bitsPerSample));
        Assert.Equal(0.5f, clip.length, 4);
        Assert.Equal(11025 * 4, clip.pcm.Length);

        Assert.Contains("not a WAV", Assert.Throws<FormatException>(() => AudioClip.FromWav("x", [1, 2, 3])).Message);
        Assert.Contains("PCM", Assert.Throws<FormatException>(() => AudioClip.FromWav("x", Wav(format: 3))).Message);
        Assert.Contains("PCM", Assert.Throws<FormatException>(() => AudioClip.FromWav("x", Wav(bits: 24))).Message);
        // The headers take 12 + 24 + 8 = 44 bytes, so only 16 of the announced 4410 data bytes
        // remain.
        var cut = Wav(extraChunk: false)[..60];
        Assert.Contains("past the end", Assert.Throws<FormatException>(() => AudioClip.FromWav("x", cut)).Message);
    }
}
