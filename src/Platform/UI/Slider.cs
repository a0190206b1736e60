using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.UI;

/// <summary>
/// A horizontal slider over whole numbers: press or drag along its rectangle to set the value,
/// or, with the focus on it, Left and Right step it. Put it before a <see cref="Button"/> on the
/// same object so keys can focus it; the button takes the clicks, the slider the presses and drags.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private int _value;

    public int MinValue { get; set; }

    public int MaxValue { get; set; } = 100;

    /// <summary>How far one key press moves the value.</summary>
    public int KeyStep { get; set; } = 10;

    /// <summary>The visible track, whose ends are the ends of the range; the slider's own rectangle when unset.</summary>
    public RectTransform? TrackRect { get; set; }

    /// <summary>The filled part of the track: its right anchor follows the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The knob: its anchors follow the value along the track.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Runs with the new value when a press, a drag or a key changes it (not when code sets it).</summary>
    public Action<int>? OnValueChanged { get; set; }

    public int Value => _value;

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float Fraction => MaxValue > MinValue ? (_value - MinValue) / (float)(MaxValue - MinValue) : 0f;

    /// <summary>Shows <paramref name="value"/> (clamped) without telling anyone.</summary>
    public void SetValueWithoutNotify(int value)
    {
        _value = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
        Refresh();
    }

    /// <summary>Moves the value one key step right (positive) or left; false for any other direction.</summary>
    public bool Step(Vector2 direction)
    {
        if (MathF.Abs(direction.X) < 0.5f || MathF.Abs(direction.Y) > 0.5f)
        {
            return false;
        }

        // Steps land on multiples of the step, so a dragged 37 goes to 40 or 30.
        var next = direction.X > 0f
            ? ((int)MathF.Floor((_value - MinValue) / (float)KeyStep) + 1) * KeyStep
            : ((int)MathF.Ceiling((_value - MinValue) / (float)KeyStep) - 1) * KeyStep;
        Change(MinValue + next);
        return true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        SetFromScreen(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        SetFromScreen(eventData.Position);
    }

    protected internal override void OnEnable() => Refresh();

    private void SetFromScreen(Vector2 screen)
    {
        var rect = TrackRect ?? GameObject.GetComponent<RectTransform>();
        if (rect is null || !RectTransform.ScreenPointToLocalPointInRectangle(rect, screen, null, out var local))
        {
            return;
        }

        var r = rect.Rect;
        var t = r.Width > 0f ? Math.Clamp((local.X - r.XMin) / r.Width, 0f, 1f) : 0f;
        Change(MinValue + (int)MathF.Round(t * (MaxValue - MinValue)));
    }

    private void Change(int value)
    {
        var before = _value;
        SetValueWithoutNotify(value);
        if (_value != before)
        {
            OnValueChanged?.Invoke(_value);
        }
    }

    private void Refresh()
    {
        var f = Fraction;
        if (FillRect is not null)
        {
            FillRect.AnchorMax = new Vector2(f, FillRect.AnchorMax.Y);
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(f, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(f, HandleRect.AnchorMax.Y);
        }
    }
}
