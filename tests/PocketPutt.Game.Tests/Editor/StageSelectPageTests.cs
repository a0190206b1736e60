/*
 * Runs the home screen in a test world to check the parts that the stage editor adds to it. One
 * test opens the My stages page in a tall and a wide window and measures its nodes against the
 * panel and the Play button. The other enters Home with and without registering the editor and
 * looks for its buttons and its scene.
 */
using PocketPutt.Game.Editor;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Editor;

/// <summary>What the editor adds to the home screen's stage select, and only on an engine it was registered with.</summary>
public sealed class StageSelectPageTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheMyStagesPageStaysInsideThePanelAndClearOfPlay(int width, int height)
    {
        using var home = new HomeWorld();
        home.World.Engine.ScreenWidth = width;
        home.World.Engine.ScreenHeight = height;
        home.Enter(h => EditorScenes.Register(h.World.Engine));
        home.Run(1f);
        home.Tap(home.Find<RectTransform>(EditorHomeHooks.MyStagesButtonName));

        var page = home.Find<MyStagesPage>(EditorHomeHooks.MyStagesName);
        Assert.True(page.GameObject.ActiveSelf, "My stages did not open");
        // The page's parent is the panel body, so its rectangle is the limit for what the page
        // holds.
        var body = page.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var play = home.Find<RectTransform>(HomeScene.PlayButtonName).ScreenRect;
        // Hidden nodes are measured too, since they could appear later in the wrong place.
        foreach (var node in page.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            var r = node.ScreenRect;
            // The 0.01 allows for rounding in the layout sums.
            Assert.True(r.XMin >= body.XMin - 0.01f && r.XMax <= body.XMax + 0.01f && r.YMin >= body.YMin - 0.01f && r.YMax <= body.YMax + 0.01f,
                $"{node.Name} at {r} leaves the stage panel {body}");
            // Screen y grows upwards, so a node is clear of Play when its bottom edge is no lower
            // than Play's top.
            Assert.True(r.YMin >= play.YMax, $"{node.Name} at {r} reaches down to Play at {play}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyAnEngineTheEditorRegisteredWithShowsItsButtons(bool withEditor)
    {
        using var home = new HomeWorld();
        home.Enter(h =>
        {
            if (withEditor)
            {
                EditorScenes.Register(h.World.Engine);
            }
        });

        var scene = home.World.Engine.Scenes;
        // Stage select is there in both cases, so a missing button cannot be blamed on a missing
        // page.
        Assert.NotNull(scene.ActiveScene.Find(HomeScene.StageSelectName));
        Assert.Equal(withEditor, scene.ActiveScene.Find(EditorHomeHooks.CreateButtonName) is not null);
        Assert.Equal(withEditor, scene.ActiveScene.Find(EditorHomeHooks.MyStagesName) is not null);
        // IndexOf gives a negative number for a scene the engine does not know.
        Assert.Equal(withEditor, scene.IndexOf(EditorSession.SceneName) >= 0);
    }
}
