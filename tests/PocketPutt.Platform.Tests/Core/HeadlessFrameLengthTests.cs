/*
 * Tests how HeadlessHost turns requested time into frames, with lengths supplied by a FrameLength
 * callback or left at the default. Each test runs the host for a time or until a condition holds,
 * then compares the engine's frame count, clock and last frame length.
 */
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

public sealed class HeadlessFrameLengthTests
{
    [Fact]
    public void UnevenFramesAddUpToTheWaitAndAreEachTheLengthGiven()
    {
        using var host = new HeadlessHost();
        float[] lengths = [0.01f, 0.03f, 0.02f];
        var next = 0;
        host.FrameLength = () => lengths[next++ % lengths.Length];

        host.RunSeconds(0.1f);

        // 0.01 + 0.03 + 0.02 + 0.01 + 0.03 = 0.10: five frames, and not one more.
        Assert.Equal(5, host.Engine.FrameCount);
        Assert.Equal(0.1f, host.Engine.Time, 4);
        // The fifth frame takes lengths[4 % 3], which is 0.03.
        Assert.Equal(0.03f, host.Engine.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void RunUntilCountsGameTimeNotFramesWhenFramesVary()
    {
        using var host = new HeadlessHost();
        host.FrameLength = () => 0.05f;

        // One second at 0.05 s a frame is 20 frames; counting sixtieths would give 60.
        Assert.False(host.RunUntil(() => false, 1f));
        Assert.Equal(20, host.Engine.FrameCount);

        var at = host.Engine.FrameCount;
        Assert.True(host.RunUntil(() => host.Engine.FrameCount >= at + 3, 1f));
        Assert.Equal(at + 3, host.Engine.FrameCount);
    }

    [Fact]
    public void WithoutALengthEveryFrameIsASixtiethAndWaitsMatchTheOldFrameCounts()
    {
        using var host = new HeadlessHost();
        host.RunSeconds(0.5f);
        Assert.Equal(30, host.Engine.FrameCount);
        host.StepSeconds(0.2f);
        Assert.Equal(0.2f, host.Engine.UnscaledDeltaTime, 5);
        // The 0.2 s length applied to that one frame only.
        host.Step();
        Assert.Equal(HeadlessHost.FrameSeconds, host.Engine.UnscaledDeltaTime, 5);
    }
}
