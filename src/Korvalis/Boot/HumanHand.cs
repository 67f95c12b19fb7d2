using System.Numerics;
using Korvalis.Game;
using Korvalis.Templates;

namespace Korvalis.Boot;

/// <summary>
/// Moves the bar as a person of a <see cref="PlayerProfile"/> would. It keeps what the field
/// showed in the last moments and acts on the picture of <see cref="PlayerProfile.ReactionDelay"/>
/// ago: under the ball that comes down first, at where its straight flight crosses the bar's line
/// (no bounce is foreseen), off by a landing error drawn once per ball coming down, and shifted
/// along the bar by the profile's aim. The finger moves at most <see cref="PlayerProfile.BarSpeed"/>.
/// With no ball coming down it goes for a falling item (never a penalty), else it drifts after the ball. Every
/// random draw comes from one generator seeded at the start, so a play from the same start repeats.
/// </summary>
internal sealed class HumanHand
{
    /// <summary>Balls a person keeps an eye on: the lowest ones.</summary>
    private const int Tracked = 6;

    /// <summary>Frames of the field kept: over a second even at several hundred frames a second.</summary>
    private const int Frames = 512;

    /// <summary>How far inside the wall the ball's centre can come down (the wall rule turns it there).</summary>
    private const float FieldEdge = 2.92f;

    /// <summary>The height above which a ball is behind every brick: the top row's centre lies at 4.3.</summary>
    private const float TopOfField = 4.4f;

    /// <summary>A finger this close to where it means to be stays still.</summary>
    private const float DeadZone = 0.03f;

    /// <summary>A change of a ball's velocity above this (units a second) is a bounce the person sees, and so a new approach.</summary>
    private const float SeenTurn = 0.5f;

    private readonly PlayerProfile m_Profile;
    private readonly Random m_Random;

    private readonly float[] m_Time = new float[Frames];
    private readonly int[] m_Count = new int[Frames];
    private readonly Ball?[] m_Ball = new Ball?[Frames * Tracked];
    private readonly Vector2[] m_Position = new Vector2[Frames * Tracked];
    private readonly Vector2[] m_Velocity = new Vector2[Frames * Tracked];
    private readonly bool[] m_HasItem = new bool[Frames];
    private readonly Vector2[] m_Item = new Vector2[Frames];
    private int m_Newest = -1;
    private int m_Stored;

    private Ball? m_Followed;
    private Vector2 m_FollowedVelocity;
    private float m_Error;
    private float m_Aim;
    private float m_FrozenUntil;
    private float m_Waited;
    private float m_WaitFor = -1f;
    private int m_HitsLeft = -1;
    private int m_Fruitless;

    public HumanHand(PlayerProfile profile, int seed)
    {
        m_Profile = profile ?? throw new ArgumentNullException(nameof(profile));
        m_Random = new Random(seed);
    }

    public PlayerProfile Profile => m_Profile;

    /// <summary>Approaches begun so far: balls coming down that the person went for.</summary>
    public int Approaches { get; private set; }

