using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.UI;

/// <summary>
/// Routes the primary pointer to the widgets, once per frame before the behaviours update:
/// a press goes to the top widget under the pointer that catches it (top root first, then by
/// panel and widget depth), and the drag, release and click that follow go to the same object.
/// A widget under a clipping panel is hit only inside the clip; points on the window's bars
/// hit nothing. The mouse wheel scrolls the scroll view of the widget under the pointer. Added
/// to the runtime by the first root.
/// </summary>
public sealed class UIInput : IRuntimeSystem
{
    /// <summary>How far (design pixels) the pressed pointer moves before it drags rather than clicks.</summary>
    public const float DragThreshold = 8f;

    private readonly List<UIRoot> m_Roots = [];
    private readonly List<IUIEventReceiver> m_Receivers = [];
    private Vector2 m_PressPoint;
    private Vector2 m_LastPoint;
    private bool m_Dragging;

    /// <summary>The system of the running runtime, added on first use.</summary>
    public static UIInput Current
    {
        get
        {
            var runtime = Runtime.Current;
            var system = runtime.GetSystem<UIInput>();
            if (system is null)
            {
                system = new UIInput();
                runtime.AddSystem(system);
            }
            return system;
        }
    }

    /// <summary>The object the pointer went down on, while it is held.</summary>
    public GameObject? PressedObject { get; private set; }

    /// <summary>The object under the free pointer.</summary>
    public GameObject? HoveredObject { get; private set; }

    /// <summary>The widget under the pointer this frame, or null (also over a touch blocker, which is a widget).</summary>
    public UIWidget? WidgetUnderPointer { get; private set; }

    /// <summary>Whether the pointer is over a widget that catches it (the game then ignores the touch).</summary>
    public bool IsPointerOverUI => WidgetUnderPointer is not null;

    internal void Register(UIRoot root)
    {
        if (!m_Roots.Contains(root))
            m_Roots.Add(root);
    }

    internal void Unregister(UIRoot root) => m_Roots.Remove(root);

    internal IReadOnlyList<UIRoot> Roots => m_Roots;

    /// <summary>The top widget at a point of the window (pixels, origin bottom left) that catches the pointer.</summary>
    public UIWidget? HitTest(Vector2 screen) => HitTest(screen, rebuild: true);

    /// <summary>The same test on the drawing orders as last built, for many points in one frame.</summary>
    internal UIWidget? HitTestBuilt(Vector2 screen) => HitTest(screen, rebuild: false);

    private UIWidget? HitTest(Vector2 screen, bool rebuild)
    {
        UIRoot? best = null;
        UIWidget? hit = null;
        foreach (var root in m_Roots)
        {
            if (!root.IsActiveAndEnabled || (best is not null && root.DrawOrder < best.DrawOrder))
                continue;
            if (!root.ScreenToUI(screen, out var point))
                continue;
            var w = rebuild ? root.HitTest(point) : root.DrawList.HitTest(point);
            if (w is not null)
            {
                best = root;
                hit = w;
            }
        }
        return hit;
    }

    void IRuntimeSystem.EarlyUpdate()
    {
        var screen = Input.MousePosition;
        var point = UICamera.ScreenToDesign(screen);
        if (PressedObject is { IsDestroyed: true })
            PressedObject = null;
        if (HoveredObject is { IsDestroyed: true })
            HoveredObject = null;

        bool down = Input.GetMouseButtonDown(0);
        bool held = Input.GetMouseButton(0);
        bool up = Input.GetMouseButtonUp(0);
        // A free pointer hovers, which only shows: a runtime that draws nothing (a replay check)
        // looks under the pointer only when it is pressed, let go or moved.
        bool hovers = !held && Application.Draws;
        if (down || up || hovers || point != m_LastPoint)
            WidgetUnderPointer = HitTest(screen);

        if (down)
            Press(point);
        else if (held && PressedObject is not null && point != m_LastPoint)
            Drag(point);
        if (up)
            Release();
        if (hovers)
            Hover(WidgetUnderPointer?.GameObject);
        if (Input.ScrollDelta != 0f)
            Wheel(screen, Input.ScrollDelta);
        m_LastPoint = point;
    }

    /// <summary>Hands the wheel to the scroll view the widget under the pointer belongs to: its own, or the one it forwards drags to.</summary>
    private void Wheel(Vector2 screen, float notches)
    {
        var widget = WidgetUnderPointer ?? HitTest(screen);
        if (widget is null)
            return;
        var view = widget.GetComponent<UIDragScrollView>()?.scrollView ?? UIDragScrollView.FindScrollView(widget.Transform);
        view?.Scroll(notches);
    }

    private void Press(Vector2 point)
    {
        Hover(null);
        PressedObject = WidgetUnderPointer?.GameObject;
        m_PressPoint = point;
        m_Dragging = false;
        Send(PressedObject, static (r, _) => r.OnPress(true), 0);
    }

    private void Drag(Vector2 point)
    {
        var target = PressedObject;
        if (!m_Dragging)
        {
            if (Vector2.Distance(point, m_PressPoint) < DragThreshold)
                return;
            m_Dragging = true;
            Send(target, static (r, _) => r.OnDragStart(), 0);
            Send(target, static (r, d) => r.OnDrag(d), point - m_PressPoint);
            return;
        }
        Send(target, static (r, d) => r.OnDrag(d), point - m_LastPoint);
    }

    private void Release()
    {
        var target = PressedObject;
        PressedObject = null;
        if (target is null)
            return;
        Send(target, static (r, _) => r.OnPress(false), 0);
        if (m_Dragging)
            Send(target, static (r, _) => r.OnDragEnd(), 0);
        else if (WidgetUnderPointer?.GameObject == target)
            Send(target, static (r, _) => r.OnClick(), 0);
        m_Dragging = false;
    }

    /// <summary>A press, release and click on an object, as the pointer would make them (a key press on the focused button).</summary>
    internal void SendClick(GameObject obj)
    {
        Send(obj, static (r, _) => r.OnPress(true), 0);
        Send(obj, static (r, _) => r.OnPress(false), 0);
        Send(obj, static (r, _) => r.OnClick(), 0);
    }

    private void Hover(GameObject? obj)
    {
        if (obj == HoveredObject)
            return;
        var old = HoveredObject;
        HoveredObject = obj;
        Send(old, static (r, on) => r.OnHover(on), false);
        Send(obj, static (r, on) => r.OnHover(on), true);
    }

    /// <summary>
    /// Calls every enabled receiver on the object. The receivers are gathered first, since a
    /// call may add or remove components; static calls with their argument keep a drag, which
    /// sends every frame, from allocating.
    /// </summary>
    private void Send<TArg>(GameObject? obj, Action<IUIEventReceiver, TArg> call, TArg arg)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        m_Receivers.Clear();
        foreach (var c in obj.Components)
        {
            if (c is IUIEventReceiver r && (c is not Behaviour b || b.IsActiveAndEnabled))
                m_Receivers.Add(r);
        }
        for (int i = 0; i < m_Receivers.Count; i++)
        {
            try
            {
                call(m_Receivers[i], arg);
            }
            catch (Exception e)
            {
                Runtime.ReportException(e);
            }
        }
    }

    void IRuntimeSystem.Shutdown()
    {
        m_Roots.Clear();
        PressedObject = null;
        HoveredObject = null;
        WidgetUnderPointer = null;
    }
}
