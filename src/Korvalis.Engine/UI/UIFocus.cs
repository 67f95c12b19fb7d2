using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.UI;

/// <summary>
/// Walking the interface without a pointer. One button at a time has the focus: the arrows,
/// the d-pad and the left stick move it to the nearest button that way, Tab (Shift+Tab) to
/// the next (previous) in reading order, and Enter, Space or the pad's A press it as a click
/// would. Only buttons the pointer could press right now take the focus (a popup's blocker
/// or a scene mask keeps the buttons under it out), plus buttons of a list scrolled out of
/// its clip, which the list scrolls back into view when they get the focus. When the focused
/// button goes away, the focus goes to the buttons that have just come up (a popup, or the
/// screen under a popup that closed): the last focused of them, else the screen's main action
/// (<see cref="UIButton.mainAction"/>), else the first in reading order; a focus put on the
/// first in reading order moves on to the main action when that comes up later (a screen still
/// behind its mask), until the player moves it. The ring around it is drawn while the last
/// device used is a keyboard or a pad.
/// </summary>
/// <remarks>Runs in the widgets' early update, after the pointer, so a press by key reaches
/// the same handlers in the same place of the frame as a click. The back key is not handled
/// here: screens and popups read it themselves.</remarks>
public sealed class UIFocus : IRuntimeSystem
{
    /// <summary>Seconds a held direction waits before it repeats, then seconds between repeats.</summary>
    public const float RepeatDelay = 0.4f;

    public const float RepeatInterval = 0.12f;

    /// <summary>How far the stick must lean to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Ring thickness and its gap outside the button, in design pixels.</summary>
    public const float RingWidth = 5f;

    public const float RingGap = 5f;

    public static readonly Color RingColor = Color.FromHex("#ffd54a");

    private const int HistoryLength = 16;

    private readonly List<UIButton> m_Buttons = [];
    private readonly List<UIButton> m_Candidates = [];
    private readonly List<UIButton> m_History = [];
    private readonly Dictionary<UIScrollView, bool> m_OpenLists = [];
    private readonly HashSet<UIButton> m_Known = [];
    private readonly List<UIButton> m_Fresh = [];
    private Vector2 m_HeldDirection;
    private float m_RepeatIn;
    private bool m_RingWasShown;
    private bool m_AutoPicked;
    private int m_LookAgainIn;

    /// <summary>Frames between looks for a main action while the focus sits where it was put by default.</summary>
    private const int LookAgainFrames = 10;

    /// <summary>The system of the running runtime, added on first use.</summary>
    public static UIFocus Current
    {
        get
        {
            var runtime = Runtime.Current;
            var system = runtime.GetSystem<UIFocus>();
            if (system is null)
            {
                system = new UIFocus();
                runtime.AddSystem(system);
            }
            return system;
        }
    }

    /// <summary>The button with the focus, or null when no button can take it (during play, behind a transition).</summary>
    public UIButton? Focused { get; private set; }

    /// <summary>Whether the ring is drawn: a button has the focus, no text field has the keys, and the player last used keys or a pad.</summary>
    public bool RingShown => Focused is not null && !KeysHeld && Input.LastDevice != InputDevice.Pointer;

    /// <summary>
    /// The text field that has the keys, or null: while it is active, the arrows, Tab, Enter
    /// and Space are its own, so the focus neither moves nor presses. A holder that goes away
    /// lets the keys go by itself.
    /// </summary>
    public Behaviour? KeysHolder { get; set; }

    private bool KeysHeld => KeysHolder is { IsActiveAndEnabled: true };

    internal void Register(UIButton button)
    {
        if (!m_Buttons.Contains(button))
            m_Buttons.Add(button);
    }

    internal void Unregister(UIButton button) => m_Buttons.Remove(button);

    /// <summary>Gives the focus to a button that can take it now; false (and no change) otherwise.</summary>
    public bool Focus(UIButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        BuildDrawLists();
        if (!CanTakeFocus(button))
            return false;
        SetFocus(button);
        m_AutoPicked = false;
        return true;
    }

    /// <summary>The buttons that can take the focus now, in reading order.</summary>
    public IReadOnlyList<UIButton> Candidates()
    {
        BuildDrawLists();
        CollectCandidates();
        return m_Candidates;
    }

