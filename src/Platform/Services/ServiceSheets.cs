using System.Globalization;
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Platform.Networks;

/// <summary>
/// The small widget kit the services draw their own screens with: a canvas above every game
/// canvas, kept across scene loads, and a full-window blocker on it so the game underneath gets
/// no pointer while a service screen shows. Layout is in 1080 x 1920 canvas units, y up.
/// </summary>
internal static class SheetKit
{
    /// <summary>Above any canvas the game makes.</summary>
    public const int SortingOrder = 30000;

    private static readonly Lazy<Sprite> RoundSprite = new(() => Art.SlicedRoundedRect("service round", 40f, Color.White));

    public static readonly Color Ink = Color.FromBytes(34, 38, 46);
    public static readonly Color Accent = Color.FromBytes(66, 133, 244);
    public static readonly Color Quiet = Color.FromBytes(120, 128, 140);

    /// <summary>A persistent root with a canvas over everything and a dimmed blocker filling it.</summary>
    public static GameObject Root(string name, Color dim)
    {
        // A service screen needs the pointer even where the game set up no interface yet.
        if (EventSystem.Current is null)
        {
            EventSystem.Install(Engine.Current);
        }

        var root = new GameObject(name);
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent(new CanvasScaler { ScaleMode = CanvasScaleMode.MatchWidthOrHeight });
        Image(Fill("Blocker", root.Transform), null, dim, blocks: true);
        return root;
    }

    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Widgets.Node(name, parent, anchor, position, size);

    public static RectTransform Fill(string name, Transform parent) => Widgets.Fill(name, parent);

    public static Image Image(RectTransform node, Sprite? sprite, Color color, bool blocks = false) =>
        Widgets.Image(node, sprite, color, blocks);

    public static Image Panel(RectTransform node, Color color) => Image(node, RoundSprite.Value, color, blocks: true);

    public static Label Text(RectTransform node, string text, float size, Color color)
    {
        var label = node.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlign.MiddleCenter;
        return label;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Color face, Action onClick)
    {
        var node = Node(name, parent, anchor, position, size);
        var faceImage = Panel(node, face);
        Text(Fill("Label", node.Transform), text, 60f, Color.White);
        var button = node.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static string Seconds(float s) => ((int)MathF.Ceiling(Math.Max(0f, s))).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A full-window test ad: clearly labelled, with a countdown; its close button appears when the
/// countdown ends. A rewarded ad also offers a skip during the countdown, and closing it early
/// forfeits the reward. One shows at a time per engine; the owner hears how it closed.
/// </summary>
public sealed class TestAdOverlay : Component
{
    private Action<bool>? _onClosed;
    private bool _closed;

    /// <summary>The ad showing on the running engine, if any.</summary>
    public static TestAdOverlay? Current => EngineLocal<TestAdOverlay>.Value;

    public string Network { get; private set; } = string.Empty;

    public bool IsRewarded { get; private set; }

    public float SecondsLeft { get; private set; }

    public bool CountdownOver => SecondsLeft <= 0f;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>Rewarded ads only: leaves before the end, without the reward.</summary>
    public Button? SkipButton { get; private set; }

    public Label Countdown { get; private set; } = null!;

    /// <summary>
    /// Puts a test ad over the window. <paramref name="onClosed"/> runs on the loop when it closes,
    /// with true when the countdown had ended (watched to the end).
    /// </summary>
    public static TestAdOverlay Show(string network, bool rewarded, float seconds, Action<bool> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        var root = SheetKit.Root(network + " test ad", Color.FromBytes(14, 18, 28));
        var ad = root.AddComponent(new TestAdOverlay { Network = network, IsRewarded = rewarded, SecondsLeft = seconds, _onClosed = onClosed });
        var t = root.Transform;
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        // The badge keeps left of the close button that appears beside it.
        var badge = SheetKit.Node("Badge", t, top, new Vector2(-190f, -170f), new Vector2(560f, 130f));
        SheetKit.Panel(badge, Color.FromBytes(255, 196, 0));
        SheetKit.Text(SheetKit.Fill("Text", badge.Transform), "TEST AD", 84f, SheetKit.Ink);

        var card = SheetKit.Node("Card", t, centre, new Vector2(0f, 80f), new Vector2(900f, 900f));
        SheetKit.Panel(card, Color.FromBytes(40, 48, 66));
        SheetKit.Text(SheetKit.Node("Network", card.Transform, top, new Vector2(0f, -150f), new Vector2(840f, 110f)), network, 96f, Color.White);
        SheetKit.Text(SheetKit.Node("Kind", card.Transform, top, new Vector2(0f, -280f), new Vector2(840f, 90f)), rewarded ? "Rewarded video" : "Interstitial", 64f, Color.FromBytes(170, 184, 204));
        SheetKit.Text(SheetKit.Node("Note", card.Transform, top, new Vector2(0f, -420f), new Vector2(840f, 150f)), "This is a simulated ad.\nNo real ad network is used.", 52f, Color.FromBytes(170, 184, 204));
        ad.Countdown = SheetKit.Text(SheetKit.Node("Countdown", card.Transform, top, new Vector2(0f, -680f), new Vector2(840f, 140f)), string.Empty, 76f, Color.White);

        ad.CloseButton = SheetKit.Button("Close", t, top, new Vector2(330f, -170f), new Vector2(300f, 130f), "Close", SheetKit.Accent, ad.Close);
        ad.CloseButton.GameObject.SetActive(false);
        if (rewarded)
        {
            ad.SkipButton = SheetKit.Button("Skip", t, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(420f, 120f), "Skip ad", SheetKit.Quiet, ad.Close);
        }

        // Keys stop here too, and nothing reaches the game underneath: Escape skips or closes once
        // the button for it shows; Enter closes once the countdown is over (skipping a rewarded ad
        // forfeits its reward, so that takes Escape or the ring moved onto Skip).
        root.AddComponent(new FocusScope { DefaultButton = ad.CloseButton, Cancel = ad.CloseIfOffered, SubmitDefaultOnly = true });

        ad.ShowCountdown();
        EngineLocal<TestAdOverlay>.Value = ad;
        return ad;
    }

    /// <summary>Closes the ad as a press on whichever of the close and skip buttons shows now would.</summary>
    public void CloseIfOffered()
    {
        if (CloseButton.IsActiveAndEnabled || SkipButton is { IsActiveAndEnabled: true })
        {
            Close();
        }
    }

    /// <summary>Closes the ad (the close or skip button); a second call does nothing.</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        var watched = CountdownOver;
        if (EngineLocal<TestAdOverlay>.Value == this)
        {
            EngineLocal<TestAdOverlay>.Value = null;
        }

        GameObject.Destroy(GameObject);
        _onClosed?.Invoke(watched);
    }

    protected internal override void Update()
    {
        if (CountdownOver)
        {
            return;
        }

        SecondsLeft -= Time.UnscaledDeltaTime;
        ShowCountdown();
    }

    protected internal override void OnDestroy()
    {
        if (EngineLocal<TestAdOverlay>.Value == this)
        {
            EngineLocal<TestAdOverlay>.Value = null;
        }
    }

    private void ShowCountdown()
    {
        if (!CountdownOver)
        {
            var s = SheetKit.Seconds(SecondsLeft);
            Countdown.Text = IsRewarded ? "Reward in " + s + " s" : "Close in " + s + " s";
            return;
        }

        Countdown.Text = IsRewarded ? "Reward earned" : "You can close the ad";
        CloseButton.GameObject.SetActive(true);
        SkipButton?.GameObject.SetActive(false);
    }
}

/// <summary>
/// The purchase service's confirm sheet: what is bought and its price, confirm or cancel. The
/// owner hears the choice once, on the loop.
/// </summary>
public sealed class PurchaseSheet : Component
{
    private Action<bool>? _onChoice;
    private bool _done;

