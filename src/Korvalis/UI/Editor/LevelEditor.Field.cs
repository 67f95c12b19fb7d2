using System.Globalization;
using System.Numerics;
using Korvalis.Data;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Game.Feel;
using Korvalis.Levels;
using Korvalis.Scenes;

namespace Korvalis.UI.Editor;

/// <summary>What the editor draws: the bricks laid out as play lays them, the grid, the item marks, the cursor, the palette and the labels.</summary>
public sealed partial class LevelEditor
{
    /// <summary>Design pixels per world unit: the field and the UI share one scale.</summary>
    private const float DesignPerUnit = 100f;

    private static readonly Color GridColor = new(1f, 1f, 1f, 0.16f);

    private readonly List<GameObject> m_Bricks = [];
    /// <summary>
    /// Holds the grid lines as well as the item marks, so Refresh removes both by clearing this one
    /// list.
    /// </summary>
    private readonly List<GameObject> m_Marks = [];
    private readonly Dictionary<int, UIButton> m_Tiles = [];
    /// <summary>
    /// Brush IDs in palette order, eraser first. StepBrush walks this list, and its count gives
    /// AddTile the next free place.
    /// </summary>
    private readonly List<int> m_TileOrder = [];
    private GameObject? m_BrickTemplate;

    /// <summary>The bricks on the field now, as the Game scene would place them.</summary>
    public IReadOnlyList<GameObject> Bricks => m_Bricks;

    /// <summary>The palette's tiles by brick type ID; 0 is the eraser.</summary>
    public IReadOnlyDictionary<int, UIButton> Tiles => m_Tiles;

    /// <summary>
    /// One tile per brick type of the table, in its order, after the eraser: the brick's look for
    /// its hit points, with the item's mark and the kind's emblem. Choosing one says in the status
    /// line what it is.
    /// </summary>
    private void BuildPalette(DataManager data)
    {
        AddTile(0, "img_white", null, BrickKind.Plain, UIPalette.Steel, BrushWords.Eraser);
        foreach (var brick in data.GetBrickList())
        {
            int look = brick.Breakable ? Math.Clamp(brick.Hp, 1, Templates.PlayTemplates.MaxBrickHp) : 0;
            var item = brick.Item == 0 ? null : data.GetDropItem(brick.Item);
            var kind = BrickKinds.IsKind(brick.Kind) ? (BrickKind)brick.Kind : BrickKind.Plain;
            // A hidden brick is drawn see-through, as it is hidden in play.
            var color = kind == BrickKind.Hidden ? Color.White.WithAlpha(0.45f) : Color.White;
            AddTile(brick.ID, "img_brick_" + look.ToString(CultureInfo.InvariantCulture), item, kind, color, BrushWords.For(brick, item));
        }
    }

    /// <summary>The words the status line gave the brush last chosen, by brick type ID.</summary>
    public IReadOnlyDictionary<int, string> BrushTexts => m_BrushTexts;

    private readonly Dictionary<int, string> m_BrushTexts = [];

    private void AddTile(int id, string sprite, KVDropItem? item, BrickKind kind, Color color, string words)
    {
        m_BrushTexts[id] = words;
        int index = m_TileOrder.Count;
        var at = new Vector2(((index % TilesPerRow) - ((TilesPerRow - 1) / 2f)) * TilePitchX, -(index / TilesPerRow) * TilePitchY - (TileHeight / 2f));
        var tile = UIBuilder.Button(palette, "brick_" + id.ToString(CultureInfo.InvariantCulture), sprite, at, new Vector2(TileWidth, TileHeight), 2, color);
        tile.onClick = () => SelectBrush(id);
        if (id == 0)
            UIBuilder.Sprite(tile.Transform, "mark", "img_icon_close", Vector2.Zero, new Vector2(22f, 22f), 3);
        else if (item is not null)
            UIBuilder.Sprite(tile.Transform, "mark", "img_item_" + item.Type.ToString(CultureInfo.InvariantCulture), new Vector2(14f, 0f), new Vector2(22f, 22f), 3);
        if (KindLooks.SpriteName(kind) is { } emblem)
            UIBuilder.Sprite(tile.Transform, "kind", emblem, new Vector2(-14f, 0f), new Vector2(20f, 20f), 3);
        m_Tiles[id] = tile;
        m_TileOrder.Add(id);
    }

    private void SelectBrush(int id)
    {
        m_Model.Brush = id;
        m_Message = m_BrushTexts.GetValueOrDefault(id);
        Refresh();
    }

    /// <summary>The next or previous tile of the palette, round the ends.</summary>
    private void StepBrush(int step)
    {
        int at = m_TileOrder.IndexOf(m_Model.Brush);
        // C#'s remainder keeps the sign, so the count is added before the second remainder. With
        // 10 tiles, stepping back from index 0 gives -1, then 9, the last tile.
        SelectBrush(m_TileOrder[(((at + step) % m_TileOrder.Count) + m_TileOrder.Count) % m_TileOrder.Count]);
    }

