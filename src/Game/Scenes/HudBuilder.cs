using System.Collections.Immutable;
using System.Numerics;
using PocketPutt.Game.Boot;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Scenes;

/// <summary>What <see cref="HudBuilder.Build"/> made, so the scene and tests can reach it.</summary>
public sealed class HudWidgets
{
    public required GameObject Root { get; init; }

    public required INGameUIManager Hud { get; init; }

    public required SceneLoader SceneLoader { get; init; }

    public required Image Curtain { get; init; }

    public required Image TopBand { get; init; }

    public required Image ReadyStrip { get; init; }

    public required Label ReadyText { get; init; }

    public required Label ShotCounter { get; init; }

    public required Label Wallet { get; init; }

    public required Button MenuButton { get; init; }

    /// <summary>The bar across the top that the menu button, the shot counter and the wallet sit in: the camera keeps the course out from under it.</summary>
    public required RectTransform TopBar { get; init; }

    public required SettingBtn Menu { get; init; }

    public required Button MenuResume { get; init; }

    public required Button MenuRetry { get; init; }

    public required Button MenuHome { get; init; }

    public required EndingUIManager Result { get; init; }

    public required Animator ResultAnimator { get; init; }

    public required Button Collect { get; init; }

    public required Button CollectWithAds { get; init; }

    /// <summary>Shown with the ad offer; hidden and off in a world without an ad manager.</summary>
    public required Button WatchAd { get; init; }

    public required Button Next { get; init; }

    public required Button WinRetry { get; init; }

    public required Button WinHome { get; init; }

    public required Button LoseRetry { get; init; }

    public required Button LoseHome { get; init; }

    /// <summary>Present only when the developer frame-rate readout is turned on.</summary>
    public FrameChecker? FrameChecker { get; init; }
}

/// <summary>
/// Builds the game scene's interface under a canvas: the HUD, the menu popup and the result
/// screen with its animator states. The HUD wakes as soon as it is built, so build it after
/// the long-lived managers exist.
/// </summary>
public static class HudBuilder
{
    /// <summary>Coins in the reward's fly effect.</summary>
    public const int CoinFlyIcons = 10;

    public static readonly Color TopBase = GameArt.Turquoise.WithAlpha(0.35f);
    public static readonly Color TopDanger = GameArt.Coral.WithAlpha(0.9f);
    public static readonly Color TopReady = GameArt.Turquoise.WithAlpha(0.9f);
    public static readonly Color TopBallUp = GameArt.Gold.WithAlpha(0.9f);
    public static readonly Color BallOver = GameArt.Gold;

    // Nodes the result states switch and pop, by their paths under the result screen.
    public const string ResultName = "Result";
    public const string DimName = "Dim";
    public const string WinPanelName = "WinPanel";
    public const string ScoreName = "Score";
    public const string LosePanelName = "LosePanel";
    public const string RewardName = "Reward";
    public const string NavName = "Nav";
    public const string CollectName = "Collect";
    public const string CollectWithAdsName = "CollectWithAds";
    public const string AdOfferName = "AdOffer";
    public const string WatchAdName = "WatchAd";

    private const float ResultFont = 72f;

    /// <summary>Down to just under the chips and the menu button, in canvas units.</summary>
    public const float TopBarHeight = 230f;

    public const string ShotCounterName = "ShotCounter";
    public const string HowToPlayName = "HowToPlay";
    public const float CountFont = 84f;

    /// <summary>
    /// Where the ready banner may play, in canvas units above the centre, best first: clear of
    /// the top bar, and of the camera pad in the bottom corner.
    /// </summary>
    public static readonly ImmutableArray<float> ReadySlots = [260f, -340f, 540f, 0f, -520f];

    // The menu's rows, the result's wide rows and its half-width pair.
    private static readonly Vector2 MenuRow = new(560f, 150f);
    private static readonly Vector2 WideRow = new(580f, 160f);
    private static readonly Vector2 WideLowRow = new(580f, 140f);
    private static readonly Vector2 HalfRow = new(280f, 140f);

    private static readonly TextStyle StageLine = new(76f, GameArt.Ink);
    private static readonly TextStyle ScoreLine = new(52f, GameArt.GreyDark);
    private static readonly Color StarOff = Color.FromBytes(214, 222, 228);
    private static readonly TextStyle RibbonTitle = new(80f, Color.White);

