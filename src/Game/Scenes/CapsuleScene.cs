using System.Collections.Immutable;
using System.Numerics;
using PocketPutt.Game.Capsule;
using PocketPutt.Game.Home;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// The capsule screen, built into "Home" as a hidden overlay: the machine and its opening in the
/// world (seen through the home camera, 9.6 units tall), the wallet, buttons and result on a
/// canvas of its own above the home canvas. Also adds the get-ball button to the ball collection.
/// </summary>
public static class CapsuleScene
{
    public const string ScreenName = "CapsuleScreen";
    public const string WorldName = "CapsuleWorld";
    public const string CanvasName = "CapsuleCanvas";
    public const string MachineName = "Machine";
    public const string PileName = "Capsules";
    public const string ExitName = "Exit";
    public const string OpeningName = "Opening";
    public const string DrawButtonName = "DrawButton";
    public const string BackButtonName = "BackButton";
    public const string ShortName = "ShortOfCoins";
    public const string StoreButtonName = "GetCoinsButton";
    public const string OneMoreButtonName = "OneMoreButton";
    public const string TakeButtonName = "TakeButton";
    public const string GetBallButtonName = "GetBallButton";
    public const string ResultName = "Result";

    // Nodes the opening clip animates, under the opening's object.
    public const string BgName = "Bg";
    public const string RaysName = "Rays";
    public const string RotName = "Rot";
    public const string ShellName = "Shell";
    public const string ShellPath = RotName + "/" + ShellName;
    public const string FlashName = "Flash";

    /// <summary>Capsules in the machine each time the home screen is built.</summary>
    public const int StartCapsules = 15;

    public const int CapsuleOrder = 10;

    /// <summary>Where refilled capsules appear, high in the bowl.</summary>
    public static readonly Vector2 RefillSpot = new(0f, 2.3f);

    /// <summary>The chute's mouth in the base, where a drawn capsule goes before it opens.</summary>
    public static readonly Vector2 ExitPoint = new(0f, -1.85f);

    /// <summary>Where the opening happens, above the machine's middle.</summary>
    public static readonly Vector2 OpeningCentre = new(0f, 0.6f);

    /// <summary>The bowl the pile rests in: walls, a funnel down to one capsule's width, and a lid.</summary>
    public static readonly ImmutableArray<Vector2> Bowl =
    [
        new(-2.1f, 3f), new(2.1f, 3f), new(2.1f, 0.45f), new(0.4f, -0.55f), new(-0.4f, -0.55f), new(-2.1f, 0.45f),
    ];

    private static readonly Vector2 GlassCentre = new(0f, 1.2f);
    private static readonly Vector2 GlassSize = new(4.4f, 3.8f);
    private static readonly Vector2 BaseCentre = new(0f, -1.55f);

    // Drawn once and kept: Home, which holds the machine, is built anew on every return to it.
    private static readonly Lazy<Sprite> GlassSprite = new(() => CapsuleArt.Glass(Bowl, GlassCentre, GlassSize));
    private static readonly Lazy<Sprite> BaseSprite = new(() => CapsuleArt.Base(new Vector2(4.6f, 2f), ExitPoint - BaseCentre, 0.42f));

    private static readonly Color ScreenTop = Color.FromBytes(255, 236, 214);
    private static readonly Color ScreenBottom = Color.FromBytes(226, 246, 242);

    // Result backdrops and grade colours, Normal to Legendary.
    private static readonly Color[] Backdrops =
    [
        Color.FromBytes(92, 112, 132, 240), Color.FromBytes(34, 96, 190, 240), Color.FromBytes(112, 48, 176, 240), Color.FromBytes(214, 120, 12, 240),
    ];

    private static readonly Color[] GradeColours =
    [
        Color.FromBytes(214, 222, 228), Color.FromBytes(140, 200, 255), Color.FromBytes(226, 170, 255), Color.FromBytes(255, 214, 90),
    ];

    private static readonly ButtonStyle DrawStyle = ButtonStyle.Primary(new Vector2(560f, 170f), 72f);
    private static readonly ButtonStyle BackStyle = ButtonStyle.Quiet(new Vector2(240f, 110f), 54f);
    private static readonly ButtonStyle ResultStyle = ButtonStyle.Secondary(new Vector2(400f, 150f), 60f);

