using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// Builders of the scenes that bring the game up: the consent scene (build index 0), the
/// loading scene (build index 1) and the home screen.
/// </summary>
public static class BootScenes
{
    public const string PlayButtonName = "PlayButton";
    public const string WalletName = "WalletAmount";
    public const string LoadingName = "Loading";
    public const string NoticeBoardName = "Notices";

    private static readonly Vector2 TitleSize = new(1000f, 220f);

    /// <summary>The notice strip draws above every other canvas.</summary>
    public const int NoticeOrder = 1000;

    /// <summary>A plain branded screen that asks for tracking consent once and moves on.</summary>
    public static void BuildConsent()
    {
        GameArt.MakeCamera(GameArt.Turquoise);
        var canvas = GameArt.MakeCanvas("Canvas", 0);
        GameArt.Image(GameArt.Fill("Background", canvas.Transform), null, GameArt.Turquoise);
        GameArt.Title("Brand", canvas.Transform, Place.Centre(y: 40f), new Vector2(1000f, 200f), "PocketPutt", 150f, Color.White);
        new GameObject("Consent").AddComponent<ATTTest>();
    }

    /// <summary>
    /// The loading scene: the long-lived managers on inactive objects, woken in order at the end
    /// of the first frame, then the title animation, whose end moves on to "Home".
    /// <paramref name="loadStages"/> gives the stage templates in play order.
    /// </summary>
    public static void BuildLoading(Func<Template[]> loadStages)
    {
        ArgumentNullException.ThrowIfNull(loadStages);

        var managers = GameManagers.CreateDormant(loadStages);

        // Presses reach the loading screen through the event system (it skips the title).
        GameArt.EnsureEventSystem();
        var notices = BuildNoticeBoard();

        GameArt.MakeCamera(GameArt.Mist);
        var canvas = GameArt.MakeCanvas("Canvas", 0);
        GameArt.Image(GameArt.Fill("Background", canvas.Transform), null, GameArt.Mist);

        // The scene object carries the title, so the clip's end event reaches SceneMove.
        var screen = GameArt.Fill(LoadingName, canvas.Transform);
        var title = GameArt.Node("Title", screen.Transform, Place.Centre(y: 120f), TitleSize);
        GameArt.Title("Text", title.Transform, Place.Centre(), TitleSize, "PocketPutt", 170f, GameArt.TurquoiseDark);
        var ball = GameArt.Node("Ball", screen.Transform, Place.Centre(y: -120f), new Vector2(170f, 170f));
        GameArt.Image(ball, GameArt.Ball, Color.White);
        var shadow = GameArt.Node("BallShadow", screen.Transform, Place.Centre(y: -215f), new Vector2(150f, 34f));
        GameArt.Image(shadow, GameArt.Pill, Color.Black.WithAlpha(0.14f));
        shadow.Transform.SetSiblingIndex(ball.Transform.GetSiblingIndex());

        // Short, so the game is soon playable; a press skips the rest once the managers are awake.
        var clip = new AnimationClip("Title", LoadingScene.TitleSeconds)
            .AddCurve("Title", AnimatedProperty.Scale, new Keyframe(0f, 0f, Ease.OutBack), new Keyframe(0.25f, 1f))
            .AddCurve("Ball", AnimatedProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.15f, 0f, Ease.OutBack), new Keyframe(0.4f, 1f))
            .AddCurve("Ball", AnimatedProperty.PositionY, new Keyframe(0f, 260f), new Keyframe(0.15f, 260f, Ease.OutBounce), new Keyframe(0.5f, -120f))
            .AddCurve("BallShadow", AnimatedProperty.ScaleX, new Keyframe(0f, 0f), new Keyframe(0.15f, 0.2f, Ease.OutQuad), new Keyframe(0.5f, 1f))
            .AddEvent<LoadingScene>(LoadingScene.TitleSeconds, nameof(LoadingScene.SceneMove));
        var animation = screen.GameObject.AddComponent(new PocketPutt.Platform.Animation.Animation { Clip = clip });