    /// <summary>Draws everything again from the model.</summary>
    private void Refresh()
    {
        var level = m_Model.Level;
        var data = DataManager.Instance!;
        foreach (var old in m_Bricks)
            GameObject.Destroy(old);
        m_Bricks.Clear();
        foreach (var old in m_Marks)
            GameObject.Destroy(old);
        m_Marks.Clear();

        var rows = level.BrickGrid(data.GetBrickData);
        BrickLayout.Build(rows, level.Columns, level.BrickScale, level.BrickGap, GameScene.BrickTopY, GameScene.GameArea,
            AddBrick, static brick => GameObject.Destroy(brick.GameObject), (brick, _, _) =>
            {
                brick.ShowForEditing();
                m_Bricks.Add(brick.GameObject);
                if (brick.Item != 0 && data.GetDropItem(brick.Item) is { } item)
                    Mark("img_item_" + item.Type.ToString(CultureInfo.InvariantCulture), brick.Transform.Position, 0.22f * level.BrickScale);
            });
        DrawGrid(level);
        PlaceCursor();

        nameLabel.Text = m_Typing ? level.Name + "|" : level.Name.Length > 0 ? level.Name : "TAP TO NAME";
        speedLabel.Text = level.BallSpeed.ToString(CultureInfo.InvariantCulture);
        scaleLabel.Text = level.BrickScale.ToString(CultureInfo.InvariantCulture);
        gapLabel.Text = level.BrickGap.ToString(CultureInfo.InvariantCulture);
        columnsLabel.Text = level.Columns.ToString(CultureInfo.InvariantCulture);
        undoButton.IsEnabled = m_Model.CanUndo;
        redoButton.IsEnabled = m_Model.CanRedo;
        if (m_Tiles.TryGetValue(m_Model.Brush, out var selected))
            brushMark.Transform.LocalPosition = selected.Transform.LocalPosition;
        statusLabel.Text = m_Message ?? Describe();
        m_Message = null;
    }

    private Brick AddBrick()
    {
        var obj = GameObject.Instantiate(m_BrickTemplate!);
        obj.Transform.SetParent(field, worldPositionStays: false);
        var brick = obj.GetComponent<Brick>()!;
        // The pointer finds its cell through FieldGrid.CellAt, so the bricks drawn here work
        // without colliders.
        brick.Collider.Enabled = false;
        return brick;
    }

    /// <summary>The lines between the cells the grid offers at the level's scale and gap.</summary>
    private void DrawGrid(CustomLevel level)
    {
        int rows = m_Model.RowCapacity;
        float w = FieldGrid.Width(level.BrickScale), h = FieldGrid.Height(level.BrickScale), g = level.BrickGap / 100f;
        // Starts half a pitch left of the first column's centre, so lines run through the middle
        // of the gaps. With w = 0.5 and g = 0.1 the line is 0.3 from the centre, 0.05 outside the
        // brick's edge.
        float left = FieldGrid.CentreX(level.Columns, 0, level.BrickScale, level.BrickGap) - ((w + g) / 2f);
        float top = FieldGrid.CentreY(0, level.BrickScale, level.BrickGap) + ((h + g) / 2f);
        float right = left + (level.Columns * (w + g));
        float bottom = top - (rows * (h + g));
        // Runs to Columns inclusive, as the last cell needs a closing line: 6 columns take 7
        // lines.
        for (int c = 0; c <= level.Columns; c++)
            Line(new Vector2(left + (c * (w + g)), (top + bottom) / 2f), new Vector2(0.02f, top - bottom));
        for (int r = 0; r <= rows; r++)
            Line(new Vector2((left + right) / 2f, top - (r * (h + g))), new Vector2(right - left, 0.02f));
    }

    private void Line(Vector2 centre, Vector2 size)
    {
        // Both centre and size come in world units, so a thickness of 0.02 becomes 2 design
        // pixels.
        var line = UIBuilder.Sprite(overlay, "line", "img_white", centre * DesignPerUnit, size * DesignPerUnit, 1, GridColor);
        m_Marks.Add(line.GameObject);
    }

    private void Mark(string sprite, Vector3 at, float size)
    {
        // Only the position is converted; size is already in design pixels, so a brick scale of
        // 100 gives a 22 pixel mark.
        var mark = UIBuilder.Sprite(overlay, "mark", sprite, new Vector2(at.X, at.Y) * DesignPerUnit, new Vector2(size, size), 2);
        m_Marks.Add(mark.GameObject);
    }

    /// <summary>
    /// Moves and resizes the one lasting cursor sprite, which is not in m_Marks, so it can be
    /// called without a Refresh.
    /// </summary>
    private void PlaceCursor()
    {
        var level = m_Model.Level;
        float x = FieldGrid.CentreX(level.Columns, m_Model.CursorColumn, level.BrickScale, level.BrickGap);
        float y = FieldGrid.CentreY(m_Model.CursorRow, level.BrickScale, level.BrickGap);
        cursor.Transform.LocalPosition = new Vector3(x * DesignPerUnit, y * DesignPerUnit, 0f);
        cursor.SetSize(FieldGrid.Width(level.BrickScale) * DesignPerUnit, FieldGrid.Height(level.BrickScale) * DesignPerUnit);
    }

    /// <summary>The status line: why the level cannot be played yet, or whether the bot has cleared it.</summary>
    private string Describe()
    {
        if (m_Verify is not null)
            return VerifyingMessage;
        if (CustomLevelCheck.Problem(m_Model.Level, DataManager.Instance!) is { } problem)
            return CustomLevelCheck.AfterColon("Not playable yet: ", problem);
        return m_Model.Level.VerifiedSeconds is float s
            ? "Verified: the bot cleared it in " + s.ToString("0.0", CultureInfo.InvariantCulture) + " s."
            : "Playable. Verify it to let the bot try.";
    }
}
