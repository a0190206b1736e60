/*
 * Builds each shipped scene and plays every clip in it to find broken ones. The test picks the
 * world for the scene, SceneRoots gathers the root objects, and PlayAll starts each animator state
 * and each animation through Check. Check notes a curve fault when playing throws, and tests event
 * receivers by type without waiting for the events to fire. Both lists are filled while the world
 * is alive and asserted after it is disposed.
 */
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Game.Tests.Play;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using Xunit;
using LegacyAnimation = PocketPutt.Platform.Animation.Animation;

namespace PocketPutt.Game.Tests.Scenes;

/// <summary>
/// Every clip the shipped scenes build, the first stage's hint included: each curve names a node
/// under its animated object (playing the clip throws otherwise) and each event has a receiver
/// on that object.
/// </summary>
public sealed class SceneClipsTests
{
    public static TheoryData<string> SceneNames => [GameScenes.Consent, GameScenes.Loading, GameScenes.Home, GameScenes.Game];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EveryClipOfTheSceneFindsItsNodesAndReceivers(string scene)
    {
        var problems = new List<string>();
        var played = new List<string>();
        switch (scene)
        {
            case GameScenes.Consent or GameScenes.Loading:
                using (var world = new TestWorld())
                {
                    if (scene == GameScenes.Consent)
                    {
                        BootScenes.BuildConsent();
                    }
                    else
                    {
                        BootScenes.BuildLoading(() => StageRegistry.LoadTemplates());
                    }

                    // This has to stay inside the using block, because the roots are read from the
                    // current engine and its scenes.
                    played = PlayAll(SceneRoots(), problems);
                }

                break;
            case GameScenes.Home:
                using (var home = new HomeWorld().Enter())
                {
                    played = PlayAll(SceneRoots(), problems);
                }

                break;
            case GameScenes.Game:
                // Stage 0 is the one stage with a clip, its press-and-pull hint.
                using (var session = new GameSession(stage: 0))
                {
                    session.Host.Step();
                    played = PlayAll(SceneRoots(), problems);
                }

                break;
        }

        // Problems are asserted first, so a broken clip fails with its own message.
        Assert.Empty(problems);
        // Names one clip that must have been played, so that a scene where no clip was found
        // cannot pass. Consent falls to null and has no such demand.
        var expected = scene switch
        {
            GameScenes.Loading => "Title",
            GameScenes.Home => "HomeIntro",
            GameScenes.Game => TutorialStage.HintState,
            _ => null,
        };
        if (expected is not null)
        {
            Assert.Contains(expected, played);
        }
    }

    /// <summary>
    /// Objects in the persistent scene are included, so clips there are checked along with those of
    /// the active scene.
    /// </summary>
    private static List<GameObject> SceneRoots()
    {
        var scenes = Engine.Current.Scenes;
        return [.. scenes.ActiveScene.RootObjects, .. scenes.PersistentScene.RootObjects];
    }

    /// <summary>Plays every state and clip found under the roots; returns the names of the clips played.</summary>
    private static List<string> PlayAll(IEnumerable<GameObject> roots, List<string> problems)
    {
        var played = new List<string>();
        foreach (var root in roots)
        {
            foreach (var animator in root.GetComponentsInChildren<Animator>(includeInactive: true))
            {
                // The names are copied first, so the loop does not depend on the animator's own
                // collection while states are being played.
                foreach (var state in animator.StateNames.ToArray())
                {
                    var clip = animator.ClipOf(state)!;
                    // Play is passed as a delegate so that Check can catch what it throws. The
                    // clip's name is recorded even then, so the result lists clips tried, not only
                    // those that worked.
                    Check(animator, clip, () => animator.Play(state), problems);
                    played.Add(clip.Name);
                }

                // Stopped once all its states have been tried, so the last one is not left playing
                // while other players are checked.
                animator.Stop();
            }

            // Inactive objects are searched as well, so clips on hidden nodes are not missed.
            foreach (var animation in root.GetComponentsInChildren<LegacyAnimation>(includeInactive: true))
            {
                if (animation.Clip is { } clip)
                {
                    Check(animation, clip, animation.Play, problems);
                    animation.Stop();
                    played.Add(clip.Name);
                }
            }
        }

        return played;
    }

    /// <summary>
    /// Only InvalidOperationException becomes a recorded problem, and the events are still checked
    /// after it. An exception of another type ends the test at once.
    /// </summary>
    private static void Check(Component player, AnimationClip clip, Action play, List<string> problems)
    {
        try
        {
            play();
        }
        catch (InvalidOperationException e)
        {
            problems.Add(e.Message);
        }

        foreach (var ev in clip.Events)
        {
            // The receiver must sit on the player's own object: a matching component on a child or
            // parent does not count.
            var received = player.GameObject.Components.Any(ev.Receiver.IsInstanceOfType);
            if (!received)
            {
                problems.Add($"Clip '{clip.Name}' on '{player.Name}' sends '{ev.FunctionName}', which nothing on '{player.Name}' receives.");
            }
        }
    }
}
