namespace Tolvenmark.Engine.Audio;

using System.Buffers.Binary;

/// <summary>
/// A sound known by name. <see cref="FromWav"/> keeps the PCM data of a WAV file so that any
/// backend can play it; the backend may cache its own form in <see cref="native"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, int sampleRate = 22050, int channels = 1, int bitsPerSample = 16, byte[]? pcm = null)
    {
        this.name = name;
        this.length = length;
        this.sampleRate = sampleRate;
        this.channels = channels;
        this.bitsPerSample = bitsPerSample;
        this.pcm = pcm ?? [];
    }

    public string name { get; }
    /// <summary>Seconds.</summary>
    public float length { get; }
    public int sampleRate { get; }
    public int channels { get; }
    public int bitsPerSample { get; }
    public byte[] pcm { get; }
    public object? native { get; set; }

    public override string ToString() => name;

    /// <summary>Reads a PCM WAV (8 or 16 bit, mono or stereo). Refuses other forms with a clear error.</summary>
    public static AudioClip FromWav(string name, byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException($"sound '{name}' is not a WAV file");
        int pos = 12, rate = 0, channels = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            if (size < 0 || pos + 8 + (long)size > span.Length) throw new FormatException($"sound '{name}': chunk runs past the end of the file");
            var body = span.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new FormatException($"sound '{name}': short format chunk");
                int format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                if (format != 1 || bits is not (8 or 16) || channels is not (1 or 2) || rate <= 0)
                    throw new FormatException($"sound '{name}': only 8 or 16 bit PCM, mono or stereo, is supported");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new FormatException($"sound '{name}': data before format");
                var pcm = body.ToArray();
                float length = pcm.Length / (float)(rate * channels * (bits / 8));
                return new AudioClip(name, length, rate, channels, bits, pcm);
            }
            pos += 8 + size + (size & 1);
        }
        throw new FormatException($"sound '{name}' has no data chunk");
    }
}

/// <summary>One playing sound of a backend.</summary>
public interface IAudioVoice
{
    float volume { get; set; }
    bool loop { get; set; }
    /// <summary>False once the sound ended or was stopped.</summary>
    bool isPlaying { get; }
    void Stop();
}

/// <summary>What plays sound: the desktop's device, or silence for servers and tests.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}

/// <summary>Plays nothing; a voice counts as playing until stopped (looping) or until its clip's length passed.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Func<double> clock;

    /// <summary>clock gives real seconds; defaults to a process stopwatch.</summary>
    public SilentAudioBackend(Func<double>? clock = null)
    {
        if (clock == null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new Voice(this, clip, volume, loop);

    sealed class Voice(SilentAudioBackend owner, AudioClip clip, float volume, bool loop) : IAudioVoice
    {
        readonly double started = owner.clock();
        bool stopped;
        public float volume { get; set; } = volume;
        public bool loop { get; set; } = loop;
        public bool isPlaying => !stopped && (loop || owner.clock() - started < clip.length);
        public void Stop() => stopped = true;
    }
}

/// <summary>Clips by name; a world holds one as a service.</summary>
public sealed class AudioLibrary
{
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AudioClip> Clips => clips.Values;

    public void Add(AudioClip clip)
    {
        if (!clips.TryAdd(clip.name, clip)) throw new ArgumentException($"sound '{clip.name}' is defined twice");
    }

    public AudioClip? Get(string name) => clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Every "*.wav" below root, named by its path without extension ("Music/town", "Sfx/hit").</summary>
    public static AudioLibrary LoadDirectory(string root)
    {
        var library = new AudioLibrary();
        foreach (var file in Directory.GetFiles(root, "*.wav", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var name = relative[..^4];
            library.Add(AudioClip.FromWav(name, File.ReadAllBytes(file)));
        }
        return library;
    }
}

/// <summary>
/// Plays clips on the world's audio backend (a silent one when the world has none).
/// Volume is clamped to [0, 1]; changing volume or loop reaches the sound that plays.
/// </summary>
public sealed class AudioSource : Component
{
    readonly List<IAudioVoice> oneShots = new();
    IAudioVoice? voice;
    TimerHandle? delayed;
    float volumeValue = 1f;
    bool loopValue;
    bool muteValue;

    public AudioClip? clip { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            // A source muted while it plays falls silent at once, and comes back at its volume.
            if (voice != null) voice.volume = EffectiveVolume(volumeValue);
        }
    }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (voice != null) voice.volume = EffectiveVolume(volumeValue);
        }
    }

    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            if (voice != null) voice.loop = value;
        }
    }

    public bool isPlaying => voice?.isPlaying == true;

    IAudioBackend Backend => world.GetService<IAudioBackend>() ?? SilentFallback();

    IAudioBackend? silent;
    IAudioBackend SilentFallback() => silent ??= new SilentAudioBackend(() => world.Time.unscaledTime);

    float EffectiveVolume(float v) => muteValue ? 0 : v;

    public override void Start()
    {
        if (playOnAwake && clip != null && !isPlaying) Play();
    }

    /// <summary>Starts the clip from its beginning, replacing what this source played.</summary>
    public void Play()
    {
        CancelDelayed();
        voice?.Stop();
        voice = clip == null ? null : Backend.Play(clip, EffectiveVolume(volumeValue), loopValue);
    }

    /// <summary>Plays after delay seconds of game time; Stop cancels it.</summary>
    public void PlayDelayed(float delay)
    {
        CancelDelayed();
        if (delay <= 0) { Play(); return; }
        delayed = Invoke(() => { delayed = null; Play(); }, delay);
    }

    public void Stop()
    {
        CancelDelayed();
        voice?.Stop();
        voice = null;
    }

    /// <summary>Plays a clip once over what plays, at volume × this source's volume.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null) return;
        oneShots.RemoveAll(v => !v.isPlaying);
        oneShots.Add(Backend.Play(shot, EffectiveVolume(volumeValue * Math.Clamp(volumeScale, 0f, 1f)), false));
    }

    void CancelDelayed()
    {
        delayed?.Cancel();
        delayed = null;
    }

    public override void OnDisable()
    {
        Stop();
        foreach (var v in oneShots) v.Stop();
        oneShots.Clear();
    }
}