    public static HudWidgets Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        GameArt.EnsureEventSystem();

        var root = GameArt.Fill("HUD", canvas.Transform);
        var loader = root.GameObject.AddComponent<SceneLoader>();

        var band = GameArt.Node("TopBand", root.Transform, Place.Top(0f).Flush(), new Vector2(0f, 320f));
        band.AnchorMin = Anchors.TopLeft;
        band.AnchorMax = Anchors.TopRight;
        var bandImage = GameArt.Image(band, GameArt.FadeDown, TopBase);

        // No graphic: only its edge counts, for the camera.
        var topBar = GameArt.Node("TopBar", root.Transform, Place.Top(0f).Flush(), new Vector2(0f, TopBarHeight));
        topBar.AnchorMin = Anchors.TopLeft;
        topBar.AnchorMax = Anchors.TopRight;

        var counter = BuildShotCounter(root.Transform, out var counterBall);
        var wallet = BuildWallet(root.Transform, out var walletIcon);
        var (readyStrip, readyText) = BuildReadyBanner(root.Transform);

        var debugNode = GameArt.Node("DebugText", root.Transform, Place.BottomLeft(30f, 30f).Flush(), new Vector2(1020f, 60f));
        var debugText = GameArt.Text(debugNode, "", 36f, GameArt.Ink.WithAlpha(0.7f), TextAlign.LowerLeft);
        var testPos = GameArt.Node("CoinTestPos", root.Transform, Place.Centre(), Vector2.Zero);

        // Under the menu and the result, which cover it if it still shows.
        BuildHowToPlay(root.Transform);
        var menu = BuildMenu(root.Transform, loader);
        var menuButton = GameArt.Button("MenuButton", root.Transform, Place.TopLeft(115f, 135f), "", ButtonStyle.Secondary(new Vector2(150f, 150f)), menu.Popup.PopupOpen);
        var bars = GameArt.Node("Bars", menuButton.Transform.Find(GameArt.ButtonFace)!, Place.Centre(), new Vector2(72f, 60f));
        GameArt.Image(bars, GameArt.MenuBars, Color.White);

        // The popup's dim must cover the button that opened it.
        menu.Popup.Transform.SetAsLastSibling();

        var result = BuildResult(root.Transform, loader, menu.Popup);

        // In play the arrows and Enter belong to the aim; Escape opens the menu while the attempt runs.
        GameArt.Scope(root.GameObject, null, () =>
        {
            if (Play.InGameManager.Instance is not { isClearStageNow: true } and not { isGameOver: true })
            {
                menu.Popup.PopupOpen();
            }
        }, navigable: false);

        // The curtain goes last so it covers everything while it fades.
        var curtainNode = GameArt.FillWindow("Curtain", root.Transform);
        var curtain = GameArt.Image(curtainNode, null, Color.Black);
        var coinFly = GameArt.CoinFly("CoinFly", root.Transform, walletIcon, CoinFlyIcons);

        var hud = root.GameObject.AddComponent(new INGameUIManager
        {
            coinGetAnim = coinFly,
            img_topGradation = bandImage,
            color_top_base = TopBase,
            color_top_Danger = TopDanger,
            color_top_Ready = TopReady,
            color_top_ballUP = TopBallUp,
            imgCurtain = curtain,
            tmp_ready = readyText,
            img_raBG = readyStrip,
            tmp_dbug = debugText,
            tmp_ballCount = counter,
            img_countBall = counterBall,
            f_countFont = CountFont,
            f_readySlots = [.. ReadySlots],
            color_ballOver = BallOver,
            tmp_coin = wallet,
            tr_testPos = testPos.Transform,
            f_ballAt = static () => Play.BallShootManager.Instance?.ball?.Transform.Position,
            f_holeAt = static () => Play.GoalJudge.Instance?.Transform.Position,
            f_turns = static () => Play.InGameManager.Instance?.i_BallCount ?? 0,
        });

        FrameChecker? frames = null;
        if (FrameChecker.IsTurnedOn())
        {
            frames = new GameObject("FrameChecker").AddComponent<FrameChecker>();
            frames.Transform.SetParent(root.Transform, worldPositionStays: false);
        }