    /// <summary>Notes what the field shows at <paramref name="time"/> (seconds of the game's clock).</summary>
    public void See(GameManager game, float time)
    {
        ArgumentNullException.ThrowIfNull(game);
        int frame = (m_Newest + 1) % Frames;
        m_Newest = frame;
        m_Stored = Math.Min(m_Stored + 1, Frames);
        m_Time[frame] = time;
        int count = 0;
        var balls = game.BallList;
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            var p = b.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            // Keep the lowest balls: put this one in order among those kept.
            int slot = count < Tracked ? count++ : Tracked;
            while (slot > 0 && m_Position[(frame * Tracked) + slot - 1].Y > at.Y)
            {
                if (slot < Tracked)
                    Copy(frame, slot - 1, slot);
                slot--;
            }
            if (slot < Tracked)
            {
                int k = (frame * Tracked) + slot;
                m_Ball[k] = b;
                m_Position[k] = at;
                m_Velocity[k] = b.Velocity;
            }
        }
        m_Count[frame] = count;
        m_HasItem[frame] = false;
        var items = game.ItemList;
        for (int i = 0; i < items.Count; i++)
        {
            // A penalty's dark, red-rimmed badge is one a person learns to let fall.
            if (ItemTypes.IsPenalty(items[i].type))
                continue;
            var p = items[i].Transform.Position;
            if (!m_HasItem[frame] || p.Y < m_Item[frame].Y)
            {
                m_HasItem[frame] = true;
                m_Item[frame] = new Vector2(p.X, p.Y);
            }
        }
    }

    /// <summary>
    /// Whether the person launches now: they look a moment at a ball held on the bar before they
    /// let it go, a little longer or shorter each time.
    /// </summary>
    public bool Launches(float deltaTime)
    {
        if (m_WaitFor < 0f)
        {
            m_WaitFor = m_Profile.LaunchPause * (0.75f + (0.5f * (float)m_Random.NextDouble()));
            m_Waited = 0f;
        }
        m_Waited += deltaTime;
        if (m_Waited < m_WaitFor)
            return false;
        m_WaitFor = -1f;
        return true;
    }

    /// <summary>
    /// How far the person moves the bar this frame: toward where they mean it to be, at most the
    /// profile's speed. <paramref name="time"/> is the clock <see cref="See"/> was given,
    /// <paramref name="deltaTime"/> the frame's time.
    /// </summary>
    public float Step(GameManager game, float time, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(game);
        float barX = game.Player.Transform.Position.X;
        float target = Intent(game, barX, time, out float pace);
        float step = target - barX;
        if (time < m_FrozenUntil || MathF.Abs(step) < DeadZone)
            return 0f;
        float most = pace * m_Profile.BarSpeed * deltaTime;
        return Math.Clamp(step, -most, most);
    }

    /// <summary>Where the person means the bar's centre to be, and at what share of their speed they go there.</summary>
    private float Intent(GameManager game, float barX, float time, out float pace)
    {
        pace = 1f;
        int frame = Seen(time);
        if (frame < 0)
            return barX;
        var bar = game.Player.bounds;
        float half = bar.Size.X / 2f;
        float contactY = bar.Max.Y + PlayTemplates.BallRadius;
        int urgent = Urgent(frame, contactY, out float arrival);
        if (urgent >= 0)
        {
            int k = (frame * Tracked) + urgent;
            var p = m_Position[k];
            var v = m_Velocity[k];
            float landX = Math.Clamp(p.X + (m_Profile.Anticipation * v.X * arrival), -FieldEdge, FieldEdge);
            if (m_Ball[k] != m_Followed || Vector2.Distance(v, m_FollowedVelocity) > SeenTurn)
                Approach(game, m_Ball[k], v, landX, contactY, half, time);
            m_FollowedVelocity = v;
            return Keep(landX - m_Aim + m_Error, half);
        }
        m_Followed = null;
        if (m_HasItem[frame] && m_Item[frame].Y > contactY - 0.3f)
            return Keep(m_Item[frame].X, half);
        if (m_Count[frame] == 0)
            return barX;
        // Nothing to catch: drift after the lowest ball, unhurried.
        pace = 0.5f;
        return Keep(m_Position[frame * Tracked].X, half);
    }

    /// <summary>A new ball to go for: the landing error, the aim and, now and then, a look away.</summary>
    private void Approach(GameManager game, Ball? ball, Vector2 velocity, float landX, float contactY, float half, float time)
    {
        m_Followed = ball;
        m_FollowedVelocity = velocity;
        Approaches++;
        m_Error = m_Profile.LandingError * Gaussian();
        m_Aim = Aim(game, landX, contactY, half);
        if (m_Random.NextDouble() < m_Profile.Lapse)
            m_FrozenUntil = time + m_Profile.LapseSeconds;
    }

    /// <summary>
    /// The offset from the bar's centre at which the ball should land: the bar sends a ball away
    /// from a pivot <see cref="Reflection.BarPivotDepth"/> below its centre, so an offset o sends
    /// it off at o across for every (pivot depth + contact height) up.
    /// </summary>
    private float Aim(GameManager game, float landX, float contactY, float half)
    {
        if (m_Profile.Aim == AimRule.None)
            return 0f;
        float rise = Reflection.BarPivotDepth + (contactY - game.Player.Transform.Position.Y);
        float reach = m_Profile.AimReach * half;
        var bricks = game.BrickList;
        // A shot that broke nothing twice running is not tried again: the person tries another angle.
        int hitsLeft = 0;
        for (int i = 0; i < bricks.Count; i++)
            hitsLeft += bricks[i].breakable ? bricks[i].GetHp() : 0;
        m_Fruitless = hitsLeft == m_HitsLeft ? m_Fruitless + 1 : 0;
        m_HitsLeft = hitsLeft;
        if (m_Fruitless >= 2)
            return reach * ((2f * (float)m_Random.NextDouble()) - 1f);
        var from = new Vector2(landX, contactY);
        if (m_Profile.Aim == AimRule.Tunnel && (Lane(bricks, from, rise, reach) ?? InSight(bricks, from, rise, reach)) is float aim)
            return aim;
        int left = 0;
        int right = 0;
        for (int i = 0; i < bricks.Count; i++)
        {
            if (!bricks[i].breakable)
                continue;
            if (bricks[i].Transform.Position.X < landX)
                left++;
            else
                right++;
        }
        return left == right ? 0f : (left > right ? -0.5f : 0.5f) * reach;
    }

    /// <summary>
    /// The aim of an open lane: a straight way up from <paramref name="from"/>, within reach of the
    /// bar, that meets no brick before the top of the field, so the ball gets above the bricks and
    /// breaks them from behind. Of the open lanes the one nearest the bar's centre; null when none.
    /// </summary>
    private static float? Lane(IReadOnlyList<Brick> bricks, Vector2 from, float rise, float reach)
    {
        const int Tries = 9;
        float? best = null;
        for (int i = 0; i < Tries; i++)
        {
            float offset = -reach + (2f * reach * i / (Tries - 1));
            if ((best is null || MathF.Abs(offset) < MathF.Abs(best.Value)) && !Blocked(bricks, from, Way(i, Tries, rise, reach, from.Y)))
                best = offset;
        }
        return best;
    }

    /// <summary>
    /// The aim at the bricks in plain sight: of the straight ways up within reach of the bar, the
    /// middle of the widest run whose first brick met is a breakable one (a run, so that a small
    /// miss of the bar's place still sends the ball at a brick); null when no way meets one.
    /// </summary>
    private static float? InSight(IReadOnlyList<Brick> bricks, Vector2 from, float rise, float reach)
    {
        const int Tries = 13;
        int bestStart = -1, bestLength = 0, start = -1;
        for (int i = 0; i <= Tries; i++)
        {
            bool hits = i < Tries && FirstMetBreaks(bricks, from, Way(i, Tries, rise, reach, from.Y));
            if (hits && start < 0)
                start = i;
            if (!hits && start >= 0)
            {
                if (i - start > bestLength)
                {
                    bestStart = start;
                    bestLength = i - start;
                }
                start = -1;
            }
        }
        if (bestStart < 0)
            return null;
        float middle = bestStart + ((bestLength - 1) / 2f);
        return -reach + (2f * reach * middle / (Tries - 1));
    }

    /// <summary>The straight way up of try <paramref name="i"/> of <paramref name="tries"/> across the reach, to the top of the field.</summary>
    private static Vector2 Way(int i, int tries, float rise, float reach, float fromY)
    {
        float offset = -reach + (2f * reach * i / (tries - 1));
        var dir = Vector2.Normalize(new Vector2(offset, rise));
        return dir * ((TopOfField - fromY) / dir.Y);
    }

    /// <summary>Whether the first brick the straight way from <paramref name="from"/> meets can be broken.</summary>
    private static bool FirstMetBreaks(IReadOnlyList<Brick> bricks, Vector2 from, Vector2 way)
    {
        float first = float.MaxValue;
        bool breaks = false;
        for (int i = 0; i < bricks.Count; i++)
        {
            var box = bricks[i].bounds;
            float at = Entry(from, way, new Vector2(box.Min.X, box.Min.Y), new Vector2(box.Max.X, box.Max.Y));
            if (at < first)
            {
                first = at;
                breaks = bricks[i].breakable;
            }
        }
        return breaks;
    }

    /// <summary>Whether a brick's box crosses the straight way from <paramref name="from"/>.</summary>
    private static bool Blocked(IReadOnlyList<Brick> bricks, Vector2 from, Vector2 way)
    {
        for (int i = 0; i < bricks.Count; i++)
        {
            var box = bricks[i].bounds;
            if (float.IsFinite(Entry(from, way, new Vector2(box.Min.X, box.Min.Y), new Vector2(box.Max.X, box.Max.Y))))
                return true;
        }
        return false;
    }

    /// <summary>Where, as a share of <paramref name="way"/>, the segment from <paramref name="from"/> enters the box (slab test); infinity when it misses.</summary>
    private static float Entry(Vector2 from, Vector2 way, Vector2 min, Vector2 max)
    {
        float enter = 0f;
        float leave = 1f;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? from.X : from.Y;
            float d = axis == 0 ? way.X : way.Y;
            float lo = axis == 0 ? min.X : min.Y;
            float hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo || o > hi)
                    return float.PositiveInfinity;
                continue;
            }
            float t1 = (lo - o) / d;
            float t2 = (hi - o) / d;
            enter = Math.Max(enter, Math.Min(t1, t2));
            leave = Math.Min(leave, Math.Max(t1, t2));
            if (enter > leave)
                return float.PositiveInfinity;
        }
        return enter;
    }

    /// <summary>Of the balls seen in <paramref name="frame"/>, the falling one that reaches the bar's line first; -1 when none falls.</summary>
    private int Urgent(int frame, float contactY, out float arrival)
    {
        int best = -1;
        arrival = float.MaxValue;
        for (int i = 0; i < m_Count[frame]; i++)
        {
            int k = (frame * Tracked) + i;
            var v = m_Velocity[k];
            float height = m_Position[k].Y - contactY;
            // A ball below the bar's line is lost to the eye: a person looks up for the next one.
            if (v.Y >= 0f || height < -0.2f)
                continue;
            float t = Math.Max(0f, height) / -v.Y;
            if (t < arrival)
            {
                arrival = t;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The frame the person sees at <paramref name="time"/>: the newest one at least the reaction delay old, or -1.</summary>
    private int Seen(float time)
    {
        float seen = time - m_Profile.ReactionDelay;
        for (int back = 0; back < m_Stored; back++)
        {
            int frame = ((m_Newest - back) % Frames + Frames) % Frames;
            if (m_Time[frame] <= seen)
                return frame;
        }
        return -1;
    }

    /// <summary>A bar centre kept inside the walls.</summary>
    private static float Keep(float x, float half) => Math.Clamp(x, -3.02f + half, 3.02f - half);

    private void Copy(int frame, int from, int to)
    {
        int a = (frame * Tracked) + from;
        int b = (frame * Tracked) + to;
        m_Ball[b] = m_Ball[a];
        m_Position[b] = m_Position[a];
        m_Velocity[b] = m_Velocity[a];
    }

    /// <summary>A standard normal draw (Box-Muller), from the seeded generator.</summary>
    private float Gaussian()
    {
        double u1 = 1.0 - m_Random.NextDouble();
        double u2 = m_Random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
