/*
 * Tests what FallbackAudioBackend does when the device it wraps throws. A predicate tells which
 * exceptions are device failures: those turn it silent for good with one warning, while others
 * reach the caller.
 */
namespace Tolvenmark.Engine.Tests.Audio;

using Tolvenmark.Engine.Audio;

public class FallbackAudioTests
{
    sealed class BrokenDevice(int playsBeforeFailing) : IAudioBackend
    {
        readonly SilentAudioBackend inner = new(() => 0);
        public int plays;

        public IAudioVoice Play(AudioClip clip, float volume, bool loop)
        {
            // The counter rises before the check, so the failing call is counted too: with 3
            // allowed plays the fourth throws and plays stands at 4.
            if (++plays > playsBeforeFailing) throw new InvalidOperationException("device gone");
            return inner.Play(clip, volume, loop);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_failing_device_makes_the_game_silent_and_is_logged_once(int playsBeforeFailing)
    {
        using var log = Log.CaptureThisThread();
        var device = new BrokenDevice(playsBeforeFailing);
        var audio = new FallbackAudioBackend(device, e => e is InvalidOperationException, new SilentAudioBackend(() => 0));
        var clip = new AudioClip("hit", 0.5f);
        // The call in which the device fails must return a voice as well, so the caller does not
        // notice the change.
        for (int i = 0; i < 200; i++) Assert.NotNull(audio.Play(clip, 1, false));

        Assert.True(audio.isSilent);
        // The device is not asked again once it has failed.
        Assert.Equal(playsBeforeFailing + 1, device.plays);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("silently", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void A_fault_that_is_no_device_failure_is_not_hidden()
    {
        // The predicate accepts only IOException, so the device's InvalidOperationException passes
        // through.
        var audio = new FallbackAudioBackend(new BrokenDevice(0), e => e is IOException);
        Assert.Throws<InvalidOperationException>(() => audio.Play(new AudioClip("hit", 0.5f), 1, false));
        Assert.False(audio.isSilent);
    }
}
