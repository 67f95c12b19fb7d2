/*
 * Builds a one-panel UI with a recycling grid and keeps count of how its cells are made. The
 * constructor sets up the panel, the scroll view and the grid, and Init then hands Make to the
 * grid as its cell callback. Created and Refilled let a test tell new cells from recycled ones,
 * and VisibleRows works out from the scroll position which rows should be on show.
 */
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.UI;

namespace Korvalis.Tests.UI;

/// <summary>A recycling grid in a 600 × 400 clipped scroll view, with cells of 100 × 100 that show their row.</summary>
internal sealed class GridFixture
{
    public const float Cell = 100f;

    public GridFixture(UIScrollMovement movement = UIScrollMovement.Vertical, int columns = 1, UIPivot pivot = UIPivot.Top)
    {
        var root = UIRoot.Create();
        Panel = UIBuilder.Panel(root.Transform, "list", 1);
        Panel.SetClipRegion(Vector2.Zero, new Vector2(600, 400));
        View = Panel.GameObject.AddComponent<UIScrollView>();
        View.movement = movement;
        // Puts the first cell's outer edge on the clip's edge: vertically its centre is at 200 -
        // 50 = 150, horizontally at -300 + 50 = -250.
        var start = movement == UIScrollMovement.Vertical ? new Vector2(0, 200 - (Cell / 2)) : new Vector2(-300 + (Cell / 2), 0);
        Grid = UIBuilder.Child(Panel.Transform, "grid", start).AddComponent<UIGridReuse>();
        Grid.maxColumn = columns;
        Grid.cellWidth = Cell;
        Grid.cellHeight = Cell;
        Grid.pivot = pivot;
    }

    public UIPanel Panel { get; }

    public UIScrollView View { get; }

    public UIGridReuse Grid { get; }

    public int Created { get; private set; }

    public int Refilled { get; private set; }

    public void Init(int rows) => Grid.InitGrid(rows, Make);

    /// <summary>
    /// Returns a new cell when there is none to reuse; otherwise it only rewrites the label of the
    /// given cell and returns null.
    /// </summary>
    private GameObject? Make(GameObject? reuse, int index)
    {
        if (reuse is null)
        {
            Created++;
            var sprite = UIBuilder.Sprite(Grid.Transform, "cell", null, Vector2.Zero, new Vector2(Cell, Cell));
            sprite.GameObject.AddComponent<UIDragScrollView>();
            UIBuilder.Label(sprite.Transform, "label", index.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(Cell, 40), 24f, depth: 1);
            return sprite.GameObject;
        }
        Refilled++;
        reuse.Transform.Find("label")!.GameObject.GetComponent<UILabel>()!.Text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>The rows whose slots the clip shows now, vertical scrolling.</summary>
    public IEnumerable<int> VisibleRows(int rows)
    {
        float s = -Grid.GetCurrentPosition().Y;
        int first = Math.Max(0, (int)MathF.Floor(s / Cell));
        // The 0.01 keeps out a row that merely touches the lower edge: at s = 0 the last row is 3,
        // not 4. With no rows, last is -1 and the range is empty.
        int last = Math.Min(rows - 1, (int)MathF.Floor((s + 400f - 0.01f) / Cell));
        return Enumerable.Range(first, Math.Max(0, last - first + 1));
    }
}
