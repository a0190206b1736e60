using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Scenes;

/// <summary>The game's scenes in build order, shared by the executable, the tests and the tools.</summary>
public static class GameScenes
{
    public const string Consent = "Consent";
    public const string Loading = "Loading";
    public const string Home = "Home";
    public const string Game = "Game";

    /// <summary>
    /// Registers the consent scene (0), the loading scene (1), "Home" and "Game". The editor
    /// registers its own scene and stage-select page on top (<c>EditorScenes.Register</c>).
    /// </summary>
    /// <param name="loadStages">Where the stage templates come from; the shipped stage files by default.</param>
    public static void Register(Engine engine, Func<Template[]>? loadStages = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        loadStages ??= () => StageRegistry.LoadTemplates();
        engine.Scenes.Register(Consent, BootScenes.BuildConsent);
        engine.Scenes.Register(Loading, () => BootScenes.BuildLoading(loadStages));
        engine.Scenes.Register(Home, HomeScene.Build);
        engine.Scenes.Register(Game, () => BuildGame());
    }

    /// <summary>One attempt at the selected stage: the playfield under the HUD on one canvas.</summary>
    /// <param name="debugMode">A developer scene: the stage and the ball's look already stand in it.</param>
    public static (Playfield Field, HudWidgets Hud) BuildGame(bool debugMode = false)
    {
        GameArt.EnsureEventSystem();
        var canvas = GameArt.MakeCanvas("Canvas", 0);

        // The root's scale takes no part in layout; it makes one transform unit a hundred canvas
        // units, the distance the coin fly effect spreads its coins by.
        canvas.Transform.LocalScale = new System.Numerics.Vector3(0.01f, 0.01f, 1f);
        var field = PlayfieldBuilder.Build(canvas, debugMode);
        var hud = HudBuilder.Build(canvas);
        field.CameraMover.rt_safeTop = hud.TopBar;
        return (field, hud);
    }
}
