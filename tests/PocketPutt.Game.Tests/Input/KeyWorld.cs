/*
 * Starts the game on its home screen and lets tests play it through simulated key, button and
 * stick events. Input methods send an event to the host and step it, and the state properties read
 * the current scene, focus and game afresh on each call, so they stay right after a scene change.
 * Time moves only when a test steps or runs the host.
 */
using PocketPutt.Game.Boot;
using PocketPutt.Game.Editor;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Tests.Input;

/// <summary>
/// The whole game from the home screen on the shipped stages, driven by key and gamepad events
/// on the path the window's keyboard and gamepad use.
/// </summary>
public sealed class KeyWorld : IDisposable
{
    /// <summary>
    /// The order matters: the screen size is set before a scene is laid out, and the scenes are
    /// registered before Home is loaded by name.
    /// </summary>
    public KeyWorld(int width = 540, int height = 960)
    {
        World = new TestWorld();
        World.Engine.ScreenWidth = width;
        World.Engine.ScreenHeight = height;
        GameScenes.Register(World.Engine);
        EditorScenes.Register(World.Engine);
        GameManagers.BringUp();
        World.Engine.Scenes.LoadSceneNow(GameScenes.Home);

        // The home intro pops the play button in.
        World.Host.RunSeconds(1f);
    }

    public TestWorld World { get; }

    public string Scene => World.Engine.Scenes.ActiveScene.Name;

    public FocusManager Focus => EventSystem.Current!.Focus;

    public InGameManager? Game => InGameManager.Instance;

    /// <summary>
    /// The pattern also fails on null, so the gate reads as closed in scenes without a game.
    /// </summary>
    public bool GateOpen => Game is { isEnableToShooting: true, isGameOver: false };

    public bool Finished => Game is { isClearStageNow: true } or { isGameOver: true };

    public void Tap(InputControl control, InputDevice device = InputDevice.Keyboard) => World.Host.Tap(control, device);

    /// <summary>
    /// Keeps the control down for the given number of frames, then takes one more step so the
    /// release is handled before returning.
    /// </summary>
    public void Hold(InputControl control, int frames, InputDevice device = InputDevice.Keyboard)
    {
        World.Host.Input(InputEvent.Press(control, device));
        World.Host.Step(frames);
        World.Host.Input(InputEvent.Release(control, device));
        World.Host.Step();
    }

    /// <summary>
    /// Sends a single position and no return to centre, so a test that wants the stick at rest must
    /// send 0, 0 itself.
    /// </summary>
    public void Stick(float x, float y)
    {
        World.Host.Input(InputEvent.Stick(new System.Numerics.Vector2(x, y)));
        World.Host.Step();
    }

    public bool RunUntil(Func<bool> condition, float seconds = 20f) => World.Host.RunUntil(condition, seconds);

    public void Run(float seconds) => World.Host.RunSeconds(seconds);

    /// <summary>
    /// Looks in the active scene only and throws when the object or its component is missing, so a
    /// wrong name fails here with a clear message.
    /// </summary>
    public T Find<T>(string name)
        where T : class =>
        World.Engine.Scenes.ActiveScene.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    /// <summary>
    /// Null when there is no result screen or it has no animator.
    /// </summary>
    public string? ResultState => EndingUIManager.Instance?.animator?.CurrentState;

    public void Dispose() => World.Dispose();
}
