using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Platform.Tests.UI;

public sealed class GridLayoutTests
{
    // 1000 units wide, 5 columns of 160 with 24 between them, padding 40 each side: the block of
    // columns is 896 wide, leaving 24 spare across the row. Rows are 160 tall, 32 apart.
    private static readonly LayoutPadding Pad = new(40, 40, 60, 80);

    private static (UiFixture Ui, GridLayoutGroup Grid, List<RectTransform> Cells) Make(int count, GridChildAlignment alignment = GridChildAlignment.UpperLeft)
    {
        var ui = new UiFixture();
        var half = new Vector2(0.5f, 0.5f);
        var node = UiFixture.Node("grid", ui.Canvas.Transform, half, half, half, Vector2.Zero, new Vector2(1000, 1800));
        var grid = node.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160, 160);
        grid.Spacing = new Vector2(24, 32);
        grid.Padding = Pad;
        grid.Columns = 5;
        grid.ChildAlignment = alignment;
        var cells = new List<RectTransform>();
        for (var i = 0; i < count; i++)
        {
            cells.Add(UiFixture.Box($"cell{i}", node.Transform, Vector2.Zero, new Vector2(10, 10)).RectTransform);
        }

        ui.Host.Step();
        return (ui, grid, cells);
    }

    [Theory]
    [InlineData(GridChildAlignment.UpperLeft, GridStartCorner.UpperLeft, 0, 120, -140)]
    [InlineData(GridChildAlignment.UpperLeft, GridStartCorner.UpperLeft, 4, 856, -140)]
    [InlineData(GridChildAlignment.UpperLeft, GridStartCorner.UpperLeft, 5, 120, -332)]
    [InlineData(GridChildAlignment.UpperLeft, GridStartCorner.UpperLeft, 17, 488, -716)]
    [InlineData(GridChildAlignment.UpperLeft, GridStartCorner.UpperLeft, 30, 120, -1292)]
    [InlineData(GridChildAlignment.UpperCenter, GridStartCorner.UpperLeft, 0, 132, -140)]
    [InlineData(GridChildAlignment.UpperCenter, GridStartCorner.UpperLeft, 30, 132, -1292)]
    [InlineData(GridChildAlignment.UpperLeft, GridStartCorner.UpperRight, 0, 856, -140)]
    [InlineData(GridChildAlignment.UpperLeft, GridStartCorner.UpperRight, 6, 672, -332)]
    public void ThirtyOneCellsFillFiveColumnsFromTheTop(GridChildAlignment alignment, GridStartCorner corner, int index, float x, float y)
    {
        var (ui, grid, cells) = Make(31, alignment);
        using var _ = ui;
        grid.StartCorner = corner;
        grid.LayoutNow();

        var cell = cells[index];
        Assert.Equal(new Vector2(x, y), cell.AnchoredPosition);
        Assert.Equal(new Vector2(160, 160), cell.Rect.Size);

        // The placement is real: the centre of the cell on screen hits that cell and no other.
        // The grid's top-left corner is 500 units left of and 900 above the canvas centre.
        var centre = UiFixture.Screen(new Vector2(x - 500, y + 900));
        Assert.Same(cell.GameObject, ui.Events.Raycast(centre)?.GameObject);
    }

    [Theory]
    [InlineData(31, 1452)] // 7 rows
    [InlineData(30, 1260)] // exactly 6 rows
    [InlineData(1, 300)]
    [InlineData(0, 140)] // padding alone
    public void PreferredHeightCountsRowsSpacingAndPadding(int count, float expected)
    {
        var (ui, grid, _) = Make(count);
        using var __ = ui;
        Assert.Equal(expected, grid.PreferredHeight);

        grid.FitHeightToContent = true;
        ui.Host.Step();
        Assert.Equal(expected, grid.GameObject.GetComponent<RectTransform>()!.Rect.Height);
    }

    [Fact]
    public void RelaysOutWhenChildrenComeAndGoButNotWhenStable()
    {
        var (ui, grid, cells) = Make(31);
        using var _ = ui;
        grid.FitHeightToContent = true;
        ui.Host.Step();

        // Nothing changed: a hand-set position survives the next frames.
        cells[0].AnchoredPosition = new Vector2(-999, 0);
        ui.Host.Step(3);
        Assert.Equal(new Vector2(-999, 0), cells[0].AnchoredPosition);

        // Hiding a cell closes the gap and drops the last row.
        cells[2].GameObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal(new Vector2(120, -140), cells[0].AnchoredPosition);
        Assert.Equal(new Vector2(488, -140), cells[3].AnchoredPosition);
        Assert.Equal(new Vector2(856, -1100), cells[30].AnchoredPosition);
        Assert.Equal(1260, grid.GameObject.GetComponent<RectTransform>()!.Rect.Height);

        // A new child, and a destroyed one, are picked up the same way.
        var extra = UiFixture.Box("extra", grid.Transform, Vector2.Zero, new Vector2(10, 10)).RectTransform;
        ui.Host.Step();
        Assert.Equal(new Vector2(120, -1292), extra.AnchoredPosition);
        GameObject.Destroy(cells[0].GameObject);
        ui.Host.Step();
        Assert.Equal(new Vector2(120, -140), cells[1].AnchoredPosition);
        Assert.Equal(new Vector2(856, -1100), extra.AnchoredPosition);

        // A setting change lays out again too.
        grid.Columns = 4;
        ui.Host.Step();
        Assert.Equal(new Vector2(304, -1484), extra.AnchoredPosition); // 30th of 30: row 8, column 2
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Columns = 0);
    }

    [Fact]
    public void AStableGridAllocatesNothingPerFrame()
    {
        var (ui, _, _) = Make(31, GridChildAlignment.UpperCenter);
        using var __ = ui;
        ui.Host.Step(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