        return new HudWidgets
        {
            Root = root.GameObject,
            Hud = hud,
            SceneLoader = loader,
            Curtain = curtain,
            TopBand = bandImage,
            ReadyStrip = readyStrip,
            ReadyText = readyText,
            ShotCounter = counter,
            Wallet = wallet,
            MenuButton = menuButton,
            TopBar = topBar,
            Menu = menu.Popup,
            MenuResume = menu.Resume,
            MenuRetry = menu.Retry,
            MenuHome = menu.Home,
            Result = result.Manager,
            ResultAnimator = result.Animator,
            Collect = result.Collect,
            CollectWithAds = result.CollectWithAds,
            WatchAd = result.WatchAd,
            Next = result.Next,
            WinRetry = result.WinRetry,
            WinHome = result.WinHome,
            LoseRetry = result.LoseRetry,
            LoseHome = result.LoseHome,
            FrameChecker = frames,
        };
    }

    /// <summary>The first-stage card: three steps mid-screen, between the first stage's hole and ball, taking no press but its button's.</summary>
    private static void BuildHowToPlay(Transform parent)
    {
        var card = GameArt.Node(HowToPlayName, parent, Place.Centre(y: 40f), new Vector2(900f, 500f));
        GameArt.Image(card, GameArt.Pill, Color.Black.WithAlpha(0.78f));
        GameArt.Text(GameArt.Node("Header", card.Transform, Place.Top(60f), new Vector2(820f, 80f)), "How to play", 60f, GameArt.Gold);
        string[] steps = ["1  Press anywhere on the course", "2  Pull back: the longer, the harder", "3  Let go to shoot the other way"];
        for (var i = 0; i < steps.Length; i++)
        {
            GameArt.Text(GameArt.Node("Step" + i, card.Transform, Stack.Column(Place.Top(150f), 70f)[i], new Vector2(800f, 64f)), steps[i], 46f, Color.White, TextAlign.MiddleLeft);
        }

        var holder = card.GameObject.AddComponent(new HowToPlayCard { rt_card = card });
        GameArt.Button("GotIt", card.Transform, Place.Bottom(70f), "Got it", ButtonStyle.Primary(new Vector2(300f, 100f), 50f), holder.GetBtnDismiss);
    }

    private static Label BuildShotCounter(Transform parent, out Image ball)
    {
        // The count's box starts right of the ball icon, so no text reaches over it.
        var chip = GameArt.Node(ShotCounterName, parent, Place.Top(135f), new Vector2(370f, 140f));
        GameArt.Image(chip, GameArt.Pill, GameArt.TurquoiseDark);
        var icon = GameArt.Node("Ball", chip.Transform, Place.Left(54f), new Vector2(84f, 84f));
        ball = GameArt.Image(icon, GameArt.Ball, Color.White);
        var text = GameArt.Node("Count", chip.Transform, Place.Centre(50f), new Vector2(250f, 120f));
        return GameArt.Text(text, "0/0", CountFont, Color.White);
    }

    private static Label BuildWallet(Transform parent, out Transform icon)
    {
        var chip = GameArt.Node("Wallet", parent, Place.TopRight(40f, 80f).Flush(), new Vector2(310f, 110f));
        GameArt.Image(chip, GameArt.Pill, Color.White);
        var coin = GameArt.Node("Coin", chip.Transform, Place.Left(58f), new Vector2(84f, 84f));
        GameArt.Image(coin, GameArt.Coin, Color.White);
        icon = coin.Transform;
        var text = GameArt.Node("Amount", chip.Transform, Place.Centre(40f), new Vector2(220f, 100f));
        return GameArt.Text(text, "0", 66f, GameArt.Ink);
    }

    private static (Image Strip, Label Text) BuildReadyBanner(Transform parent)
    {
        // A dark pill, not a strip across the screen: the HUD moves it to whichever height leaves the ball and the hole in sight.
        var stripNode = GameArt.Node("ReadyStrip", parent, Place.Centre(y: ReadySlots[0]), new Vector2(820f, 200f));
        var strip = GameArt.Image(stripNode, GameArt.Pill, Color.Black.WithAlpha(0.85f));
        var textNode = GameArt.Node("ReadyText", parent, Place.Centre(y: ReadySlots[0]), new Vector2(760f, 180f));
        var text = GameArt.Text(textNode, "Ready!", 130f, Color.White);
        stripNode.GameObject.SetActive(false);
        textNode.GameObject.SetActive(false);
        return (strip, text);
    }

    private static (SettingBtn Popup, Button Resume, Button Retry, Button Home) BuildMenu(Transform parent, SceneLoader loader)
    {
        var root = GameArt.Fill("Menu", parent);
        var fade = GameArt.Image(GameArt.FillWindow("Fade", root.Transform), null, Color.Clear, blocksPointer: true);

        var panel = GameArt.Panel("Popup", root.Transform, Place.Centre(y: 40f), new PanelStyle(new Vector2(800f, 960f)));
        var body = GameArt.BodyOf(panel);
        Ribbon(body, "Menu", GameArt.Turquoise);
        var stage = GameArt.Text(StageInfo(body), "Stage0", StageLine);

        var popup = root.GameObject.AddComponent(new SettingBtn { img_fade = fade, rt_popup = panel, tmp_stageInfo = stage });
        // Play does not stop behind the menu, so its first button says it closes the menu, not that it resumes.
        GameArt.Text(GameArt.Node("Note", body, Place.Bottom(640f), new Vector2(720f, 70f)), "Play goes on behind this menu", 40f, GameArt.GreyDark);
        var rows = Stack.Column(Place.Bottom(500f), 180f);
        var resume = GameArt.Button("Resume", body, rows[0], "Back to play", ButtonStyle.Secondary(MenuRow), popup.PopupClose);
        var retry = GameArt.Button("Retry", body, rows[1], "Retry", ButtonStyle.Primary(MenuRow), () => loader.GetBtnSceneMove("Game"));
        var home = GameArt.Button("Home", body, rows[2], "Home", ButtonStyle.Quiet(MenuRow), () => loader.GetBtnSceneMove("Home"));

        GameArt.Scope(panel.GameObject, resume, popup.PopupClose).IsOpen = () => popup.isOn;

        fade.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        return (popup, resume, retry, home);
    }

    private static ResultParts BuildResult(Transform parent, SceneLoader loader, SettingBtn menu)
    {
        var root = GameArt.Fill(ResultName, parent);
        var dim = GameArt.Image(GameArt.FillWindow(DimName, root.Transform), null, Color.Black.WithAlpha(0f), blocksPointer: true);

        // The win screen: one panel whose reward and navigation rows the states switch.
        var win = GameArt.Panel(WinPanelName, root.Transform, Place.Centre(y: 40f), new PanelStyle(new Vector2(860f, 1060f)));
        var winBody = GameArt.BodyOf(win);
        Ribbon(winBody, "Stage Clear!", GameArt.Orange);
        var winStage = GameArt.Text(StageInfo(winBody), "Stage 0", StageLine);
        var trophy = GameArt.Node("Ball", winBody, Place.Top(380f), new Vector2(190f, 190f));
        var winBall = GameArt.Image(trophy, GameArt.Ball, Color.White);

        // The clear's score: one to three stars over the shots it took.
        var score = GameArt.Node(ScoreName, winBody, Place.Top(560f), new Vector2(700f, 160f));
        var stars = new List<Image>(3);
        for (var i = 0; i < 3; i++)
        {
            var star = GameArt.Node($"Star{i}", score.Transform, Stack.CentredRow(Place.Top(35f), 3, 90f)[i], new Vector2(76f, 76f));
            stars.Add(GameArt.Image(star, GameArt.Star, StarOff));
        }

        var shots = GameArt.Text(GameArt.Node("Shots", score.Transform, Place.Bottom(30f), new Vector2(700f, 64f)), string.Empty, ScoreLine);

        var reward = GameArt.Fill(RewardName, winBody);
        var nav = GameArt.Fill(NavName, winBody);
        // The reward buttons come before the manager that holds their labels; it is made last.
        EndingUIManager? manager = null;

        var collectStyle = ButtonStyle.Primary(WideRow, ResultFont);
        var (collect, collectIcon) = RewardButton(CollectName, reward.Transform, Place.Bottom(235f), "+30", collectStyle, () => manager!.GetNormalGold());

        // The plain collect and the ad offer beside it come and go together.
        var offer = GameArt.Fill(AdOfferName, reward.Transform);
        var (collectAds, collectAdsIcon) = RewardButton(CollectWithAdsName, offer.Transform, Place.Bottom(330f), "+30", collectStyle, () => manager!.GetNormalGoldWithAds());
        var (watchAd, adIcon) = RewardButton(WatchAdName, offer.Transform, Place.Bottom(140f), "+100 Ad", ButtonStyle.Secondary(WideLowRow, ResultFont), () => manager!.GetBtnAdCoin());

        // Without an ad manager (a bare test world) nothing could show the ad, so the button stays off.
        var canWatch = AdManager.Instance is not null;
        watchAd.Interactable = canWatch;
        watchAd.GameObject.SetActive(canWatch);

        var next = GameArt.Button("Next", nav.Transform, Place.Bottom(330f), "Next", ButtonStyle.Secondary(WideRow, ResultFont), loader.GetBtnNextGame);
        var winRetry = GameArt.Button("Retry", nav.Transform, Place.Bottom(140f, x: -150f), "Retry", ButtonStyle.Primary(HalfRow), () => loader.GetBtnSceneMove("Game"));
        var winHome = GameArt.Button("Home", nav.Transform, Place.Bottom(140f, x: 150f), "Home", ButtonStyle.Quiet(HalfRow), () => loader.GetBtnSceneMove("Home"));

        // The lose screen.
        var lose = GameArt.Panel(LosePanelName, root.Transform, Place.Centre(y: 40f), new PanelStyle(new Vector2(860f, 860f)));
        var loseBody = GameArt.BodyOf(lose);
        Ribbon(loseBody, "Out of Shots", GameArt.Coral);
        var loseStage = GameArt.Text(StageInfo(loseBody), "Stage 0", StageLine);
        var sad = GameArt.Node("Ball", loseBody, Place.Top(330f), new Vector2(150f, 150f));
        var loseBall = GameArt.Image(sad, GameArt.Ball, Color.White.WithAlpha(0.6f));
        var loseRetry = GameArt.Button("Retry", loseBody, Place.Bottom(320f), "Retry", ButtonStyle.Primary(WideRow, ResultFont), () => loader.GetBtnSceneMove("Game"));
        var loseHome = GameArt.Button("Home", loseBody, Place.Bottom(130f), "Home", ButtonStyle.Quiet(WideLowRow), () => loader.GetBtnSceneMove("Home"));

        var debugClear = GameArt.Node("DebugClear", root.Transform, Place.Centre(y: 300f), new Vector2(900f, 160f));
        GameArt.Image(debugClear, GameArt.Pill, GameArt.Ink.WithAlpha(0.85f));
        GameArt.Text(GameArt.Fill("Label", debugClear.Transform), "CLEAR (debug)", RibbonTitle);

        // The result screen takes no Escape: its buttons are the only ways on.
        GameArt.Scope(win.GameObject, null, null);
        GameArt.Scope(lose.GameObject, null, null);

        manager = root.GameObject.AddComponent(new EndingUIManager
        {
            go_debugClar = debugClear.GameObject,
            tmp_edWinStageInfo = winStage,
            tmp_edShots = shots,
            img_winBall = winBall,
            img_loseBall = loseBall,
            img_stars = stars,
            color_starOn = GameArt.Gold,
            color_starOff = StarOff,
            tmp_edLoseStageInfo = loseStage,
            settingBtn = menu,
            tr_normalGetIcon = collectIcon,
            tmp_collect = collect.Transform.Find(GameArt.ButtonFace)?.Find(GameArt.ButtonLabel)?.GameObject.GetComponent<Label>(),
            tr_normalGetIconWithAds = collectAdsIcon,
            tr_adCoinIcon = adIcon,
            f_par = static () => Play.StageInfo.Instance?.i_par ?? 0,
        });
        var animator = root.GameObject.AddComponent<Animator>();
        AddResultStates(animator);
        manager.animator = animator;

        dim.GameObject.SetActive(false);
        win.GameObject.SetActive(false);
        lose.GameObject.SetActive(false);
        debugClear.GameObject.SetActive(false);
        return new ResultParts(manager, animator, collect, collectAds, watchAd, next, winRetry, winHome, loseRetry, loseHome);
    }

    /// <summary>
    /// The five result states. Each switches on its own panel and rows, switches off the rest,
    /// dims the game behind and pops its panel in.
    /// </summary>
    private static void AddResultStates(Animator animator)
    {
        const string win = WinPanelName;
        const string lose = LosePanelName;
        const string reward = win + "/" + GameArt.PanelBody + "/" + RewardName;
        const string nav = win + "/" + GameArt.PanelBody + "/" + NavName;
        const string collect = reward + "/" + CollectName;
        const string offer = reward + "/" + AdOfferName;

        static AnimationClip Open(string name, string panel, string other) => new AnimationClip(name, 0.4f)
            .AddCurve(DimName, AnimatedProperty.Active, new Keyframe(0f, 1f))
            .AddCurve(DimName, AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.25f, 0.7f))
            .AddCurve(panel, AnimatedProperty.Active, new Keyframe(0f, 1f))
            .AddCurve(panel, AnimatedProperty.Scale, new Keyframe(0f, 0f, Ease.OutBack), new Keyframe(0.4f, 1f))
            .AddCurve(other, AnimatedProperty.Active, new Keyframe(0f, 0f));

        static AnimationClip Rows(AnimationClip clip, bool showReward, bool showNav) => clip
            .AddCurve(reward, AnimatedProperty.Active, new Keyframe(0f, showReward ? 1f : 0f))
            .AddCurve(nav, AnimatedProperty.Active, new Keyframe(0f, showNav ? 1f : 0f));

        animator.AddState("EDLose", Open("EDLose", lose, win));
        animator.AddState("EDWinCleared", Rows(Open("EDWinCleared", win, lose), showReward: false, showNav: true));
        animator.AddState("EDWinGet", Rows(Open("EDWinGet", win, lose), showReward: true, showNav: false)
            .AddCurve(collect, AnimatedProperty.Active, new Keyframe(0f, 1f))
            .AddCurve(offer, AnimatedProperty.Active, new Keyframe(0f, 0f)));
        animator.AddState("EDWinGetAd", Rows(Open("EDWinGetAd", win, lose), showReward: true, showNav: false)
            .AddCurve(collect, AnimatedProperty.Active, new Keyframe(0f, 0f))
            .AddCurve(offer, AnimatedProperty.Active, new Keyframe(0f, 1f)));

        // After the reward the panel stays put and the way on pops in where the reward was.
        animator.AddState("EDWinNext", Rows(new AnimationClip("EDWinNext", 0.3f), showReward: false, showNav: true)
            .AddCurve(DimName, AnimatedProperty.Active, new Keyframe(0f, 1f))
            .AddCurve(DimName, AnimatedProperty.Alpha, new Keyframe(0f, 0.7f))
            .AddCurve(win, AnimatedProperty.Active, new Keyframe(0f, 1f))
            .AddCurve(win, AnimatedProperty.Scale, new Keyframe(0f, 1f))
            .AddCurve(lose, AnimatedProperty.Active, new Keyframe(0f, 0f))
            .AddCurve(nav, AnimatedProperty.Scale, new Keyframe(0f, 0f, Ease.OutBack), new Keyframe(0.3f, 1f)));
    }

    /// <summary>A ribbon across the top edge of a panel with its title on it.</summary>
    private static void Ribbon(Transform body, string title, Color color)
    {
        var ribbon = GameArt.Node("Ribbon", body, Place.Top(10f), new Vector2(900f, 180f));
        GameArt.Image(ribbon, GameArt.Banner(900, 180), color);
        var text = GameArt.Node("Title", ribbon.Transform, Place.Centre(y: 12f), new Vector2(640f, 140f));
        GameArt.Text(text, title, RibbonTitle);
    }

    /// <summary>The stage line under a panel's ribbon.</summary>
    private static RectTransform StageInfo(Transform body) =>
        GameArt.Node("StageInfo", body, Place.Top(200f), new Vector2(700f, 100f));

    /// <summary>A reward button with a coin on its face; the coin is where the reward flies from.</summary>
    private static (Button Button, Transform Icon) RewardButton(string name, Transform parent, Place place, string text, ButtonStyle style, Action onClick)
    {
        var button = GameArt.Button(name, parent, place, text, style, onClick);
        var faceNode = button.Transform.Find(GameArt.ButtonFace)!;
        var label = faceNode.Find(GameArt.ButtonLabel)!.GameObject.GetComponent<RectTransform>()!;
        label.AnchoredPosition = new Vector2(45f, 0f);
        var icon = GameArt.Node("Coin", faceNode, Place.Left(130f), new Vector2(100f, 100f));
        GameArt.Image(icon, GameArt.Coin, Color.White);
        return (button, icon.Transform);
    }

    private sealed record ResultParts(
        EndingUIManager Manager,
        Animator Animator,
        Button Collect,
        Button CollectWithAds,
        Button WatchAd,
        Button Next,
        Button WinRetry,
        Button WinHome,
        Button LoseRetry,
        Button LoseHome);
}