    public static PurchaseSheet? Current => EngineLocal<PurchaseSheet>.Value;

    public string ProductId { get; private set; } = string.Empty;

    public Button ConfirmButton { get; private set; } = null!;

    public Button CancelButton { get; private set; } = null!;

    public static PurchaseSheet Show(PurchaseProduct product, Action<bool> onChoice)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(onChoice);
        var root = SheetKit.Root("Purchase sheet", Color.Black.WithAlpha(0.55f));
        var sheet = root.AddComponent(new PurchaseSheet { ProductId = product.Id, _onChoice = onChoice });
        var top = new Vector2(0.5f, 1f);

        var card = SheetKit.Node("Sheet", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(1000f, 720f));
        SheetKit.Panel(card, Color.White);
        SheetKit.Text(SheetKit.Node("Header", card.Transform, top, new Vector2(0f, -80f), new Vector2(940f, 90f)), "Test purchase", 58f, SheetKit.Quiet);
        SheetKit.Text(SheetKit.Node("Title", card.Transform, top, new Vector2(0f, -200f), new Vector2(940f, 110f)), product.Title, 80f, SheetKit.Ink);
        SheetKit.Text(SheetKit.Node("Price", card.Transform, top, new Vector2(0f, -320f), new Vector2(940f, 100f)), product.Price, 72f, SheetKit.Accent);
        SheetKit.Text(SheetKit.Node("Note", card.Transform, top, new Vector2(0f, -420f), new Vector2(940f, 70f)), "Simulated store: no money is charged.", 44f, SheetKit.Quiet);
        sheet.CancelButton = SheetKit.Button("Cancel", card.Transform, new Vector2(0.5f, 0f), new Vector2(-230f, 120f), new Vector2(400f, 140f), "Cancel", SheetKit.Quiet, () => sheet.Choose(false));
        sheet.ConfirmButton = SheetKit.Button("Confirm", card.Transform, new Vector2(0.5f, 0f), new Vector2(230f, 120f), new Vector2(400f, 140f), "Buy", SheetKit.Accent, () => sheet.Choose(true));

        // Keys answer the sheet, never the store behind it: Escape cancels, Enter presses the
        // focused button, which is Cancel until the arrows move to Buy.
        root.AddComponent(new FocusScope { DefaultButton = sheet.CancelButton, Cancel = () => sheet.Choose(false) });
        EngineLocal<PurchaseSheet>.Value = sheet;
        return sheet;
    }

    public void Choose(bool confirm)
    {
        if (_done)
        {
            return;
        }

        _done = true;
        if (EngineLocal<PurchaseSheet>.Value == this)
        {
            EngineLocal<PurchaseSheet>.Value = null;
        }

        GameObject.Destroy(GameObject);
        _onChoice?.Invoke(confirm);
    }

    protected internal override void OnDestroy()
    {
        if (EngineLocal<PurchaseSheet>.Value == this)
        {
            EngineLocal<PurchaseSheet>.Value = null;
        }
    }
}