    /// <summary>
    /// Builds the hidden capsule screen over the home canvas and wires the collection's get-ball
    /// button to it; returns what opens it.
    /// </summary>
    public static CapsuleScreen Build(Canvas homeCanvas, BallSettingPopupManager? balls, Label? homeWallet)
    {
        // Both halves are built hidden: nothing wakes (no gravity, no bodies) until the screen opens.
        var world = new GameObject(WorldName);
        world.SetActive(false);
        world.AddComponent(new ArtWhileShown { What = "capsule opening pieces", Draw = CapsuleArt.DrawShownArt, Release = CapsuleArt.ReleaseShownArt });
        BuildBackdrop(world.Transform);
        var opening = BuildOpening(world.Transform);
        var machine = BuildMachine(world.Transform, opening);

        var canvas = GameArt.MakeCanvas(CanvasName, 10);
        canvas.GameObject.SetActive(false);
        var ui = BuildInterface(canvas.Transform, machine);
        opening.gotUIMgr = ui;

        var screen = new GameObject(ScreenName).AddComponent(new CapsuleScreen
        {
            go_screen = [world, canvas.GameObject],
            canvas_home = homeCanvas,
            tmp_homeCoin = homeWallet,
            ballSetting = balls,
            gotUIMgr = ui,
            gotchaMachine = machine,
        });

        // The collection's own way to the machine, shown with the collection.
        if (balls is not null)
        {
            var getBall = GameArt.Button(GetBallButtonName, GameArt.BodyOf(balls.rt_popup), Place.TopRight(150f, 70f), "Get +", ButtonStyle.Primary(new Vector2(230f, 100f), 50f), screen.GetBtnOpen);
            var rt = getBall.GameObject.GetComponent<RectTransform>()!;
            rt.Transform.LocalScale = Vector3.Zero;
            balls.rt_btn_getBall = rt;
        }

        return screen;
    }

    /// <summary>The machine's drawn art, one piece per call, for the loading scene to make ahead of Home (the opening's rays and flash wait for the screen to open to draw their pixels).</summary>
    internal static IEnumerable<Action> MachineArt()
    {
        yield return () => _ = GlassSprite.Value;
        yield return () => _ = BaseSprite.Value;
        yield return () => _ = CapsuleArt.Hole;
        yield return () => _ = CapsuleArt.Normal;
        yield return () => _ = CapsuleArt.Special;
        yield return () => _ = CapsuleArt.Rays;
        yield return () => _ = CapsuleArt.Flash;
        yield return () => _ = CapsuleArt.Solid;
    }

    private static void BuildBackdrop(Transform parent)
    {
        var obj = new GameObject("Backdrop");
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.AddComponent(new SpriteRenderer
        {
            Sprite = Art.VerticalGradient(4, 256, ScreenTop, ScreenBottom).ToSprite("capsule backdrop"),
            DrawMode = SpriteDrawMode.Sliced,
            Size = new Vector2(14f, 10f),
            SortingOrder = -20,
        });
    }

    private static GotchaMachine BuildMachine(Transform parent, GotchaAnimator opening)
    {
        var machineObj = new GameObject(MachineName);
        machineObj.Transform.SetParent(parent, worldPositionStays: false);

        var glass = PlaceSprite("Glass", machineObj.Transform, GlassCentre, GlassSprite.Value, 0);
        var walls = glass.GameObject.AddComponent<EdgeCollider2D>();
        walls.Points = [.. Bowl.Select(p => p - GlassCentre)];
        walls.Loop = true;
        walls.Material = new PhysicsMaterial2D { Friction = 0.3f, Bounciness = 0.1f };

        PlaceSprite("Mouth", machineObj.Transform, ExitPoint, CapsuleArt.Hole, 5).Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        PlaceSprite("Base", machineObj.Transform, BaseCentre, BaseSprite.Value, 30);

        var exit = new GameObject(ExitName);
        exit.Transform.SetParent(machineObj.Transform, worldPositionStays: false);
        exit.Transform.LocalPosition = new Vector3(ExitPoint, 0f);

        var pile = new GameObject(PileName);
        pile.Transform.SetParent(machineObj.Transform, worldPositionStays: false);
        pile.Transform.LocalPosition = new Vector3(RefillSpot, 0f);

        var template = CapsuleTemplate();
        for (var i = 0; i < StartCapsules; i++)
        {
            // Rows across the bowl, each a little askew, so the pile tumbles as it settles.
            var row = i / 5;
            var col = i % 5;
            var at = new Vector2(-1.4f + (col * 0.7f) + (row % 2 == 0 ? 0.08f : -0.08f), 0.5f + (row * 0.72f) + (col * 0.03f));
            var capsule = template.Instantiate(new Vector3(at, 0f), 0f, null);
            capsule.Transform.SetParent(pile.Transform, worldPositionStays: true);
        }

        return machineObj.AddComponent(new GotchaMachine
        {
            tr_ballPa = pile.Transform,
            sp_normal = CapsuleArt.Normal,
            sp_unique = CapsuleArt.Special,
            go_ball = template,
            tr_ballEndPoint = exit.Transform,
            gotchaAnimator = opening,
        });
    }

