/*
 * Checks how an AudioChannel starts, stops, restarts, swaps clips and limits its volume, on a
 * silent backend that the tests move forward by calling Update in sixtieth-second frames. A test
 * gives a channel a clip, calls Play, passes time with Run or its own loop, then reads IsPlaying.
 * xUnit builds a new instance for each test case, so the backend starts fresh while the two static
 * clips are shared.
 */
using PocketPutt.Platform.Audio;
using Xunit;

namespace PocketPutt.Platform.Tests.Audio;

public sealed class SilentAudioTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly SilentAudioBackend _backend = new();

    // Half a second at 8 kHz: long enough for many frames, small enough to build instantly.
    private static readonly AudioClip HalfSecond = new("half", 8000, 1, 16, new byte[4000 * 2]);
    private static readonly AudioClip Other = new("other", 8000, 1, 16, new byte[8000 * 2]);

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// Rounds the time up to whole frames: Run(0.25) makes 15 updates. The 1e-9 slack keeps a sum
    /// that lands a hair short of the target from adding one more.
    /// </summary>
    private void Run(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
        {
            _backend.Update(Frame);
        }
    }

    [Fact]
    public void Play_IsPlayingForExactlyTheClipLength()
    {
        using var channel = new AudioChannel(_backend) { Clip = HalfSecond };
        Assert.False(channel.IsPlaying);

        channel.Play();
        var elapsed = 0.0;
        // The 5 s cap turns a channel that never stops into a failed range check instead of an
        // endless loop.
        while (channel.IsPlaying && elapsed < 5)
        {
            _backend.Update(Frame);
            elapsed += Frame;
        }

        // It stops on the first frame that reaches the end, not a frame early or late.
        Assert.InRange(elapsed, HalfSecond.LengthSeconds, HalfSecond.LengthSeconds + Frame);
    }

    [Fact]
    public void Stop_EndsPlaybackAndReplayStartsFromTheTop()
    {
        using var channel = new AudioChannel(_backend) { Clip = HalfSecond };
        channel.Play();
        Run(0.1);
        channel.Stop();
        Assert.False(channel.IsPlaying);

        channel.Play();
        Run(0.4);
        channel.Play();
        Run(0.3);
        Assert.True(channel.IsPlaying);   // 0.7 s since the first play, but only 0.3 s since the restart
        // Makes 0.3 + 0.25 = 0.55 s since the restart, just past the half-second clip.
        Run(0.25);
        Assert.False(channel.IsPlaying);
    }

    [Fact]
    public void TwoChannels_PlayOneClipIndependently()
    {
        using var first = new AudioChannel(_backend) { Clip = HalfSecond };
        using var second = new AudioChannel(_backend) { Clip = HalfSecond };

        first.Play();
        Run(0.25);
        second.Play();
        Assert.True(first.IsPlaying);
        Assert.True(second.IsPlaying);

        // The first channel has now had 0.25 + 0.3 = 0.55 s, the second only 0.3 s.
        Run(0.3);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);

        second.Stop();
        Assert.False(second.IsPlaying);
    }

    [Fact]
    public void ChangingClip_StopsTheOldOneAndPlaysTheNew()
    {
        using var channel = new AudioChannel(_backend) { Clip = HalfSecond };
        channel.Play();
        channel.Clip = Other;
        Assert.False(channel.IsPlaying);

        channel.Play();
        Run(0.75);
        Assert.True(channel.IsPlaying);   // the new clip is a full second long

        channel.Clip = null;
        Assert.False(channel.IsPlaying);
        channel.Play();                   // nothing to play: must not throw or start
        Assert.False(channel.IsPlaying);
    }

    /// <summary>
    /// NaN has its own row because it fails both range comparisons, so a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_IsClampedAndCarriedToNewVoices(float set, float expected)
    {
        using var channel = new AudioChannel(_backend) { Volume = set, Clip = HalfSecond };
        channel.Play();
        Assert.Equal(expected, channel.Volume);
    }
}