        // The first pose hides the title until the managers are awake and it plays.
        title.Transform.LocalScale = Vector3.Zero;
        ball.Transform.LocalScale = Vector3.Zero;
        shadow.Transform.LocalScale = new Vector3(0f, 1f, 1f);

        screen.GameObject.AddComponent(new LoadingScene
        {
            go_loader = [.. managers, notices],
            animation_title = animation,
            art = HomeArt,
        });
    }

    /// <summary>
    /// The home screen's drawn art, one piece per call: the shared interface shapes and the capsule
    /// machine. Each is drawn once and kept.
    /// </summary>
    internal static IEnumerable<Action> HomeArt()
    {
        yield return () => _ = GameArt.FadeDown;
        yield return () => _ = GameArt.PanelShape;
        yield return () => _ = GameArt.Pill;
        yield return () => _ = GameArt.Coin;
        yield return () => _ = GameArt.Ball;
        yield return () => _ = GameArt.MenuBars;
        yield return () => _ = GameArt.Shadow;

        // The capsule machine: it is most of Home's build when left to it. The ball looks are
        // drawn only when the ball list opens.
        foreach (var piece in CapsuleScene.MachineArt())
        {
            yield return piece;
        }
    }

    /// <summary>A temporary home screen: the title, the wallet and a button that plays the selected stage.</summary>
    public static void BuildHome()
    {
        GameArt.EnsureEventSystem();
        GameArt.MakeCamera(GameArt.Mist);
        var canvas = GameArt.MakeCanvas("Canvas", 0);
        GameArt.Image(GameArt.Fill("Background", canvas.Transform), null, GameArt.Mist);
        var loader = canvas.GameObject.AddComponent<SceneLoader>();

        var wallet = GameArt.Node("Wallet", canvas.Transform, Place.TopRight(45f, 80f).Flush(), new Vector2(360f, 120f));
        GameArt.Image(wallet, GameArt.Pill, Color.White);
        var coin = GameArt.Node("Coin", wallet.Transform, Place.Left(62f), new Vector2(90f, 90f));
        GameArt.Image(coin, GameArt.Coin, Color.White);
        var coins = GameDataManager.Instance?.i_coin ?? 0;
        GameArt.Text(GameArt.Node(WalletName, wallet.Transform, Place.Centre(42f), new Vector2(250f, 110f)), coins.ToString("N0", CultureInfo.CurrentCulture), 70f, GameArt.Ink);

        GameArt.Title("Title", canvas.Transform, Place.Centre(y: 420f), new Vector2(1000f, 240f), "PocketPutt", 170f, GameArt.TurquoiseDark);
        var ball = GameArt.Node("Ball", canvas.Transform, Place.Centre(y: 90f), new Vector2(220f, 220f));
        GameArt.Image(ball, GameArt.Ball, Color.White);

        GameArt.Button(PlayButtonName, canvas.Transform, Place.Centre(y: -330f), "Play", ButtonStyle.Primary(new Vector2(640f, 220f), 110f), () => loader.GetBtnSceneMove("Game"));
    }

    /// <summary>
    /// The notice strip, on a canvas of its own above all others, inactive until the loading scene
    /// wakes it with the managers; it then stays for the whole run.
    /// </summary>
    public static GameObject BuildNoticeBoard()
    {
        var canvas = GameArt.MakeCanvas(NoticeBoardName, NoticeOrder);
        canvas.GameObject.SetActive(false);
        // Grows upwards from its bottom edge as its text wraps to more lines.
        var strip = GameArt.Node("Strip", canvas.Transform, Place.Bottom(22f).Flush(), new Vector2(1040f, 96f));
        GameArt.Image(strip, GameArt.Pill, GameArt.Ink.WithAlpha(0.88f));
        var text = GameArt.Text(GameArt.Node("Text", strip.Transform, Place.Centre(), new Vector2(1000f, 90f)), string.Empty, 36f, Color.White);
        strip.GameObject.SetActive(false);
        canvas.GameObject.AddComponent(new NoticeBoard { go_strip = strip.GameObject, tmp_notice = text });
        return canvas.GameObject;
    }
}
