using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;

namespace Korvalis.Game.Feel;

/// <summary>
/// A fixed ring of sprite objects for short-lived effects: each slot flies at a speed under a
/// pull, grows or shrinks and fades out over its life. All objects are made up front; when every
/// slot is alive the oldest is taken again, so the count of live sprites never passes
/// <see cref="Capacity"/> and nothing is allocated once play runs.
/// </summary>
/// <remarks>The objects stay active and a resting slot is only made clear, which draws nothing:
/// switching renderers on and off would re-sort the drawing order every frame.</remarks>
public sealed class FxSprites
{
    private readonly GameObject[] m_Objects;
    private readonly SpriteRenderer[] m_Renderers;
    private readonly Vector2[] m_Velocity;
    private readonly float[] m_Life;
    private readonly float[] m_Left;
    private readonly float[] m_From;
    private readonly float[] m_To;
    private readonly Color[] m_Color;
    private readonly float m_Gravity;
    private int m_Next;
    private int m_Live;

    /// <param name="name">Name of the parent object and prefix of its children.</param>
    /// <param name="sprite">The look of every slot (tinted per spawn).</param>
    /// <param name="capacity">The most sprites alive at once.</param>
    /// <param name="order">Drawing order.</param>
    /// <param name="gravity">Downward pull in world units per second squared.</param>
    public FxSprites(string name, Sprite? sprite, int capacity, int order, float gravity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        var parent = new GameObject(name);
        m_Objects = new GameObject[capacity];
        m_Renderers = new SpriteRenderer[capacity];
        m_Velocity = new Vector2[capacity];
        m_Life = new float[capacity];
        m_Left = new float[capacity];
        m_From = new float[capacity];
        m_To = new float[capacity];
        m_Color = new Color[capacity];
        m_Gravity = gravity;
        for (int i = 0; i < capacity; i++)
        {
            var obj = new GameObject(name);
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = order;
            renderer.Color = Color.Clear;
            m_Objects[i] = obj;
            m_Renderers[i] = renderer;
        }
    }

    public int Capacity => m_Objects.Length;

    /// <summary>Sprites alive now.</summary>
    public int Live => m_Live;

    /// <summary>Starts one sprite at <paramref name="at"/>, scaled from <paramref name="fromScale"/> to <paramref name="toScale"/> over <paramref name="life"/> seconds.</summary>
    public void Spawn(Vector3 at, Vector2 velocity, Color color, float life, float fromScale, float toScale)
    {
        int i = m_Next;
        m_Next = (m_Next + 1) % m_Objects.Length;
        if (m_Left[i] <= 0f)
            m_Live++;
        m_Velocity[i] = velocity;
        m_Life[i] = life;
        m_Left[i] = life;
        m_From[i] = fromScale;
        m_To[i] = toScale;
        m_Color[i] = color;
        var obj = m_Objects[i];
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(fromScale, fromScale, 1f);
        m_Renderers[i].Color = color;
    }

    /// <summary>Moves, scales and fades every live sprite by <paramref name="dt"/> seconds and puts away the finished ones.</summary>
    public void Step(float dt)
    {
        if (m_Live == 0)
            return;
        for (int i = 0; i < m_Objects.Length; i++)
        {
            if (m_Left[i] <= 0f)
                continue;
            m_Left[i] -= dt;
            var obj = m_Objects[i];
            if (m_Left[i] <= 0f)
            {
                m_Renderers[i].Color = Color.Clear;
                m_Live--;
                continue;
            }
            float t = 1f - (m_Left[i] / m_Life[i]);
            m_Velocity[i].Y -= m_Gravity * dt;
            var p = obj.Transform.Position;
            obj.Transform.Position = new Vector3(p.X + (m_Velocity[i].X * dt), p.Y + (m_Velocity[i].Y * dt), p.Z);
            float s = m_From[i] + ((m_To[i] - m_From[i]) * t);
            obj.Transform.LocalScale = new Vector3(s, s, 1f);
            m_Renderers[i].Color = m_Color[i].WithAlpha(m_Color[i].A * (1f - t));
        }
    }
}
