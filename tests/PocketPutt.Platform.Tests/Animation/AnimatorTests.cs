/*
 * Checks clip playback through Animator and the older Animation component, here called
 * LegacyAnimation, on a small popup in a headless engine. A test builds the popup with MakePopup,
 * adds clips, plays one, steps the host by frames and compares the nodes' values with the calls
 * the Receiver recorded. Sixty frames make one second, so frame counts convert directly to key and
 * event times. Log lines are gathered in _log, for the cases where playback reports a problem
 * instead of throwing.
 */
using System.Numerics;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;
using Xunit;
using LegacyAnimation = PocketPutt.Platform.Animation.Animation;

namespace PocketPutt.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];
    private readonly IDisposable _listen;

    /// <summary>
    /// Console echo is a static switch shared beyond this instance, so Dispose turns it on again
    /// and also ends the listening.
    /// </summary>
    public AnimatorTests()
    {
        Log.EchoToConsole = false;
        _listen = Log.Listen(_log.Add);
    }

    public void Dispose()
    {
        _listen.Dispose();
        Log.EchoToConsole = true;
        _host.Dispose();
    }

    /// <summary>A popup: root with an animator and event receiver, a panel image and a title under it.</summary>
    private static (Animator Animator, Receiver Receiver, Transform Panel, Image PanelImage, Transform Title) MakePopup()
    {
        // The names are part of the tests: clips address the nodes by paths from this root,
        // "Panel" and "Panel/Title", and the log and error checks look for "Popup".
        var root = new GameObject("Popup");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform, worldPositionStays: false);
        var image = panel.AddComponent<Image>();
        var title = new GameObject("Title");
        title.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var animator = root.AddComponent<Animator>();
        // Sits on the same object as the animator, where clip events look for a component of the
        // type they name.
        var receiver = root.AddComponent<Receiver>();
        return (animator, receiver, panel.Transform, image, title.Transform);
    }

    /// <summary>
    /// One second long, with an event at the start, middle and end. The title's Y keys cover only
    /// 0.25 to 0.75 s, so the value must hold outside them; its X curve eases, while the others run
    /// linearly.
    /// </summary>
    private static AnimationClip OpenClip() => new AnimationClip("Open", 1f)
        .AddCurve("Panel", AnimatedProperty.Scale, new Keyframe(0, 0), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1))
        .AddCurve("Panel", AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(1, 1))
        .AddCurve("Panel/Title", AnimatedProperty.PositionY, new Keyframe(0.25f, -100), new Keyframe(0.75f, 0))
        .AddCurve("Panel/Title", AnimatedProperty.PositionX, new Keyframe(0, 10, Ease.InQuad), new Keyframe(1, 30))
        .AddEvent<Receiver>(0f, "Ping")
        .AddEvent<Receiver>(0.5f, "Count", 7)
        .AddEvent<Receiver>(1f, "Say", "done");

    /// <summary>
    /// Frame 15 is 0.25 s: scale is halfway from 0 to 1.2, so 0.6, and the eased X is 10 + 20 ×
    /// 0.25² = 11.25. Frame 45 is halfway from 1.2 back to 1, so 1.1. The ease on a key shapes the
    /// stretch that begins at that key.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, -100f, 10f)]
    [InlineData(15, 0.6f, 0.25f, -100f, 11.25f)] // before the title's first key it holds that key
    [InlineData(30, 1.2f, 0.5f, -50f, 15f)]
    [InlineData(45, 1.1f, 0.75f, 0f, 21.25f)]
    [InlineData(60, 1f, 1f, 0f, 30f)]
    [InlineData(90, 1f, 1f, 0f, 30f)] // held at the end
    public void CurvesInterpolateBetweenKeys(int frames, float scale, float alpha, float titleY, float titleX)
    {
        var (animator, _, panel, image, title) = MakePopup();
        animator.AddState("Open", OpenClip());
        animator.Play("Open");
        _host.Step(frames);

        Assert.Equal(scale, panel.LocalScale.X, 3);
        Assert.Equal(scale, panel.LocalScale.Y, 3);
        Assert.Equal(alpha, image.Color.A, 3);
        Assert.Equal(titleY, title.LocalPosition.Y, 3);
        Assert.Equal(titleX, title.LocalPosition.X, 3);
    }

    [Fact]
    public void PositionDrivesAnchoredPositionOnInterfaceNodes()
    {
        var (animator, _, _, image, _) = MakePopup();
        animator.AddState("Slide", new AnimationClip("Slide", 1f).AddCurve("Panel", AnimatedProperty.PositionX, new Keyframe(0, -500), new Keyframe(1, 0)));
        animator.Play("Slide");
        _host.Step(30);
        // Half of the way from -500 to 0 is -250. The panel carries an Image, so the curve moves
        // its anchored position and the local position must stay untouched.
        Assert.Equal(-250f, image.RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(0f, image.Transform.LocalPosition.X);
    }

    [Fact]
    public void ActiveCurvesStep()
    {
        var (animator, _, _, _, title) = MakePopup();
        animator.AddState("Blink", new AnimationClip("Blink", 1f)
            .AddCurve("Panel/Title", AnimatedProperty.Active, new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(0.9f, 0)));
        animator.Play("Blink");
        // Play applies the pose at time 0 at once, so the title is already off before any frame is
        // stepped.
        Assert.False(title.GameObject.ActiveSelf);
        // The state changes only when a key is reached: still off at frame 29 (0.483 s), on at
        // frame 31 (0.517 s), off again at frame 55 (0.917 s), past the key at 0.9 s.
        _host.Step(29);
        Assert.False(title.GameObject.ActiveSelf);
        _host.Step(2);
        Assert.True(title.GameObject.ActiveSelf);
        _host.Step(24);
        Assert.False(title.GameObject.ActiveSelf);
    }

    [Fact]
    public void EventsFireOnceAtTheirTimesIncludingStartAndEnd()
    {
        var (animator, receiver, _, _, _) = MakePopup();
        animator.AddState("Open", OpenClip());
        animator.Play("Open");

        _host.Step();
        Assert.Equal(["Ping"], receiver.Calls);
        // The checks straddle the middle event: 29 frames are just short of 0.5 s and 31 are just
        // past it.
        _host.Step(28);
        Assert.Equal(["Ping"], receiver.Calls);
        _host.Step(2);
        Assert.Equal(["Ping", "Count 7"], receiver.Calls);
        // This makes 60 frames, where the clip is still expected to be running; the end event and
        // the stop are looked for two frames later.
        _host.Step(29);
        Assert.Equal(["Ping", "Count 7"], receiver.Calls);
        Assert.True(animator.IsPlaying);
        _host.Step(2);
        Assert.Equal(["Ping", "Count 7", "Say done"], receiver.Calls);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.NormalizedTime);
        // Half a second more must add no calls, since a finished clip that does not loop fires
        // nothing again.
        _host.Step(30);
        Assert.Equal(3, receiver.Calls.Count);
    }

    [Fact]
    public void PlayRestartsTheStateEvenWhilePlaying()
    {
        var (animator, receiver, panel, _, _) = MakePopup();
        animator.AddState("Open", OpenClip()).AddState("Idle", new AnimationClip("Idle", 1f));
        animator.Play("Open");
        // Frame 40 is about 0.667 s, past the events at 0 and 0.5 s but before the one at 1 s.
        _host.Step(40);
        Assert.Equal(2, receiver.Calls.Count);

        animator.Play("Open");
        // No frame is stepped between Play and these checks, so the restart itself must rewind the
        // time and apply the first pose.
        Assert.Equal(0f, panel.LocalScale.X);
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Equal("Open", animator.CurrentState);
        _host.Step(40);
        Assert.Equal(["Ping", "Count 7", "Ping", "Count 7"], receiver.Calls);
        Assert.Equal(40f / 60f, animator.NormalizedTime, 3);

        animator.Play("Idle");
        // Idle has no events, so the count stays at 4 unless the interrupted Open clip still fires
        // its event at 1 s.
        _host.Step(60);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(4, receiver.Calls.Count);
    }

    [Fact]
    public void LoopingClipFiresEndAndStartEventsEachLoop()
    {
        var (animator, receiver, panel, _, _) = MakePopup();
        animator.AddState("Pulse", new AnimationClip("Pulse", 0.5f, loop: true)
            .AddCurve("Panel", AnimatedProperty.Rotation, new Keyframe(0, 0), new Keyframe(0.5f, 90))
            .AddEvent<Receiver>(0f, "Ping")
            .AddEvent<Receiver>(0.5f, "Weigh", 2.5f));
        animator.Play("Pulse");
        // 75 frames are 1.25 s, two and a half loops of 0.5 s. NormalizedTime keeps counting
        // loops, giving 2.5, and half of a 90 degree turn leaves 45. At each loop boundary the end
        // event comes before the next start event.
        _host.Step(75);

        Assert.Equal(["Ping", "Weigh 2.5", "Ping", "Weigh 2.5", "Ping"], receiver.Calls);
        Assert.True(animator.IsPlaying);
        Assert.Equal(2.5f, animator.NormalizedTime, 3);
        Assert.Equal(45f, panel.LocalRotation, 2);
    }

    [Fact]
    public void AnEventCanStartAnotherState()
    {
        var (animator, receiver, panel, _, _) = MakePopup();
        // GoIdle plays through this reference; left null, it would only record its call and no
        // state would change.
        receiver.Animator = animator;
        animator.AddState("Open", new AnimationClip("Open", 0.25f).AddEvent<Receiver>(0.25f, "GoIdle").AddEvent<Receiver>(0.25f, "Ping"));
        // A single key holds its value throughout, so a scale of 3 shows that Idle's pose was
        // applied.
        animator.AddState("Idle", new AnimationClip("Idle", 1f).AddCurve("Panel", AnimatedProperty.Scale, new Keyframe(0, 3)));
        animator.Play("Open");
        _host.Step(20);

        // The switch happens inside the event; the old clip's later event at that time is dropped.
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(["GoIdle"], receiver.Calls);
        Assert.Equal(3f, panel.LocalScale.X);
    }

    [Fact]
    public void UnknownStatesAndMissingReceiversAreLogged()
    {
        var (animator, _, panel, _, _) = MakePopup();
        animator.AddState("Open", OpenClip());
        animator.Play("Open");
        _host.Step(10);
        var scale = panel.LocalScale.X;

        // An unknown state is logged with its name and the object's name instead of throwing, and
        // the running state and its pose stay as they were.
        animator.Play("Opne");
        Assert.Contains(_log, l => l.Contains("'Opne'", StringComparison.Ordinal) && l.Contains("Popup", StringComparison.Ordinal));
        Assert.Equal("Open", animator.CurrentState);
        Assert.Equal(scale, panel.LocalScale.X);

        // The popup has no LegacyAnimation component, so this event finds nobody to call. That is
        // logged, not thrown.
        animator.AddState("Quiet", new AnimationClip("Quiet", 0.1f).AddEvent<LegacyAnimation>(0f, nameof(LegacyAnimation.Stop)));
        animator.Play("Quiet");
        _host.Step();
        Assert.Contains(_log, l => l.Contains("'Stop'", StringComparison.Ordinal) && l.Contains("no receiver", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("Panel/Nope")]
    [InlineData("Title")] // under the panel, not the animated object itself
    [InlineData("Panel/Title/")]
    public void ACurvePathThatNamesNoNodeThrowsWhenPlayedAndLeavesPlaybackAlone(string path)
    {
        var (animator, receiver, panel, _, _) = MakePopup();
        animator.AddState("Open", OpenClip());
        // The valid curve comes first on purpose: if curves were applied before every path was
        // resolved, the panel would jump to 5 instead of keeping 1.2.
        animator.AddState("Bad", new AnimationClip("Bad", 0.5f)
            .AddCurve("Panel", AnimatedProperty.Scale, new Keyframe(0, 5))
            .AddCurve(path, AnimatedProperty.Alpha, new Keyframe(0, 0)));
        animator.Play("Open");
        _host.Step(30);

        var ex = Assert.Throws<InvalidOperationException>(() => animator.Play("Bad"));
        Assert.Contains("'Bad'", ex.Message, StringComparison.Ordinal);
        Assert.Contains($"'{path}'", ex.Message, StringComparison.Ordinal);
        Assert.Contains("'Popup'", ex.Message, StringComparison.Ordinal);

        // Nothing of the bad clip was applied; the open clip plays on to its end.
        Assert.Equal("Open", animator.CurrentState);
        Assert.Equal(1.2f, panel.LocalScale.X, 3);
        // Brings the total to 65 frames, past the end event at 1 s, so the refused Play neither
        // stopped nor rewound the open clip.
        _host.Step(35);
        Assert.Equal(["Ping", "Count 7", "Say done"], receiver.Calls);

        // The older component follows the same rule: a bad path throws on Play, naming the clip,
        // and it does not count as playing.
        var legacy = receiver.GameObject.AddComponent<LegacyAnimation>();
        legacy.Clip = new AnimationClip("Stray", 0.5f).AddCurve(path, AnimatedProperty.Scale, new Keyframe(0, 1));
        ex = Assert.Throws<InvalidOperationException>(legacy.Play);
        Assert.Contains("'Stray'", ex.Message, StringComparison.Ordinal);
        Assert.False(legacy.IsPlaying);
    }

    [Fact]
    public void DefaultStatePlaysOnStartAndOnReEnable()
    {
        var (animator, receiver, _, _, _) = MakePopup();
        animator.AddState("Open", OpenClip());
        // Play is not called here; the state must start by itself while the host steps.
        animator.DefaultState = "Open";
        _host.Step(2);
        Assert.Equal(["Ping"], receiver.Calls);

        // Only two frames of a one-second clip have run, so the second "Ping" can only come from
        // the clip starting over.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(["Ping", "Ping"], receiver.Calls);
    }

    [Fact]
    public void LegacyAnimationPlaysItsClipAndRestarts()
    {
        var (_, receiver, panel, _, _) = MakePopup();
        var anim = receiver.GameObject.AddComponent<LegacyAnimation>();
        anim.Clip = OpenClip();
        anim.Play();
        _host.Step(30);
        Assert.Equal(1.2f, panel.LocalScale.X, 3);
        // The first run fired two events by frame 30. Restarting returns the scale to 0 at once,
        // and 70 more frames carry the second run past its end.
        anim.Play();
        Assert.Equal(0f, panel.LocalScale.X);
        _host.Step(70);
        Assert.False(anim.IsPlaying);
        Assert.Equal(["Ping", "Count 7", "Ping", "Count 7", "Say done"], receiver.Calls);

        // Playing without a clip logs a message and does not throw.
        anim.Clip = null;
        anim.Play();
        Assert.Contains(_log, l => l.Contains("no clip", StringComparison.Ordinal));
    }

    [Fact]
    public void AFirstPoseShownAtBuildNeitherPlaysNorFiresAndTheClipStillStartsOnItsFirstFrame()
    {
        var (_, receiver, panel, _, _) = MakePopup();
        // Set to 1 first, so that the 0 found afterwards can only come from the clip's first pose.
        panel.LocalScale = Vector3.One;
        // The clip and the flag are set before the component is added, so they are in place when
        // it starts; automatic play then begins on the first step, not on ShowFirstPose.
        var anim = receiver.GameObject.AddComponent(new LegacyAnimation { Clip = OpenClip(), PlayAutomatically = true });
        anim.ShowFirstPose();
        Assert.Equal(0f, panel.LocalScale.X);
        Assert.False(anim.IsPlaying);
        Assert.Empty(receiver.Calls);

        _host.Step(1);
        Assert.True(anim.IsPlaying);
        Assert.Equal(["Ping"], receiver.Calls);
    }

    [Fact]
    public void ClipsRejectBadEventsAndEmptyCurves()
    {
        var clip = new AnimationClip("c", 1f);
        // An event must lie within the clip, and 1.5 s is past its 1 s length. Method name and
        // arguments are checked on adding too: "Pnig" does not exist, and Ping takes no number. A
        // curve needs at least one key.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent<Receiver>(1.5f, "Ping"));
        var misspelt = Assert.Throws<ArgumentException>(() => clip.AddEvent<Receiver>(0.5f, "Pnig"));
        Assert.Contains("Pnig", misspelt.Message);
        Assert.Throws<ArgumentException>(() => clip.AddEvent<Receiver>(0.5f, "Ping", 3));
        Assert.Throws<ArgumentException>(() => clip.AddCurve("x", AnimatedProperty.Scale));
        // Added in reverse order, yet Events lists them by time: "a" at 0.2 s, then "b" at 0.8 s.
        clip.AddEvent<Receiver>(0.8f, "Say", "b").AddEvent<Receiver>(0.2f, "Say", "a");
        Assert.Equal(["a", "b"], clip.Events.Select(e => e.StringValue));
    }

    /// <summary>
    /// Records the event calls in the order they arrive. Clips name these methods by string, so a
    /// rename here breaks them, and each parameter type must match the value given to AddEvent.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = [];

        public Animator? Animator { get; set; }

        public void Ping() => Calls.Add("Ping");

        public void Count(int n) => Calls.Add($"Count {n}");

        public void Say(string s) => Calls.Add($"Say {s}");

        public void Weigh(float f) => Calls.Add($"Weigh {f}");

        public void GoIdle()
        {
            // Recorded before Play, so the call is in the list even though the state changes
            // inside this event.
            Calls.Add("GoIdle");
            Animator?.Play("Idle");
        }
    }
}
