/*
 * Pins down which engine an object, component or static value belongs to when none, one or two
 * engines exist. Tests that need no current engine run their work through WithNoEngine, on a
 * separate thread, and check the returned result or exception afterwards. Tests with two engines
 * rely on a new HeadlessHost making its engine current, so the order in which hosts and objects
 * are created decides who owns what. The nested Probe records its wakes and updates and registers
 * itself in the engine that wakes it.
 */
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

/// <summary>
/// Objects bind the engine they are made in; using the engine layer with no engine throws and
/// says what to do instead of dropping the work.
/// </summary>
public sealed class EngineBindingTests
{
    [Fact]
    public void SettingAnInstanceWithNoEngineThrowsAndSaysWhatToDo()
    {
        var error = WithNoEngine(() =>
        {
            // Reading with no engine gives null; only the write throws.
            Assert.Null(EngineLocal<Marker>.Value);
            return Assert.Throws<InvalidOperationException>(() => EngineLocal<Marker>.Value = new Marker());
        });

        Assert.Equal($"{Engine.NoEngineMessage}; Marker.Instance was set.", error.Message);
        // Spells the wording out, since the check above would still pass if the shared constant
        // changed.
        Assert.StartsWith("no current engine: create objects inside a host's frame or an Engine scope", error.Message);
    }

    [Fact]
    public void WakingAComponentWithNoEngineThrowsAndSaysWhatToDo()
    {
        var (error, probe) = WithNoEngine(() =>
        {
            var loose = new GameObject("loose");
            var probe = new Probe();
            // The probe is returned along with the error so that its wake count can be checked:
            // the throw must come before Awake runs.
            return (Assert.Throws<InvalidOperationException>(() => loose.AddComponent(probe)), probe);
        });

        Assert.Equal($"{Engine.NoEngineMessage}; Probe on 'loose' cannot wake: its object was made with no engine current.", error.Message);
        Assert.Equal(0, probe.Awakes);
    }

    [Fact]
    public void AFacadeWithNoEngineThrowsAndSaysWhatToDo()
    {
        var error = WithNoEngine(() => Assert.Throws<InvalidOperationException>(() => Time.DeltaTime));
        Assert.StartsWith(Engine.NoEngineMessage, error.Message);
    }

    [Fact]
    public void AComponentRunsInItsObjectsEngineWhicheverIsCurrent()
    {
        using var first = new HeadlessHost();
        var made = new GameObject("made in first");
        using var second = new HeadlessHost();
        Assert.Same(second.Engine, Engine.Current);

        // The second engine is current here, yet the object was made under the first. Awake stores
        // the probe through EngineLocal, so finding it in the first registry shows that the first
        // engine was current during Awake, and the later check shows that the second was put back.
        var probe = made.AddComponent<Probe>();
        Assert.Same(first.Engine, probe.Engine);
        Assert.Same(probe, first.Engine.Registry.Get<Probe>());
        Assert.Null(second.Engine.Registry.Get<Probe>());
        Assert.Same(second.Engine, Engine.Current);

        second.Step(3);
        Assert.Equal(0, probe.Updates);
        first.Step(3);
        Assert.Equal(3, probe.Updates);
    }

    [Fact]
    public void ATreeMadeWithNoEngineJoinsItsParentsAndTwoEnginesNeverShareOne()
    {
        using var first = new HeadlessHost();
        var parent = new GameObject("parent");
        var loose = WithNoEngine(() => new GameObject("loose"));
        // Parenting gives the loose object its parent's engine, which is what lets AddComponent
        // wake a probe on it.
        loose.Transform.SetParent(parent.Transform);
        Assert.Same(first.Engine, loose.AddComponent<Probe>().Engine);

        using var second = new HeadlessHost();
        // Made while the second engine is current, so it already has an owner and cannot be
        // adopted by the first.
        var stranger = new GameObject("stranger");
        var error = Assert.Throws<InvalidOperationException>(() => stranger.Transform.SetParent(parent.Transform));
        Assert.Contains("'stranger' belongs to another engine", error.Message);
    }

    [Fact]
    public void AnEngineScopePutsBackWhateverWasCurrent()
    {
        var (inside, after) = WithNoEngine(() =>
        {
            var engine = new Engine();
            Engine? seen;
            using (engine.Enter())
            {
                seen = Engine.CurrentOrNull;
            }

            return (seen, Engine.CurrentOrNull);
        });

        Assert.NotNull(inside);
        Assert.Null(after);
    }

    /// <summary>Runs on a thread of its own that inherits no current engine from the test.</summary>
    private static T WithNoEngine<T>(Func<T> work)
    {
        T result = default!;
        Exception? failed = null;
        Thread thread;
        // A new thread takes over the starter's execution context, and with it the current engine.
        // Start must therefore stay inside this block.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                try
                {
                    Assert.Null(Engine.CurrentOrNull);
                    result = work();
                }
                catch (Exception ex)
                {
                    // An exception left uncaught on this thread would end the test process, so it
                    // is kept and rethrown on the test's thread as an inner exception.
                    failed = ex;
                }
            });
            thread.Start();
        }

        thread.Join();
        if (failed is not null)
        {
            throw new InvalidOperationException("The work on the engine-free thread failed.", failed);
        }

        return result;
    }

    private sealed class Marker;

    private sealed class Probe : Component
    {
        public int Awakes { get; private set; }

        public int Updates { get; private set; }

        protected internal override void Awake()
        {
            Awakes++;
            EngineLocal<Probe>.Value = this;
        }

        protected internal override void Update() => Updates++;
    }
}
