/*
 * Holds one layout row of a level, filled by reflection when KVTable.ToRecords matches table
 * columns to public fields by exact name and int type. Renaming a field, or making it a property,
 * gets its column skipped with a log line and leaves the value 0. GetCol then turns a column
 * number into the matching field.
 */
namespace Korvalis.Data;

/// <summary>One line of a level's bricks: 0 is no brick, 1 to 10 a palette slot of the level.</summary>
public sealed class KVStageData
{
    /// <summary>
    /// Loading keeps file order and does not check for duplicates, so rows sharing an ID all stay
    /// in the list.
    /// </summary>
    public int ID;
    public int Group;
    /// <summary>
    /// A 3 here means palette slot 3, which KVStageInfo.GetBrickId(3) resolves to the level's
    /// Brick3.
    /// </summary>
    public int Col1;
    public int Col2;
    public int Col3;
    public int Col4;
    public int Col5;
    public int Col6;
    public int Col7;
    public int Col8;
    public int Col9;
    public int Col10;
    public int Col11;
    public int Col12;
    public int Col13;
    public int Col14;
    public int Col15;
    public int Col16;
    public int Col17;
    public int Col18;
    public int Col19;
    public int Col20;
    public int Col21;
    public int Col22;
    public int Col23;
    public int Col24;
    public int Col25;
    public int Col26;
    public int Col27;
    public int Col28;
    public int Col29;
    public int Col30;
    public int Col31;
    public int Col32;
    public int Col33;
    public int Col34;
    public int Col35;
    public int Col36;
    public int Col37;
    public int Col38;
    public int Col39;
    /// <summary>
    /// Matches StageValidator.MaxColumns; a wider layout also needs a GetCol case, since GetCol(41)
    /// yields 0, an empty cell.
    /// </summary>
    public int Col40;

    /// <summary>The cell value of column 1 to 40; 0 for any other column.</summary>
    public int GetCol(int column) => column switch
    {
        1 => Col1,
        2 => Col2,
        3 => Col3,
        4 => Col4,
        5 => Col5,
        6 => Col6,
        7 => Col7,
        8 => Col8,
        9 => Col9,
        10 => Col10,
        11 => Col11,
        12 => Col12,
        13 => Col13,
        14 => Col14,
        15 => Col15,
        16 => Col16,
        17 => Col17,
        18 => Col18,
        19 => Col19,
        20 => Col20,
        21 => Col21,
        22 => Col22,
        23 => Col23,
        24 => Col24,
        25 => Col25,
        26 => Col26,
        27 => Col27,
        28 => Col28,
        29 => Col29,
        30 => Col30,
        31 => Col31,
        32 => Col32,
        33 => Col33,
        34 => Col34,
        35 => Col35,
        36 => Col36,
        37 => Col37,
        38 => Col38,
        39 => Col39,
        40 => Col40,
        _ => 0,
    };
}
