/*
 * Drives the consent and loading scenes on a headless host and watches which scene becomes active.
 * Scenes are registered in build order, so Consent is index 0 and Loading index 1, and a test
 * starts by loading one of those indexes directly. Stepping the host then wakes the managers, runs
 * the title's time and delivers presses. Log lines are collected for the whole test, so an
 * assertion at the end can cover everything that happened before it.
 */
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using Xunit;

namespace PocketPutt.Game.Tests.Boot;

public sealed class LoadingSceneTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<string> _log = [];
    private readonly IDisposable _listening;

    public LoadingSceneTests() => _listening = Log.Listen(_log.Add);

    public void Dispose()
    {
        _listening.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void TheManagersWakeInOrderAfterTheFirstFrameThenTheTitleMovesOnToHome()
    {
        // The stages build nothing. Their array serves as an identity: the Assert.Same below
        // requires StagePrefabManager to hold this very array.
        Template[] stages = [.. Enumerable.Range(0, 5).Select(i => new Template($"Stage{i}", _ => { }))];
        var scenes = _world.Host.Engine.Scenes;
        // Consent is never loaded here; registering it first gives Loading the index 1 used below.
        scenes.Register("Consent", () => { });
        scenes.Register("Loading", () => BootScenes.BuildLoading(() => stages));
        scenes.Register("Home", () => { });

        scenes.LoadSceneNow(1);
        var loading = scenes.ActiveScene.Find(BootScenes.LoadingName)!.GetComponent<LoadingScene>()!;
        // The managers start inactive and in this fixed order; the step that follows wakes them.
        Assert.Equal(["StagePrefabManager", "GameDataManager", "BallPrefabsManager", "SoundManager", "AdManager", "Notices"], loading.go_loader.Select(o => o.Name));
        Assert.All(loading.go_loader, o => Assert.False(o.ActiveSelf));

        _world.Host.Step();

        Assert.Same(stages, StagePrefabManager.Instance!.stagePrefab);
        Assert.Equal(40, GameDataManager.Instance!.isHaveBall.Length);
        Assert.True(GameDataManager.Instance.isHaveBall[0]);
        Assert.NotEqual(0, BallPrefabsManager.Instance!.i_BallPower[0]);
        // Held so that the instance can be compared after the scene has changed.
        var sounds = SoundManager.Instance!;
        Assert.Equal(GameManagers.EffectChannels, sounds.effectChannel.Count);
        Assert.Equal("loadopen", sounds.effectChannel[0].Clip?.Name);
        Assert.Equal("Loading", scenes.ActiveScene.Name);

        // Half the title's time must not be enough to leave. The wait after it allows a further
        // full TitleSeconds, so Home has to arrive within one and a half times the title's length.
        _world.Host.RunSeconds(LoadingScene.TitleSeconds / 2f);
        Assert.Equal("Loading", scenes.ActiveScene.Name);
        Assert.True(_world.Host.RunUntil(() => scenes.ActiveScene.Name == "Home", LoadingScene.TitleSeconds));

        // The managers outlive the loading scene.
        Assert.Same(sounds, SoundManager.Instance);
        Assert.False(GameDataManager.Instance.GameObject.IsDestroyed);
        Assert.DoesNotContain(_log, l => l.Contains("no receiver", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressSkipsTheTitleAndOneBeforeTheManagersWakeIsKeptUntilThey(bool beforeWaking)
    {
        Template[] stages = [new Template("Stage0", _ => { })];
        var scenes = _world.Host.Engine.Scenes;
        var homeLoads = 0;
        // Sampled inside the Home builder, so it shows whether the data manager was already active
        // when Home was being built, not merely some time later.
        var awakeAtHome = false;
        scenes.Register("Consent", () => { });
        scenes.Register("Loading", () => BootScenes.BuildLoading(() => stages));
        scenes.Register("Home", () =>
        {
            homeLoads++;
            awakeAtHome = GameDataManager.Instance?.GameObject.ActiveInHierarchy == true;
        });
        scenes.LoadSceneNow(1);
        var loading = scenes.ActiveScene.Find(BootScenes.LoadingName)!.GetComponent<LoadingScene>()!;
        // A point away from the centre, at 30% of the width and 70% of the height, as the press
        // need not hit a particular control.
        var anywhere = new System.Numerics.Vector2(_world.Host.Engine.ScreenWidth * 0.3f, _world.Host.Engine.ScreenHeight * 0.7f);

        if (beforeWaking)
        {
            // The managers wake at the end of the first frame, after this press is delivered.
            _world.Host.PointerDown(anywhere);
            _world.Host.Step();
        }
        else
        {
            // The first step wakes the managers. The second shows that being awake does not by
            // itself end the title, so the later move to Home comes from the press.
            _world.Host.Step();
            Assert.True(loading.IsAwake);
            _world.Host.Step();
            Assert.Equal("Loading", scenes.ActiveScene.Name);
            _world.Host.PointerDown(anywhere);
            _world.Host.Step();
        }

        Assert.Equal("Home", scenes.ActiveScene.Name);
        Assert.True(awakeAtHome);

        // The release lands on the home screen as nothing, and the title's end never loads Home twice.
        _world.Host.PointerUp(anywhere);
        // Running the title's full length again gives a leftover timer the chance to fire; a
        // second load would raise homeLoads to 2.
        _world.Host.RunSeconds(LoadingScene.TitleSeconds);
        Assert.Equal(1, homeLoads);
        Assert.Null(Platform.UI.EventSystem.Current?.Fallback);
    }

    [Fact]
    public void ConsentIsAskedOnceAcrossTwoLaunchesAndBothMoveOn()
    {
        Launch(_world.Host);
        Assert.True(_world.Store.GetBool("isAskedATT", false));

        _world.ReopenStore();
        using (var second = new HeadlessHost())
        {
            // The second launch reads the same saved data from disk.
            second.Engine.Store = _world.Store;
            Launch(second);
        }

        // The log spans both launches, so a second request for consent would make this two lines.
        Assert.Single(_log, l => l.StartsWith("ATT:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts at the consent scene and succeeds once the scene at index 1 is active, within one
    /// second. Loading is registered empty, so nothing beyond the consent step runs.
    /// </summary>
    private static void Launch(HeadlessHost host)
    {
        host.Engine.Scenes.Register("Consent", BootScenes.BuildConsent);
        host.Engine.Scenes.Register("Loading", () => { });
        host.Engine.Scenes.LoadSceneNow(0);

        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveScene.BuildIndex == 1, 1f));
    }
}