    /// <summary>One capsule: a body with a circle collider, and its picture at pile size on a child.</summary>
    public static Template CapsuleTemplate() => new("Capsule", obj =>
    {
        var look = new GameObject("Look");
        look.Transform.SetParent(obj.Transform, worldPositionStays: false);
        look.Transform.LocalScale = new Vector3(CapsuleArt.PileScale, CapsuleArt.PileScale, 1f);
        var sprite = look.AddComponent(new SpriteRenderer { Sprite = CapsuleArt.Normal, SortingOrder = CapsuleOrder });
        obj.AddComponent(new Rigidbody2D { Mass = 0.2f, LinearDamping = 0.2f, AngularDamping = 0.5f });
        obj.AddComponent(new CircleCollider2D
        {
            Radius = CapsuleArt.PileRadius,
            Material = new PhysicsMaterial2D { Friction = 0.35f, Bounciness = 0.15f },
        });
        obj.AddComponent(new GotchaBall { spr_ballColor = sprite });
    });

    /// <summary>
    /// The opening: a full-view background, rays, the capsule picture on a turning node and a
    /// flash. "GotchaPlay" brings the capsule up from the chute, shakes it, bursts it open and
    /// hands over to the result screen at the end.
    /// </summary>
    private static GotchaAnimator BuildOpening(Transform parent)
    {
        var obj = new GameObject(OpeningName);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(OpeningCentre, 0f);

        var bg = PlaceSprite(BgName, obj.Transform, -OpeningCentre, CapsuleArt.Solid, 100);
        bg.DrawMode = SpriteDrawMode.Sliced;
        bg.Size = new Vector2(14f, 11f);
        bg.Color = Color.Clear;

        var rays = PlaceSprite(RaysName, obj.Transform, Vector2.Zero, CapsuleArt.Rays, 101);
        rays.Color = Color.White.WithAlpha(0f);

        var rot = new GameObject(RotName);
        rot.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var shell = PlaceSprite(ShellName, rot.Transform, Vector2.Zero, CapsuleArt.Normal, 102);
        rot.SetActive(false);

        var flash = PlaceSprite(FlashName, obj.Transform, Vector2.Zero, CapsuleArt.Flash, 103);
        flash.Color = Color.White.WithAlpha(0f);

        var fromExit = ExitPoint.Y - OpeningCentre.Y;
        var clip = new AnimationClip(GotchaAnimator.PlayState, 2f)
            .AddCurve(RotName, AnimatedProperty.Active, new Keyframe(0f, 1f), new Keyframe(1.3f, 1f), new Keyframe(1.31f, 0f))
            .AddCurve(RotName, AnimatedProperty.PositionY, new Keyframe(0f, fromExit, Ease.OutBack), new Keyframe(0.35f, 0f))
            .AddCurve(ShellPath, AnimatedProperty.Scale,
                new Keyframe(0f, CapsuleArt.PileScale, Ease.OutBack), new Keyframe(0.35f, 2f), new Keyframe(0.9f, 2f),
                new Keyframe(1f, 1.75f, Ease.OutBack), new Keyframe(1.12f, 2.3f), new Keyframe(1.3f, 3.2f))
            .AddCurve(ShellPath, AnimatedProperty.Rotation,
                new Keyframe(0f, 0f), new Keyframe(0.4f, 0f), new Keyframe(0.5f, -16f), new Keyframe(0.6f, 14f),
                new Keyframe(0.7f, -12f), new Keyframe(0.8f, 9f), new Keyframe(0.9f, -5f), new Keyframe(1f, 0f))
            .AddCurve(ShellPath, AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(1.12f, 1f), new Keyframe(1.3f, 0f))
            .AddCurve(FlashName, AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(1.1f, 0f), new Keyframe(1.18f, 1f), new Keyframe(1.7f, 0f))
            .AddCurve(FlashName, AnimatedProperty.Scale, new Keyframe(0f, 0.5f), new Keyframe(1.1f, 0.5f), new Keyframe(1.7f, 4.5f))
            .AddCurve(RaysName, AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(1.1f, 0f), new Keyframe(1.3f, 0.85f), new Keyframe(1.75f, 0.85f), new Keyframe(2f, 0f))
            .AddCurve(RaysName, AnimatedProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(1.1f, 0.3f, Ease.OutBack), new Keyframe(1.4f, 1.7f))
            .AddCurve(RaysName, AnimatedProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(2f, 80f))
            .AddEvent<GotchaAnimator>(0.05f, nameof(GotchaAnimator.BGFadeStart))
            .AddEvent<GotchaAnimator>(0.4f, nameof(GotchaAnimator.SoundPlayer), 0)
            .AddEvent<GotchaAnimator>(0.7f, nameof(GotchaAnimator.SoundPlayer), 1)
            .AddEvent<GotchaAnimator>(1.1f, nameof(GotchaAnimator.SoundPlayer), 2)
            .AddEvent<GotchaAnimator>(1.35f, nameof(GotchaAnimator.SoundPlayer), 3)
            .AddEvent<GotchaAnimator>(1.9f, nameof(GotchaAnimator.GetUIStart));
        var animator = obj.AddComponent<Animator>().AddState(GotchaAnimator.PlayState, clip);

        return obj.AddComponent(new GotchaAnimator
        {
            // The special opening glows violet behind gold; the normal one is a calm teal.
            color_normal = Color.FromBytes(28, 150, 160, 235),
            color_unique = Color.FromBytes(86, 26, 140, 245),
            spr_bg = bg,
            animator = animator,
            tr_rot = rot.Transform,
            spr_ballColor = shell,
            sp_normal = CapsuleArt.Normal,
            sp_unique = CapsuleArt.Special,
        });
    }

