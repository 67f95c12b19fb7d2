using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis from its object's position. It shows
/// <see cref="OrthographicSize"/> world units above and below its centre, and
/// <see cref="Aspect"/> times as much to each side, in the part of the screen given by
/// <see cref="Rect"/>. Each frame it adds one pass with the renderers whose layer is in its
/// <see cref="CullingMask"/>; cameras draw in order of <see cref="Depth"/>.
/// </summary>
/// <remarks>The camera's rotation and scale are not used.</remarks>
public sealed class Camera : Behaviour, IDrawSource
{
    private int m_Depth;
    private float? m_Aspect;

    /// <summary>The enabled camera of lowest depth (the first enabled among equals), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            var cameras = Runtime.Current.Renderers.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (best is null || cameras[i].Depth < best.Depth)
                    best = cameras[i];
            }
            return best;
        }
    }

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Part of the screen drawn into, 0 to 1, origin bottom left.</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    public Color BackgroundColor { get; set; } = Color.Black;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>One bit per layer; renderers on layers whose bit is clear are not drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras of lower depth draw first.</summary>
    public int Depth
    {
        get => m_Depth;
        set
        {
            m_Depth = value;
            if (Runtime.Exists)
                Runtime.Current.DrawSources.Reorder();
        }
    }

    /// <summary>Width over height of the viewport in pixels, unless set to a fixed value.</summary>
    public float Aspect
    {
        get
        {
            if (m_Aspect is { } fixedAspect)
                return fixedAspect;
            Rect px = PixelRect;
            return px.Height > 0f ? px.Width / px.Height : 1f;
        }
        set => m_Aspect = value;
    }

    /// <summary>Goes back to the aspect of the viewport.</summary>
    public void ResetAspect() => m_Aspect = null;

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect => new(Rect.X * Screen.Width, Rect.Y * Screen.Height, Rect.Width * Screen.Width, Rect.Height * Screen.Height);

    int IDrawSource.DrawOrder => m_Depth;

    /// <summary>Screen pixels (origin bottom left; z the distance in front of the camera) to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Rect px = PixelRect;
        float vx = px.Width > 0f ? (screen.X - px.X) / px.Width : 0.5f;
        float vy = px.Height > 0f ? (screen.Y - px.Y) / px.Height : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>World space to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Rect px = PixelRect;
        return new Vector3(px.X + (v.X * px.Width), px.Y + (v.Y * px.Height), v.Z);
    }

    /// <summary>Viewport coordinates (0 to 1 across the camera's rectangle) to world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 c = Transform.Position;
        float halfH = OrthographicSize, halfW = halfH * Aspect;
        return new Vector3(c.X + (((viewport.X * 2f) - 1f) * halfW), c.Y + (((viewport.Y * 2f) - 1f) * halfH), c.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Transform.Position;
        float halfH = OrthographicSize, halfW = halfH * Aspect;
        float vx = halfW > 0f ? (((world.X - c.X) / halfW) + 1f) / 2f : 0.5f;
        float vy = halfH > 0f ? (((world.Y - c.Y) / halfH) + 1f) / 2f : 0.5f;
        return new Vector3(vx, vy, world.Z - c.Z);
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.DrawSources.Add(this);
        Runtime.Current.Renderers.AddCamera(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.DrawSources.Remove(this);
        Runtime.Current.Renderers.RemoveCamera(this);
    }

    void IDrawSource.Collect(DrawFrame frame)
    {
        var renderers = Runtime.Current.Renderers;
        renderers.Prepare();
        var pass = frame.AddPass();
        Vector3 c = Transform.Position;
        pass.ViewCenter = new Vector2(c.X, c.Y);
        pass.ViewSize = new Vector2(2f * OrthographicSize * Aspect, 2f * OrthographicSize);
        pass.Viewport = Rect;
        pass.ClearColor = ClearFlags == CameraClearFlags.SolidColor ? BackgroundColor : null;
        int mask = CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is not null && (mask & (1 << r.GameObject.Layer)) != 0)
                r.Emit(pass);
        }
    }
}
