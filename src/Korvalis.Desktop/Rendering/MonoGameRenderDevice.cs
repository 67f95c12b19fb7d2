using System.Text;
using FontStashSharp;
using Korvalis.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Korvalis.Engine.Mathematics.Color;
using EngineRect = Korvalis.Engine.Mathematics.Rect;
using NVector2 = System.Numerics.Vector2;

namespace Korvalis.Desktop.Rendering;

/// <summary>
/// Draws the engine's frames into the window. The runtime hands over a frame during its
/// update (<see cref="DrawFrame"/>); the game's draw call turns it into pixels
/// (<see cref="Render"/>). Each pass maps its view rectangle (y up) onto its viewport
/// (origin bottom left): quads and meshes go through a SpriteBatch or a BasicEffect in the
/// pass's own units, text is laid out in pixels so glyphs are rasterised at the size they
/// appear (a command's characters go through one reused StringBuilder, so they make no
/// strings), and clips become scissor rectangles. Mesh texture coordinates have v = 0 at the
/// bottom of the image, like the pass's y axis.
/// </summary>
public sealed class MonoGameRenderDevice : IRenderDevice, IDisposable
{
    private readonly GraphicsDevice m_Device;
    private readonly SpriteBatch m_Batch;
    private readonly BasicEffect m_MeshEffect;
    private readonly BasicEffect m_PlainMeshEffect;
    private readonly TextureCache m_Textures;
    private readonly FontCache m_Fonts = new();
    private readonly RasterizerState m_Rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly List<Rectangle> m_Clips = [];
    private readonly StringBuilder m_Chars = new();
    private VertexPositionColorTexture[] m_MeshVertices = new VertexPositionColorTexture[256];
    private int[] m_MeshIndices = new int[384];
    private DynamicVertexBuffer? m_VertexBuffer;
    private DynamicIndexBuffer? m_IndexBuffer;
    private DrawFrame? m_Frame;
    private BatchMode m_Mode;
    private PassMapping m_Map;

    public MonoGameRenderDevice(GraphicsDevice device)
        : this(device, null)
    {
    }

