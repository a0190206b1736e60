/*
 * Loads the home scene through the scene registry and presses the centre of Play at two moments of
 * its intro, reading the active scene's name to see whether the press counted.
 */
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Home;

public sealed class HomeIntroTests : IDisposable
{
    private readonly HomeWorld _home = new();

    public void Dispose() => _home.Dispose();

    [Theory]
    [InlineData(0f, "Home")] // Play is still popping in from nothing: the press finds no button
    [InlineData(0.8f, "Game")] // the intro is over
    public void PlayTakesAPressOnlyOnceItIsDrawnAtItsSize(float after, string scene)
    {
        _home.StartManagers();
        var scenes = Engine.Current.Scenes;
        scenes.Register("Home", HomeScene.Build);
        scenes.Register("Game", () => { });
        scenes.LoadSceneNow("Home");
        _home.Run(after);

        var play = _home.Find<RectTransform>(HomeScene.PlayButtonName);
        _home.World.Host.PointerDown(play.ScreenRect.Center);
        _home.World.Host.PointerUp(play.ScreenRect.Center);
        // Gives the press and the scene change it asks for time to take effect before the name is
        // read.
        _home.World.Host.Step(2);

        Assert.Equal(scene, scenes.ActiveScene.Name);
    }
}
