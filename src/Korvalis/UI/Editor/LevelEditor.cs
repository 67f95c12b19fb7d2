using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Levels;

namespace Korvalis.UI.Editor;

/// <summary>
/// The controller of the "Editor" scene: one <see cref="EditorModel"/> shown on the field as
/// the Game scene would lay it out, edited with the pointer (press on a cell and drag to
/// paint with the brush; the eraser is the palette's first tile), with the keys or a pad on
/// the field (arrows or d-pad move the cursor, space, return or A paint, backspace or X erase,
/// q and e or Y change the brush, z undoes, y redoes) and with the buttons: settings, undo and
/// redo, the name, clear, save, test play, verify and share. Tab or Start hands the keys to
/// the buttons (the focus ring walks them); escape or B hands them back to the field, and on
/// the field goes back to the menu.
/// </summary>
/// <remarks>A test play keeps the session (level, history, cursor, brush) and the editor takes it
/// up again when play returns. Main thread only.</remarks>
public sealed partial class LevelEditor : Behaviour
{
    public const string SceneName = "Editor";

    public const float TileWidth = 54f;
    public const float TileHeight = 27f;
    public const float TilePitchX = 60f;
    public const float TilePitchY = 34f;
    public const int TilesPerRow = 10;

    public Transform field = null!;
    public Transform overlay = null!;
    public Transform palette = null!;
    public UISprite cursor = null!;
    public UISprite brushMark = null!;
    public UILabel nameLabel = null!;
    public UILabel statusLabel = null!;
    public UILabel speedLabel = null!;
    public UILabel scaleLabel = null!;
    public UILabel gapLabel = null!;
    public UILabel columnsLabel = null!;
    public UIButton undoButton = null!;
    public UIButton redoButton = null!;
    public GameObject touchBlock = null!;
    public SceneMask sceneMask = null!;

    private EditorModel m_Model = new(new CustomLevel());
    private bool m_Painting;
    private bool m_Typing;
    private bool m_OnButtons;
    private string? m_Message;

    public EditorModel Model => m_Model;

    /// <summary>Whether typed characters go into the level's name.</summary>
    public bool IsTyping => m_Typing;

    /// <summary>Whether keys and the pad walk the buttons rather than the field.</summary>
    public bool KeysOnButtons => m_OnButtons;

    /// <summary>What the status line says.</summary>
    public string Status => statusLabel.Text;

    protected override void Start()
    {
        m_Model = CustomPlay.Editor ?? new EditorModel(new CustomLevel());
        CustomPlay.Clear();
        m_BrickTemplate = ResourceHelper.LoadPrefab(Templates.PlayTemplates.BrickPath);
        BuildPalette(DataManager.Instance!);
        KeysToButtons(false);
        Refresh();
        sceneMask.GameObject.SetActive(true);
        sceneMask.Open(0.3f, static () => { });
    }

    protected override void OnDestroy() => StopVerify();

    protected override void Update()
    {
        PollVerify();
        if (touchBlock.ActiveSelf || UIPopupBase.PopupCount > 0)
            return;
        if (m_Typing)
        {
            TypeName(Input.InputString);
            return;
        }
        HandleKeys();
        HandlePointer();
    }

