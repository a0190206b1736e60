using System.Diagnostics;
using System.Numerics;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Game.Home;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Links;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Tests.Home;

/// <summary>
/// The home screen as the game reaches it: the long-lived managers woken from the saved data,
/// then the real home scene built over them. Links go to a recorder, never to a browser.
/// </summary>
public sealed class HomeWorld : IDisposable
{
    public const int Stages = 30;

    private readonly int _stages;

    public HomeWorld(int stages = Stages)
    {
        _stages = stages;
        World = new TestWorld();
        LinkOpener.Launcher = info =>
        {
            Launches.Add(info);
            return true;
        };
    }

    public TestWorld World { get; }

    public List<ProcessStartInfo> Launches { get; } = [];

    public GameDataManager Data => GameDataManager.Instance!;

    public BallPrefabsManager Catalogue => BallPrefabsManager.Instance!;

    public SoundManager Sound => SoundManager.Instance!;

    public MainUIManager Main => MainUIManager.Instance!;

    /// <summary>Wakes the managers as the loading scene does, reading whatever is saved.</summary>
    public void StartManagers()
    {
        GameManagers.BringUp(() => [.. Enumerable.Range(0, _stages).Select(i => new Template($"Stage{i}", _ => { }))], effectChannels: 2);
    }

    /// <summary>Managers, then <paramref name="beforeHome"/> (to shape the run), then the home scene.</summary>
    public HomeWorld Enter(Action<HomeWorld>? beforeHome = null)
    {
        StartManagers();
        beforeHome?.Invoke(this);
        HomeScene.Build();
        World.Host.Step();
        return this;
    }

    /// <summary>Quits and starts again: the store is reopened and every manager reloads from it.</summary>
    public void Restart()
    {
        foreach (var root in Engine.Current.Scenes.PersistentScene.RootObjects.ToArray())
        {
            GameObject.Destroy(root);
        }

        foreach (var root in Engine.Current.Scenes.ActiveScene.RootObjects.ToArray())
        {
            GameObject.Destroy(root);
        }

        World.ReopenStore();
    }

    public T Find<T>(string objectName)
        where T : class =>
        Engine.Current.Scenes.ActiveScene.Find(objectName)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{objectName}'.");

    public StageButtonManager StageSelect => Find<StageButtonManager>(HomeScene.StageSelectName);

    public BallSettingPopupManager Balls => Find<BallSettingPopupManager>(HomeScene.BallCollectionName);

    public Setting Settings => Find<Setting>(HomeScene.SettingsName);

    public RatePopup Rate => Find<RatePopup>(HomeScene.RateName);

    /// <summary>Presses and releases at the centre of a node, as the mouse would.</summary>
    public void Tap(RectTransform node)
    {
        var at = node.ScreenRect.Center;
        World.Host.PointerDown(at);
        World.Host.PointerUp(at);
        World.Host.Step();
    }

    public void Run(float seconds) => World.Host.RunSeconds(seconds);

    /// <summary>The clips the sound channels are playing now.</summary>
    public List<string> Playing() =>
        [.. Sound.effectChannel.Where(c => c.IsPlaying && c.Clip is not null).Select(c => c.Clip!.Name)];

    public void Dispose()
    {
        LinkOpener.ResetLauncher();
        World.Dispose();
    }
}

internal static class Vectors
{
    public static Vector2 Flat(this Vector3 v) => new(v.X, v.Y);
}