    /// <param name="device">The window's graphics device.</param>
    /// <param name="preloaded">Images decoded ahead, uploaded when first drawn.</param>
    internal MonoGameRenderDevice(GraphicsDevice device, ImagePreloader? preloaded)
    {
        m_Device = device ?? throw new ArgumentNullException(nameof(device));
        m_Batch = new SpriteBatch(device);
        m_Textures = new TextureCache(device, preloaded);
        m_MeshEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, World = Matrix.Identity };
        m_PlainMeshEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, World = Matrix.Identity };
    }

    private enum BatchMode
    {
        None,
        Units,
        Pixels,
    }

    /// <summary>Number of frames turned into pixels.</summary>
    public int FramesRendered { get; private set; }

    public void DrawFrame(DrawFrame frame) => m_Frame = frame;

    /// <summary>Draws the last frame handed over into the back buffer; the window shows it after the draw call.</summary>
    public void Render()
    {
        var pp = m_Device.PresentationParameters;
        var screen = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        m_Device.Viewport = new Viewport(screen);
        m_Device.ScissorRectangle = screen;
        m_Device.Clear(Color.Black);
        if (m_Frame is not null)
        {
            foreach (var pass in m_Frame.Passes)
                RenderPass(pass, screen);
        }
        m_Device.Viewport = new Viewport(screen);
        m_Device.ScissorRectangle = screen;
        FramesRendered++;
    }

    private void RenderPass(DrawPass pass, Rectangle screen)
    {
        var bounds = ViewportBounds(pass.Viewport, screen);
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return;
        m_Device.Viewport = new Viewport(bounds);
        m_Device.ScissorRectangle = bounds;
        if (pass.ClearColor is EngineColor clear)
            ClearViewport(Premultiplied(clear), bounds == screen);
        if (pass.ViewSize.X <= 0f || pass.ViewSize.Y <= 0f)
            return;
        m_Map = new PassMapping(pass.ViewCenter, pass.ViewSize, bounds);
        m_Clips.Clear();
        var commands = pass.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (command.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(in command);
                    break;
                case DrawKind.Text:
                    DrawText(in command);
                    break;
                case DrawKind.Mesh or DrawKind.Strip:
                    i = DrawMeshes(commands, i, pass.Vertices);
                    break;
                case DrawKind.ClipPush:
                    PushClip(command.Clip);
                    break;
                case DrawKind.ClipPop:
                    PopClip();
                    break;
            }
        }
        Flush();
    }

    /// <summary>
    /// Fills the current viewport. The device's clear ignores the viewport, so a viewport
    /// smaller than the window is filled with an opaque quad instead.
    /// </summary>
    private void ClearViewport(Color color, bool wholeScreen)
    {
        if (wholeScreen)
        {
            m_Device.Clear(color);
            return;
        }
        var size = m_Device.Viewport.Bounds.Size;
        m_Batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, m_Rasterizer);
        m_Batch.Draw(m_Textures.White, new Rectangle(0, 0, size.X, size.Y), color);
        m_Batch.End();
    }

    /// <summary>A viewport (0 to 1, origin bottom left) in back-buffer pixels (origin top left).</summary>
    internal static Rectangle ViewportBounds(EngineRect viewport, Rectangle screen)
    {
        int x0 = Math.Clamp((int)MathF.Round(viewport.XMin * screen.Width), 0, screen.Width);
        int x1 = Math.Clamp((int)MathF.Round(viewport.XMax * screen.Width), 0, screen.Width);
        int y0 = Math.Clamp((int)MathF.Round((1f - viewport.YMax) * screen.Height), 0, screen.Height);
        int y1 = Math.Clamp((int)MathF.Round((1f - viewport.YMin) * screen.Height), 0, screen.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private void DrawQuad(in DrawCommand command)
    {
        float width = MathF.Abs(command.Size.X);
        float height = MathF.Abs(command.Size.Y);
        if (width == 0f || height == 0f || command.Color.A <= 0f)
            return;
        var texture = command.Texture is null ? m_Textures.White : m_Textures.Get(command.Texture);
        if (texture is null)
            return;
        var source = command.Texture is null || command.Source.Width <= 0f || command.Source.Height <= 0f
            ? texture.Bounds
            : new Rectangle((int)MathF.Round(command.Source.X), (int)MathF.Round(command.Source.Y), (int)MathF.Round(command.Source.Width), (int)MathF.Round(command.Source.Height));
        bool flipX = command.Size.X < 0f;
        bool flipY = command.Size.Y < 0f;

        // A negative size mirrors the quad about its pivot: the pivot seen from the other side of
        // the picture, with the picture reversed. The pass matrix turns y up, so an unflipped
        // picture is flipped back.
        var effects = SpriteEffects.None;
        if (flipX)
            effects |= SpriteEffects.FlipHorizontally;
        if (!flipY)
            effects |= SpriteEffects.FlipVertically;
        var origin = new Vector2(
            (flipX ? 1f - command.Pivot.X : command.Pivot.X) * source.Width,
            (flipY ? 1f - command.Pivot.Y : command.Pivot.Y) * source.Height);
        var scale = new Vector2(width / source.Width, height / source.Height);

        Begin(BatchMode.Units);
        m_Batch.Draw(texture, new Vector2(command.Position.X, command.Position.Y), source, Premultiplied(command.Color),
            MathHelper.ToRadians(command.Rotation), origin, scale, effects, 0f);
    }

    private void DrawText(in DrawCommand command)
    {
        string? text = command.Text;
        if ((text is null ? command.Chars.IsEmpty : text.Length == 0) || command.Font is null || command.FontSize <= 0f || command.Color.A <= 0f)
            return;
        var font = m_Fonts.Get(command.Font, command.FontSize * m_Map.ScaleY);
        if (font is null)
            return;
        if (text is null)
            m_Chars.Clear().Append(command.Chars.Span);
        var size = text is null ? font.MeasureString(m_Chars) : font.MeasureString(text);
        var origin = new Vector2(command.Pivot.X * size.X, (1f - command.Pivot.Y) * font.LineHeight);
        var position = m_Map.ToPixels(command.Position);
        float rotation = -MathHelper.ToRadians(command.Rotation);

        Begin(BatchMode.Pixels);
        if (command.EffectColor.A > 0f && command.EffectSize != 0f)
        {
            var effectColor = Premultiplied(command.EffectColor.WithAlpha(command.EffectColor.A * command.Color.A));
            float amount = MathF.Max(1f, MathF.Abs(command.EffectSize) * m_Map.ScaleY);
            if (command.EffectSize < 0f)
            {
                DrawRun(font, text, position + new Vector2(amount, amount), effectColor, rotation, origin);
            }
            else
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0)
                            DrawRun(font, text, position + new Vector2(dx * amount, dy * amount), effectColor, rotation, origin);
                    }
                }
            }
        }
        DrawRun(font, text, position, Premultiplied(command.Color), rotation, origin);
    }

    /// <summary>Draws <paramref name="text"/>, or when it is null the characters last put in <see cref="m_Chars"/>.</summary>
    private void DrawRun(SpriteFontBase font, string? text, Vector2 position, Color color, float rotation, Vector2 origin)
    {
        if (text is null)
            font.DrawText(m_Batch, m_Chars, position, color, rotation, origin);
        else
            font.DrawText(m_Batch, text, position, color, rotation, origin);
    }

    /// <summary>
    /// Draws the mesh or strip at <paramref name="first"/> and those right after it that use the
    /// same texture in one indexed draw from one reused vertex buffer (all the trails of a frame
    /// come together: a strip shares each point's two vertices between its neighbouring quads).
    /// </summary>
    /// <returns>The index of the last command drawn.</returns>
    private int DrawMeshes(List<DrawCommand> commands, int first, List<MeshVertex> vertices)
    {
        string? texturePath = commands[first].Texture;
        int last = first;
        int count = 0, indices = 0;
        for (int i = first; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Kind is not (DrawKind.Mesh or DrawKind.Strip) || command.Texture != texturePath)
                break;
            last = i;
            AppendMesh(in command, vertices, ref count, ref indices);
        }
        var texture = texturePath is null ? m_Textures.White : m_Textures.Get(texturePath);
        if (indices == 0 || texture is null)
            return last;

        Flush();
        if (m_VertexBuffer is null || m_VertexBuffer.VertexCount < count)
        {
            m_VertexBuffer?.Dispose();
            m_VertexBuffer = new DynamicVertexBuffer(m_Device, VertexPositionColorTexture.VertexDeclaration, m_MeshVertices.Length, BufferUsage.WriteOnly);
        }
        if (m_IndexBuffer is null || m_IndexBuffer.IndexCount < indices)
        {
            m_IndexBuffer?.Dispose();
            m_IndexBuffer = new DynamicIndexBuffer(m_Device, IndexElementSize.ThirtyTwoBits, m_MeshIndices.Length, BufferUsage.WriteOnly);
        }
        m_VertexBuffer.SetData(m_MeshVertices, 0, count, SetDataOptions.Discard);
        m_IndexBuffer.SetData(m_MeshIndices, 0, indices, SetDataOptions.Discard);
        m_Device.SetVertexBuffer(m_VertexBuffer);
        m_Device.Indices = m_IndexBuffer;
        m_Device.BlendState = BlendState.AlphaBlend;
        m_Device.DepthStencilState = DepthStencilState.None;
        m_Device.RasterizerState = m_Rasterizer;
        m_Device.SamplerStates[0] = SamplerState.LinearClamp;
        // Plain-colour meshes (trails) skip the texture lookup: on a software renderer that is much of their cost.
        var effect = texturePath is null ? m_PlainMeshEffect : m_MeshEffect;
        if (texturePath is not null)
            effect.Texture = texture;
        effect.View = m_Map.UnitsToPixels;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0f, m_Map.Bounds.Width, m_Map.Bounds.Height, 0f, 0f, 1f);
        foreach (var effectPass in effect.CurrentTechnique.Passes)
        {
            effectPass.Apply();
            m_Device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, indices / 3);
        }
        return last;
    }

    /// <summary>Appends one command's vertices, tinted, and its triangles' indices: whole triangles of a mesh, a quad per step of a strip.</summary>
    private void AppendMesh(in DrawCommand command, List<MeshVertex> vertices, ref int count, ref int indices)
    {
        bool strip = command.Kind == DrawKind.Strip;
        int n = strip ? command.VertexCount & ~1 : command.VertexCount - (command.VertexCount % 3);
        if ((strip ? n < 4 : n <= 0) || command.Color.A <= 0f || command.VertexStart < 0 || command.VertexStart + n > vertices.Count)
            return;
        int added = strip ? (n / 2 - 1) * 6 : n;
        if (m_MeshVertices.Length < count + n)
            Array.Resize(ref m_MeshVertices, Math.Max(count + n, m_MeshVertices.Length * 2));
        if (m_MeshIndices.Length < indices + added)
            Array.Resize(ref m_MeshIndices, Math.Max(indices + added, m_MeshIndices.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var v = vertices[command.VertexStart + i];
            m_MeshVertices[count + i] = new VertexPositionColorTexture(
                new Vector3(v.Position.X, v.Position.Y, 0f), Premultiplied(v.Color * command.Color), new Vector2(v.TexCoord.X, 1f - v.TexCoord.Y));
        }
        if (strip)
        {
            for (int q = count; q + 3 < count + n; q += 2)
            {
                // Points q/2 and q/2 + 1: left, right, next left; right, next right, next left.
                m_MeshIndices[indices++] = q;
                m_MeshIndices[indices++] = q + 1;
                m_MeshIndices[indices++] = q + 2;
                m_MeshIndices[indices++] = q + 1;
                m_MeshIndices[indices++] = q + 3;
                m_MeshIndices[indices++] = q + 2;
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
                m_MeshIndices[indices++] = count + i;
        }
        count += n;
    }

    private void PushClip(EngineRect clip)
    {
        var rect = Rectangle.Intersect(m_Map.ToScreen(clip), CurrentClip());
        Flush();
        m_Clips.Add(rect);
        m_Device.ScissorRectangle = rect;
    }

    private void PopClip()
    {
        if (m_Clips.Count == 0)
            return;
        Flush();
        m_Clips.RemoveAt(m_Clips.Count - 1);
        m_Device.ScissorRectangle = CurrentClip();
    }

    private Rectangle CurrentClip() => m_Clips.Count > 0 ? m_Clips[^1] : m_Map.Bounds;

    private void Begin(BatchMode mode)
    {
        if (m_Mode == mode)
            return;
        Flush();
        m_Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, m_Rasterizer,
            null, mode == BatchMode.Units ? m_Map.UnitsToPixels : Matrix.Identity);
        m_Mode = mode;
    }

    private void Flush()
    {
        if (m_Mode == BatchMode.None)
            return;
        m_Batch.End();
        m_Mode = BatchMode.None;
    }

    /// <summary>A straight-alpha engine colour as the premultiplied colour the blend state expects.</summary>
    internal static Color Premultiplied(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        m_Batch.Dispose();
        m_MeshEffect.Dispose();
        m_PlainMeshEffect.Dispose();
        m_VertexBuffer?.Dispose();
        m_IndexBuffer?.Dispose();
        m_Textures.Dispose();
        m_Fonts.Dispose();
        m_Rasterizer.Dispose();
    }

    /// <summary>How one pass's units (y up) land on its viewport's pixels (y down).</summary>
    private readonly struct PassMapping
    {
        private readonly float m_Left;
        private readonly float m_Top;

        public PassMapping(NVector2 center, NVector2 size, Rectangle bounds)
        {
            Bounds = bounds;
            ScaleX = bounds.Width / size.X;
            ScaleY = bounds.Height / size.Y;
            m_Left = center.X - (size.X / 2f);
            m_Top = center.Y + (size.Y / 2f);
            UnitsToPixels = Matrix.CreateTranslation(-m_Left, -m_Top, 0f) * Matrix.CreateScale(ScaleX, -ScaleY, 1f);
        }

        /// <summary>The viewport in back-buffer pixels.</summary>
        public Rectangle Bounds { get; }

        /// <summary>Pixels per unit across.</summary>
        public float ScaleX { get; }

        /// <summary>Pixels per unit up.</summary>
        public float ScaleY { get; }

        /// <summary>From the pass's units to the viewport's pixels.</summary>
        public Matrix UnitsToPixels { get; }

        public Vector2 ToPixels(NVector2 p) => new((p.X - m_Left) * ScaleX, (m_Top - p.Y) * ScaleY);

        /// <summary>A rectangle in the pass's units as back-buffer pixels.</summary>
        public Rectangle ToScreen(EngineRect r)
        {
            int x0 = Bounds.X + (int)MathF.Round((r.XMin - m_Left) * ScaleX);
            int x1 = Bounds.X + (int)MathF.Round((r.XMax - m_Left) * ScaleX);
            int y0 = Bounds.Y + (int)MathF.Round((m_Top - r.YMax) * ScaleY);
            int y1 = Bounds.Y + (int)MathF.Round((m_Top - r.YMin) * ScaleY);
            return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }
}