    private void HandleKeys()
    {
        if (m_OnButtons)
        {
            if (Input.GetKeyDown(KeyCode.Escape))
                KeysToButtons(false);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            OnClickBack();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetButtonDown(GamePadButton.Start))
        {
            KeysToButtons(true);
            return;
        }
        int rows = (Down(KeyCode.Down, GamePadButton.DPadDown) ? 1 : 0) - (Down(KeyCode.Up, GamePadButton.DPadUp) ? 1 : 0);
        int columns = (Down(KeyCode.Right, GamePadButton.DPadRight) ? 1 : 0) - (Down(KeyCode.Left, GamePadButton.DPadLeft) ? 1 : 0);
        if (rows != 0 || columns != 0)
        {
            m_Model.MoveCursor(rows, columns);
            PlaceCursor();
        }
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Enter) || Input.GetButtonDown(GamePadButton.A))
            PaintCell(m_Model.CursorRow, m_Model.CursorColumn, m_Model.Brush);
        if (Input.GetButtonDown(GamePadButton.X))
            PaintCell(m_Model.CursorRow, m_Model.CursorColumn, 0);
        if (Input.GetButtonDown(GamePadButton.Y))
            StepBrush(1);
        foreach (char c in Input.InputString)
        {
            switch (char.ToLowerInvariant(c))
            {
                case '\b':
                    PaintCell(m_Model.CursorRow, m_Model.CursorColumn, 0);
                    break;
                case 'z':
                    OnClickUndo();
                    break;
                case 'y':
                    OnClickRedo();
                    break;
                case 'q':
                    StepBrush(-1);
                    break;
                case 'e':
                    StepBrush(1);
                    break;
            }
        }
    }

    private static bool Down(KeyCode key, GamePadButton button) => Input.GetKeyDown(key) || Input.GetButtonDown(button);

    /// <summary>Hands the keys and the pad to the buttons (the focus ring walks them) or back to the field's cursor.</summary>
    private void KeysToButtons(bool buttons)
    {
        m_OnButtons = buttons;
        foreach (var button in GameObject.GetComponentsInChildren<UIButton>(includeInactive: true))
            button.focusable = buttons;
        cursor.GameObject.SetActive(!buttons);
    }

    /// <summary>A press on a cell starts a stroke; dragging paints every cell the pointer crosses; the release ends the stroke.</summary>
    private void HandlePointer()
    {
        if (Input.GetMouseButtonDown(0) && !UIInput.Current.IsPointerOverUI && CellUnderPointer() is var (row, column))
        {
            m_Painting = true;
            m_Model.BeginStroke();
            Paint(row, column);
        }
        else if (m_Painting && Input.GetMouseButton(0) && CellUnderPointer() is var (r, c))
        {
            Paint(r, c);
        }
        if (m_Painting && !Input.GetMouseButton(0))
        {
            m_Painting = false;
            m_Model.EndStroke();
            Refresh();
        }
    }

    private (int Row, int Column)? CellUnderPointer()
    {
        var p = Util.GetMousePosition();
        var level = m_Model.Level;
        return FieldGrid.CellAt(p.X, p.Y, level.Columns, m_Model.RowCapacity, level.BrickScale, level.BrickGap);
    }

    private void Paint(int row, int column)
    {
        var before = m_Model.Level.Cell(row, column);
        bool moved = row != m_Model.CursorRow || column != m_Model.CursorColumn;
        if (!m_Model.Paint(row, column))
            Say(EditorModel.TooManyTypesMessage);
        else if (before != m_Model.Level.Cell(row, column))
            Refresh();
        else if (moved)
            PlaceCursor();
    }

    /// <summary>One key press's paint: a stroke of one cell with a given brush.</summary>
    private void PaintCell(int row, int column, int brush)
    {
        int kept = m_Model.Brush;
        m_Model.Brush = brush;
        m_Model.BeginStroke();
        Paint(row, column);
        m_Model.EndStroke();
        m_Model.Brush = kept;
        Refresh();
    }

    private void TypeName(string typed)
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Enter) || (Input.GetMouseButtonDown(0) && !UIInput.Current.IsPointerOverUI))
        {
            StopTyping();
            return;
        }
        if (typed.Length == 0)
            return;
        string name = m_Model.Level.Name;
        foreach (char c in typed)
        {
            if (c == '\b')
                name = name.Length > 0 ? name[..^1] : name;
            else if (c is '\r' or '\n')
                m_Typing = false;
            else if (!char.IsControl(c) && name.Length < CustomLevel.MaxNameLength)
                name += c;
        }
        m_Model.TypeName(name);
        if (m_Typing)
            Refresh();
        else
            StopTyping();
    }

    private void StopTyping()
    {
        m_Typing = false;
        m_Model.EndStroke();
        Refresh();
    }

    /// <summary>Shows a message on the status line until the next change.</summary>
    private void Say(string message)
    {
        m_Message = message;
        statusLabel.Text = message;
    }
}
