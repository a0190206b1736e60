/*
 * Assembles the home screen as one tree of nodes under a single canvas, wiring each control to the
 * component that handles it. Build is the entry point: it makes the home layer, then calls a
 * private builder for each popup, which returns the component that opens and closes it, so that
 * Build can hand it to buttons and to other builders. The order of those calls matters, both
 * because later pieces take earlier ones as arguments and because later siblings are drawn on top.
 * Extra stage select content comes from a per-engine list that AddToStageSelect fills and
 * BuildStageSelect reads, so it must be added before Build runs.
 */
using System.Numerics;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Home;
using PocketPutt.Game.InGameUI;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// The home screen: wallet, stage select, play button, and the ball collection, settings and
/// rate popups. Built after the loading scene has woken the long-lived managers.
/// </summary>
public static class HomeScene
{
    public const string HomeName = "Home";
    /// <summary>
    /// The intro clip finds the button by this name as well, so the node and the curve have to go
    /// on sharing the constant.
    /// </summary>
    public const string PlayButtonName = "PlayButton";
    public const string BallsButtonName = "BallsButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string CapsuleButtonName = "CapsuleButton";
    public const string StageSelectName = "StageSelect";
    public const string BallCollectionName = "BallCollection";
    public const string SettingsName = "Settings";
    public const string RateName = "RatePopup";
    public const string QuitName = "QuitPopup";
    public const string QuitButtonName = "QuitButton";
    public const string MusicSliderName = "MusicSlider";
    public const string EffectsSliderName = "EffectsSlider";
    public const string FullScreenToggleName = "FullScreenToggle";
    public const string ControlsButtonName = "ControlsButton";
    public const string ControlsName = "Controls";
    public const string HowToPlayButtonName = "HowToPlay";
    public const string VersionName = "Version";
    public const string ScrollCueName = "ScrollCue";

    /// <summary>What the controls page lists, by device.</summary>
    public static readonly (string Heading, string[] Lines)[] ControlsText =
    [
        ("Mouse", ["Press anywhere, pull back, let go: shoot", "A short pull cancels the shot", "Hold the round pad: look around the course", "Click a button: press it"]),
        ("Keys", ["Left / Right: aim (Up / Down: finely)", "Hold Space, let go: shoot (a tap cancels)", "Arrows: move between buttons; Enter: press", "Left / Right on a slider: change it", "Escape: back, or the menu in play", "F11: full screen"]),
        ("Gamepad", ["Left stick or d-pad: aim", "Hold a trigger, let go: shoot", "D-pad: move between buttons; A: press", "B: back, or the menu in play"]),
    ];
    public const string CoinFlyName = "CoinFly";
    public const string WalletIconName = "WalletCoin";

    /// <summary>
    /// Canvas units in one unit of the coin burst. The canvas root's own transform takes no part
    /// in the layout, so scaling it only sets the unit that node positions are read in.
    /// </summary>
    public const float CanvasUnitsPerCoinUnit = 100f;

    /// <summary>
    /// CoinFly makes this many icons up front, Coin0 to Coin9, and leaves them inactive.
    /// </summary>
    public const int CoinIcons = 10;

    // Nodes the clips animate: the intro's title, and the ball preview's icon and lines.
    public const string TitleName = "Title";
    /// <summary>
    /// The refresh clip scales this holder rather than the icon inside it, so the icon node keeps
    /// its own scale of 1.
    /// </summary>
    public const string PreviewIconName = "IconHolder";
    public const string PreviewNameName = "Name";
    public const string PreviewInfoName = "Info";

    /// <summary>
    /// Both scrolling lists use five columns: 5 x 150 plus 4 gaps of 24 is 846, which fits their
    /// 900 wide viewports with 27 spare on each side. A larger cell or gap must still fit that
    /// width.
    /// </summary>
    private const float GridCell = 150f;

    /// <summary>A ball's icon in its collection cell, in canvas units: most of the cell.</summary>
    public const float BallIconSize = 118f;
    private const float GridGap = 24f;

    /// <summary>
    /// Serves as the locked tile colour of the stage grid and as the unfilled track of the volume
    /// sliders, so changing it alters both.
    /// </summary>
    private static readonly Color LockGrey = Color.FromBytes(214, 222, 228);
    private static readonly Color Rare = Color.FromBytes(52, 132, 230);
    private static readonly Color Unique = Color.FromBytes(160, 82, 220);
    /// <summary>
    /// Both the colour a ball cell is built with and the manager's non-selected colour, so a new
    /// cell already looks unselected.
    /// </summary>
    private static readonly Color SoftWhite = Color.FromBytes(240, 246, 248);

