using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Editor;

/// <summary>
/// The editor's part of the game's scenes: its own "Editor" scene, and on the home screen's stage
/// select the "Create" and "My stages" buttons with the page they open. Registered after
/// <see cref="GameScenes.Register"/>, so the scenes below never reach up to the editor.
/// </summary>
public static class EditorScenes
{
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(EditorSession.SceneName, EditorScene.Build);
        HomeScene.AddToStageSelect(engine, EditorHomeHooks.AddToStageSelect);
    }
}
