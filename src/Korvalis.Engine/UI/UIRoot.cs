using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;

namespace Korvalis.Engine.UI;

/// <summary>
/// The top of a user interface: its own UI camera over the 640 × 1136 design space, fitted
/// into the window (see <see cref="UICamera"/>), and a draw source that adds one pass with the
/// widgets below it. Several roots may exist (the scene's interface, the popups): they draw in
/// order of <see cref="DrawOrder"/>, and the pointer goes to the top widget of the top root.
/// The root's object normally carries the root panel as well. A root that
/// <see cref="CoversWindow"/> keeps the same design coordinates but reaches over the window's
/// bars and any reserved strip, for screens that must cover (and block) the whole window.
/// </summary>
public sealed class UIRoot : Behaviour, IDrawSource
{
    public const float DesignWidth = 640f;
    public const float DesignHeight = 1136f;

    /// <summary>Draw order of a scene's interface: above the world cameras.</summary>
    public const int DefaultDrawOrder = 100;

    private readonly UIDrawList m_DrawList = new();
    private int m_DrawOrder = DefaultDrawOrder;
    private bool m_Registered;

    public int DrawOrder
    {
        get => m_DrawOrder;
        set
        {
            m_DrawOrder = value;
            if (m_Registered)
                Runtime.Current.DrawSources.Reorder();
        }
    }

    /// <summary>Draw and take the pointer over the whole window, not only the fitted design space.</summary>
    public bool CoversWindow { get; set; }

    /// <summary>The panel on the root's object, if any.</summary>
    public UIPanel? RootPanel => GetComponent<UIPanel>();

    /// <summary>The widgets in the order last drawn or hit-tested.</summary>
    internal UIDrawList DrawList => m_DrawList;

    /// <summary>Makes a root object with a UI camera and a root panel on a layer.</summary>
    public static UIRoot Create(string name = "UI Root", int layer = 0, int drawOrder = DefaultDrawOrder)
    {
        var obj = new GameObject(name) { Layer = layer };
        var root = obj.AddComponent<UIRoot>();
        root.DrawOrder = drawOrder;
        obj.AddComponent<UIPanel>();
        return root;
    }

    /// <summary>The window's pixels (origin bottom left) in this root's space; false on the bars.</summary>
    public bool ScreenToUI(Vector2 screen, out Vector2 point)
    {
        var design = UICamera.ScreenToDesign(screen);
        var p = Transform.Position;
        point = design + new Vector2(p.X, p.Y);
        return CoversWindow || UICamera.InDesignSpace(design);
    }

    /// <summary>Rebuilds the drawing order and returns the top widget at a UI point that catches the pointer.</summary>
    public UIWidget? HitTest(Vector2 point)
    {
        m_DrawList.Build(this);
        return m_DrawList.HitTest(point);
    }

    protected internal override void OnEnable()
    {
        if (GameObject.IsTemplate)
            return;
        Runtime.Current.DrawSources.Add(this);
        UIInput.Current.Register(this);
        _ = UIFocus.Current;
        m_Registered = true;
    }

    protected internal override void OnDisable()
    {
        if (!m_Registered || !Runtime.Exists)
            return;
        Runtime.Current.DrawSources.Remove(this);
        UIInput.Current.Unregister(this);
        m_Registered = false;
    }

    void IDrawSource.Collect(DrawFrame frame)
    {
        if (!IsActiveAndEnabled)
            return;
        m_DrawList.Build(this);
        var pass = frame.AddPass();
        var p = Transform.Position;
        if (CoversWindow)
        {
            float scale = MathF.Max(1e-3f, UICamera.PixelsPerDesignPixel(Screen.Width, Screen.Height, UICamera.ReservedBottom));
            var middle = UICamera.ScreenToDesign(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            pass.ViewCenter = new Vector2(p.X, p.Y) + middle;
            pass.ViewSize = new Vector2(Screen.Width / scale, Screen.Height / scale);
        }
        else
        {
            pass.ViewCenter = new Vector2(p.X, p.Y);
            pass.ViewSize = new Vector2(DesignWidth, DesignHeight);
            pass.Viewport = UICamera.FitViewport(Screen.Width, Screen.Height);
        }
        Rect? open = null;
        foreach (var (widget, clip) in m_DrawList.Entries)
        {
            if (clip != open)
            {
                if (open is not null)
                    pass.Commands.Add(new DrawCommand { Kind = DrawKind.ClipPop });
                if (clip is { } c)
                    pass.Commands.Add(new DrawCommand { Kind = DrawKind.ClipPush, Clip = c });
                open = clip;
            }
            if (widget.FinalColor.A <= 0f || (clip is { } r && !r.Overlaps(widget.WorldRect)))
                continue;
            widget.Fill(pass);
        }
        if (open is not null)
            pass.Commands.Add(new DrawCommand { Kind = DrawKind.ClipPop });
        Runtime.Current.GetSystem<UIFocus>()?.AddRing(this, pass);
    }
}
