namespace Tolvenmark.Engine.Audio;

/// <summary>
/// Plays through a sound device until the device fails; from then on every sound plays
/// silently, and the failure is said once in the log instead of once per sound.
/// </summary>
public sealed class FallbackAudioBackend : IAudioBackend
{
    readonly IAudioBackend device;
    readonly Func<Exception, bool> isDeviceFailure;
    readonly SilentAudioBackend silent;

    public FallbackAudioBackend(IAudioBackend device, Func<Exception, bool> isDeviceFailure, SilentAudioBackend? silent = null)
    {
        this.device = device;
        this.isDeviceFailure = isDeviceFailure;
        this.silent = silent ?? new SilentAudioBackend();
    }

    /// <summary>True once the device has failed and sounds play silently.</summary>
    public bool isSilent { get; private set; }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (isSilent) return silent.Play(clip, volume, loop);
        try { return device.Play(clip, volume, loop); }
        catch (Exception e) when (isDeviceFailure(e))
        {
            isSilent = true;
            Log.Warning("the sound device does not play, the game runs silently: " + e.Message);
            return silent.Play(clip, volume, loop);
        }
    }
}
