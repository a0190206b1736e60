/*
 * Drives coroutines and timed calls through a headless host and checks the frame on which each one
 * resumes, fires or stops. xUnit builds a new instance for each test, so every test has its own
 * host and Probe, and Dispose ends the host afterwards. A test starts work on the probe, advances
 * time itself with Step or RunSeconds, and then reads the counters or lists. The expected frame
 * counts rest on 60 frames a second.
 */
using System.Collections;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Scheduling;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

public sealed class SchedulingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Probe _probe;

    public SchedulingTests()
    {
        // Field initializers run before this body, so the host already exists when the object is
        // created without being handed one.
        _probe = new GameObject("probe").AddComponent<Probe>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CoroutineWaitsAFrameSecondsAndEndOfFrame()
    {
        var marks = new List<(string Step, int Frame)>();
        IEnumerator Routine()
        {
            marks.Add(("begin", Time.FrameCount));
            yield return null;
            marks.Add(("next", Time.FrameCount));
            yield return new WaitForSeconds(0.5f);
            marks.Add(("half", Time.FrameCount));
            yield return WaitForEndOfFrame.Instance;
            marks.Add(("end", Time.FrameCount));
        }

        var start = Time.FrameCount;
        _probe.StartCoroutine(Routine());
        // StartCoroutine runs the routine up to its first yield before it returns, so the first
        // mark is there without a step.
        Assert.Equal([("begin", start)], marks);

        _host.RunSeconds(1f);
        Assert.Equal(("next", start + 1), marks[1]);

        // Half a second at 60 frames a second is 30 frames after the resume frame.
        Assert.Equal(("half", start + 31), marks[2]);

        // End of frame resumes in the same frame, after rendering.
        Assert.Equal(("end", start + 31), marks[3]);
    }

    [Fact]
    public void StoppedOrDeactivatedCoroutinesDoNotResume()
    {
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var co = _probe.StartCoroutine(Forever());
        _host.Step(3);
        // One pass inside StartCoroutine and one in each of three frames make 4.
        Assert.Equal(4, steps);
        _probe.StopCoroutine(co);
        _host.Step(3);
        Assert.Equal(4, steps);
        Assert.True(co.IsDone);

        _probe.StartCoroutine(Forever());
        _probe.GameObject.SetActive(false);
        _host.Step(3);
        // The second routine makes one pass as it starts, 4 + 1 = 5, and the inactive object then
        // keeps it from resuming.
        Assert.Equal(5, steps);
    }

    [Fact]
    public void NestedRoutineIsAwaited()
    {
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner");
            yield return new WaitForSeconds(0.1f);
            order.Add("inner done");
        }

        IEnumerator Outer()
        {
            // Inner runs up to its own wait inside this call, so "inner" is listed first. Yielding
            // the returned handle then holds Outer until Inner has finished, not just for one
            // frame.
            yield return _probe.StartCoroutine(Inner());
            order.Add("outer");
        }

        _probe.StartCoroutine(Outer());
        _host.RunSeconds(0.5f);
        Assert.Equal(["inner", "inner done", "outer"], order);
    }

    [Fact]
    public void TimedCallsRunAfterTheirDelayAndCancelByOperation()
    {
        _probe.Invoke(_probe.Ping, 0.1f);
        _probe.Invoke(_probe.Pong, 0.2f);
        Assert.True(_probe.IsInvoking(_probe.Ping));

        // 0.1 s is 6 frames at 60 a second: nothing has fired after five, and the sixth brings the
        // call.
        _host.Step(5);
        Assert.Equal(0, _probe.Pings);
        _host.Step(1);
        Assert.Equal(1, _probe.Pings);

        _probe.CancelInvoke(_probe.Pong);
        _host.RunSeconds(1f);
        Assert.Equal(0, _probe.Pongs);
        Assert.False(_probe.IsInvoking(_probe.Ping));
    }

    [Fact]
    public void TimedCallsSurviveDeactivationButNotDestruction()
    {
        _probe.Invoke(_probe.Ping, 0.1f);
        // Unlike a coroutine, a timed call keeps counting down while its object is inactive.
        _probe.GameObject.SetActive(false);
        _host.RunSeconds(0.2f);
        Assert.Equal(1, _probe.Pings);

        _probe.Invoke(_probe.Ping, 0.1f);
        GameObject.Destroy(_probe.GameObject);
        _host.RunSeconds(0.2f);
        // Still 1: the second call was dropped with its object.
        Assert.Equal(1, _probe.Pings);
    }

    [Fact]
    public void TimedCallsOfOneOperationAreToldApartByComponent()
    {
        var other = _probe.GameObject.AddComponent<Probe>();
        _probe.Invoke(_probe.Ping, 0.1f);
        other.Invoke(other.Ping, 0.1f);
        // A delegate carries its target, so other.Ping and _probe.Ping differ although they name
        // one method. This cancel must leave the probe's own call pending.
        _probe.CancelInvoke(other.Ping);
        Assert.True(_probe.IsInvoking(_probe.Ping));

        other.CancelInvoke(other.Ping);
        _host.RunSeconds(0.2f);
        Assert.Equal((1, 0), (_probe.Pings, other.Pings));
    }

    [Fact]
    public void ATimedCallThatThrowsIsNamedInTheFailure()
    {
        _probe.Invoke(_probe.Fail, 0.05f);
        var ex = Assert.Throws<FrameCallbackException>(() => _host.RunSeconds(0.1f));
        // The message quotes the argument as it is written at the Invoke call, so renaming the
        // _probe field changes this text too.
        Assert.Contains("'_probe.Fail'", ex.Message);
    }

    /// <summary>A value that is not a wait ends the routine with its name, on the first step or a later one.</summary>
    [Theory]
    [InlineData(2f, 0, "yielded Single '2'")]
    [InlineData(2f, 1, "yielded Single '2'")]
    [InlineData(3, 1, "yielded Int32 '3'")]
    [InlineData("soon", 0, "yielded String 'soon'")]
    public void AYieldThatIsNotAWaitIsAnErrorNamingTheRoutine(object value, int framesFirst, string said)
    {
        var resumed = false;
        IEnumerator WrongWait()
        {
            for (var i = 0; i < framesFirst; i++)
            {
                yield return null;
            }

            yield return value;
            resumed = true;
        }

        // With no frames first, the bad yield is reached inside StartCoroutine, which throws
        // straight to its caller. A later one comes out of a host step, wrapped in a
        // FrameCallbackException that the helper unwraps.
        var error = framesFirst == 0
            ? Assert.Throws<InvalidOperationException>(() => _probe.StartCoroutine(WrongWait()))
            : StartThenStep(WrongWait(), framesFirst);
        Assert.Contains($"Coroutine 'WrongWait' of Probe ('probe') {said}, which is not a wait", error.Message);

        // The routine is over: it never resumes as if it had waited.
        _host.RunSeconds(3f);
        Assert.False(resumed);
    }

    private InvalidOperationException StartThenStep(IEnumerator routine, int frames)
    {
        _probe.StartCoroutine(routine);
        // Starting the routine already took it to its first null, so frames - 1 quiet steps bring
        // it to the last one and the next step reaches the bad value. For frames = 1 this is
        // Step(0).
        _host.Step(frames - 1);
        var failed = Assert.Throws<FrameCallbackException>(() => _host.Step());
        return Assert.IsType<InvalidOperationException>(failed.InnerException);
    }

    private sealed class Probe : Component
    {
        public int Pings { get; private set; }

        public int Pongs { get; private set; }

        public void Ping() => Pings++;

        public void Pong() => Pongs++;

        public void Fail() => throw new InvalidOperationException("timed call failed");
    }
}
