using PocketPutt.Game.InGameUI;
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// The interface look shared by every screen: colours, rounded panels with soft shadows, chunky
/// buttons, the coin and ball icons and the ribbon banner, plus small helpers that lay widgets
/// out in canvas units (1080 x 1920, y up). Sprites are drawn once and shared.
/// </summary>
public static class GameArt
{
    public static readonly Color Turquoise = Color.FromBytes(38, 196, 178);
    public static readonly Color TurquoiseDark = Color.FromBytes(22, 150, 138);
    public static readonly Color Orange = Color.FromBytes(255, 152, 36);
    public static readonly Color OrangeDark = Color.FromBytes(214, 110, 8);
    public static readonly Color Coral = Color.FromBytes(255, 94, 98);
    public static readonly Color CoralDark = Color.FromBytes(205, 64, 70);
    public static readonly Color Gold = Color.FromBytes(255, 200, 56);
    public static readonly Color Ink = Color.FromBytes(40, 56, 72);
    public static readonly Color Mist = Color.FromBytes(226, 246, 242);
    public static readonly Color Grey = Color.FromBytes(150, 164, 176);
    public static readonly Color GreyDark = Color.FromBytes(112, 126, 140);

    /// <summary>The node under a panel that holds its content.</summary>
    public const string PanelBody = "Body";

    /// <summary>A button's face node, and its label under the face.</summary>
    public const string ButtonFace = "Face";
    public const string ButtonLabel = "Label";

    private const float ShadowBlur = 28f;

    private static readonly Lazy<Sprite> PanelSprite = new(() => Art.SlicedRoundedRect("ui panel", 56f, Color.White));
    private static readonly Lazy<Sprite> PillSprite = new(() => Art.SlicedRoundedRect("ui pill", 44f, Color.White));
    private static readonly Lazy<Sprite> ShadowSprite = new(() => Art.SlicedShadow("ui shadow", 56f, ShadowBlur, 0.28f));
    private static readonly Lazy<Sprite> CoinSprite = new(DrawCoin);
    private static readonly Lazy<Sprite> StarSprite = new(() => Art.Star(5, 38f, 17f, Color.White).ToSprite("star"));
    private static readonly Lazy<Sprite> BallSprite = new(DrawBall);
    private static readonly Lazy<Sprite> MenuSprite = new(DrawMenuBars);
    private static readonly Lazy<Sprite> LockSprite = new(DrawLock);
    private static readonly Lazy<Sprite> FocusRingSprite = new(() => Art.SlicedRoundedRect("ui focus ring", 52f, Color.Clear, Color.White, 10f));
    private static readonly Lazy<Sprite> ChevronSprite = new(() =>
        Art.Polygon(48, 30, [new(3f, 3f), new(24f, 20f), new(45f, 3f), new(45f, 12f), new(24f, 29f), new(3f, 12f)], Color.White).ToSprite("ui chevron"));
    private static readonly Lazy<Sprite> FadeDownSprite = new(() =>
        Art.VerticalGradient(4, 256, Color.White, Color.White.WithAlpha(0f)).ToSprite("ui fade down"));

    /// <summary>A white rounded rectangle for nine-slice panels.</summary>
    public static Sprite PanelShape => PanelSprite.Value;

    /// <summary>A white, more tightly rounded rectangle for buttons and chips.</summary>
    public static Sprite Pill => PillSprite.Value;

    public static Sprite Shadow => ShadowSprite.Value;

    public static Sprite Coin => CoinSprite.Value;

    /// <summary>A white five-pointed star, tinted for earned and unearned score stars.</summary>
    public static Sprite Star => StarSprite.Value;

    public static Sprite Ball => BallSprite.Value;

    public static Sprite MenuBars => MenuSprite.Value;

    /// <summary>A white padlock, tinted on locked stage tiles.</summary>
    public static Sprite Lock => LockSprite.Value;

    /// <summary>A white chevron pointing down: the cue that a list goes on.</summary>
    public static Sprite Chevron => ChevronSprite.Value;

    /// <summary>White at the top fading to nothing at the bottom; tinted, it makes the top band.</summary>
    public static Sprite FadeDown => FadeDownSprite.Value;

