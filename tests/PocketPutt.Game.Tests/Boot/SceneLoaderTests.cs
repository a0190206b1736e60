/*
 * Checks which scene and stage come next, after a finished stage and from the home screen's play
 * button. Each test sets up three stages and a data manager with chosen progress, registers the
 * Home and Game scenes, triggers the move and steps the host before looking at the active scene.
 * The Game scene is empty, so only the choice of scene and stage is tested.
 */
using System.Globalization;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Boot;

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// Valid stage indexes are 0 to 2, so a selected stage of 3 means that nothing is left to play.
    /// </summary>
    private const int Stages = 3;

    private readonly TestWorld _world = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _world.Dispose();
    }

    [Theory]
    [InlineData(2, 2, "Home", 3)] // the last stage
    [InlineData(2, 0, "Game", 1)] // a replay goes on from the replayed stage
    [InlineData(1, 1, "Game", 2)]
    public void NextStageGoesToTheStageAfterTheOnePlayedOrHomeAfterTheLast(int lastStage, int selected, string scene, int selectedAfter)
    {
        // The selected stage decides, not the last one reached: 2 + 1 = 3 equals the stage count
        // and leads Home, while a replay of stage 0 leads to stage 1 although stage 2 was reached.
        var data = Data(lastStage, selected);
        var scenes = Scenes(home: () => { });
        scenes.LoadSceneNow("Game");

        TestWorld.Spawn(new SceneLoader()).GetBtnNextGame();
        _world.Host.Step();

        Assert.Equal(scene, scenes.ActiveScene.Name);
        Assert.Equal(selectedAfter, data.i_selectedStage);
    }

    [Theory]
    [InlineData(1, "Game")]
    [InlineData(Stages, "Home")] // past the last stage nothing is left to play
    public void HomePlaysTheSelectedStageAndNothingPastTheLast(int selected, string scene)
    {
        // Fixes the group separator to a comma, so the wallet text doesn't depend on the machine's
        // settings. Dispose restores the culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var data = Data(Stages - 1, selected);
        // Set before Home loads, because the wallet label is checked without another step.
        data.i_coin = 12345;
        var scenes = Scenes(home: BootScenes.BuildHome);
        scenes.LoadSceneNow("Home");
        var home = scenes.ActiveScene;
        Assert.Equal("12,345", home.Find(BootScenes.WalletName)!.GetComponent<Label>()!.Text);

        var play = home.Find(BootScenes.PlayButtonName)!.GetComponent<RectTransform>()!;
        _world.Host.PointerDown(play.ScreenRect.Center);
        _world.Host.PointerUp(play.ScreenRect.Center);
        _world.Host.Step(2);

        Assert.Equal(scene, scenes.ActiveScene.Name);
        Assert.Equal(selected, data.i_selectedStage);
    }

    private GameDataManager Data(int lastStage, int selected)
    {
        TestWorld.SpawnStages(Stages);
        var data = TestWorld.Spawn(new GameDataManager());
        data.i_lastStage = lastStage;
        data.i_selectedStage = selected;
        return data;
    }

    private SceneManager Scenes(Action home)
    {
        var scenes = _world.Host.Engine.Scenes;
        scenes.Register("Home", home);
        scenes.Register("Game", () => { });
        return scenes;
    }
}
