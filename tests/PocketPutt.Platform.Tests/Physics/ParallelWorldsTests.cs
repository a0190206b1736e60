using System.Runtime.InteropServices;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;
using Xunit;

namespace PocketPutt.Platform.Tests.Physics;

/// <summary>Worlds share nothing, so many stepping at once on many threads each play exactly as one alone.</summary>
public sealed class ParallelWorldsTests
{
    private const int Steps = 1500;

    [Fact]
    public void WorldsSteppingOnManyThreadsAtOnceMatchALoneRun()
    {
        var alone = Replay();
        Assert.True(alone.Bounces > 10, $"the ball met the chain walls only {alone.Bounces} times");

        const int count = 8;
        var together = new Run[count];
        using var start = new Barrier(count);
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            together[i] = Replay();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (var i = 0; i < count; i++)
        {
            Assert.True(alone.Trace.AsSpan().SequenceEqual(together[i].Trace), $"world {i} on its own thread went another way than the lone run");
        }
    }

    /// <summary>
    /// The ball's pose and speed after every step and where a ray ahead of it meets a wall, as raw
    /// bits: contacts and ray casts both go through the chain walls.
    /// </summary>
    private static Run Replay()
    {
        using var host = new HeadlessHost();
        var ball = BusyCourse.Build();
        var world = PhysicsWorld.Current!;
        var trace = new List<float>(Steps * 7);
        var bounces = 0;
        var heading = ball.Velocity;
        for (var i = 0; i < Steps; i++)
        {
            world.Step(0.02f);
            world.DispatchContacts();
            var v = ball.Velocity;
            if (System.Numerics.Vector2.Dot(v, heading) < 0f)
            {
                bounces++;
            }

            heading = v;
            world.Raycast(ball.Position, v, 20f, out var hit);
            trace.AddRange([ball.Position.X, ball.Position.Y, v.X, v.Y, hit.Distance, hit.Normal.X, hit.Normal.Y]);
        }

        return new Run(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(trace)).ToArray(), bounces);
    }

    private sealed record Run(byte[] Trace, int Bounces);
}
