using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.UI;

/// <summary>
/// Drag-to-scroll for the content of a clipping panel on the same object. A drag moves the
/// panel's object along the movement axis and its clip offset the opposite way, so the clip
/// stays on the screen while the content slides. After release the content glides on with
/// its momentum and, when it has left the clip's bounds, springs back (content shorter than
/// the clip goes back to the start: top for vertical, left for horizontal). Runs in real time.
/// Drags reach it from its own widget or, through <see cref="UIDragScrollView"/>, from its content;
/// the mouse wheel over any of them reaches <see cref="Scroll"/>.
/// </summary>
public sealed class UIScrollView : Behaviour, IUIEventReceiver
{
    /// <summary>Design pixels one notch of the mouse wheel moves the content.</summary>
    public const float WheelStep = 90f;

    public UIScrollMovement movement = UIScrollMovement.Vertical;

    /// <summary>Keep the content within the clip: resist dragging out and spring back.</summary>
    public bool restrictWithinPanel = true;

    /// <summary>How fast the glide after a release slows down (per second).</summary>
    public float dampenStrength = 6f;

    /// <summary>How fast the spring-back closes the gap (per second).</summary>
    public float springStrength = 13f;

    public UIProgressBar? horizontalScrollBar;
    public UIProgressBar? verticalScrollBar;

    public Action? onDragStarted;
    public Action? onDragFinished;

    /// <summary>Runs once when the content comes to rest after a drag, a glide or a spring.</summary>
    public Action? onStoppedMoving;

    private Vector2 m_Velocity;
    private Vector3 m_SpringTarget;
    private bool m_Pressed;
    private bool m_Dragging;
    private bool m_Moving;
    private bool m_WheelMoved;

    public UIPanel Panel => GetComponent<UIPanel>() ?? throw new InvalidOperationException("A scroll view needs a panel on its object.");

    public bool IsDragging => m_Dragging;

    /// <summary>Whether the spring-back animation runs.</summary>
    public bool IsSpringing { get; private set; }

    /// <summary>Whether the content is being dragged, glides or springs.</summary>
    public bool IsMoving => m_Pressed || IsSpringing || m_Velocity != Vector2.Zero;

    /// <summary>The box of the content's widgets in the panel's local space; false when there are none.</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max) => UIMath.TryRelativeWidgetBounds(Transform, Transform, includeRoot: false, out min, out max);

    /// <summary>The pointer went down on (true) or came up from (false) the view or its content.</summary>
    public void Press(bool pressed)
    {
        if (!IsActiveAndEnabled)
            return;
        if (pressed)
        {
            m_Pressed = true;
            m_Dragging = false;
            m_Velocity = Vector2.Zero;
            DisableSpring();
            return;
        }
        if (!m_Pressed)
            return;
        m_Pressed = false;
        if (m_Dragging)
        {
            m_Dragging = false;
            onDragFinished?.Invoke();
        }
        if (restrictWithinPanel && RestrictWithinBounds(instant: false))
            m_Velocity = Vector2.Zero;
    }