    void IRuntimeSystem.EarlyUpdate()
    {
        bool any = false;
        for (int i = 0; i < m_Buttons.Count; i++)
        {
            if (m_Buttons[i].focusable && m_Buttons[i].IsActiveAndEnabled)
            {
                any = true;
                break;
            }
        }
        if (!any)
        {
            Focused = null;
            m_RingWasShown = false;
            return;
        }
        BuildDrawLists();
        if (Focused is null || !CanTakeFocus(Focused))
            Refocus();
        else if (m_AutoPicked && !Focused.mainAction && --m_LookAgainIn <= 0)
            TakeMainAction();
        if (Focused is null)
            return;
        if (KeysHeld)
        {
            m_RingWasShown = false;
            return;
        }
        KeysHolder = null;

        bool ringWasShown = m_RingWasShown;
        m_RingWasShown = RingShown;
        var step = DirectionStep();
        bool tab = Input.GetKeyDown(KeyCode.Tab);
        bool press = Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || Input.GetButtonDown(GamePadButton.A);
        if (!ringWasShown && (step != Vector2.Zero || tab))
            return;
        if (tab)
            Cycle(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? -1 : 1);
        else if (step != Vector2.Zero)
            MoveFocus(step);
        if (tab || step != Vector2.Zero)
            m_AutoPicked = false;
        if (press && Focused is not null)
            UIInput.Current.SendClick(Focused.GameObject);
    }