    private static readonly ButtonStyle PlayStyle = ButtonStyle.Primary(new Vector2(640f, 200f), 110f);
    // Dark, not pale: an empty star must read on the teal and the orange tiles alike.
    public static readonly Color StarOff = GameArt.Ink.WithAlpha(0.7f);
    /// <summary>
    /// The width suits three buttons in a row: centres at -360, 0 and 360 leave 30 between them and
    /// end at 525, just inside the canvas edge at 540. The Capsules button in the middle repeats
    /// this size in its own style, so change the two together.
    /// </summary>
    private static readonly ButtonStyle MenuStyle = ButtonStyle.Secondary(new Vector2(330f, 140f));
    /// <summary>
    /// Shared by several popups; those that need another size take a copy using a with expression,
    /// which leaves this one unchanged.
    /// </summary>
    private static readonly ButtonStyle CloseStyle = ButtonStyle.Dismiss(new Vector2(420f, 130f), 60f);
    private static readonly Vector2 SettingsSize = new(940f, 1150f);
    /// <summary>
    /// Two of these side by side at x -215 and 215 cover 15 to 415 on each side, leaving a gap of
    /// 30 between them.
    /// </summary>
    private static readonly Vector2 HalfButton = new(400f, 130f);

    private static readonly TextStyle GridLabel = new(64f, Color.White);
    private static readonly TextStyle PreviewName = new(70f, GameArt.Ink, TextAlign.MiddleLeft);
    private static readonly TextStyle PreviewGrade = new(54f, GameArt.Grey, TextAlign.MiddleLeft);
    private static readonly TextStyle PreviewInfo = new(46f, GameArt.GreyDark, TextAlign.MiddleLeft);
    private static readonly TextStyle SwitchLabel = new(56f, Color.White);

