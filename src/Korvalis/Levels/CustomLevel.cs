using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Korvalis.Data;
using Newtonsoft.Json;

namespace Korvalis.Levels;

/// <summary>
/// A level made by the player: its name, ball speed, brick scale and gap, the width of its
/// grid and the brick type ID of every cell (0 for no brick), top row first. It becomes the
/// same level row and layout rows the stage tables hold, so the Game scene builds it and the
/// level check judges it like any shipped level.
/// </summary>
public sealed class CustomLevel
{
    public const int MaxNameLength = 24;
    public const int MaxColumns = StageValidator.MaxColumns;

    /// <summary>A level row holds this many palette slots, so a level uses at most this many brick types.</summary>
    public const int MaxBrickTypes = StageValidator.MaxSlots;

    /// <summary>Star times for the HUD's gauge; a level of the player's own earns no stars.</summary>
    public const int Star3Seconds = 60;
    public const int Star2Seconds = 60;

    private static readonly FieldInfo[] s_Slots = Enumerable.Range(1, MaxBrickTypes).Select(i => typeof(KVStageInfo).GetField("Brick" + i)!).ToArray();

    [JsonProperty("name")]
    public string Name { get; set; } = "";

    [JsonProperty("ball_speed")]
    public int BallSpeed { get; set; } = 5;

    [JsonProperty("brick_scale")]
    public int BrickScale { get; set; } = 100;

    [JsonProperty("brick_gap")]
    public int BrickGap { get; set; } = 4;

    [JsonProperty("columns")]
    public int Columns { get; set; } = 8;

    /// <summary>Brick type IDs, one array of <see cref="Columns"/> per row, top row first.</summary>
    [JsonProperty("rows")]
    public List<int[]> Rows { get; set; } = [];

    /// <summary>The play time of the bot's clear when it verified this very layout; null when not verified.</summary>
    [JsonProperty("verified_seconds")]
    public float? VerifiedSeconds { get; set; }

    public int Cell(int row, int column) => row < Rows.Count && column < Columns ? Rows[row][column] : 0;

    /// <summary>The brick types the level uses, in the order they first appear from the top left: its palette.</summary>
    public List<int> Palette()
    {
        var palette = new List<int>();
        foreach (var row in Rows)
        {
            foreach (int id in row)
            {
                if (id != 0 && !palette.Contains(id))
                    palette.Add(id);
            }
        }
        return palette;
    }

    /// <summary>Drops empty rows at the bottom: a level's grid ends with its lowest brick.</summary>
    public void TrimRows()
    {
        while (Rows.Count > 0 && Rows[^1].All(id => id == 0))
            Rows.RemoveAt(Rows.Count - 1);
    }

    public CustomLevel Clone() => new()
    {
        Name = Name,
        BallSpeed = BallSpeed,
        BrickScale = BrickScale,
        BrickGap = BrickGap,
        Columns = Columns,
        Rows = Rows.Select(r => (int[])r.Clone()).ToList(),
        VerifiedSeconds = VerifiedSeconds,
    };

    /// <summary>Whether the other level has the same settings, name, cells and verification.</summary>
    public bool SameAs(CustomLevel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Name == other.Name && BallSpeed == other.BallSpeed && BrickScale == other.BrickScale && BrickGap == other.BrickGap
            && Columns == other.Columns && VerifiedSeconds == other.VerifiedSeconds
            && Rows.Count == other.Rows.Count && Rows.Zip(other.Rows).All(p => p.First.AsSpan().SequenceEqual(p.Second));
    }

    /// <summary>Whether the other level plays the same: the same settings and cells, whatever its name and verification.</summary>
    public bool SameLayout(CustomLevel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var a = Clone();
        var b = other.Clone();
        a.TrimRows();
        b.TrimRows();
        a.Name = b.Name;
        a.VerifiedSeconds = b.VerifiedSeconds;
        return a.SameAs(b);
    }

    /// <summary>
    /// A digest of what <see cref="SameLayout"/> compares: the settings and every cell of the grid
    /// without its empty bottom rows, whatever the level's name and verification. Two codes of a
    /// level that plays the same, however they were written, give the same digest. It names brick
    /// types by their IDs, not by what the tables hold for them, so it keeps its value from build
    /// to build.
    /// </summary>
    public byte[] LayoutDigest()
    {
        var cells = Enumerable.Range(0, Rows.Count).Select(r => Enumerable.Range(0, Columns).Select(c => Cell(r, c)).ToArray()).ToList();
        while (cells.Count > 0 && cells[^1].All(id => id == 0))
            cells.RemoveAt(cells.Count - 1);
        string text = JsonConvert.SerializeObject(new { ball_speed = BallSpeed, brick_scale = BrickScale, brick_gap = BrickGap, columns = Columns, rows = cells });
        return SHA256.HashData(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// The level as the stage tables hold a level: its level row (the palette in slots 1 to
    /// 10) and its grid of cell values (0 no brick, else the palette slot), top row first.
    /// </summary>
    /// <exception cref="InvalidOperationException">The level uses more brick types than a level row has slots.</exception>
    public (KVStageInfo Info, List<int[]> Cells) ToStage()
    {
        var palette = Palette();
        if (palette.Count > MaxBrickTypes)
            throw new InvalidOperationException("A level uses at most " + MaxBrickTypes + " brick types.");
        var info = new KVStageInfo
        {
            ID = 1,
            Desc = Name,
            StageData = 1,
            BallSpeed = BallSpeed,
            BrickGap = BrickGap,
            BrickScale = BrickScale,
            Star3 = Star3Seconds,
            Star2 = Star2Seconds,
            Star1 = Star3Seconds + (2 * Star2Seconds),
            SizeX = Columns,
            SizeY = Rows.Count,
        };
        for (int slot = 0; slot < palette.Count; slot++)
            s_Slots[slot].SetValue(info, palette[slot]);
        var cells = Rows.Select(row => row.Take(Columns).Select(id => palette.IndexOf(id) + 1).ToArray()).ToList();
        return (info, cells);
    }

    /// <summary>The bricks of the grid, top line first, each line from the left; null where there is no brick or no such brick type.</summary>
    public List<List<KVBrick?>> BrickGrid(Func<int, KVBrick?> brickType)
    {
        ArgumentNullException.ThrowIfNull(brickType);
        return Rows.Select(row => row.Take(Columns).Select(id => id == 0 ? null : brickType(id)).ToList()).ToList();
    }
}