    // A button that is hidden, still popping in or switched off is not pressed by a key either.
    private static void ClickIfShown(Button button)
    {
        if (button.IsActiveAndEnabled && button.Transform.LocalScale.X >= 0.99f)
        {
            button.Click();
        }
    }

    private static GotUIMgr BuildInterface(Transform root, GotchaMachine machine)
    {
        GameArt.Title("Header", root, Place.Centre(y: 770f), new Vector2(800f, 130f), "Capsules", 100f, GameArt.Ink);

        // The wallet, top right as on the home screen.
        var wallet = GameArt.Node("Wallet", root, Place.Centre(330f, 900f), new Vector2(360f, 100f));
        GameArt.Image(wallet, GameArt.Pill, Color.White);
        GameArt.Image(GameArt.Node("Coin", wallet.Transform, Place.Centre(-125f), new Vector2(80f, 80f)), GameArt.Coin, Color.White);
        var coins = GameArt.Text(GameArt.Node("Amount", wallet.Transform, Place.Centre(40f), new Vector2(250f, 90f)), "0", 60f, GameArt.Ink);

        var back = GameArt.Button(BackButtonName, root, Place.Centre(-390f, 900f), "Back", BackStyle, () => CapsuleScreen.Instance?.GetBtnBack());
        back.Transform.LocalScale = Vector3.Zero;

        var draw = GameArt.Button(DrawButtonName, root, Place.Centre(y: -720f), string.Empty, DrawStyle, () => GotUIMgr.Instance?.GetBtnBallGet());
        var face = draw.Transform.Find(GameArt.ButtonFace)!;
        var label = face.Find(GameArt.ButtonLabel)!.GameObject.GetComponent<RectTransform>()!;
        label.GameObject.GetComponent<Label>()!.Text = "Draw";
        label.AnchoredPosition = new Vector2(-90f, 0f);
        GameArt.Image(GameArt.Node("Coin", face, Place.Centre(90f), new Vector2(70f, 70f)), GameArt.Coin, Color.White);
        var price = GameArt.Text(GameArt.Node("Price", face, Place.Centre(185f), new Vector2(130f, 90f)), "100", 60f, Color.White, TextAlign.MiddleLeft);
        draw.Transform.LocalScale = Vector3.Zero;
        draw.GameObject.SetActive(false);

        // Too few coins: say so under the disabled draw, with the way to more.
        var shortRow = GameArt.Node(ShortName, root, Place.Centre(y: -880f), new Vector2(900f, 110f));
        GameArt.Text(GameArt.Node("Text", shortRow.Transform, Place.Left(0f).Flush(), new Vector2(520f, 100f)), "Not enough coins", 48f, GameArt.Ink, TextAlign.MiddleLeft);
        GameArt.Button(StoreButtonName, shortRow.Transform, Place.Right(170f), "Get coins", ButtonStyle.Secondary(new Vector2(340f, 110f), 52f), () => GotUIMgr.Instance?.GetBtnStore());
        shortRow.GameObject.SetActive(false);

        // The result, over everything else on this canvas.
        var result = GameArt.Fill(ResultName, root);
        var fade = GameArt.Image(GameArt.Fill("Backdrop", result.Transform), null, Color.White, blocksPointer: true);
        fade.GameObject.SetActive(false);
        var icon = GameArt.Image(GameArt.Node("Ball", result.Transform, Place.Centre(y: 300f), new Vector2(100f, 100f)), GameArt.Ball, Color.White);
        var name = GameArt.Text(GameArt.Node("Name", result.Transform, Place.Centre(y: -80f), new Vector2(1000f, 130f)), string.Empty, 100f, Color.White);
        var grade = GameArt.Text(GameArt.Node("Grade", result.Transform, Place.Centre(y: -195f), new Vector2(900f, 90f)), string.Empty, 70f, Color.White);
        var info = GameArt.Text(GameArt.Node("Info", result.Transform, Place.Centre(y: -290f), new Vector2(900f, 70f)), string.Empty, 52f, Color.White.WithAlpha(0.85f));

        var bonus = GameArt.Node("Bonus", result.Transform, Place.Centre(y: -400f), new Vector2(440f, 90f));
        GameArt.Image(bonus, GameArt.Pill, GameArt.Gold);
        GameArt.Text(GameArt.Node("Caption", bonus.Transform, Place.Left(30f).Flush(), new Vector2(320f, 80f)), "Bonus shots +", 46f, Color.White, TextAlign.MiddleLeft);
        var bonusValue = GameArt.Text(GameArt.Node("Count", bonus.Transform, Place.Right(30f).Flush(), new Vector2(90f, 80f)), "0", 52f, Color.White, TextAlign.MiddleRight);

        // The new marker lives on the backdrop, so it leaves with it when one more is pressed.
        var isNew = GameArt.Node("New", fade.Transform, Place.Centre(230f, 560f), new Vector2(230f, 96f));
        GameArt.Image(isNew, GameArt.Pill, GameArt.Coral);
        GameArt.Text(GameArt.Fill("Text", isNew.Transform), "NEW!", 60f, Color.White);

        var oneMore = GameArt.Button(OneMoreButtonName, result.Transform, Place.Centre(-230f, -700f), "One more", ResultStyle, () => GotUIMgr.Instance?.GetBtnOneMore());
        var take = GameArt.Button(TakeButtonName, result.Transform, Place.Centre(230f, -700f), "Take", ButtonStyle.Primary(new Vector2(400f, 150f), 60f), () => CapsuleScreen.Instance?.GetBtnTake());
        foreach (var obj in new[] { icon.GameObject, name.GameObject, grade.GameObject, info.GameObject, bonus.GameObject, isNew.GameObject, oneMore.GameObject, take.GameObject })
        {
            obj.SetActive(false);
        }

        // Keys: Enter draws and Escape goes back, as the buttons do and only while they show; on the
        // result the ring moves between one more and take, and Escape takes the ball home.
        GameArt.Scope(root.GameObject, draw, () => ClickIfShown(back));
        GameArt.Scope(result.GameObject, take, () => ClickIfShown(take)).IsOpen = () => take.GameObject.ActiveInHierarchy;

        return root.GameObject.AddComponent(new GotUIMgr
        {
            tmp_coin = coins,
            btn_GET_main = draw,
            tmp_getCoinValue = price,
            color_bg = Backdrops,
            color_textGrade = GradeColours,
            imgFade = fade,
            img_ball = icon,
            tmp_name = name,
            tmp_grade = grade,
            tmp_info = info,
            tmp_bonusValue = bonusValue,
            go_bonus = bonus.GameObject,
            go_new = isNew.GameObject,
            btn_onemore = oneMore,
            btn_get = take,
            btn_back = back,
            gotchaMachine = machine,
            go_short = shortRow.GameObject,
        });
    }

    private static SpriteRenderer PlaceSprite(string name, Transform parent, Vector2 at, Sprite sprite, int order)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        return obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
    }
}
