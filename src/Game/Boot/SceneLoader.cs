using PocketPutt.Game.Course;
using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Boot;

/// <summary>The scene changes that buttons call.</summary>
public sealed class SceneLoader : Component
{
    public void GetBtnSceneMove(string _sceneName)
    {
        // Past the last stage there is nothing to play until the stage select picks one;
        // a requested stage replays whatever the selection.
        if (_sceneName == "Game" && StagePlayRequest.Current is null && GameDataManager.Instance is { } data && data.i_selectedStage == StageCount())
        {
            return;
        }

        // Home ends a requested stage: the stage select plays the shipped ones again. A request
        // may send its player elsewhere (the editor takes its test play back).
        if (_sceneName == "Home" && StagePlayRequest.Current is { } ended)
        {
            StagePlayRequest.Current = null;
            _sceneName = ended.ReturnScene;
        }

        SoundManager.Instance?.PlayEffect("btn");
        SceneManager.Current.LoadScene(_sceneName);
    }

    /// <summary>Behaves exactly like <see cref="GetBtnSceneMove"/>; no ad is shown on the way.</summary>
    public void GetBtnSceneMoveAfterAds(string _sceneName) => GetBtnSceneMove(_sceneName);

    public void GetBtnNextGame()
    {
        SoundManager.Instance?.PlayEffect("btn");

        // A requested stage has no next one in the shipped order: it ends at Home.
        if (StagePlayRequest.Current is { } ended)
        {
            StagePlayRequest.Current = null;
            SceneManager.Current.LoadScene(ended.ReturnScene);
            return;
        }

        var data = GameDataManager.Instance;
        data?.StageClearCountUp();
        var pastLast = data is null || data.i_selectedStage == StageCount();
        SceneManager.Current.LoadScene(pastLast ? "Home" : "Game");
    }

    private static int StageCount() => StagePrefabManager.Instance?.stagePrefab.Length ?? 0;
}
