using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Marks a panel that keys and gamepad buttons talk to: a popup, a result screen, a whole
/// screen. The topmost open scope gets the frame's Cancel (its <see cref="Cancel"/>), and, when
/// it is <see cref="Navigable"/>, Submit and the directions, which press and move between the
/// buttons under it. A scope is open while its object is active and <see cref="IsOpen"/> says so.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>What Enter presses when nothing is focused; the first reachable button under the scope when unset.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>What Escape does here: close the popup, open a menu. Null swallows Escape.</summary>
    public Action? Cancel { get; set; }

    /// <summary>Whether the scope counts as open; a closing popup that still fades says no. Null means open while active.</summary>
    public Func<bool>? IsOpen { get; set; }

    /// <summary>
    /// Enter with no button focused presses only <see cref="DefaultButton"/>, and nothing while it
    /// is not there, rather than the first button: for a panel whose other buttons cost something.
    /// </summary>
    public bool SubmitDefaultOnly { get; set; }

    /// <summary>False for a play screen: arrows and Enter go to the game, only Cancel stops here.</summary>
    public bool Navigable { get; set; } = true;

    internal bool OpenNow => IsActiveAndEnabled && (IsOpen?.Invoke() ?? true);
}

/// <summary>
/// The keyboard and gamepad side of the event system: finds the topmost open
/// <see cref="FocusScope"/>, keeps the focused button there, moves it with the directions and
/// shows a ring round it. The ring shows only while keys are in use; a pointer press hides it.
/// </summary>
public sealed class FocusManager
{
    private readonly EventSystem _events;
    private readonly List<Button> _candidates = [];
    private Canvas[] _scratch = new Canvas[8];
    private GameObject? _ring;

    internal FocusManager(EventSystem events)
    {
        _events = events;
    }

    /// <summary>The button keys act on, if any.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the ring is showing round <see cref="Focused"/>.</summary>
    public bool RingShown => _ring is { IsDestroyed: false, ActiveSelf: true } && Focused is not null;

    /// <summary>The ring's look: a sliced outline drawn round the focused button. Without one no ring shows.</summary>
    public Sprite? RingSprite { get; set; }

    public Color RingColor { get; set; } = Color.White;

    /// <summary>How far, in canvas units, the ring stands out from the button's edge.</summary>
    public float RingMargin { get; set; } = 14f;

    /// <summary>The topmost open scope: highest canvas first, then the last-drawn node.</summary>
    public FocusScope? TopScope()
    {
        var count = Canvas.GatherActive(ref _scratch);
        FocusScope? found = null;
        for (var i = count - 1; i >= 0 && found is null; i--)
        {
            found = FindTop(_scratch[i].GameObject, isRoot: true);
        }

        Array.Clear(_scratch, 0, count);
        return found;
    }

    /// <summary>The buttons of <paramref name="scope"/> a key can reach now: active, pressable and not covered.</summary>
    public IReadOnlyList<Button> Reachable(FocusScope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _candidates.Clear();
        Gather(scope.GameObject, scope);
        return _candidates;
    }

    /// <summary>Puts the focus (and the ring) on a button; null clears it.</summary>
    public void Focus(Button? button)
    {
        Focused = button;
        PlaceRing();
    }

    /// <summary>Drops the ring and the focus, as a pointer press does.</summary>
    public void Clear()
    {
        Focused = null;
        PlaceRing();
    }

