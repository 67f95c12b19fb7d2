using System.Numerics;
using Korvalis.Data;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Game;

/// <summary>
/// Lays a level's bricks out on the field: each brick is made at scale 1, dressed from its
/// brick type, scaled by the level's brick scale, measured, and put where
/// <see cref="BrickPlacement"/> says; a brick whose position falls outside the game area is
/// removed at once. The Game scene builds its levels with it, and the editor shows a level
/// with it, so what the editor shows is what play builds.
/// </summary>
public static class BrickLayout
{
    /// <param name="rows">Brick lines, top first, each from the left; null where there is no brick.</param>
    /// <param name="columns">The level's column count, which centres the lines.</param>
    /// <param name="add">Makes a brick at the origin with scale 1.</param>
    /// <param name="remove">Takes back a brick that fell outside the game area.</param>
    /// <param name="placed">Told of every brick that stays, with its row and column.</param>
    public static void Build(IReadOnlyList<IReadOnlyList<KVBrick?>> rows, int columns, int brickScale, int brickGap, float top, Bounds area,
        Func<Brick> add, Action<Brick> remove, Action<Brick, int, int>? placed = null)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        float g = brickGap / 100f;
        float s = brickScale / 100f;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            for (int c = 0; c < row.Count; c++)
            {
                var cell = row[c];
                if (cell is null)
                    continue;
                var brick = add();
                brick.SetBrickData(cell);
                var scale = brick.Transform.LocalScale;
                brick.Transform.LocalScale = new Vector3(scale.X * s, scale.Y * s, scale.Z);
                float w = brick.GetWidth();
                float h = brick.GetHeight();
                var at = new Vector3(BrickPlacement.X(w, columns, g, c), BrickPlacement.Y(top, h, g, r), 0f);
                brick.Transform.Position = at;
                if (area.Contains(at))
                    placed?.Invoke(brick, r, c);
                else
                    remove(brick);
            }
        }
    }
}
