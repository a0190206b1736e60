using System.Numerics;
using System.Runtime.CompilerServices;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.UI;

/// <summary>Space kept clear inside a layout's rectangle, in canvas units.</summary>
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom);

/// <summary>The corner the first child goes in; rows always run top to bottom.</summary>
public enum GridStartCorner
{
    UpperLeft,

    /// <summary>Rows fill right to left (the first child sits at the top right).</summary>
    UpperRight,
}

/// <summary>Where the block of columns sits when the rectangle is wider than it needs.</summary>
public enum GridChildAlignment
{
    UpperLeft,
    UpperCenter,
}

/// <summary>
/// Places the active children of its node in rows of <see cref="Columns"/> cells, top to bottom.
/// Each laid-out child gets anchors at the parent's top-left corner, a centred pivot, the cell
/// size as its SizeDelta and the cell centre as its AnchoredPosition; its Transform (scale,
/// offset) is left alone so pop and press tweens still work on it.
/// <para>
/// The grid lays out again in LateUpdate only when the set of active children, a setting, or its
/// own width has changed, so a stable grid costs one cheap pass over its children per frame and
/// allocates nothing. Call <see cref="LayoutNow"/> to place children at once (before reading
/// their positions in the same frame).
/// </para>
/// </summary>
public sealed class GridLayoutGroup : Component
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private LayoutPadding _padding;
    private int _columns = 1;
    private GridStartCorner _startCorner;
    private GridChildAlignment _alignment;
    private bool _fitHeight;
    private bool _dirty = true;
    private int _signature;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    /// <summary>Gap between cells: X between columns, Y between rows.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public LayoutPadding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Cells per row; at least 1.</summary>
    public int Columns
    {
        get => _columns;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            Set(ref _columns, value);
        }
    }

    public GridStartCorner StartCorner
    {
        get => _startCorner;
        set => Set(ref _startCorner, value);
    }

    public GridChildAlignment ChildAlignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>
    /// When set, each layout also sets this node's height to <see cref="PreferredHeight"/>, so a
    /// scroll view's content grows with its list.
    /// </summary>
    public bool FitHeightToContent
    {
        get => _fitHeight;
        set => Set(ref _fitHeight, value);
    }

    /// <summary>How many children are laid out: those active and not destroyed.</summary>
    public int ActiveChildCount
    {
        get
        {
            var count = 0;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (IsLaidOut(children[i]))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Height the active children need, padding included.</summary>
    public float PreferredHeight
    {
        get
        {
            var rows = RowCount(ActiveChildCount);
            var cells = rows == 0 ? 0f : (rows * _cellSize.Y) + ((rows - 1) * _spacing.Y);
            return _padding.Top + _padding.Bottom + cells;
        }
    }

    /// <summary>Width the active children need, padding included (a short list uses fewer columns).</summary>
    public float PreferredWidth
    {
        get
        {
            var cols = Math.Min(_columns, ActiveChildCount);
            var cells = cols == 0 ? 0f : (cols * _cellSize.X) + ((cols - 1) * _spacing.X);
            return _padding.Left + _padding.Right + cells;
        }
    }

    /// <summary>Places every active child now.</summary>
    public void LayoutNow()
    {
        _signature = ComputeSignature();
        _dirty = false;

        var own = GetComponent<RectTransform>();
        var width = own?.Rect.Width ?? 0f;
        var active = ActiveChildCount;
        var usedColumns = Math.Min(_columns, active);
        var blockWidth = usedColumns == 0 ? 0f : (usedColumns * _cellSize.X) + ((usedColumns - 1) * _spacing.X);
        var left = _padding.Left;
        if (_alignment == GridChildAlignment.UpperCenter)
        {
            left += (width - _padding.Left - _padding.Right - blockWidth) / 2f;
        }

        var topLeft = new Vector2(0f, 1f);
        var pivot = new Vector2(0.5f, 0.5f);
        var step = _cellSize + _spacing;
        var index = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsLaidOut(child))
            {
                continue;
            }

            var column = index % _columns;
            var row = index / _columns;
            index++;
            if (_startCorner == GridStartCorner.UpperRight)
            {
                column = usedColumns - 1 - column;
            }

            var rt = child.GameObject.GetComponent<RectTransform>() ?? child.GameObject.AddComponent<RectTransform>();
            rt.AnchorMin = topLeft;
            rt.AnchorMax = topLeft;
            rt.Pivot = pivot;
            rt.SizeDelta = _cellSize;
            rt.AnchoredPosition = new Vector2(
                left + (column * step.X) + (_cellSize.X / 2f),
                -(_padding.Top + (row * step.Y) + (_cellSize.Y / 2f)));
        }

        if (_fitHeight && own is not null)
        {
            own.SizeDelta += new Vector2(0f, PreferredHeight - own.Rect.Height);
        }
    }

    /// <summary>Lays out if anything that decides the layout changed since the last one; true if it did.</summary>
    internal bool LayoutIfChanged()
    {
        if (!_dirty && ComputeSignature() == _signature)
        {
            return false;
        }

        LayoutNow();
        return true;
    }

    protected internal override void OnEnable() => _dirty = true;

    protected internal override void LateUpdate() => LayoutIfChanged();

    private static bool IsLaidOut(Transform child) => child.GameObject is { ActiveSelf: true, IsDestroyed: false };

    private int RowCount(int active) => (active + _columns - 1) / _columns;

    private int ComputeSignature()
    {
        // Which children are laid out, in order, plus the width the alignment depends on.
        var hash = default(HashCode);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (IsLaidOut(children[i]))
            {
                hash.Add(RuntimeHelpers.GetHashCode(children[i]));
                hash.Add(i);
            }
        }

        hash.Add(children.Count);
        if (_alignment == GridChildAlignment.UpperCenter)
        {
            hash.Add(GetComponent<RectTransform>()?.Rect.Width ?? 0f);
        }

        return hash.ToHashCode();
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
