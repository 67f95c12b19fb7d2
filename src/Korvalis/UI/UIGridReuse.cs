using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;

namespace Korvalis.UI;

/// <summary>
/// A long list inside a clipped scroll view shown with a fixed set of cells: <see cref="maxColumn"/>
/// cells to a line, lines downwards (vertical scrolling) or to the right (horizontal), enough
/// cells for the visible lines plus <see cref="AddLineCellCount"/>. While the list moves, cells
/// leaving one end go to the other, take the data index they now stand for and are refilled
/// by the owner's callback. Reports and sets the scroll progress (0 start, 1 end) and can drive
/// a progress or scroll bar.
/// </summary>
public class UIGridReuse : Behaviour
{
    public const int AddLineCellCount = 3;

    public UIScrollView? ScrollView;
    public UIPanel? ScrollPanel;
    public Transform? ScrollTrans;
    public UIPivot pivot = UIPivot.TopLeft;
    public int maxColumn = 1;
    public float cellWidth = 200f;
    public float cellHeight = 200f;

    protected Transform? mTransform;
    protected Vector3 mStartPosition;
    protected Vector2 mStartOffset;
    protected Vector2 mLastOffset;

    public int maxDataCount;
    public MakeReuseCell? onMakeReuseCell;
    public UIProgressBar? onProgressBar;

    protected List<UIReuseCell> mCellList = [];

    private bool m_SettingProgress;

    public int MaxDataCount
    {
        get => maxDataCount;
        set => maxDataCount = Math.Max(0, value);
    }

    public List<UIReuseCell> reuseCellList => mCellList;

    /// <summary>The scroll progress, 0 at the start and 1 at the end; setting it scrolls there and tracks once.</summary>
    public float progress
    {
        get => GetProgress();
        set => SetProgress(value);
    }

    public UIReuseCell? CellHead => mCellList.Count > 0 ? mCellList[0] : null;

    public UIReuseCell? CellTail => mCellList.Count > 0 ? mCellList[^1] : null;

    protected bool IsHorizontal => ScrollView?.movement == UIScrollMovement.Horizontal;

    private float PanelWidth => ScrollPanel?.Width ?? 0f;

    private float PanelHeight => ScrollPanel?.Height ?? 0f;

    /// <summary>Lines that fit the panel along the scroll.</summary>
    protected int viewLineCount => IsHorizontal ? CeilDiv(PanelWidth, cellWidth) : CeilDiv(PanelHeight, cellHeight);

    protected int maxLineCount => viewLineCount + AddLineCellCount;

    /// <summary>Cell slot size along the scroll.</summary>
    private float SlotLength => IsHorizontal ? cellWidth : cellHeight;

    /// <summary>Panel size along the scroll.</summary>
    private float PanelLength => IsHorizontal ? PanelWidth : PanelHeight;

    private int Lines => (int)Math.Ceiling(maxDataCount / (double)Math.Max(1, maxColumn));

    private float ContentLength => IsHorizontal ? cellWidth * Lines : GetMaxScrollHeight();

    protected override void Awake()
    {
        InitValidate();
        if (ScrollPanel is not null && mTransform is not null)
        {
            ScrollPanel.ConstrainTargetToBounds(mTransform);
            ScrollPanel.GetComponent<UIScrollView>()?.UpdateScrollbars();
        }
    }

    protected override void Update() => UpdateReusePosition();

    protected override void OnDestroy() => mCellList.Clear();

    /// <summary>Rebuilds the list for <paramref name="listCount"/> rows, filled by <paramref name="makeReuseCell"/>.</summary>
    public void InitGrid(int listCount, MakeReuseCell? makeReuseCell)
    {
        ClearGrid();
        InitValidate();
        MaxDataCount = listCount;
        onMakeReuseCell = makeReuseCell ?? MakeCellEmpty;
        CreateReuseCell(0);
        ScrollView?.ResetPosition();
        UpdateProgressBar();
        RecordStart();
    }

    /// <summary>Grows or shrinks the data range; the existing cells are recycled over it.</summary>
    public void AddGrid(int listCount)
    {
        MaxDataCount = listCount;
        UpdateProgressBar();
    }

    public void ClearGrid()
    {
        MaxDataCount = 0;
        mCellList.Clear();
        mLastOffset = Vector2.Zero;
        if (mTransform is null)
            InitValidate();
        ClearCellList();
        SetProgress(0f);
    }

    /// <summary>Refills every cell from the current data.</summary>
    public void ReFresh()
    {
        if (onMakeReuseCell is null)
            return;
        foreach (var cell in mCellList)
            onMakeReuseCell(cell.GameObject, cell.Index);
    }

