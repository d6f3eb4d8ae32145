/*
 * Turns engine clips into MonoGame sound effects and hands back a voice for each sound started.
 * TryCreate first probes the device, then wraps the backend in a fallback given the same
 * IsNoDevice test that the probe's catch uses. Play builds a clip's effect on first use and keeps
 * it in clip.native, so voices of one clip share the effect while each controls its own instance.
 */
namespace Tolvenmark.Desktop;

using Microsoft.Xna.Framework.Audio;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;

/// <summary>
/// Plays clips through MonoGame. <see cref="TryCreate"/> gives null when no sound device can be
/// opened; a device that fails later makes every further sound silent, said once in the log.
/// </summary>
sealed class MonoGameAudio : IAudioBackend
{
    readonly SilentAudioBackend silent = new();

    MonoGameAudio() { }

    public static IAudioBackend? TryCreate()
    {
        try
        {
            SoundEffect.MasterVolume = 1f;
            // A short silent sound shows whether the device can play at all.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            return new FallbackAudioBackend(new MonoGameAudio(), IsNoDevice);
        }
        catch (Exception e) when (IsNoDevice(e))
        {
            Log.Warning("no sound device, playing silently: " + e.Message);
            return null;
        }
    }

    static bool IsNoDevice(Exception e) =>
        e is NoAudioHardwareException or InstancePlayLimitException or TypeInitializationException or DllNotFoundException or InvalidOperationException;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => PlayOnDevice(clip, volume, loop);

    IAudioVoice PlayOnDevice(AudioClip clip, float volume, bool loop)
    {
        if (clip.native is not SoundEffect effect)
        {
            // The constructor below reads 16-bit PCM, so an empty clip or one of, say, 8 bits goes
            // to the silent backend.
            if (clip.pcm.Length == 0 || clip.bitsPerSample != 16) return silent.Play(clip, volume, loop);
            effect = new SoundEffect(clip.pcm, clip.sampleRate, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            clip.native = effect;
        }
        var instance = effect.CreateInstance();
        // Looping is set before Play because MonoGame can refuse to change it on a started
        // instance.
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.Play();
        return new Voice(instance);
    }

    sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public float volume
        {
            get => instance.Volume;
            set { if (!instance.IsDisposed) instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public bool loop
        {
            get => instance.IsLooped;
            set
            {
                if (instance.IsDisposed || instance.IsLooped == value) return;
                // A refused change is swallowed, and the sound plays on with its old loop setting.
                try { instance.IsLooped = value; }
                catch (InvalidOperationException) { }
            }
        }

        public bool isPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;

        public void Stop()
        {
            if (instance.IsDisposed) return;
            instance.Stop();
            // After disposal, volume and loop writes and a second Stop do nothing, and isPlaying
            // is false.
            instance.Dispose();
        }
    }
}