    /// <summary>The direction to move this frame: at once on a new press, then repeating while held.</summary>
    private Vector2 DirectionStep()
    {
        var held = HeldDirection();
        if (held == Vector2.Zero)
        {
            m_HeldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (held != m_HeldDirection)
        {
            m_HeldDirection = held;
            m_RepeatIn = RepeatDelay;
            return held;
        }
        m_RepeatIn -= Time.UnscaledDeltaTime;
        if (m_RepeatIn > 0f)
            return Vector2.Zero;
        m_RepeatIn += RepeatInterval;
        return held;
    }

    private static Vector2 HeldDirection()
    {
        var stick = Input.LeftStick;
        if (Input.GetKey(KeyCode.Up) || Input.GetButton(GamePadButton.DPadUp) || (stick.Y >= StickThreshold && stick.Y >= MathF.Abs(stick.X)))
            return Vector2.UnitY;
        if (Input.GetKey(KeyCode.Down) || Input.GetButton(GamePadButton.DPadDown) || (stick.Y <= -StickThreshold && -stick.Y >= MathF.Abs(stick.X)))
            return -Vector2.UnitY;
        if (Input.GetKey(KeyCode.Left) || Input.GetButton(GamePadButton.DPadLeft) || stick.X <= -StickThreshold)
            return -Vector2.UnitX;
        if (Input.GetKey(KeyCode.Right) || Input.GetButton(GamePadButton.DPadRight) || stick.X >= StickThreshold)
            return Vector2.UnitX;
        // A key tapped between two frames is down and up within one: it still moves once.
        if (Input.GetKeyDown(KeyCode.Up))
            return Vector2.UnitY;
        if (Input.GetKeyDown(KeyCode.Down))
            return -Vector2.UnitY;
        if (Input.GetKeyDown(KeyCode.Left))
            return -Vector2.UnitX;
        return Input.GetKeyDown(KeyCode.Right) ? Vector2.UnitX : Vector2.Zero;
    }

    /// <summary>Moves to the nearest candidate whose centre lies that way, favouring ones in line.</summary>
    private void MoveFocus(Vector2 direction)
    {
        CollectCandidates();
        var from = Centre(Focused!);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in m_Candidates)
        {
            if (b == Focused)
                continue;
            var v = Centre(b) - from;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f)
                continue;
            float across = MathF.Abs((v.X * direction.Y) - (v.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null)
            SetFocus(best);
    }

    private void Cycle(int step)
    {
        CollectCandidates();
        if (m_Candidates.Count == 0)
            return;
        int at = m_Candidates.IndexOf(Focused!);
        int next = at < 0 ? 0 : (at + step + m_Candidates.Count) % m_Candidates.Count;
        SetFocus(m_Candidates[next]);
    }

    /// <summary>
    /// Picks the focus for a screen that just came up. The buttons that were not there at the
    /// last pick are the new screen (a popup, the menu under a popup that closed); among them
    /// (or among all when none is new): the last focused button still there, else the main
    /// action, else the first in reading order, each taken among the buttons in view first, so
    /// that coming up never scrolls a list away from where the screen put it.
    /// </summary>
    private void Refocus()
    {
        Focused = null;
        CollectCandidates();
        m_Fresh.Clear();
        foreach (var b in m_Candidates)
        {
            if (!m_Known.Contains(b))
                m_Fresh.Add(b);
        }
        var among = m_Fresh.Count > 0 ? m_Fresh : m_Candidates;
        var pick = Pick(among, inView: true, out bool fallback) ?? Pick(among, inView: false, out fallback);
        if (pick is not null)
            SetFocus(pick, scroll: false);
        m_AutoPicked = pick is not null && fallback;
        m_LookAgainIn = LookAgainFrames;
        m_Known.Clear();
        m_Known.UnionWith(m_Candidates);
    }

    /// <param name="fallback">Set when the pick is only the first in reading order (neither remembered nor the main action).</param>
    private UIButton? Pick(List<UIButton> among, bool inView, out bool fallback)
    {
        fallback = false;
        for (int i = m_History.Count - 1; i >= 0; i--)
        {
            if (among.Contains(m_History[i]) && (!inView || InView(m_History[i])))
                return m_History[i];
        }
        foreach (var b in among)
        {
            if (b.mainAction && (!inView || InView(b)))
                return b;
        }
        fallback = true;
        foreach (var b in among)
        {
            if (!inView || InView(b))
                return b;
        }
        return null;
    }

    private static bool InView(UIButton button)
    {
        var widget = button.GameObject.GetComponent<UIWidget>();
        return widget is not null && (ClipOf(button.Transform) is not { } clip || clip.Contains(widget.WorldRect.Center));
    }

    /// <summary>
    /// A focus put on the first button in reading order may have been put before the screen was
    /// all there (a banner came up while a scene mask still covered the menu): once the screen's
    /// main action can take the focus, it gets it, unless the player has moved the focus since.
    /// </summary>
    private void TakeMainAction()
    {
        m_LookAgainIn = LookAgainFrames;
        CollectCandidates();
        m_Known.UnionWith(m_Candidates);
        foreach (var b in m_Candidates)
        {
            if (b.mainAction && InView(b))
            {
                SetFocus(b, scroll: false);
                m_AutoPicked = false;
                return;
            }
        }
    }

    private void SetFocus(UIButton button, bool scroll = true)
    {
        Focused = button;
        m_History.Remove(button);
        m_History.Add(button);
        if (m_History.Count > HistoryLength)
            m_History.RemoveAt(0);
        if (scroll)
            ScrollIntoView(button);
    }

    private void CollectCandidates()
    {
        m_Candidates.Clear();
        m_History.RemoveAll(static b => b.IsDestroyed);
        foreach (var b in m_Buttons)
        {
            if (CanTakeFocus(b))
                m_Candidates.Add(b);
        }
        // Reading order: rows from the top (buttons within 20 design pixels share a row), then left to right.
        m_Candidates.Sort(static (a, b) =>
        {
            var pa = Centre(a);
            var pb = Centre(b);
            if (MathF.Abs(pa.Y - pb.Y) > 20f)
                return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    /// <summary>
    /// Whether the pointer could press the button now: the top widget at its centre is the
    /// button or a part of it. A button of a list that lies outside the list's clip can take
    /// the focus when the list is open to the pointer: some button of it in view could be pressed.
    /// </summary>
    private bool CanTakeFocus(UIButton button)
    {
        if (!Pressable(button, out var centre, out var root))
            return false;
        if (ClipOf(button.Transform) is { } clip && !clip.Contains(centre))
        {
            var view = UIDragScrollView.FindScrollView(button.Transform);
            return view is not null && view.IsActiveAndEnabled && ListOpen(view);
        }
        return IsUnder(TopWidgetAt(root!, centre), button.Transform);
    }

    private static bool Pressable(UIButton button, out Vector2 centre, out UIRoot? root)
    {
        centre = default;
        root = null;
        if (!button.focusable || !button.IsActiveAndEnabled || !button.IsEnabled)
            return false;
        var widget = button.GameObject.GetComponent<UIWidget>();
        if (widget is null || !widget.Enabled)
            return false;
        root = RootOf(button.Transform);
        if (root is null || !root.IsActiveAndEnabled)
            return false;
        var rect = widget.WorldRect;
        centre = rect.Center;
        return rect.Width > 0f && rect.Height > 0f;
    }

    /// <summary>Whether a button of the list that lies in view could be pressed now; worked out once per look.</summary>
    private bool ListOpen(UIScrollView view)
    {
        if (m_OpenLists.TryGetValue(view, out bool open))
            return open;
        foreach (var b in m_Buttons)
        {
            if (!IsUnder(b.Transform, view.Transform) || !Pressable(b, out var centre, out var root))
                continue;
            if ((ClipOf(b.Transform) is not { } clip || clip.Contains(centre)) && IsUnder(TopWidgetAt(root!, centre), b.Transform))
            {
                open = true;
                break;
            }
        }
        m_OpenLists[view] = open;
        return open;
    }

    private static UIWidget? TopWidgetAt(UIRoot root, Vector2 uiPoint)
    {
        var p = root.Transform.Position;
        var screen = UICamera.DesignToScreen(uiPoint - new Vector2(p.X, p.Y));
        return UIInput.Current.HitTestBuilt(screen);
    }

    private static bool IsUnder(UIWidget? widget, Transform ancestor) => widget is not null && IsUnder(widget.Transform, ancestor);

    private static bool IsUnder(Transform? transform, Transform ancestor)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    private static UIRoot? RootOf(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            var root = at.GameObject.GetComponent<UIRoot>();
            if (root is not null)
                return root;
        }
        return null;
    }

    /// <summary>The clip rectangle the widget is drawn in (UI space), or null when no clipping panel is above it.</summary>
    private static Rect? ClipOf(Transform t)
    {
        Rect? clip = null;
        for (var at = t; at is not null; at = at.Parent)
        {
            var panel = at.GameObject.GetComponent<UIPanel>();
            if (panel is not { Enabled: true, Clipping: true })
                continue;
            var r = panel.WorldClipRect;
            clip = clip is { } c
                ? Rect.FromMinMax(MathF.Max(c.XMin, r.XMin), MathF.Max(c.YMin, r.YMin), MathF.Max(MathF.Max(c.XMin, r.XMin), MathF.Min(c.XMax, r.XMax)), MathF.Max(MathF.Max(c.YMin, r.YMin), MathF.Min(c.YMax, r.YMax)))
                : r;
        }
        return clip;
    }

    /// <summary>A button's centre in design coordinates, so buttons of different roots compare.</summary>
    private static Vector2 Centre(UIButton button)
    {
        var widget = button.GameObject.GetComponent<UIWidget>();
        var centre = widget?.WorldRect.Center ?? Vector2.Zero;
        var root = RootOf(button.Transform);
        var p = root?.Transform.Position ?? Vector3.Zero;
        return centre - new Vector2(p.X, p.Y);
    }

    /// <summary>Scrolls the list the button is in, at once, just far enough that the button lies inside its clip.</summary>
    private static void ScrollIntoView(UIButton button)
    {
        var view = UIDragScrollView.FindScrollView(button.Transform);
        if (view is null || !view.IsActiveAndEnabled || view.GetComponent<UIPanel>() is not { Clipping: true } panel)
            return;
        if (!UIMath.TryRelativeWidgetBounds(panel.Transform, button.Transform, includeRoot: true, out var min, out var max))
            return;
        var offset = panel.CalculateConstrainOffset(min, max);
        offset = view.movement switch
        {
            UIScrollMovement.Horizontal => new Vector2(offset.X, 0f),
            UIScrollMovement.Vertical => new Vector2(0f, offset.Y),
            _ => offset,
        };
        if (offset.LengthSquared() < 1e-4f)
            return;
        view.DisableSpring();
        view.MoveRelative(new Vector3(offset, 0f));
    }

    private void BuildDrawLists()
    {
        m_OpenLists.Clear();
        var roots = UIInput.Current.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsActiveAndEnabled)
                roots[i].DrawList.Build(roots[i]);
        }
    }

    /// <summary>Adds the ring to the pass of the root that holds the focused button, above its widgets.</summary>
    internal void AddRing(UIRoot root, DrawPass pass)
    {
        if (!RingShown || Focused is not { IsDestroyed: false } button || RootOf(button.Transform) != root)
            return;
        var widget = button.GameObject.GetComponent<UIWidget>();
        if (widget is null)
            return;
        var r = widget.WorldRect;
        float g = RingGap, w = RingWidth;
        var color = RingColor with { A = 0.8f + (0.2f * MathF.Sin(Time.RealtimeSinceStartup * 6f)) };
        var clip = ClipOf(button.Transform);
        if (clip is { } c)
            pass.Commands.Add(new DrawCommand { Kind = DrawKind.ClipPush, Clip = c });
        Bar(pass, r.XMin - g - w, r.YMax + g, r.Width + (2f * (g + w)), w, color);
        Bar(pass, r.XMin - g - w, r.YMin - g - w, r.Width + (2f * (g + w)), w, color);
        Bar(pass, r.XMin - g - w, r.YMin - g, w, r.Height + (2f * g), color);
        Bar(pass, r.XMax + g, r.YMin - g, w, r.Height + (2f * g), color);
        if (clip is not null)
            pass.Commands.Add(new DrawCommand { Kind = DrawKind.ClipPop });
    }

    private static void Bar(DrawPass pass, float x, float y, float width, float height, Color color) =>
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Position = new Vector2(x + (width / 2f), y + (height / 2f)),
            Size = new Vector2(width, height),
            Pivot = new Vector2(0.5f, 0.5f),
            Color = color,
        });

    void IRuntimeSystem.Shutdown()
    {
        m_Buttons.Clear();
        m_Candidates.Clear();
        m_History.Clear();
        m_OpenLists.Clear();
        m_Known.Clear();
        m_Fresh.Clear();
        Focused = null;
        KeysHolder = null;
    }
}