    /// <summary>The progress bar changed: scroll to its value.</summary>
    public void OnProgressChange()
    {
        if (onProgressBar is null || m_SettingProgress)
            return;
        if (ScrollView is { IsSpringing: true })
            ScrollView.DisableSpring();
        SetProgress(onProgressBar.Value);
    }

    public void OnDragStarted() => Enabled = true;

    /// <summary>The list came to rest: tracks the resting place once, so the last stretch of the movement is recycled too, then stops tracking.</summary>
    public void OnStoppedMoving()
    {
        UpdateReusePosition();
        Enabled = false;
    }

    /// <summary>The scroll position: the clip's centre now relative to where it was at the start.</summary>
    public Vector2 GetCurrentPosition() => ClipCenter() - mStartOffset;

    public float GetProgress()
    {
        float range = ContentLength - PanelLength;
        float p = ScrollDistance(GetCurrentPosition()) / range;
        return float.IsNaN(p) ? 0f : Mathf.Clamp01(p);
    }

    public void SetProgress(float scroll)
    {
        scroll = Mathf.Clamp01(scroll);
        float range = ContentLength - PanelLength;
        if (range >= 0f && ScrollTrans is not null && ScrollPanel is not null)
        {
            var position = mStartPosition;
            var center = mStartOffset;
            if (IsHorizontal)
            {
                position.X = mStartPosition.X - (scroll * range);
                center.X = mStartOffset.X + (scroll * range);
            }
            else
            {
                position.Y = mStartPosition.Y + (scroll * range);
                center.Y = mStartOffset.Y - (scroll * range);
            }
            var region = ScrollPanel.BaseClipRegion;
            ScrollPanel.ClipOffset = center - new Vector2(region.X, region.Y);
            ScrollTrans.LocalPosition = position;
        }
        UpdateReusePosition();
    }

    public virtual float GetMaxScrollHeight() => cellHeight * Lines;

    /// <summary>
    /// The progress that puts the line of data index <paramref name="index"/> in the middle of
    /// the panel, or as near the middle as the ends of the list allow; 0 when everything fits.
    /// </summary>
    public float ProgressToCenter(int index)
    {
        float range = ContentLength - PanelLength;
        if (!(range > 0f))
            return 0f;
        int line = Math.Clamp(index, 0, Math.Max(0, maxDataCount - 1)) / Math.Max(1, maxColumn);
        float distance = (line * SlotLength) - ((PanelLength - SlotLength) / 2f);
        return Mathf.Clamp01(distance / range);
    }

    protected virtual void ClearCellList()
    {
        mCellList.Clear();
        if (mTransform is null)
            return;
        for (int i = mTransform.ChildCount - 1; i >= 0; i--)
        {
            var child = mTransform.GetChild(i).GameObject;
            child.Transform.SetParent(null, worldPositionStays: false);
            GameObject.Destroy(child);
        }
    }

    protected virtual void CreateReuseCell(int startIndex)
    {
        ClearCellList();
        int count = Math.Min(Math.Max(1, maxColumn) * maxLineCount, maxDataCount);
        for (int i = 0; i < count; i++)
        {
            int index = startIndex + i;
            var obj = onMakeReuseCell?.Invoke(null, index) ?? new GameObject("cell");
            var cell = obj.GetComponent<UIReuseCell>() ?? obj.AddComponent<UIReuseCell>();
            cell.Index = index;
            mCellList.Add(cell);
            AddChildObject(obj);
        }
        UpdateCellPosition();
    }

    /// <summary>Recycles cells as the list moves; switches tracking off when there are none.</summary>
    public virtual void UpdateReusePosition()
    {
        if (mCellList.Count == 0)
        {
            Enabled = false;
            return;
        }
        var position = GetCurrentPosition();
        if (IsHorizontal ? position.X == mLastOffset.X : position.Y == mLastOffset.Y)
            return;
        float s = ScrollDistance(position);
        float last = ScrollDistance(mLastOffset);
        int c = Math.Max(1, maxColumn);
        float slot = SlotLength;
        int count = mCellList.Count;
        if (s < last)
        {
            int toIndex = Math.Max(0, Math.Min(c * (int)MathF.Truncate((s - (1.5f * slot)) / slot), maxDataCount - c));
            if (toIndex < CellHead!.Index && toIndex <= maxDataCount - count)
            {
                TailToHead(toIndex);
                UpdateCellPosition();
                UpdateScrollbars();
            }
        }
        else if (s > last)
        {
            int toIndex = Math.Clamp((c * (int)MathF.Ceiling((s + PanelLength + slot) / slot)) - 1, 0, Math.Max(0, maxDataCount - 1));
            if (CellTail!.Index < toIndex && toIndex >= count)
            {
                HeadToTail(toIndex);
                UpdateCellPosition();
                UpdateScrollbars();
            }
        }
        mLastOffset = position;
        UpdateProgressBar();
    }

