namespace Tolvenmark.Desktop;

using Microsoft.Xna.Framework.Audio;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;

/// <summary>Plays clips through MonoGame. <see cref="TryCreate"/> gives null when no sound device can be opened.</summary>
sealed class MonoGameAudio : IAudioBackend
{
    MonoGameAudio() { }

    public static IAudioBackend? TryCreate()
    {
        try
        {
            SoundEffect.MasterVolume = 1f;
            return new MonoGameAudio();
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            Log.Warning("no sound device, playing silently: " + e.Message);
            return null;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.native is not SoundEffect effect)
        {
            if (clip.pcm.Length == 0 || clip.bitsPerSample != 16) return new SilentAudioBackend().Play(clip, volume, loop);
            effect = new SoundEffect(clip.pcm, clip.sampleRate, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            clip.native = effect;
        }
        var instance = effect.CreateInstance();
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
                try { instance.IsLooped = value; }
                catch (InvalidOperationException) { }
            }
        }

        public bool isPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;

        public void Stop()
        {
            if (instance.IsDisposed) return;
            instance.Stop();
            instance.Dispose();
        }
    }
}
