/*
 * Builds a scene and inspects its clips without playing them. BuildAndCheck sets up the world a
 * scene needs and hands the active scene to Check, which walks the node tree, takes each object's
 * clips from ClipsOn and tests every curve path and event receiver. Faults are gathered as text
 * instead of thrown, so one run lists them all. A separate test gives Check a clip with known
 * faults to prove that it reports them.
 */
using System.Reflection;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Home;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Game.Tests.Play;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Scenes;

/// <summary>
/// Every clip in a built scene animates nodes that exist under its player and calls operations
/// its object has, so a renamed node or handler cannot silently leave a clip doing nothing.
/// </summary>
public sealed class ClipPathTests
{
    public static TheoryData<string, string[]> Scenes => new()
    {
        { GameScenes.Loading, ["Title"] },
        { GameScenes.Home, ["HomeIntro", BallSettingPopupManager.RefreshState] },
        // The first stage is the tutorial, so its hint's states come with the game scene.
        { GameScenes.Game, ["EDLose", "EDWinCleared", "EDWinGet", "EDWinGetAd", "EDWinNext", TutorialStage.HintState, TutorialStage.RestState] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryCurveAndEventFindsItsTarget(string scene, string[] expectedClips)
    {
        var (found, faults) = BuildAndCheck(scene);

        // Without this, a scene whose clips were not found at all would pass, having no faults to
        // report.
        Assert.All(expectedClips, name => Assert.Contains(name, found));
        Assert.Empty(faults);
    }

    [Fact]
    public void AMissingNodeOrHandlerIsReported()
    {
        using var world = new TestWorld();
        var owner = new GameObject("Owner");
        new GameObject("Child").Transform.SetParent(owner.Transform, worldPositionStays: false);
        // Half of this clip is sound: 'Child' exists and the owner gets an Animation. The other
        // half is broken: nothing is called 'Child/Gone' and there is no Animator. Both events are
        // named Stop, so only a check by receiver type can tell them apart.
        var clip = new AnimationClip("Broken", 1f)
            .AddCurve("Child", AnimatedProperty.Scale, new Keyframe(0f, 1f))
            .AddCurve("Child/Gone", AnimatedProperty.Scale, new Keyframe(0f, 1f))
            .AddEvent<Animation>(0.5f, nameof(Animation.Stop))
            .AddEvent<Animator>(1f, nameof(Animator.Stop));
        owner.AddComponent(new Animation { Clip = clip });

        var (found, faults) = Check(Engine.Current.Scenes.ActiveScene);

        Assert.Equal(["Broken"], found);
        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.Contains("'Child/Gone'", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("calls 'Stop'", StringComparison.Ordinal));
    }

    /// <summary>Builds <paramref name="scene"/> over the managers it needs and checks it before its first frame.</summary>
    private static (List<string> Clips, List<string> Faults) BuildAndCheck(string scene)
    {
        // Each world is disposed only after Check has returned, so the nodes are read while they
        // are alive. The results are plain strings and can outlive it.
        switch (scene)
        {
            case GameScenes.Loading:
                {
                    using var world = new TestWorld();
                    // An empty result from the delegate is enough here, since only the built nodes
                    // and their clips are read.
                    BootScenes.BuildLoading(() => []);
                    return Check(Engine.Current.Scenes.ActiveScene);
                }

            case GameScenes.Home:
                {
                    using var home = new HomeWorld();
                    home.StartManagers();
                    HomeScene.Build();
                    return Check(Engine.Current.Scenes.ActiveScene);
                }

            case GameScenes.Game:
                {
                    // Creating the session leaves the game scene active, so no separate build call
                    // is needed.
                    using var session = new GameSession();
                    return Check(Engine.Current.Scenes.ActiveScene);
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(scene), scene, "No builder for this scene.");
        }
    }

    /// <summary>
    /// Clip names are kept in the order found, repeats included. Both lists come back empty for a
    /// scene without clips.
    /// </summary>
    private static (List<string> Clips, List<string> Faults) Check(Scene scene)
    {
        var clips = new List<string>();
        var faults = new List<string>();
        foreach (var root in scene.RootObjects)
        {
            foreach (var obj in Tree(root.Transform).Select(t => t.GameObject))
            {
                foreach (var (player, clip) in ClipsOn(obj))
                {
                    clips.Add(clip.Name);
                    var at = $"clip '{clip.Name}' of the {player} on '{obj.Name}'";
                    // Paths are resolved from the object that holds the player, so 'Child/Gone'
                    // means Gone under its Child. An empty path names no child and is skipped.
                    foreach (var curve in clip.Curves.Where(c => !string.IsNullOrEmpty(c.Path) && obj.Transform.Find(c.Path) is null))
                    {
                        faults.Add($"{at} animates '{curve.Path}', which is not under it");
                    }

                    foreach (var ev in clip.Events.Where(e => !HasReceiver(obj, e)))
                    {
                        faults.Add($"{at} calls '{ev.FunctionName}', which nothing on it has");
                    }
                }
            }
        }

        return (clips, faults);
    }

    /// <summary>
    /// Gives a node before its descendants, depth first, and includes the starting node itself.
    /// </summary>
    private static IEnumerable<Transform> Tree(Transform node) => node.Children.SelectMany(Tree).Prepend(node);

    /// <summary>
    /// An Animation without a clip yields nothing, while an Animator yields one entry per state, so
    /// a clip used by two states appears twice.
    /// </summary>
    private static IEnumerable<(string Player, AnimationClip Clip)> ClipsOn(GameObject obj)
    {
        foreach (var component in obj.Components)
        {
            switch (component)
            {
                case Animation { Clip: { } clip }:
                    yield return ("animation", clip);
                    break;
                case Animator animator:
                    foreach (var clip in StateClips(animator))
                    {
                        yield return ("animator", clip);
                    }

                    break;
            }
        }
    }

    // The animator keeps its states' clips to itself; its state table is the one clip dictionary it holds.
    private static IEnumerable<AnimationClip> StateClips(Animator animator)
    {
        // The field is found by its type, so renaming it does no harm. Single throws if Animator
        // has no such field or gains a second one, which stops the check from reading the wrong
        // table.
        var table = typeof(Animator)
            .GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Single(f => typeof(IEnumerable<KeyValuePair<string, AnimationClip>>).IsAssignableFrom(f.FieldType));
        var states = (IEnumerable<KeyValuePair<string, AnimationClip>>)table.GetValue(animator)!;
        var clips = states.Select(s => s.Value).ToList();
        // Comparing with the public state count shows that the private table covers every state,
        // so no clip is passed over unnoticed.
        Assert.Equal(animator.StateNames.Count, clips.Count);
        return clips;
    }

    /// <summary>
    /// A component of a derived type counts as a receiver too. The function name plays no part in
    /// the match.
    /// </summary>
    private static bool HasReceiver(GameObject obj, AnimationEvent ev) =>
        obj.Components.Any(ev.Receiver.IsInstanceOfType);
}