    /// <summary>Places every cell by its data index.</summary>
    public virtual void UpdateCellPosition()
    {
        int c = Math.Max(1, maxColumn);
        var p = pivot.ToVector();
        foreach (var cell in mCellList)
        {
            int i = cell.Index;
            int line = i / c;
            int k = i - (c * line);
            cell.Transform.LocalPosition = IsHorizontal
                ? new Vector3(cellWidth * line, -Mathf.Lerp(cellHeight * (1 - c), 0f, p.Y) - (cellHeight * k), 0f)
                : new Vector3((cellWidth * k) - Mathf.Lerp(0f, cellWidth * (c - 1), p.X), -cellHeight * line, 0f);
        }
    }

    /// <summary>Shows the progress on the bar; a scroll bar also shows the visible share and hides when all fits.</summary>
    public void UpdateProgressBar()
    {
        if (onProgressBar is null)
            return;
        m_SettingProgress = true;
        try
        {
            onProgressBar.Value = GetProgress();
            if (onProgressBar is UIScrollBar bar)
            {
                float size = PanelLength / ContentLength;
                bar.BarSize = float.IsNaN(size) ? 1f : Math.Min(1f, size);
                bar.Alpha = size < 1f ? 1f : 0f;
            }
        }
        finally
        {
            m_SettingProgress = false;
        }
    }

    protected void UpdateScrollbars()
    {
        if (ScrollView is null)
            return;
        ScrollView.DisableSpring();
        ScrollView.UpdateScrollbars();
    }

    protected void InitValidate()
    {
        Enabled = true;
        mTransform = Transform;
        ScrollView ??= UIDragScrollView.FindScrollView(Transform.Parent);
        ScrollPanel ??= FindPanel(Transform.Parent);
        ScrollTrans = ScrollView?.Transform;
        if (maxColumn < 2)
            maxColumn = 1;
        if (ScrollView is not null)
        {
            ScrollView.onDragStarted -= OnDragStarted;
            ScrollView.onDragStarted += OnDragStarted;
            ScrollView.onStoppedMoving -= OnStoppedMoving;
            ScrollView.onStoppedMoving += OnStoppedMoving;
        }
        RecordStart();
    }

    private void RecordStart()
    {
        mStartPosition = ScrollTrans?.LocalPosition ?? Vector3.Zero;
        mStartOffset = ClipCenter();
    }

    private void TailToHead(int toIndex)
    {
        while (mCellList.Count > 0 && toIndex < CellHead!.Index)
        {
            var cell = CellTail!;
            cell.Index = CellHead.Index - 1;
            mCellList.RemoveAt(mCellList.Count - 1);
            mCellList.Insert(0, cell);
            onMakeReuseCell?.Invoke(cell.GameObject, cell.Index);
        }
    }

    private void HeadToTail(int toIndex)
    {
        while (mCellList.Count > 0 && CellTail!.Index < toIndex)
        {
            var cell = CellHead!;
            cell.Index = CellTail.Index + 1;
            mCellList.RemoveAt(0);
            mCellList.Add(cell);
            onMakeReuseCell?.Invoke(cell.GameObject, cell.Index);
        }
    }

    private void AddChildObject(GameObject child)
    {
        child.Transform.SetParent(mTransform, worldPositionStays: false);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = 0f;
        child.Transform.LocalScale = Vector3.One;
        child.Layer = GameObject.Layer;
    }

    private static GameObject MakeCellEmpty(GameObject? reuseCell, int index) => reuseCell ?? new GameObject("cell");

    private float ScrollDistance(Vector2 position) => IsHorizontal ? position.X : -position.Y;

    private Vector2 ClipCenter()
    {
        if (ScrollPanel is null)
            return Vector2.Zero;
        var r = ScrollPanel.FinalClipRegion;
        return new Vector2(r.X, r.Y);
    }

    private static UIPanel? FindPanel(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UIPanel>() is { } panel)
                return panel;
        }
        return null;
    }

    private static int CeilDiv(float length, float slot) => slot > 0f ? (int)MathF.Ceiling(length / slot) : 0;
}