    /// <summary>
    /// Adds <paramref name="build"/> to what this engine's stage select builds over its grid: the
    /// way a part of the game above the home screen (the editor) puts its own buttons and pages
    /// there without the home screen knowing of it.
    /// </summary>
    public static void AddToStageSelect(Engine engine, Action<Transform> build)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(build);
        // The holder is created on the first call for an engine. Builders are kept and run again
        // each time the stage select is built, so adding the same one twice makes its nodes twice.
        engine.Registry.GetOrAdd<StageSelectExtras>().Builders.Add(build);
    }

    /// <summary>
    /// Pieces are made in dependency order: the quit popup before the settings, which hold it; the
    /// settings before the store; the ball collection and the wallet label before the capsules.
    /// Buttons that open popups are added to the home node afterwards, which still leaves them
    /// beneath the popups, because their parent was placed under the root first.
    /// </summary>
    public static void Build()
    {
        GameArt.EnsureEventSystem();
        // The camera clears to the same colour as the background image below, so the letterbox and
        // the canvas column meet without a visible seam.
        GameArt.MakeCamera(GameArt.Mist);
        var canvas = GameArt.MakeCanvas("Canvas", 0);
        // 1 / 100 gives 0.01, the scale BuildGame also sets on its canvas, so a coin burst unit
        // means the same distance in both scenes.
        var scale = 1f / CanvasUnitsPerCoinUnit;
        canvas.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var root = canvas.Transform;

        GameArt.Image(GameArt.Fill("Background", root), null, GameArt.Mist);
        var band = GameArt.Node("TopBand", root, Place.Top(0f).Flush(), new Vector2(1080f, 760f));
        GameArt.Image(band, GameArt.FadeDown, GameArt.Turquoise.WithAlpha(0.55f));

        var home = GameArt.Fill(HomeName, root);
        var loader = home.GameObject.AddComponent<SceneLoader>();
        GameArt.Title(TitleName, home.Transform, Place.Centre(y: 700f), new Vector2(1000f, 200f), "PocketPutt", 150f, Color.White);
        var walletIcon = BuildWallet(home.Transform, out var walletLabel);
        BuildStageSelect(home.Transform);
        // The string equals the name GameScenes registers for the play scene, and the two must
        // stay the same.
        var play = GameArt.Button(PlayButtonName, home.Transform, Place.Centre(y: -640f), "Play", PlayStyle, () => loader.GetBtnSceneMove("Game"));
        // The scope is made without an Escape action because the quit popup does not exist yet;
        // Cancel is filled in once it does.
        var homeScope = GameArt.Scope(home.GameObject, play, cancel: null);

        var balls = BuildBallCollection(root);
        var quit = BuildQuitPopup(root);
        var settings = BuildSettings(root, quit);
        var rate = BuildRatePopup(root);

        // Escape on the home screen itself asks whether to quit.
        homeScope.Cancel = quit.PopupOpen;
        var store = StoreBuilder.Build(root, settings);
        GameArt.Button(BallsButtonName, home.Transform, Place.Centre(-360f, -850f), "Balls", MenuStyle, balls.PopupOpen);
        GameArt.Button(SettingsButtonName, home.Transform, Place.Centre(360f, -850f), "Settings", MenuStyle, settings.SettingON);
        GameArt.Button(StoreBuilder.StoreButtonName, home.Transform, Place.Centre(-330f, 870f), "Store", ButtonStyle.Secondary(new Vector2(300f, 110f), 56f), store.PopupOpen);
        // Takes the wallet label as well as MainUIManager does, so both hold the same Label rather
        // than one each.
        var capsules = CapsuleScene.Build(canvas, balls, walletLabel);
        DailyBuilder.Build(home.Transform, root, loader, Place.Centre(y: 545f));
        GameArt.Button(CapsuleButtonName, home.Transform, Place.Centre(y: -850f), "Capsules", ButtonStyle.Primary(new Vector2(330f, 140f), 56f), capsules.GetBtnOpen);

        // The curtain only fades the screen in: a press while it fades goes to what is beneath.
        var curtain = GameArt.Image(GameArt.FillWindow("Curtain", root), null, Color.Black, blocksPointer: false);
        // Comes last under the root so that the coins are drawn over the curtain, the popups and
        // the wallet they fly to.
        var coins = GameArt.CoinFly(CoinFlyName, root, walletIcon, CoinIcons);

        // The intro ends by offering the rate popup, once the screen has come in.
        var intro = new AnimationClip("HomeIntro", 0.7f)
            .AddCurve(TitleName, AnimatedProperty.Scale, new Keyframe(0f, 0.6f, Ease.OutBack), new Keyframe(0.45f, 1f))
            .AddCurve(PlayButtonName, AnimatedProperty.Scale, new Keyframe(0f, 0f), new Keyframe(0.15f, 0f, Ease.OutBack), new Keyframe(0.55f, 1f))
            .AddEvent<MainUIManager>(0.7f, nameof(MainUIManager.RatePopupOpen));
        // This has to sit on the same object as the intro's Animation, since the clip's event
        // names one of its methods. The event is at 0.7, the clip's full length, after the title's
        // curve has ended at 0.45 and the play button's at 0.55.
        home.GameObject.AddComponent(new MainUIManager
        {
            ratePopup = rate,
            imgCurtain = curtain,
            tmp_coin = walletLabel,
            coinGetAnim = coins,
        });
        // The intro's first pose, before the clip first plays: a press in Home's first frame
        // finds Play as it is drawn, not yet there.
        home.GameObject.AddComponent(new Platform.Animation.Animation { Clip = intro, PlayAutomatically = true }).ShowFirstPose();
    }

    /// <summary>
    /// The wallet pill, top right. It and its icon sit at the canvas centre and are moved by their
    /// transforms, so the icon's transform position is where it shows: the coin fly aims at it.
    /// </summary>
    private static Transform BuildWallet(Transform parent, out Label amount)
    {
        // The pill is centred at (330, 870) and 360 wide, so it runs from x 150 to 510. The icon's
        // offset of -125 puts it at (205, 870) in canvas units, which the root's 0.01 scale turns
        // into the transform position (2.05, 8.7). Using an edge Place here instead would leave
        // the transform position out of step with what is drawn.
        var wallet = GameArt.Node("Wallet", parent, Place.Centre(), new Vector2(360f, 110f));
        wallet.Transform.LocalPosition = new Vector3(330f, 870f, 0f);
        GameArt.Image(wallet, GameArt.Pill, Color.White);
        var icon = GameArt.Node(WalletIconName, wallet.Transform, Place.Centre(), new Vector2(90f, 90f));
        icon.Transform.LocalPosition = new Vector3(-125f, 0f, 0f);
        GameArt.Image(icon, GameArt.Coin, Color.White);
        amount = GameArt.Text(GameArt.Node("Amount", wallet.Transform, Place.Centre(40f), new Vector2(250f, 100f)), "0", 64f, GameArt.Ink);
        return icon.Transform;
    }

    private static void BuildStageSelect(Transform parent)
    {
        // At 900 high and centred on -10, the panel reaches from 440 down to -460, which leaves 80
        // above the top of the play button at -540.
        var panel = GameArt.Panel(StageSelectName, parent, Place.Centre(y: -10f), new PanelStyle(new Vector2(960f, 900f)));
        var body = GameArt.BodyOf(panel);
        GameArt.Text(GameArt.Node("Header", body, PanelLayout.Heading, PanelLayout.HeadingSize), "Stages", TextStyle.Heading);
        // The insets are 30 at the left, right and bottom and 130 at the top, where the heading
        // goes, giving a viewport of 900 x 740 in the 960 x 900 panel.
        var content = Scroller("Scroll", body, new Vector2(30f, 30f), new Vector2(30f, 130f), 5);
        // A null holder means nothing was ever added for this engine, and the loop then does
        // nothing. The extras run after the scroller is made, so what they put in the body is
        // drawn over the grid.
        foreach (var extra in Engine.Current.Registry.Get<StageSelectExtras>()?.Builders ?? [])
        {
            // The list is being enumerated here, so a builder must not call AddToStageSelect for
            // the same engine: changing a List inside its own foreach throws.
            extra(body);
        }

        // The delegate makes its own label, stars, padlock and settinger on each run, so what it
        // captures and wires belongs to that one tile and nothing is shared between tiles.
        var template = new Template("StageButton", obj =>
        {
            var rt = obj.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(GridCell, GridCell);
            var bg = GameArt.Image(rt, GameArt.Pill, GameArt.Turquoise, blocksPointer: true);
            var label = GameArt.Text(GameArt.Fill("No", obj.Transform), "0", GridLabel);
            var stars = new List<Image>(3);
            for (var i = 0; i < 3; i++)
            {
                // The row spaces three stars 34 apart, and each is 32 wide, so 2 units separate
                // neighbours.
                var star = GameArt.Node($"Star{i}", obj.Transform, Stack.CentredRow(Place.Bottom(20f), 3, 34f)[i], new Vector2(32f, 32f));
                stars.Add(GameArt.Image(star, GameArt.Star, Color.White));
                // Stars and padlock both start hidden; the settinger is given references to them,
                // so a new tile shows just its number and background.
                star.GameObject.SetActive(false);
            }

            // The padlock sits low, where a cleared stage shows its stars.
            var padlock = GameArt.Node("Lock", obj.Transform, Place.Bottom(26f), new Vector2(40f, 40f));
            GameArt.Image(padlock, GameArt.Lock, GameArt.GreyDark);
            padlock.GameObject.SetActive(false);

            // Added before the click is wired, because the listener below binds to this particular
            // instance.
            var settinger = obj.AddComponent(new StageButtonSettinger { tmp_stageNo = label, img_stars = stars, color_starOn = GameArt.Gold, color_starOff = StarOff, go_lock = padlock.GameObject });
            var button = obj.AddComponent<Button>();
            button.TargetGraphic = bg;
            button.OnClick.AddListener(settinger.GetBtnThis);
        });

        panel.GameObject.AddComponent(new StageButtonManager
        {
            color_Selected = GameArt.Orange,
            color_Open = GameArt.Turquoise,
            color_lock = LockGrey,
            color_lockFont = GameArt.GreyDark,
            tr_btnParent = content.Transform,
            stageButton = template,
        });
    }

    private static BallSettingPopupManager BuildBallCollection(Transform parent)
    {
        var holder = GameArt.Fill(BallCollectionName, parent);
        var (fade, panel) = Popup(holder.Transform, new Vector2(980f, 1640f));
        // Placed on the panel, which Popup switches off, and not on the holder, which stays
        // active, so that the component follows the panel being shown and hidden.
        panel.GameObject.AddComponent(new ArtWhileShown { What = "ball looks", Draw = BallArt.DrawAllLooks, Release = BallArt.ReleaseLooks });
        var body = GameArt.BodyOf(panel);
        GameArt.Text(GameArt.Node("Header", body, PanelLayout.Heading, PanelLayout.HeadingSize), "Balls", TextStyle.Heading);

        // The preview: the big icon on the left, the lines about the ball beside it.
        var preview = GameArt.Node("Preview", body, Place.Top(330f), new Vector2(900f, 400f));
        var iconHolder = GameArt.Node(PreviewIconName, preview.Transform, Place.Left(170f, y: 20f), new Vector2(100f, 100f));
        // The 100 unit icon shows at 200. The refresh clip's last scale key is also 2, so both
        // must change together or the icon will end a refresh at another size than it rests at.
        iconHolder.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var icon = GameArt.Image(GameArt.Node("Icon", iconHolder.Transform, Place.Centre(), new Vector2(100f, 100f)), GameArt.Ball, Color.White);
        // These lines share a left edge at 340, clear of the enlarged icon. Grade is 250 wide and
        // so ends at 590, 10 short of the power text that starts at 600 on the same height.
        RectTransform Line(string lineName, float y, Vector2 size) => GameArt.Node(lineName, preview.Transform, Place.Left(340f, y).Flush(), size);
        var name = GameArt.Text(Line(PreviewNameName, 120f, new Vector2(540f, 90f)), string.Empty, PreviewName);
        var grade = GameArt.Text(Line("Grade", 35f, new Vector2(250f, 70f)), string.Empty, PreviewGrade);
        var power = GameArt.Text(GameArt.Node("Power", preview.Transform, Place.Left(600f, y: 35f).Flush(), new Vector2(290f, 70f)), string.Empty, PreviewGrade with { Color = GameArt.Ink });
        var info = GameArt.Text(Line(PreviewInfoName, -40f, new Vector2(540f, 60f)), string.Empty, PreviewInfo);
        var bonus = Line("Bonus", -125f, new Vector2(400f, 76f));
        GameArt.Image(bonus, GameArt.Pill, GameArt.Gold);
        GameArt.Text(GameArt.Node("Caption", bonus.Transform, Place.Left(24f).Flush(), new Vector2(300f, 70f)), "Bonus shots +", 42f, Color.White, TextAlign.MiddleLeft);
        var bonusCount = GameArt.Text(GameArt.Node("Count", bonus.Transform, Place.Right(24f).Flush(), new Vector2(90f, 70f)), "0", 46f, Color.White, TextAlign.MiddleRight);

        var refresh = new AnimationClip(BallSettingPopupManager.RefreshState, 0.35f)
            .AddCurve(PreviewIconName, AnimatedProperty.Scale, new Keyframe(0f, 1.4f, Ease.OutBack), new Keyframe(0.3f, 2f))
            .AddCurve(PreviewNameName, AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.25f, 1f))
            .AddCurve(PreviewInfoName, AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.35f, 1f));
        // The animator goes on the preview node because the clip's curves name that node's
        // children: the icon holder, the name and the info line. The state name comes from the
        // manager's own constant.
        var animator = preview.GameObject.AddComponent<Animator>().AddState(BallSettingPopupManager.RefreshState, refresh);

        var divider = GameArt.Node("Divider", body, Place.Top(560f), new Vector2(880f, 6f));
        GameArt.Image(divider, GameArt.Pill, GameArt.Mist);
        // The top inset of 590 starts the list below the divider at 560, and the bottom inset of
        // 200 keeps it off the Close button. In the 1640 high panel that leaves a viewport 850
        // high.
        var content = Scroller("Scroll", body, new Vector2(40f, 200f), new Vector2(40f, 590f), 5);
        // The manager is looked up when Close is pressed, because it is added to the holder at the
        // end of this method, after the button that needs it.
        void Close() => holder.GameObject.GetComponent<BallSettingPopupManager>()?.PopupClose();
        var close = GameArt.Button("Close", body, Place.Bottom(100f), "Close", CloseStyle, Close);
        GameArt.Scope(panel.GameObject, close, Close);

        var template = new Template("BallButton", obj =>
        {
            var rt = obj.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(GridCell, GridCell);
            var bg = GameArt.Image(rt, GameArt.Pill, SoftWhite, blocksPointer: true);
            var ballIcon = GameArt.Image(GameArt.Node("Icon", obj.Transform, Place.Centre(), new Vector2(100f, 100f)), null, Color.White);
            // The settinger gets the icon size separately from the node's own 100 x 100: at 118 in
            // a 150 cell, 16 units of background stay visible on each side to show the selection
            // colour.
            var settinger = obj.AddComponent(new BallButtonSettinger { img_ball = ballIcon, f_iconSize = BallIconSize });
            var button = obj.AddComponent<Button>();
            button.TargetGraphic = bg;

            // The icon shows the lock; the background keeps its selection colour.
            button.DisabledColor = Color.White;
            button.OnClick.AddListener(settinger.GetBtnThis);
        });

        return holder.GameObject.AddComponent(new BallSettingPopupManager
        {
            ballButton = template,
            imgFade = fade,
            rt_popup = panel,
            tr_btnParent = content.Transform,
            color_selected = GameArt.Orange,
            color_nonSelected = SoftWhite,
            img_ball = icon,
            tmp_name = name,
            tmp_grade = grade,
            tmp_info = info,
            tmp_power = power,
            tmp_bounusBall = bonusCount,
            go_bonusBall = bonus.GameObject,
            color_normal = GameArt.Grey,
            color_rare = Rare,
            color_unique = Unique,
            color_legend = GameArt.Orange,
            infoAnimator = animator,
        });
    }

    private static Setting BuildSettings(Transform parent, QuitPopup quit)
    {
        var holder = GameArt.Fill(SettingsName, parent);
        var (fade, panel) = Popup(holder.Transform, SettingsSize);
        var body = GameArt.BodyOf(panel);
        GameArt.Text(GameArt.Node("Header", body, Place.Top(80f), new Vector2(800f, 90f)), "Settings", TextStyle.Heading);

        // Three rows a label wide on the left: music, effects with their switch, full screen.
        var rows = Stack.Column(Place.Top(220f), 140f);
        RowLabel(body, "MusicLabel", "Music", rows[0]);
        // Both sliders begin at x -250: music is 560 wide about 30, effects 450 wide about -25.
        // The shorter one ends at 200, leaving 45 before the switch, which starts at 245.
        var music = BuildSlider(MusicSliderName, body, rows[0].Shift(30f, 0f), new Vector2(560f, 110f));
        RowLabel(body, "SoundLabel", "Effects", rows[1]);
        var effects = BuildSlider(EffectsSliderName, body, rows[1].Shift(-25f, 0f), new Vector2(450f, 110f));
        var (soundToggle, on, off) = BuildSwitch("SoundToggle", body, rows[1].Shift(345f, 0f));
        RowLabel(body, "FullScreenLabel", "Full screen", rows[2]);
        var (fullToggle, fullOn, fullOff) = BuildSwitch(FullScreenToggleName, body, rows[2].Shift(345f, 0f));

        var version = GameArt.Text(GameArt.Node(VersionName, body, Place.Bottom(215f), new Vector2(800f, 60f)), string.Empty, 40f, GameArt.Grey);
        // Built before Setting, which holds the page. Its two buttons therefore come back through
        // out parameters and get their real handlers once the component exists.
        var controls = BuildControls(holder.Transform, out var controlsClose, out var howTo);

        var setting = holder.GameObject.AddComponent(new Setting
        {
            img_fade = fade,
            rt_popup = panel,
            go_sfxOn = on.GameObject,
            go_sfxOff = off.GameObject,
            sld_music = music,
            sld_effects = effects,
            go_fullOn = fullOn.GameObject,
            go_fullOff = fullOff.GameObject,
            tmp_version = version,
            go_controls = controls,
            quitPopup = quit,
        });
        soundToggle.OnClick.AddListener(setting.GetBtnSound);
        fullToggle.OnClick.AddListener(setting.GetBtnFullScreen);
        // The sliders take a plain delegate, so this assignment replaces any handler already set,
        // whereas the buttons above add to a list of listeners.
        music.OnValueChanged = setting.GetSldMusic;
        effects.OnValueChanged = setting.GetSldEffects;
        controlsClose.OnClick.AddListener(setting.ControlsClose);
        howTo.OnClick.AddListener(setting.GetBtnHowToPlay);
        // Gives the page its own Enter and Escape actions, so Escape there is bound to closing the
        // controls and not to SettingOFF, which belongs to the settings panel.
        GameArt.Scope(controls, controlsClose, setting.ControlsClose);

        var half = ButtonStyle.Secondary(HalfButton, 56f);
        GameArt.Button(ControlsButtonName, body, Place.Top(660f, x: -215f), "Controls", half, setting.GetBtnControls);
        GameArt.Button("RateButton", body, Place.Top(660f, x: 215f), "Rate us", ButtonStyle.Primary(HalfButton, 56f), setting.GetBtnRate);
        GameArt.Button(QuitButtonName, body, Place.Top(810f, x: 215f), "Quit game", ButtonStyle.Quiet(HalfButton, 56f), setting.GetBtnQuit);
        var close = GameArt.Button("Close", body, Place.Bottom(110f), "Close", CloseStyle, setting.SettingOFF);
        GameArt.Scope(panel.GameObject, close, setting.SettingOFF);
        return setting;
    }

    /// <summary>
    /// The 280 wide box is centred 300 left of the row, so its left edge is at -440; with left
    /// alignment, captions of different lengths start in line.
    /// </summary>
    private static void RowLabel(Transform body, string name, string text, Place row) =>
        GameArt.Text(GameArt.Node(name, body, row.Shift(-300f, 0f), new Vector2(280f, 100f)), text, 52f, GameArt.Ink, TextAlign.MiddleLeft);

    /// <summary>An on/off switch: one of two pills over a single hit area.</summary>
    private static (Button Toggle, RectTransform On, RectTransform Off) BuildSwitch(string name, Transform body, Place place)
    {
        var switchSize = new Vector2(200f, 100f);
        var toggle = GameArt.Node(name, body, place, switchSize);
        // An invisible image on the parent takes the press. The pills do not block the pointer, so
        // the hit area stays the same whichever of them is showing.
        var hit = GameArt.Image(toggle, null, Color.Clear, blocksPointer: true);
        var on = GameArt.Node("On", toggle.Transform, Place.Centre(), switchSize);
        GameArt.Image(on, GameArt.Pill, GameArt.Turquoise);
        GameArt.Text(GameArt.Fill("Text", on.Transform), "ON", SwitchLabel);
        var off = GameArt.Node("Off", toggle.Transform, Place.Centre(), switchSize);
        GameArt.Image(off, GameArt.Pill, GameArt.Grey);
        GameArt.Text(GameArt.Fill("Text", off.Transform), "OFF", SwitchLabel);
        var button = toggle.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        // Both pills are returned along with the button, so the caller can hand them to the
        // component that shows one or the other.
        return (button, on, off);
    }

    /// <summary>A volume slider: a track, its filled part and a knob; focusable, so keys step it.</summary>
    private static Slider BuildSlider(string name, Transform body, Place place, Vector2 size)
    {
        var node = GameArt.Node(name, body, place, size);
        // The clear image covers the whole node, 110 high in both uses, so the slider can be
        // grabbed well outside its 34 high track.
        var hit = GameArt.Image(node, null, Color.Clear, blocksPointer: true);
        // The track stops 30 short of the node at each end, which gives the 80 wide knob room at
        // the extremes: a 560 wide slider has a 500 wide track.
        var track = GameArt.Node("Track", node.Transform, Place.Centre(), new Vector2(size.X - 60f, 34f));
        GameArt.Image(track, GameArt.Pill, LockGrey);
        var fill = GameArt.Node("Fill", track.Transform, Place.Left(0f), Vector2.Zero);
        // Anchored to both corners of the track with no size of its own, the fill takes its extent
        // purely from its anchors, and the left pivot holds its left edge still.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(1f, 1f);
        fill.Pivot = Anchors.Left;
        GameArt.Image(fill, GameArt.Pill, GameArt.Turquoise);
        var knob = GameArt.Node("Knob", track.Transform, Place.Left(0f), new Vector2(80f, 80f));
        GameArt.Image(knob, GameArt.Pill, GameArt.TurquoiseDark);
        GameArt.Image(GameArt.Node("Face", knob.Transform, Place.Centre(), new Vector2(60f, 60f)), GameArt.Pill, Color.White);

        // The slider comes before the button: presses and drags go to it, clicks and the focus to the button.
        var slider = node.GameObject.AddComponent(new Slider { TrackRect = track, FillRect = fill, HandleRect = knob, KeyStep = 10 });
        node.GameObject.AddComponent<Button>().TargetGraphic = hit;
        return slider;
    }

    /// <summary>The controls page: what the mouse, the keys and a gamepad do, over the settings.</summary>
    private static GameObject BuildControls(Transform parent, out Button close, out Button howTo)
    {
        var page = GameArt.Fill(ControlsName, parent);
        // The dimmer blocks the pointer, so the settings buttons beneath cannot be pressed while
        // the page is up.
        GameArt.Image(GameArt.FillWindow("Fade", page.Transform), null, Color.Black.WithAlpha(0.5f), blocksPointer: true);
        var panel = GameArt.Panel("Popup", page.Transform, Place.Centre(), new PanelStyle(new Vector2(980f, 1640f)));
        var body = GameArt.BodyOf(panel);
        GameArt.Text(GameArt.Node("Header", body, Place.Top(80f), new Vector2(900f, 90f)), "Controls", TextStyle.Heading);
        // A running distance from the panel's top. Each section takes 70 for its heading, 56 a
        // line and 24 after it: four mouse lines run from 190 to 508, six key lines to 938 and
        // four gamepad lines to 1256. Text added to ControlsText has to end above the buttons at
        // the foot of the 1640 high panel.
        var down = 190f;
        foreach (var (heading, lines) in ControlsText)
        {
            GameArt.Text(GameArt.Node(heading, body, Place.Top(down), new Vector2(880f, 70f)), heading, 52f, GameArt.TurquoiseDark, TextAlign.MiddleLeft);
            down += 70f;
            foreach (var line in lines)
            {
                GameArt.Text(GameArt.Node("Line", body, Place.Top(down), new Vector2(880f, 60f)), line, 40f, GameArt.Ink, TextAlign.MiddleLeft);
                down += 56f;
            }

            down += 24f;
        }

        // The empty handler is there because GameArt.Button requires one; BuildSettings adds the
        // real listener to this button and to Close.
        howTo = GameArt.Button(HowToPlayButtonName, body, Place.Bottom(110f, x: -215f), "How to play", ButtonStyle.Secondary(HalfButton, 52f), () => { });
        close = GameArt.Button("Close", body, Place.Bottom(110f, x: 215f), "Close", CloseStyle with { Size = HalfButton }, () => { });
        // Switched off after it is fully built; Setting holds the page and brings it up.
        page.GameObject.SetActive(false);
        return page.GameObject;
    }

    private static QuitPopup BuildQuitPopup(Transform parent)
    {
        var holder = GameArt.Fill(QuitName, parent);
        var (fade, panel) = Popup(holder.Transform, new Vector2(820f, 600f));
        var body = GameArt.BodyOf(panel);
        GameArt.Text(GameArt.Node("Header", body, Place.Top(110f), new Vector2(760f, 100f)), "Quit PocketPutt?", TextStyle.Heading);
        GameArt.Text(GameArt.Node("Note", body, Place.Top(230f), new Vector2(760f, 90f)), "Your progress is saved.", TextStyle.Note);
        // The component is made before the buttons so that they can bind straight to its methods.
        var quit = holder.GameObject.AddComponent(new QuitPopup { img_fade = fade, rt_popup = panel });
        var stay = GameArt.Button("Stay", body, Place.Bottom(110f, x: -190f), "Stay", ButtonStyle.Secondary(new Vector2(340f, 130f), 60f), quit.PopupClose);
        GameArt.Button("Quit", body, Place.Bottom(110f, x: 190f), "Quit", CloseStyle with { Size = new Vector2(340f, 130f) }, quit.GetBtnQuit);

        // Enter stays: quitting takes a deliberate move onto Quit.
        GameArt.Scope(panel.GameObject, stay, quit.PopupClose);
        return quit;
    }

    private static RatePopup BuildRatePopup(Transform parent)
    {
        var holder = GameArt.Fill(RateName, parent);
        var (fade, panel) = Popup(holder.Transform, new Vector2(880f, 760f));
        var body = GameArt.BodyOf(panel);
        GameArt.Text(GameArt.Node("Header", body, Place.Top(110f), new Vector2(800f, 100f)), "Enjoying PocketPutt?", TextStyle.Heading with { FontSize = 66f });
        GameArt.Text(GameArt.Node("Ask", body, Place.Top(260f), new Vector2(760f, 150f)), "A quick rating helps us\nbuild more courses.", TextStyle.Note);
        var rate = holder.GameObject.AddComponent(new RatePopup { img_fade = fade, tr_popup = panel.Transform });
        var rateButton = GameArt.Button("Rate", body, Place.Bottom(260f), "Rate", ButtonStyle.Primary(new Vector2(520f, 140f)), rate.GetRate);
        GameArt.Button("Later", body, Place.Bottom(95f), "Later", ButtonStyle.Quiet(new Vector2(420f, 120f), 56f), rate.ClosePopup);
        GameArt.Scope(panel.GameObject, rateButton, rate.ClosePopup);
        // Returned for MainUIManager, whose intro event offers the popup.
        return rate;
    }

    /// <summary>A hidden dimmer over the whole screen and a hidden panel over it.</summary>
    private static (Image Fade, RectTransform Panel) Popup(Transform parent, Vector2 size)
    {
        // The dimmer spans the window, letterbox included, and starts fully clear for the popup's
        // component to fade. The holder passed as parent is left active, since callers put that
        // component on it and it must be able to run while the dimmer and panel are off.
        var fade = GameArt.Image(GameArt.FillWindow("Fade", parent), null, Color.Clear, blocksPointer: true);
        var panel = GameArt.Panel("Popup", parent, Place.Centre(), new PanelStyle(size));
        fade.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        return (fade, panel);
    }

    /// <summary>A masked, dragged viewport inset into its parent; returns the grid content.</summary>
    private static RectTransform Scroller(string name, Transform parent, Vector2 insetMin, Vector2 insetMax, int columns)
    {
        var viewport = GameArt.Fill(name, parent);
        // Moving the centre by half the difference and shrinking by the sum turns the insets into
        // a rectangle. With (30, 30) and (30, 130) the viewport moves by (0, -50) and loses 60 in
        // width and 160 in height, leaving 30 free at the bottom and 130 at the top.
        viewport.AnchoredPosition = (insetMin - insetMax) / 2f;
        viewport.SizeDelta = -(insetMin + insetMax);
        // Being clear but blocking, this image lets a drag that begins in a gap between cells
        // still land on the viewport.
        GameArt.Image(viewport, null, Color.Clear, blocksPointer: true);
        viewport.GameObject.AddComponent<RectMask>();

        var content = GameArt.Node("Content", viewport.Transform, Place.Top(0f).Flush(), Vector2.Zero);
        // Anchored to both top corners with zero size, the content takes its width from the
        // viewport and grows downwards. Its height comes from the grid: twelve cells in five
        // columns make three rows, 3 x 150 plus 2 x 24, or 498 before padding.
        content.AnchorMin = Anchors.TopLeft;
        content.AnchorMax = Anchors.TopRight;
        content.GameObject.AddComponent(new GridLayoutGroup
        {
            Columns = columns,
            CellSize = new Vector2(GridCell, GridCell),
            Spacing = new Vector2(GridGap, GridGap),
            Padding = new LayoutPadding(0f, 0f, 16f, 16f),
            ChildAlignment = GridChildAlignment.UpperCenter,
            FitHeightToContent = true,
        });
        var scroll = viewport.GameObject.AddComponent(new ScrollRect { Content = content, MovementType = ScrollMovementType.Elastic });

        // While more of the list lies below, a chevron at the foot of the view says so.
        var cue = GameArt.Node(ScrollCueName, viewport.Transform, Place.Bottom(44f), new Vector2(120f, 64f));
        GameArt.Image(cue, GameArt.Pill, GameArt.Ink.WithAlpha(0.72f));
        GameArt.Image(GameArt.Node("Chevron", cue.Transform, Place.Centre(y: -2f), new Vector2(48f, 30f)), GameArt.Chevron, Color.White);
        viewport.GameObject.AddComponent(new ScrollCue { Scroll = scroll, Below = cue.GameObject });
        return content;
    }
}

/// <summary>The builders added to one engine's stage select, in the order they were added.</summary>
public sealed class StageSelectExtras
{
    /// <summary>
    /// Order matters here: builders run from first to last, so nodes from a later one are drawn
    /// over those from an earlier one.
    /// </summary>
    public List<Action<Transform>> Builders { get; } = [];
}
