using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;
using Xunit;

namespace PocketPutt.Platform.Tests.Physics;

public sealed class StepCostTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OurStepAndItsContactsAllocateNothingBeyondAether()
    {
        // Aether allocates a little by itself once contacts churn (its time-of-impact pass copies
        // shape vertices), so compare against a bare Aether step of the same course: nothing moves
        // transforms here, so both runs simulate the same thing. Ours includes delivering the contacts.
        var ours = MeasureSteps(bare: false, out var ball);
        Assert.True(ball.Velocity.Length() > 1f, "the ball should still be rolling");
        Assert.True(ball.Position.Length() < 8f, "the ball escaped the rim");
        var aether = MeasureSteps(bare: true, out _);
        Assert.InRange(ours - aether, 0, 1024);
    }

    private long MeasureSteps(bool bare, out Rigidbody2D ball)
    {
        using var host = new HeadlessHost();
        ball = BusyCourse.Build();
        var world = PhysicsWorld.Current!;
        for (var i = 0; i < 100; i++)
        {
            world.Step(0.02f);
            world.DispatchContacts();
        }

        long allocated = 0;
        for (var i = 0; i < 500; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (bare)
            {
                world.Aether.Step(0.02f);
            }
            else
            {
                world.Step(0.02f);
                world.DispatchContacts();
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            world.DispatchContacts();
        }

        _host.Engine.MakeCurrent();
        return allocated;
    }
}