    /// <summary>Handles Cancel, Submit and the directions for the topmost scope; true if it took the event.</summary>
    internal bool Handle(in InputEvent e)
    {
        if (e.Kind != InputEventKind.Press)
        {
            return false;
        }

        var scope = TopScope();
        if (scope is null)
        {
            return false;
        }

        if (e.Control == InputControl.Cancel)
        {
            Clear();
            scope.Cancel?.Invoke();
            return true;
        }

        if (!scope.Navigable)
        {
            return false;
        }

        var reachable = Reachable(scope);
        if (Focused is not null && !reachable.Contains(Focused))
        {
            Focused = null;
        }

        switch (e.Control)
        {
            case InputControl.Submit:
                var target = Focused ?? (scope.SubmitDefaultOnly
                    ? (scope.DefaultButton is { } only && reachable.Contains(only) ? only : null)
                    : DefaultOf(scope, reachable));
                Clear();
                target?.Click();
                return true;
            case InputControl.Left or InputControl.Right when Focused?.GameObject.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider:
                // On a slider, the sideways keys move its value; up and down still move the focus.
                slider.Step(InputEvent.DirectionOf(e.Control));
                PlaceRing();
                return true;
            case InputControl.Up or InputControl.Down or InputControl.Left or InputControl.Right:
                Focus(Focused is null ? DefaultOf(scope, reachable) : Neighbour(Focused, InputEvent.DirectionOf(e.Control), reachable) ?? Focused);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The nearest reachable button from <paramref name="from"/> in a direction, favouring ones in line.</summary>
    public static Button? Neighbour(Button from, Vector2 direction, IReadOnlyList<Button> candidates)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(candidates);
        var origin = CentreOf(from);
        Button? best = null;
        var bestCost = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from)
            {
                continue;
            }

            var v = CentreOf(b) - origin;
            var along = Vector2.Dot(v, direction);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((v.X * direction.Y) - (v.Y * direction.X));
            var cost = along + (across * 2f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = b;
            }
        }

        return best;
    }

    private static Vector2 CentreOf(Button b) => b.GameObject.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;

    private static Button? DefaultOf(FocusScope scope, IReadOnlyList<Button> reachable) =>
        scope.DefaultButton is { } d && reachable.Contains(d) ? d : reachable.Count > 0 ? reachable[0] : null;

    private static FocusScope? FindTop(GameObject obj, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || (!isRoot && obj.GetComponent<Canvas>() is not null))
        {
            return null;
        }

        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (FindTop(children[i].GameObject, isRoot: false) is { } inner)
            {
                return inner;
            }
        }

        return obj.GetComponent<FocusScope>() is { OpenNow: true } scope ? scope : null;
    }

    private void Gather(GameObject obj, FocusScope scope)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        // A scope inside this one is a panel of its own.
        if (obj != scope.GameObject && obj.GetComponent<FocusScope>() is not null)
        {
            return;
        }

        if (obj.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true } button && IsUncovered(button))
        {
            _candidates.Add(button);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Gather(children[i].GameObject, scope);
        }
    }

    private bool IsUncovered(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return false;
        }

        // The press a pointer would make at the button's centre must land on it: nothing over it, not masked away.
        var hit = _events.Raycast(rect.ScreenRect.Center)?.GameObject;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<IPointerClickHandler>() is { } handler)
            {
                return handler == button;
            }
        }

        return false;
    }

    private void PlaceRing()
    {
        var target = Focused;
        if (target is null || target.IsDestroyed || RingSprite is null)
        {
            if (_ring is { IsDestroyed: false })
            {
                _ring.SetActive(false);
            }

            return;
        }

        if (_ring is null || _ring.IsDestroyed)
        {
            _ring = new GameObject("FocusRing");
            var rt = _ring.AddComponent<RectTransform>();
            rt.Stretch();
            var image = _ring.AddComponent<Image>();
            image.RaycastTarget = false;
        }

        _ring.Transform.SetParent(target.Transform, worldPositionStays: false);
        _ring.Transform.SetAsLastSibling();
        var ringRect = _ring.GetComponent<RectTransform>()!;
        ringRect.SizeDelta = new Vector2(RingMargin * 2f);
        var img = _ring.GetComponent<Image>()!;
        img.Sprite = RingSprite;
        img.Type = RingSprite.Border.IsEmpty ? ImageType.Simple : ImageType.Sliced;
        img.Color = RingColor;
        _ring.SetActive(true);
    }
}
