/*
 * Runs a reusing grid through GridFixture on a HeadlessHost and checks that a small set of cell
 * objects can stand for a long list. The tests build a fixture, call Init with a row count, then
 * scroll by simulated drags or by setting progress, and read back indices, labels and positions.
 * Rows lie 100 units apart and the expected numbers fit a view 400 units long, from which the
 * positions and bar sizes below follow. After a drag the view may still be moving, so Settle runs
 * the host until it rests before the cells are checked.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.UI;
using Korvalis.UI;

namespace Korvalis.Tests.UI;

public sealed class UIGridReuseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so hosts are
    /// not shared between them and Dispose ends the one just used.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Steps the host until the view reports no movement. A view still moving at the limit of 600
    /// makes the assertion fail instead of leaving the test looping.
    /// </summary>
    private void Settle(GridFixture f) => Assert.True(m_Host.RunUntil(() => !f.View.IsMoving, 600));

    private static void AssertCellsShowTheirRows(GridFixture f)
    {
        // Compares the label's text with the cell's index, so a recycled cell that took a new
        // index but kept its old text is caught.
        foreach (var cell in f.Grid.reuseCellList)
            Assert.Equal(cell.Index.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.Transform.Find("label")!.GameObject.GetComponent<UILabel>()!.Text);
    }

    [Fact]
    public void Scrolling_two_hundred_rows_to_the_end_and_back_keeps_the_cell_budget_and_restores_the_indices()
    {
        var f = new GridFixture();
        f.Init(200);
        Assert.Equal(7, f.Grid.reuseCellList.Count);
        // Keyed by the cell object, so the end of the test can tell whether the same object came
        // back to the same row, which a plain list of indices would not show.
        var original = f.Grid.reuseCellList.ToDictionary(c => c, c => c.Index);

        // The full travel is 200 * 100 - 400 = 19600 units and a stroke drags 360, so about 55
        // strokes suffice without any glide. The cap of 80 leaves room and still ends the loop if
        // the grid gets stuck, in which case the tail check below fails.
        for (int stroke = 0; stroke < 80 && f.Grid.progress < 0.9999f; stroke++)
        {
            m_Host.DragDesign(new Vector2(0, -180), new Vector2(0, 180), frames: 6);
            Settle(f);
            Assert.Equal(7, f.Grid.reuseCellList.Count);
            Assert.Equal(7, f.Grid.Transform.ChildCount);
            var shown = f.Grid.reuseCellList.Select(c => c.Index).ToHashSet();
            // A constant cell count is not enough: the seven indices must also cover the rows in
            // view after the stroke, or there would be gaps on screen.
            Assert.All(f.VisibleRows(200), row => Assert.Contains(row, shown));
        }

        Assert.Equal(199, f.Grid.CellTail!.Index);
        Assert.Equal(1f, f.Grid.progress, 3);
        Assert.Equal(7, f.Created);
        AssertCellsShowTheirRows(f);

        // The jump from the last row to the first is checked without running a frame, so the
        // setter itself has to reassign the cells and their labels.
        f.Grid.progress = 0f;
        Assert.Equal(Enumerable.Range(0, 7), f.Grid.reuseCellList.Select(c => c.Index));
        Assert.All(original, kv => Assert.Equal(kv.Value, kv.Key.Index));
        AssertCellsShowTheirRows(f);
        Assert.Equal(7, f.Created);
    }

    [Fact]
    public void No_rows_make_no_cells_and_stop_tracking_with_progress_zero()
    {
        // Zero columns is an invalid width on purpose; the grid is expected to raise it to 1.
        var f = new GridFixture(columns: 0);
        f.Init(0);
        Assert.Empty(f.Grid.reuseCellList);
        Assert.Equal(1, f.Grid.maxColumn);
        m_Host.RunFrame();
        Assert.False(f.Grid.Enabled);
        Assert.Equal(0f, f.Grid.progress);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void Fewer_rows_than_the_budget_get_one_cell_each_and_are_never_recycled(int rows)
    {
        var f = new GridFixture(columns: 3);
        f.Init(rows);
        // With fewer rows than the seven-cell budget, the cell count is the row count, and indices
        // run from 0 to rows - 1.
        Assert.Equal(Enumerable.Range(0, rows), f.Grid.reuseCellList.Select(c => c.Index));
        // One drag in each direction, so recycling at either end of the list would show up in
        // Refilled.
        m_Host.DragDesign(new Vector2(0, -100), new Vector2(0, 150), frames: 5);
        m_Host.DragDesign(new Vector2(0, 100), new Vector2(0, -150), frames: 5);
        Settle(f);
        Assert.Equal(0, f.Refilled);
        Assert.Equal(Enumerable.Range(0, rows), f.Grid.reuseCellList.Select(c => c.Index));

        // AddGrid takes the new total, not an increment: MaxDataCount becomes 400 rather than rows
        // + 400. It makes no further cells, so the count stays what Init chose.
        f.Grid.AddGrid(400);
        Assert.Equal(rows, f.Grid.reuseCellList.Count);
        Assert.Equal(400, f.Grid.MaxDataCount);
    }

    [Fact]
    public void Content_shorter_than_the_panel_does_not_move_and_hides_its_scroll_bar()
    {
        var f = new GridFixture();
        var track = UIBuilder.Sprite(f.Panel.Transform.Parent!, "bar", null, new Vector2(310, 0), new Vector2(10, 400));
        var bar = track.GameObject.AddComponent<UIScrollBar>();
        bar.foregroundWidget = UIBuilder.Sprite(track.Transform, "thumb", null, Vector2.Zero, new Vector2(10, 10));
        f.Grid.onProgressBar = bar;
        f.Init(2);
        var before = f.View.Transform.LocalPosition;

        // Two rows take 200 units of a 400-unit view, so there is nothing to scroll: asking for
        // the end must leave the position alone and keep progress within 0 to 1.
        f.Grid.progress = 1f;
        Assert.Equal(before, f.View.Transform.LocalPosition);
        Assert.InRange(f.Grid.progress, 0f, 1f);
        Assert.Equal(0f, bar.Alpha);

        f.Grid.AddGrid(20);
        Assert.Equal(1f, bar.Alpha);
        // Twenty rows are 2000 units long and the view shows 400 of them: 400 / 2000 = 0.2.
        Assert.Equal(0.2f, bar.BarSize, 4);
    }

    [Fact]
    public void A_progress_bar_follows_the_list_and_moves_it()
    {
        var f = new GridFixture();
        var back = UIBuilder.Sprite(f.Panel.Transform.Parent!, "gauge", null, new Vector2(0, -300), new Vector2(300, 20));
        var bar = back.GameObject.AddComponent<UISlider>();
        f.Grid.onProgressBar = bar;
        // Links the two both ways: onProgressBar lets the grid write to the slider, and this
        // handler lets the slider move the grid. The two halves of the test check one direction
        // each.
        bar.onChange += f.Grid.OnProgressChange;
        f.Init(50);

        bar.Value = 0.5f;
        Assert.Equal(0.5f, f.Grid.progress, 3);
        // Fifty rows give 50 * 100 - 400 = 4600 units of travel; half of that is 2300, which puts
        // row 23 at the top edge.
        Assert.Equal(2300f, -f.Grid.GetCurrentPosition().Y, 1);
        Assert.Contains(f.Grid.reuseCellList, c => c.Index == 23);

        f.Grid.progress = 0.25f;
        Assert.Equal(0.25f, bar.Value, 3);
    }

    [Theory]
    [InlineData(UIScrollMovement.Vertical, UIPivot.TopLeft, new float[] { 0, 100, 200 })]
    [InlineData(UIScrollMovement.Vertical, UIPivot.Top, new float[] { -100, 0, 100 })]
    [InlineData(UIScrollMovement.Vertical, UIPivot.BottomRight, new float[] { -200, -100, 0 })]
    [InlineData(UIScrollMovement.Horizontal, UIPivot.TopLeft, new float[] { 0, -100, -200 })]
    [InlineData(UIScrollMovement.Horizontal, UIPivot.Center, new float[] { 100, 0, -100 })]
    [InlineData(UIScrollMovement.Horizontal, UIPivot.Bottom, new float[] { 200, 100, 0 })]
    public void Cells_across_the_scroll_sit_by_the_pivot(UIScrollMovement movement, UIPivot pivot, float[] across)
    {
        // Nine rows in three columns make three full lines, so the first three cells form a
        // complete line across the scroll. The part of the pivot that lies across the scroll
        // decides which cell sits at 0: the first, the middle or the last.
        var f = new GridFixture(movement, columns: 3, pivot: pivot);
        f.Init(9);
        var cells = f.Grid.reuseCellList;
        // Reads the axis across the scroll: X for a vertical list, Y for a horizontal one, where
        // the values fall because Y points up.
        var positions = cells.Take(3).Select(c => movement == UIScrollMovement.Vertical ? c.Transform.LocalPosition.X : c.Transform.LocalPosition.Y);
        Assert.Equal(across, positions);
        var along = cells[3].Transform.LocalPosition;
        // Cell 3 opens the second line: it repeats the first cell's place across and moves 100
        // along, downwards for a vertical list and to the right for a horizontal one.
        Assert.Equal(movement == UIScrollMovement.Vertical ? new Vector2(across[0], -100) : new Vector2(100, across[0]), new Vector2(along.X, along.Y));
    }
}
