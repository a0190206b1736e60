using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.UI;

public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The callbacks of a button's click, run in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Runs every listener. One that throws is logged and the rest still run, so one broken
    /// handler cannot leave a screen half-switched.
    /// </summary>
    public void Invoke()
    {
        // A listener may add or remove listeners (closing its own screen); run the current set.
        var snapshot = _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Write($"Button listener failed: {ex}");
            }
        }
    }
}

/// <summary>
/// A clickable node. It tints its target graphic (the Image on the same object unless set) by
/// multiplying the graphic's colour, and fires <see cref="OnClick"/> when a press is released
/// still over it. A press that a scroll view takes over, or that <see cref="CancelPress"/>
/// cancels, does not fire.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private PointerEventData? _press;
    private bool _inside;
    private Graphic? _target;

    public ButtonClickedEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _press = null;
            }

            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; defaults to the Image on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= IsAttached ? GameObject.GetComponent<Image>() : null;
        set
        {
            if (_target is not null && _target != value)
            {
                _target.ColorMultiplier = Color.White;
            }

            _target = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public ButtonState State
    {
        get
        {
            if (!_interactable)
            {
                return ButtonState.Disabled;
            }

            if (_press is not null && _inside)
            {
                return ButtonState.Pressed;
            }

            return _inside ? ButtonState.Highlighted : ButtonState.Normal;
        }
    }

    private bool IsAttached { get; set; }

    /// <summary>Drops the current press: the tint goes back and the release will not click.</summary>
    public void CancelPress()
    {
        _press?.CancelClick();
        _press = null;
        ApplyTint();
    }

    /// <summary>Fires the button as a click would (a key or gamepad press on the focused button).</summary>
    public bool Click()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_interactable)
        {
            return;
        }

        _press = eventData;
        _inside = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_press == eventData)
        {
            _press = null;
        }

        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return;
        }

        OnClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _inside = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _inside = false;
        ApplyTint();
    }

    protected internal override void Awake()
    {
        IsAttached = true;
        ApplyTint();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _press = null;
        _inside = false;
        TargetGraphic?.ColorMultiplier = Color.White;
    }

    private void ApplyTint()
    {
        if (!IsAttached)
        {
            return;
        }

        TargetGraphic?.ColorMultiplier = State switch
        {
            ButtonState.Disabled => DisabledColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }
}
