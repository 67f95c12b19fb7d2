namespace Korvalis.Data;

/// <summary>One normal level: its settings, where its layout rows start, and its palette of brick types.</summary>
public class KVStageInfo
{
    public int ID;
    public string? Desc;
    public int StageData;
    public int BallSpeed;
    public int BrickGap;
    public int Star1;
    public int Star2;
    public int Star3;
    public int SizeX;
    public int SizeY;
    public int BrickScale;
    public int Brick1;
    public int Brick2;
    public int Brick3;
    public int Brick4;
    public int Brick5;
    public int Brick6;
    public int Brick7;
    public int Brick8;
    public int Brick9;
    public int Brick10;

    /// <summary>The brick type ID held in palette slot 1 to 10; 0 for any other slot.</summary>
    public int GetBrickId(int slot) => slot switch
    {
        1 => Brick1,
        2 => Brick2,
        3 => Brick3,
        4 => Brick4,
        5 => Brick5,
        6 => Brick6,
        7 => Brick7,
        8 => Brick8,
        9 => Brick9,
        10 => Brick10,
        _ => 0,
    };
}
