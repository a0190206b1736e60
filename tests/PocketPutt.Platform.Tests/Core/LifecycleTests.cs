/*
 * Exercises the life of objects and components under a HeadlessHost: callback order, activation,
 * templates, scene changes, host disposal and fixed steps. Most tests attach a Recorder, which
 * appends each callback's name to a list, then step the host and compare the list. When a Recorder
 * gets its list matters: Awake and OnEnable run inside AddComponent on an active object, so a list
 * assigned later misses them.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CallbacksRunInFrameOrder()
    {
        var log = new List<string>();
        var go = new GameObject("probe");
        // Passed in ready-made so that the log is already in place when AddComponent calls Awake.
        go.AddComponent(new Recorder { Log = log });

        // Awake and OnEnable happen inside AddComponent, before Start.
        Assert.Equal(["Awake", "OnEnable"], log);

        // The first 1/60 s frame is shorter than a 0.02 s fixed step, so the step comes in frame two.
        _host.Step(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate"], log);

        log.Clear();
        go.SetActive(false);
        go.SetActive(true);
        // The log is read with no frame in between, so OnDisable and OnDestroy must run within the
        // Destroy call itself.
        GameObject.Destroy(go);
        Assert.Equal(["OnDisable", "OnEnable", "OnDisable", "OnDestroy"], log);
    }

    [Fact]
    public void StartRunsOnceAndOnlyAfterFirstEnable()
    {
        var log = new List<string>();
        var go = new GameObject("probe");
        // Being inactive puts off Awake, which leaves time to assign the log after AddComponent.
        go.SetActive(false);
        var probe = go.AddComponent<Recorder>();
        probe.Log = log;
        _host.Step(3);
        Assert.Empty(log);

        go.SetActive(true);
        _host.Step();
        // Switching off and on enables the component a second time, which must not bring another
        // Awake or Start.
        go.SetActive(false);
        go.SetActive(true);
        _host.Step();
        Assert.Single(log, "Start");
        Assert.Single(log, "Awake");
    }

    [Fact]
    public void DisabledComponentAwakesButGetsNoEnableOrUpdates()
    {
        var log = new List<string>();
        var go = new GameObject("probe");
        go.SetActive(false);
        var probe = go.AddComponent<Recorder>();
        probe.Log = log;
        probe.Enabled = false;
        go.SetActive(true);
        _host.Step(2);
        Assert.Equal(["Awake"], log);

        probe.Enabled = true;
        // The two earlier frames left 2/60 - 0.02 = about 0.013 s towards the next fixed step.
        // This frame brings it to 0.03 s, so one FixedUpdate runs, after Start and before Update.
        _host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], log.Take(6));
    }

    [Fact]
    public void ParentActivityControlsChildren()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var log = new List<string>();
        child.AddComponent(new Recorder { Log = log });

        parent.SetActive(false);
        // ActiveSelf is the child's own switch and stays on; ActiveInHierarchy also takes the
        // parent into account.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], log);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal("OnEnable", log[^1]);
    }

    [Fact]
    public void TemplateCopiesAreEnabledBeforeInstantiateReturns()
    {
        var built = 0;
        var template = new Template("thing", root =>
        {
            built++;
            var child = new GameObject("part");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Recorder>();
        });

        var copy = template.Instantiate(new Vector3(2, 3, 0), 90f, null);
        var recorder = copy.GetComponentInChildren<Recorder>()!;
        Assert.True(recorder.Awoken);
        Assert.True(recorder.IsActiveAndEnabled);
        Assert.Equal(new Vector3(2, 3, 0), copy.Transform.Position);

        // The prototype is built apart and never wakes.
        var proto = template.Prototype.GetComponentInChildren<Recorder>(includeInactive: true)!;
        Assert.False(proto.Awoken);
        // The builder ran once for the copy and once for the prototype. The next line makes
        // another copy, so this count has to come first.
        Assert.Equal(2, built);
        Assert.NotSame(copy, template.Instantiate());
    }

    [Fact]
    public void SceneLoadHappensAtEndOfFrameAndKeepsPersistentObjects()
    {
        var scenes = _host.Engine.Scenes;
        GameObject? keeper = null;
        scenes.Register("A", () =>
        {
            _ = new GameObject("a-thing");
            // Scene A is loaded twice in this test, and the null check keeps the second load from
            // making another keeper.
            keeper ??= new GameObject("keeper");
            GameObject.DontDestroyOnLoad(keeper);
        });
        scenes.Register("B", () => _ = new GameObject("b-thing"));
        scenes.LoadSceneNow("A");
        // Looked up before the change, because afterwards the active scene is B and could not
        // return it.
        var aThing = scenes.ActiveScene.Find("a-thing")!;

        var loader = new GameObject("loader").AddComponent<LoadOnUpdate>();
        loader.Target = "B";
        _host.Step();

        Assert.Equal("B", scenes.ActiveScene.Name);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.True(aThing.IsDestroyed);
        Assert.True(loader.SawOldSceneDuringUpdate);
        Assert.False(keeper!.IsDestroyed);
        Assert.Contains(keeper, scenes.PersistentScene.RootObjects);
        Assert.NotNull(scenes.ActiveScene.Find("b-thing"));

        // Scenes are numbered in the order they were registered, so 0 is A and B had index 1. A
        // loader that outlived scene A would ask for B again in this step.
        scenes.LoadScene(0);
        _host.Step();
        Assert.Equal("A", scenes.ActiveScene.Name);
    }

    [Fact]
    public void DisposingAHeadlessHostDestroysWhatItLeftStanding()
    {
        // Static registries (renderers, cameras, canvases) drop objects only when they are destroyed.
        var log = new List<string>();
        GameObject kept;
        using (var other = new HeadlessHost())
        {
            kept = new GameObject("kept");
            kept.AddComponent(new Recorder { Log = log });
            // Puts one object in the persistent scene and leaves the other in the active one, so
            // the two OnDestroy entries show that disposal clears both.
            GameObject.DontDestroyOnLoad(kept);
            new GameObject("plain").AddComponent(new Recorder { Log = log });
        }

        Assert.True(kept.IsDestroyed);
        Assert.Equal(2, log.Count(l => l == "OnDestroy"));
        // The inner host had taken over as current, so the shared host's engine is made current
        // again before cleanup.
        _host.Engine.MakeCurrent();
    }

    [Fact]
    public void UnknownSceneIsRefused()
    {
        // Both calls must throw at once, not at the end of the frame. Assert.Throws wants the
        // exact type, so an unknown name and a bad index have to give different exceptions.
        Assert.Throws<ArgumentException>(() => _host.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Engine.Scenes.LoadScene(5));
    }

    [Fact]
    public void FixedStepsFollowElapsedTime()
    {
        var counter = new GameObject("c").AddComponent<Recorder>();
        counter.Log = [];
        _host.RunSeconds(1f);
        // 1 s holds 50 fixed steps of 0.02 s and 60 frames of 1/60 s.
        Assert.Equal(50, counter.Log.Count(l => l == "FixedUpdate"));
        Assert.Equal(60, counter.Log.Count(l => l == "Update"));

        // A stall is capped at a third of a second of simulation.
        counter.Log.Clear();
        _host.Engine.Frame(5f);
        // A third of a second holds 16.67 steps: 16 whole ones, or 17 when time left over from the
        // run before fills the last. Uncapped, 5 s would give 250.
        Assert.InRange(counter.Log.Count(l => l == "FixedUpdate"), 16, 17);
    }

    private sealed class Recorder : Component
    {
        /// <summary>
        /// May be null, in which case callbacks go unrecorded; Awoken is kept apart so that
        /// template copies can be checked without a log.
        /// </summary>
        public List<string>? Log { get; set; }

        public bool Awoken { get; private set; }

        protected internal override void Awake()
        {
            Awoken = true;
            Log?.Add("Awake");
        }

        protected internal override void OnEnable() => Log?.Add("OnEnable");

        protected internal override void Start() => Log?.Add("Start");

        protected internal override void FixedUpdate() => Log?.Add("FixedUpdate");

        protected internal override void Update() => Log?.Add("Update");

        protected internal override void LateUpdate() => Log?.Add("LateUpdate");

        protected internal override void OnDisable() => Log?.Add("OnDisable");

        protected internal override void OnDestroy() => Log?.Add("OnDestroy");
    }

    private sealed class LoadOnUpdate : Component
    {
        public string Target { get; set; } = "";

        public bool SawOldSceneDuringUpdate { get; private set; }

        protected internal override void Update()
        {
            SceneManager.Current.LoadScene(Target);
            // Read after the request, so it is true only if LoadScene leaves the old scene active
            // for the rest of Update.
            SawOldSceneDuringUpdate = SceneManager.Current.ActiveScene.Name != Target;
        }
    }
}
