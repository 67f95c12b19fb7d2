using Korvalis.Data;

namespace Korvalis.Levels;

/// <summary>
/// The state of one editing session: the level being edited, the cell under the cursor, the
/// brush (a brick type ID, or 0 to erase), and the undo and redo histories. A stroke (a press
/// and drag, or one key press) is one step of undo however many cells it paints. Changing the
/// bricks or the settings drops the level's verification, which belongs to one exact layout.
/// </summary>
/// <remarks>Main thread only. It knows nothing of the screen; the editor scene drives it.</remarks>
public sealed class EditorModel
{
    public const string TooManyTypesMessage = "A level holds at most 10 brick types: erase one type before you paint another.";

    private readonly List<CustomLevel> m_Undo = [];
    private readonly List<CustomLevel> m_Redo = [];
    private CustomLevel? m_StrokeStart;
    private CustomLevel m_Saved;

    public EditorModel(CustomLevel level, string? myLevelId = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        Level = level.Clone();
        MyLevelId = myLevelId;
        m_Saved = Level.Clone();
    }

    public CustomLevel Level { get; private set; }

    /// <summary>The saved level this session edits; null until it is saved the first time.</summary>
    public string? MyLevelId { get; private set; }

    public int CursorRow { get; private set; }

    public int CursorColumn { get; private set; }

    /// <summary>The brick type painted; 0 erases.</summary>
    public int Brush { get; set; } = 1;

    public bool CanUndo => m_Undo.Count > 0;

    public bool CanRedo => m_Redo.Count > 0;

    /// <summary>Whether the level differs from what was last saved.</summary>
    public bool IsDirty => !Level.SameAs(m_Saved);

    /// <summary>How many rows the grid offers at the level's brick scale and gap (at least one).</summary>
    public int RowCapacity => FieldGrid.RowCapacity(Level.BrickScale, Level.BrickGap);

    public void MoveCursor(int rows, int columns)
    {
        CursorRow = Math.Clamp(CursorRow + rows, 0, RowCapacity - 1);
        CursorColumn = Math.Clamp(CursorColumn + columns, 0, Level.Columns - 1);
    }

    public void BeginStroke()
    {
        m_StrokeStart ??= Level.Clone();
    }

    /// <summary>Paints the brush into a cell (and moves the cursor there); false, with nothing changed, when it would make an eleventh brick type.</summary>
    public bool Paint(int row, int column)
    {
        if (row < 0 || row >= RowCapacity || column < 0 || column >= Level.Columns)
            return true;
        CursorRow = row;
        CursorColumn = column;
        if (Level.Cell(row, column) == Brush)
            return true;
        if (Brush != 0 && !Level.Palette().Contains(Brush) && Level.Palette().Count >= CustomLevel.MaxBrickTypes)
            return false;
        bool alone = m_StrokeStart is null;
        BeginStroke();
        while (Level.Rows.Count <= row)
            Level.Rows.Add(new int[Level.Columns]);
        Level.Rows[row][column] = Brush;
        Level.VerifiedSeconds = null;
        if (alone)
            EndStroke();
        return true;
    }

    /// <summary>Ends a stroke: what it changed becomes one step of undo.</summary>
    public void EndStroke()
    {
        if (m_StrokeStart is null)
            return;
        var before = m_StrokeStart;
        m_StrokeStart = null;
        Level.TrimRows();
        Level.Name = MyLevels.CleanName(Level.Name);
        if (!before.SameAs(Level))
            Record(before);
    }

    /// <summary>
    /// Changes the name as it is being typed: the whole typing, up to <see cref="EndStroke"/>, is
    /// one step of undo. Blanks stay as typed, so a space before the next word is kept; the
    /// stroke's end cleans the name as the store keeps it.
    /// </summary>
    public void TypeName(string name)
    {
        BeginStroke();
        string typed = new(name.Where(static c => !char.IsControl(c)).ToArray());
        Level.Name = typed.Length <= CustomLevel.MaxNameLength ? typed : typed[..CustomLevel.MaxNameLength];
    }

    public void SetBallSpeed(int speed) => Change(l => l.BallSpeed = Math.Clamp(speed, StageValidator.MinBallSpeed, StageValidator.MaxBallSpeed));

    public void SetBrickScale(int scale) => Change(l => l.BrickScale = Math.Clamp(scale, StageValidator.MinBrickScale, StageValidator.MaxBrickScale));

    public void SetBrickGap(int gap) => Change(l => l.BrickGap = Math.Clamp(gap, StageValidator.MinBrickGap, StageValidator.MaxBrickGap));

    /// <summary>Widens or narrows the grid on its right side; bricks beyond the new width are dropped.</summary>
    public void SetColumns(int columns) => Change(l =>
    {
        l.Columns = Math.Clamp(columns, 1, MaxColumns);
        for (int r = 0; r < l.Rows.Count; r++)
        {
            var row = l.Rows[r];
            Array.Resize(ref row, l.Columns);
            l.Rows[r] = row;
        }
        l.TrimRows();
    });

    /// <summary>Empties the grid.</summary>
    public void ClearBricks() => Change(l => l.Rows.Clear());

    /// <summary>
    /// Records a verification of the level as it is now. A level saved as it is takes the
    /// verification into its file as well, so it stays saved and verified; returns the error text
    /// for the player when that file could not be written, else null.
    /// </summary>
    public string? Verified(float seconds)
    {
        bool saved = MyLevelId is not null && !IsDirty;
        Change(l => l.VerifiedSeconds = seconds, keepsVerification: true);
        return saved ? Save() : null;
    }

    public void Undo()
    {
        EndStroke();
        if (m_Undo.Count == 0)
            return;
        m_Redo.Add(Level);
        Level = m_Undo[^1];
        m_Undo.RemoveAt(m_Undo.Count - 1);
        ClampCursor();
    }

    public void Redo()
    {
        EndStroke();
        if (m_Redo.Count == 0)
            return;
        m_Undo.Add(Level);
        Level = m_Redo[^1];
        m_Redo.RemoveAt(m_Redo.Count - 1);
        ClampCursor();
    }

    /// <summary>Saves the level among My levels; the error text for the player when it could not be written, else null.</summary>
    public string? Save()
    {
        EndStroke();
        var stored = MyLevelId is null ? null : MyLevels.Open(MyLevelId);
        var entry = new MyLevel { Id = MyLevelId ?? "", Level = Level.Clone() };
        entry.Level.TrimRows();
        // A best time belongs to the layout it was made on.
        if (stored is not null && stored.Level.SameLayout(entry.Level))
            entry.BestSeconds = stored.BestSeconds;
        string? id = MyLevels.Save(entry);
        if (id is null)
            return MyLevels.SaveFailedMessage;
        MyLevelId = id;
        m_Saved = Level.Clone();
        return null;
    }

    /// <summary>The most columns the editor offers; wider grids would not fit a share code in 200 characters.</summary>
    public const int MaxColumns = 20;

    private void Change(Action<CustomLevel> change, bool keepsVerification = false)
    {
        EndStroke();
        var before = Level.Clone();
        change(Level);
        if (!keepsVerification && !before.SameLayout(Level))
            Level.VerifiedSeconds = null;
        if (!before.SameAs(Level))
            Record(before);
        ClampCursor();
    }

    private void Record(CustomLevel before)
    {
        m_Undo.Add(before);
        m_Redo.Clear();
    }

    private void ClampCursor() => MoveCursor(0, 0);
}
