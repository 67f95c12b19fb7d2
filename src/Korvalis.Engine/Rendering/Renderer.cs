using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Rendering;

/// <summary>
/// Something a camera draws: while enabled and on an active object, it is in the runtime's
/// renderer list, which cameras draw by <see cref="SortingOrder"/> and, within one order,
/// in the order the renderers were enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    private int m_SortingOrder;

    internal int RenderSlot = -1;
    internal long Sequence;

    /// <summary>Higher orders are drawn later, over lower ones.</summary>
    public int SortingOrder
    {
        get => m_SortingOrder;
        set
        {
            if (m_SortingOrder == value)
                return;
            m_SortingOrder = value;
            if (RenderSlot >= 0)
                Runtime.Current.Renderers.OrderChanged();
        }
    }

    protected internal sealed override void OnEnable()
    {
        Runtime.Current.Renderers.Add(this);
        OnRendererEnabled();
    }

    protected internal sealed override void OnDisable() => Runtime.Current.Renderers.Remove(this);

    /// <summary>After the renderer joined the renderer list.</summary>
    private protected virtual void OnRendererEnabled()
    {
    }

    /// <summary>Appends this renderer's commands to a camera's pass.</summary>
    internal abstract void Emit(DrawPass pass);

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        RenderSlot = -1;
    }
}