    /// <summary>A canvas scaled from the 1080 x 1920 reference, letterboxed into the window.</summary>
    public static Canvas MakeCanvas(string name, int sortingOrder)
    {
        var obj = new GameObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A camera that clears the window (and the letterbox round the canvas) to one colour.</summary>
    public static Camera MakeCamera(Color background)
    {
        var obj = new GameObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        return obj.AddComponent(new Camera { BackgroundColor = background });
    }

    /// <summary>
    /// The coin icons of a coin fly effect, on a full-screen layer above what is built before it,
    /// hidden between bursts; the coins fly into <paramref name="target"/>.
    /// </summary>
    public static CoinGetAnim CoinFly(string name, Transform parent, Transform target, int coins)
    {
        var layer = Fill(name, parent);
        for (var i = 0; i < coins; i++)
        {
            var coin = Node("Coin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), layer.Transform, Place.Centre(), new Vector2(80f, 80f));
            Image(coin, Coin, Color.White);
            coin.GameObject.SetActive(false);
        }

        return layer.GameObject.AddComponent(new CoinGetAnim { tr_targetCoin = target });
    }

    /// <summary>The gold ring round the button keys and the gamepad act on.</summary>
    public static Sprite FocusRing => FocusRingSprite.Value;

    /// <summary>Buttons need the interface event system; a scene that finds none installs one. Either way it gets the focus ring.</summary>
    public static void EnsureEventSystem()
    {
        var events = EventSystem.Current ?? EventSystem.Install(Engine.Current);
        events.Focus.RingSprite ??= FocusRing;
        events.Focus.RingColor = Gold;
    }

    /// <summary>
    /// Makes <paramref name="panel"/> a panel keys talk to: Enter presses <paramref name="defaultButton"/>
    /// (or the first button) and Escape runs <paramref name="cancel"/>.
    /// </summary>
    public static FocusScope Scope(GameObject panel, Button? defaultButton, Action? cancel, bool navigable = true)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return panel.AddComponent(new FocusScope { DefaultButton = defaultButton, Cancel = cancel, Navigable = navigable });
    }

    /// <inheritdoc cref="Widgets.Node(string, Transform, Place, Vector2)"/>
    public static RectTransform Node(string name, Transform parent, Place place, Vector2 size) => Widgets.Node(name, parent, place, size);

    /// <summary>A node over the whole window, past the canvas's column: dimmers, curtains, the play area.</summary>
    public static RectTransform FillWindow(string name, Transform parent)
    {
        var rt = Fill(name, parent);
        rt.GameObject.AddComponent<FullWindow>();
        return rt;
    }

    /// <summary>A node that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent) => Widgets.Fill(name, parent);

    public static Image Image(RectTransform node, Sprite? sprite, Color color, bool blocksPointer = false) =>
        Widgets.Image(node, sprite, color, blocksPointer);

    public static Label Text(RectTransform node, string text, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = node.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        return label;
    }

    public static Label Text(RectTransform node, string text, TextStyle style) => Text(node, text, style.FontSize, style.Color, style.Align);

    /// <summary>A label with a soft drop shadow under it, for titles on coloured ground.</summary>
    public static Label Title(string name, Transform parent, Place place, Vector2 size, string text, float fontSize, Color color)
    {
        var shadow = Node(name + " Shadow", parent, place.Shift(0f, -8f), size);
        Text(shadow, text, fontSize, Color.Black.WithAlpha(0.18f));
        return Text(Node(name, parent, place, size), text, fontSize, color);
    }

    /// <summary>
    /// A rounded panel with a soft shadow. The returned node carries no graphic of its own, so
    /// scaling it pops shadow and panel together; content goes under <see cref="PanelBody"/>.
    /// </summary>
    public static RectTransform Panel(string name, Transform parent, Place place, PanelStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var root = Node(name, parent, place, style.Size);

        // The shadow sprite's blur sits outside the panel's edge, so its node is that much larger.
        var pad = MathF.Ceiling(ShadowBlur) * 2f;
        var shadow = Node("Shadow", root.Transform, Place.Centre(0f, -style.ShadowDrop), style.Size + new Vector2(pad));
        Image(shadow, Shadow, Color.White);
        var body = Fill(PanelBody, root.Transform);
        Image(body, PanelShape, style.Body, blocksPointer: true);
        return root;
    }

    /// <summary>The node under a panel built by <see cref="Panel"/> that its content goes in.</summary>
    public static Transform BodyOf(RectTransform panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return panel.Transform.Find(PanelBody) ?? throw new ArgumentException($"'{panel.Name}' is not a panel: it has no {PanelBody}.", nameof(panel));
    }

    /// <summary>
    /// A chunky button: a face over a darker lip, with a label. The button tints the face and
    /// fires on release, as every button in the game does.
    /// </summary>
    public static Button Button(string name, Transform parent, Place place, string text, ButtonStyle style, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(style);
        const float lipHeight = 14f;
        var root = Node(name, parent, place, style.Size);
        Image(root, Pill, style.Lip, blocksPointer: true);

        var faceNode = Fill(ButtonFace, root.Transform);
        faceNode.SizeDelta = new Vector2(0f, -lipHeight);
        faceNode.AnchoredPosition = new Vector2(0f, lipHeight / 2f);
        var faceImage = Image(faceNode, Pill, style.Face, blocksPointer: true);

        var label = Fill(ButtonLabel, faceNode.Transform);
        Text(label, text, style.FontSize, style.LabelColor);

        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.OnClick.AddListener(onClick);
        return button;
    }

    // Every result panel of every game built draws the same ribbon: one per size, drawn once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), Lazy<Sprite>> Banners = new();

    /// <summary>A ribbon strip with notched tails, drawn white so an image colour tints it.</summary>
    public static Sprite Banner(int width, int height) =>
        Banners.GetOrAdd((width, height), size => new Lazy<Sprite>(() => DrawBanner(size.Item1, size.Item2))).Value;

    private static Sprite DrawBanner(int width, int height)
    {
        var img = new PixelImage(width, height);
        var tail = height * 0.55f;
        var notch = height * 0.28f;
        var drop = height * 0.16f;
        var shade = Color.FromBytes(200, 200, 200);

        // Tails sit a little lower and darker, behind the strip's front.
        Art.DrawPolygon(img, [new(0f, drop), new(tail, drop), new(tail, height - 1f), new(0f, height - 1f), new(notch, (height + drop) / 2f)], shade);
        Art.DrawPolygon(img, [new(width - 1f, drop), new(width - 1f - tail, drop), new(width - 1f - tail, height - 1f), new(width - 1f, height - 1f), new(width - 1f - notch, (height + drop) / 2f)], shade);
        Art.DrawRoundedRect(img, tail * 0.6f, 0.5f, width - (tail * 1.2f), height - drop, height * 0.12f, Color.White);
        return img.ToSprite("ui banner");
    }

    private static Sprite DrawCoin()
    {
        const int d = 128;
        var img = Art.Circle(d, Gold, Color.FromBytes(222, 140, 10), 8f);
        var c = new Vector2(d / 2f);
        Art.DrawRing(img, c, (d / 2f) - 22f, 5f, Color.FromBytes(255, 226, 120), ArtBlend.Atop);
        Art.DrawStar(img, c, 5, 26f, 11f, Color.FromBytes(232, 150, 20), 0f, ArtBlend.Atop);
        Art.DrawCircle(img, c + new Vector2(-22f, -24f), 9f, Color.White.WithAlpha(0.75f), ArtBlend.Atop, 8f);
        return img.ToSprite("ui coin");
    }

    private static Sprite DrawBall()
    {
        const int d = 128;
        var img = Art.Circle(d, Color.White, Color.FromBytes(200, 210, 220), 5f);
        var c = new Vector2(d / 2f);
        Art.DrawCircle(img, c + new Vector2(16f, 18f), d * 0.52f, Color.FromBytes(150, 166, 186, 80), ArtBlend.Atop, 26f);
        Art.DrawCircle(img, c - new Vector2(18f, 20f), 10f, Color.White.WithAlpha(0.95f), ArtBlend.Atop, 10f);
        return img.ToSprite("ui ball");
    }

    private static Sprite DrawLock()
    {
        const int s = 64;
        var img = new PixelImage(s, s);
        var white = Color.White;

        // The shackle's arch, then the body over its lower half, then a keyhole cut through.
        Art.DrawRing(img, new Vector2(s / 2f, 25f), 13f, 7f, white);
        Art.DrawRoundedRect(img, 10f, 26f, 44f, 34f, 8f, white);
        Art.DrawCircle(img, new Vector2(s / 2f, 39f), 5f, Color.White, ArtBlend.Erase);
        Art.DrawCapsule(img, new Vector2(s / 2f, 40f), new Vector2(s / 2f, 50f), 2.5f, Color.White, ArtBlend.Erase);
        return img.ToSprite("lock");
    }

    private static Sprite DrawMenuBars()
    {
        const int w = 72;
        const int h = 60;
        var img = new PixelImage(w, h);
        for (var i = 0; i < 3; i++)
        {
            var y = 8f + (i * 22f);
            Art.DrawCapsule(img, new Vector2(8f, y), new Vector2(w - 8f, y), 6.5f, Color.White);
        }

        return img.ToSprite("ui menu");
    }
}