    /// <summary>A drag movement in design pixels.</summary>
    public void Drag(Vector2 delta)
    {
        if (!IsActiveAndEnabled || !m_Pressed)
            return;
        if (!m_Dragging)
        {
            m_Dragging = true;
            m_Moving = true;
            onDragStarted?.Invoke();
        }
        delta = Axis(delta);
        if (restrictWithinPanel && TryGetBounds(out var min, out var max))
        {
            var before = ConstrainOffset(min, max);
            var after = ConstrainOffset(min + delta, max + delta);
            if (after.LengthSquared() > before.LengthSquared() + 1e-4f)
                delta *= 0.5f;
        }
        MoveRelative(new Vector3(delta, 0f));
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1f / 240f);
        m_Velocity = Vector2.Lerp(m_Velocity, delta / dt, 0.5f);
    }

    /// <summary>
    /// The mouse wheel: positive notches bring what lies above (or to the left) into view. The
    /// move counts as a movement that starts and comes to rest within the frame, so whoever
    /// follows drags (a recycling grid) follows the wheel too; the content is brought back
    /// within the clip in the late update, once such followers have laid out the new stretch.
    /// </summary>
    public void Scroll(float notches)
    {
        if (!IsActiveAndEnabled || m_Pressed || notches == 0f || !float.IsFinite(notches))
            return;
        DisableSpring();
        m_Velocity = Vector2.Zero;
        if (!m_Moving)
        {
            m_Moving = true;
            onDragStarted?.Invoke();
        }
        var step = notches * WheelStep;
        MoveRelative(new Vector3(Axis(new Vector2(step, -step)), 0f));
        m_WheelMoved = true;
    }

    /// <summary>Moves the content (and the clip offset the opposite way).</summary>
    public void MoveRelative(Vector3 delta)
    {
        Transform.LocalPosition += delta;
        var panel = Panel;
        panel.ClipOffset -= new Vector2(delta.X, delta.Y);
        UpdateScrollbars();
    }

    /// <summary>Brings the content back inside the clip, at once or by the spring; true when it was outside.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        if (!TryGetBounds(out var min, out var max))
            return false;
        var offset = ConstrainOffset(min, max);
        if (offset.LengthSquared() < 0.01f)
            return false;
        if (instant)
        {
            MoveRelative(new Vector3(offset, 0f));
            return true;
        }
        m_SpringTarget = Transform.LocalPosition + new Vector3(offset, 0f);
        IsSpringing = true;
        m_Moving = true;
        return true;
    }

    /// <summary>Stops the spring-back animation where it is.</summary>
    public void DisableSpring() => IsSpringing = false;

    /// <summary>Puts the content back at its start (its top or left edge on the clip's) and stops all motion.</summary>
    public void ResetPosition()
    {
        DisableSpring();
        m_Velocity = Vector2.Zero;
        if (!TryGetBounds(out var min, out var max))
            return;
        var clip = Panel.LocalClipRect;
        var offset = new Vector2(clip.XMin - min.X, clip.YMax - max.Y);
        MoveRelative(new Vector3(Axis(offset), 0f));
    }

    /// <summary>Shows the content's position and visible share on the scroll bars.</summary>
    public void UpdateScrollbars()
    {
        if ((horizontalScrollBar is null && verticalScrollBar is null) || !TryGetBounds(out var min, out var max))
            return;
        var clip = Panel.LocalClipRect;
        if (horizontalScrollBar is not null)
            Show(horizontalScrollBar, max.X - min.X, clip.Width, clip.XMin - min.X);
        if (verticalScrollBar is not null)
            Show(verticalScrollBar, max.Y - min.Y, clip.Height, max.Y - clip.YMax);
    }

    private static void Show(UIProgressBar bar, float content, float view, float scrolled)
    {
        float range = content - view;
        if (bar is UIScrollBar scrollBar)
            scrollBar.BarSize = content > 0f ? Math.Min(1f, view / content) : 1f;
        bar.Value = range > 0f ? scrolled / range : 0f;
    }

    void IUIEventReceiver.OnPress(bool pressed) => Press(pressed);

    void IUIEventReceiver.OnDrag(Vector2 delta) => Drag(delta);

    protected internal override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (m_WheelMoved)
        {
            m_WheelMoved = false;
            if (restrictWithinPanel)
                RestrictWithinBounds(instant: true);
        }
        if (IsSpringing)
        {
            var pos = Transform.LocalPosition;
            var next = Vector3.Lerp(pos, m_SpringTarget, 1f - MathF.Exp(-springStrength * dt));
            if (Vector3.Distance(next, m_SpringTarget) < 0.5f)
            {
                next = m_SpringTarget;
                IsSpringing = false;
            }
            MoveRelative(next - pos);
        }
        else if (!m_Pressed && m_Velocity != Vector2.Zero)
        {
            MoveRelative(new Vector3(m_Velocity * dt, 0f));
            m_Velocity *= MathF.Exp(-dampenStrength * dt);
            if (m_Velocity.Length() < 10f)
                m_Velocity = Vector2.Zero;
            if (restrictWithinPanel && TryGetBounds(out var min, out var max) && ConstrainOffset(min, max).LengthSquared() > 0.01f)
            {
                m_Velocity = Vector2.Zero;
                RestrictWithinBounds(instant: false);
            }
        }
        if (m_Moving && !IsMoving)
        {
            m_Moving = false;
            onStoppedMoving?.Invoke();
        }
    }

    protected internal override void OnDisable()
    {
        m_WheelMoved = false;
        m_Pressed = false;
        m_Dragging = false;
        m_Velocity = Vector2.Zero;
        IsSpringing = false;
    }

    private Vector2 Axis(Vector2 v) => movement switch
    {
        UIScrollMovement.Horizontal => new Vector2(v.X, 0f),
        UIScrollMovement.Vertical => new Vector2(0f, v.Y),
        _ => v,
    };

    /// <summary>The move that keeps the content inside the clip; short content goes to the start edge.</summary>
    private Vector2 ConstrainOffset(Vector2 min, Vector2 max)
    {
        var clip = Panel.LocalClipRect;
        var offset = UIMath.ConstrainOffset(min, max, clip);
        if (max.Y - min.Y <= clip.Height)
            offset.Y = clip.YMax - max.Y;
        if (max.X - min.X <= clip.Width)
            offset.X = clip.XMin - min.X;
        return Axis(offset);
    }
}
