/*
 * Verifies what happens when game code throws from a timed call, coroutine, wait condition, tween
 * or animation event. The constructor makes one probe and steps a frame; Arrange then queues a
 * failing item followed by a healthy one for the chosen kind. The main test steps until the
 * failure surfaces as a FrameCallbackException, checks its text and inner exception, then steps on
 * to see that the healthy item ran once and nothing is left queued. Two further tests cover a
 * routine that fails in its first step and a repeating call that outlives its failure.
 */
using System.Collections;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.Tweening;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

/// <summary>
/// Game code that throws when the engine calls it back: each kind of callback fails the same
/// way, and the pass it failed in carries on cleanly next frame.
/// </summary>
public sealed class FrameCallbackFailureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Probe _probe;

    public FrameCallbackFailureTests()
    {
        _probe = new GameObject("probe").AddComponent<Probe>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    public enum Kind
    {
        TimedCall,
        Coroutine,
        EndOfFrameCoroutine,
        WaitCondition,
        TweenCompletion,
        TweenSetter,
        AnimationEvent,
    }

    /// <summary>Each kind arranges a failing item and then a healthy one falling due in the same pass.</summary>
    [Theory]
    [InlineData(Kind.TimedCall, "Timed call 'Explode' on Probe ('probe')")]
    [InlineData(Kind.Coroutine, "Coroutine 'Failing' of Probe ('probe')")]
    [InlineData(Kind.EndOfFrameCoroutine, "Coroutine 'Failing' of Probe ('probe')")]
    [InlineData(Kind.WaitCondition, "Coroutine 'Waiting' of Probe ('probe')")]
    [InlineData(Kind.TweenCompletion, "Completion of the Scale tween on node 'probe'")]
    [InlineData(Kind.TweenSetter, "Setter of the Float tween on Probe ('probe')")]
    [InlineData(Kind.AnimationEvent, "Animation event 'Explode' of clip 'Boom' on Probe ('probe')")]
    public void TheOriginalExceptionSurfacesWithTheOperationAndThePassStaysSound(Kind kind, string operation)
    {
        Arrange(kind);

        // Ten frames are about 0.167 s, well past the 0.05 s delays used in Arrange. The throw
        // leaves Step early, so the remaining frames are not run here.
        var ex = Assert.Throws<FrameCallbackException>(() => _host.Step(10));

        Assert.Equal(operation, ex.Operation);
        Assert.StartsWith(operation, ex.Message, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: probe fault", ex.Message, StringComparison.Ordinal);
        var inner = Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Equal("probe fault", inner.Message);
        // The trace must still lead to the method that threw, which a rethrow with a new exception
        // alone would lose.
        Assert.Contains(nameof(Probe.Explode), inner.StackTrace, StringComparison.Ordinal);
        Assert.Null(inner.InnerException);
        Assert.Equal(1, _probe.Explosions);

        // The failed item is gone; the healthy one runs once on the next frames, nothing throws again.
        _host.Step(30);
        Assert.Equal(1, _probe.Explosions);
        Assert.Equal(1, _probe.Pings);
        Assert.Equal(0, _host.Engine.TimedCalls.Count);
        Assert.Equal(0, _host.Engine.Coroutines.Count);
        Assert.Equal(0, _host.Engine.Tweens.Count);
    }

    [Fact]
    public void AnExceptionFromTheFirstStepOfARoutineReachesTheCallerUnwrapped()
    {
        // The yield makes this an iterator, so its body does not run when Throws(true) is called.
        // The exception therefore comes from StartCoroutine taking the first step.
        static IEnumerator Throws(bool fail)
        {
            if (fail)
            {
                throw new InvalidOperationException("first step");
            }

            yield break;
        }

        var ex = Assert.Throws<InvalidOperationException>(() => _probe.StartCoroutine(Throws(true)));
        Assert.Equal("first step", ex.Message);
        // The failed routine must not stay in the list.
        Assert.Equal(0, _host.Engine.Coroutines.Count);
    }

    [Fact]
    public void ARepeatingCallThatThrowsKeepsItsNextTurn()
    {
        // Held in a variable so that IsInvoking is asked about the very delegate that was
        // scheduled.
        Action explode = () => _probe.Explode();
        _probe.InvokeRepeating(explode, 0.1f, 0.1f);
        // The first turn comes at 0.1 s and its throw cuts this run short. The second run reaches
        // the next turn, which makes two explosions.
        Assert.Throws<FrameCallbackException>(() => _host.RunSeconds(0.2f));
        Assert.True(_probe.IsInvoking(explode));
        Assert.Throws<FrameCallbackException>(() => _host.RunSeconds(0.2f));
        Assert.Equal(2, _probe.Explosions);
    }

    /// <summary>
    /// Order matters: the failing item is added before the healthy one, so a pass that gave up at
    /// the exception, or lost its place, would show as a missing or repeated Ping.
    /// </summary>
    private void Arrange(Kind kind)
    {
        IEnumerator Failing(bool endOfFrame)
        {
            yield return endOfFrame ? WaitForEndOfFrame.Instance : new WaitForSeconds(0.05f);
            _probe.Explode();
        }

        IEnumerator Healthy(bool endOfFrame)
        {
            yield return endOfFrame ? WaitForEndOfFrame.Instance : new WaitForSeconds(0.05f);
            _probe.Ping();
        }

        IEnumerator Waiting()
        {
            // The frame check comes first and holds the fault back while the routine starts. A
            // throw in that first step would reach the caller of StartCoroutine unwrapped instead
            // of surfacing from a frame.
            yield return new WaitUntil(() => Time.FrameCount > 3 && _probe.Explode());
        }

        switch (kind)
        {
            case Kind.TimedCall:
                // Explode returns a bool and needs a lambda to serve as an action, so the name
                // expected in the error text is passed separately.
                _probe.Invoke(() => _probe.Explode(), 0.05f, nameof(Probe.Explode));
                _probe.Invoke(_probe.Ping, 0.05f);
                break;
            case Kind.Coroutine or Kind.EndOfFrameCoroutine:
                _probe.StartCoroutine(Failing(kind == Kind.EndOfFrameCoroutine));
                _probe.StartCoroutine(Healthy(kind == Kind.EndOfFrameCoroutine));
                break;
            case Kind.WaitCondition:
                _probe.StartCoroutine(Waiting());
                _probe.StartCoroutine(Healthy(false));
                break;
            case Kind.TweenCompletion:
                Tweens.Scale(_probe.Transform, 2f, 0.05f).OnComplete(() => _probe.Explode());
                Tweens.MoveLocalY(_probe.Transform, 1f, 0.05f).OnComplete(_probe.Ping);
                break;
            case Kind.TweenSetter:
                // Throws on the first value above 0.5, so the tween fails partway and not at its
                // completion. The healthy tween runs for 0.2 s and is still going at that point.
                Tweens.Float(_probe, 0f, 1f, 0.05f, v => _ = v > 0.5f && _probe.Explode());
                Tweens.Float(_probe, 0f, 1f, 0.2f, _ => { }).OnComplete(_probe.Ping);
                break;
            case Kind.AnimationEvent:
                // At the very end of a clip that stops there, so the later event must still fire.
                var animator = _probe.GameObject.AddComponent<Animator>();
                animator.AddState("Boom", new AnimationClip("Boom", 0.05f).AddEvent<Probe>(0.05f, nameof(Probe.Explode)).AddEvent<Probe>(0.05f, nameof(Probe.Ping)));
                animator.Play("Boom");
                break;
        }
    }

    private sealed class Probe : Component
    {
        public int Explosions { get; private set; }

        public int Pings { get; private set; }

        /// <summary>
        /// Never returns normally; the bool return type lets a call stand inside a condition, as
        /// the wait and setter cases need. The count goes up before the throw, so failed calls are
        /// counted too.
        /// </summary>
        public bool Explode()
        {
            Explosions++;
            throw new InvalidOperationException("probe fault");
        }

        public void Ping() => Pings++;
    }
}
