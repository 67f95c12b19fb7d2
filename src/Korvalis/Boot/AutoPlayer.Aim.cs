using System.Diagnostics;
using System.Numerics;
using Korvalis.Game;

namespace Korvalis.Boot;

/// <summary>
/// The bot's aim. Once per bounce of the ball it follows (not every frame), it predicts where
/// the ball comes down to the bar, then, for each place of the bar under it, the path the bar's
/// rule sends the ball on: straight, off the walls, off steel and through gaps in it. It takes
/// the shot that meets breakable bricks at the highest rate per length of path among those whose
/// neighbours hit too (so a small miss of the bar's place still hits); with none, a shot after
/// whose next return some shot hits; with none of those either, a safe shot that changes from
/// bounce to bounce so the ball comes down somewhere new. A ball that comes down straight, or
/// comes down again where it did with no brick hit since, is sent off the bar's centre, so it
/// is never held in a loop (straight up and down under steel, say) as a player would not hold it.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Steps between the bar places tried: fine enough to find a gap little wider than the ball.</summary>
    private const float AimStep = 0.02f;

    /// <summary>How far inside the bar's ends the ball is made to meet it, so it meets the top face for certain.</summary>
    private const float EdgeMargin = 0.06f;

    /// <summary>Bar places tried on a second return, when no shot of the first reaches a brick.</summary>
    private const int SecondTries = 9;

    /// <summary>Neighbours on each side whose hits make a shot safe against a small miss of the bar's place.</summary>
    private const int SafeRun = 2;

    /// <summary>The farthest the bar's centre gets from the middle is this less half its width.</summary>
    private const float SideLimit = 3.02f;

    /// <summary>A falling ball whose direction has |x| under this comes down straight.</summary>
    private const float NearVertical = 0.05f;

    /// <summary>The least offset from the bar's centre of a shot that breaks a loop: it turns a straight ball by about 11 degrees.</summary>
    private const float LoopOffset = 0.12f;

    /// <summary>Two landings closer than this are the same place.</summary>
    private const float SamePlace = 0.05f;

    /// <summary>Landings remembered to tell that the ball comes down again where it did.</summary>
    private const int Remembered = 4;

    private readonly ShotPath m_Path = new();
    private ShotEnd[] m_Shots = new ShotEnd[64];
    private Ball? m_PlanBall;
    private Vector2 m_PlanVelocity;
    private int m_PlanBricks = -1;
    private float m_PlanBarWidth;
    private float m_PlanTarget;
    private int m_Wander;
    private readonly float[] m_Landings = new float[Remembered];
    private int m_LandingCount;
    private int m_LandingHits = -1;
    private readonly Stopwatch m_PlanClock = new();

    /// <summary>Shots planned so far: one per bounce of a followed ball, not one per frame.</summary>
    public int Plans { get; private set; }

    /// <summary>Time spent planning, over all <see cref="Plans"/>.</summary>
    public TimeSpan PlanTime => m_PlanClock.Elapsed;

    /// <summary>The longest time one plan took.</summary>
    public TimeSpan LongestPlan { get; private set; }

    /// <summary>
    /// Where the bar should be: under the lowest falling ball, placed so the bar's rule sends it on
    /// the planned shot. With no ball falling it goes for the first item that is not a penalty.
    /// </summary>
    private float Target(GameManager game, float barX)
    {
        Ball? lowest = null;
        var balls = game.BallList;
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            if (b.Velocity.Y < 0f && (lowest is null || b.Transform.Position.Y < lowest.Transform.Position.Y))
                lowest = b;
        }
        if (lowest is null)
        {
            var items = game.ItemList;
            for (int i = 0; i < items.Count; i++)
            {
                if (!ItemTypes.IsPenalty(items[i].type))
                    return items[i].Transform.Position.X;
            }
            return barX;
        }
        // A followed ball that has gone back up is planned afresh when it falls, even with the
        // very velocity it had: a ball in a loop comes down the same way every time.
        if (m_PlanBall is { } followed && followed.Velocity.Y >= 0f)
            m_PlanBall = null;
        float width = game.Player.bounds.Size.X;
        if (lowest != m_PlanBall || lowest.Velocity != m_PlanVelocity || game.BrickList.Count != m_PlanBricks || width != m_PlanBarWidth)
        {
            m_PlanBall = lowest;
            m_PlanVelocity = lowest.Velocity;
            m_PlanBricks = game.BrickList.Count;
            m_PlanBarWidth = width;
            var before = m_PlanClock.Elapsed;
            m_PlanClock.Start();
            m_PlanTarget = Plan(game, lowest);
            m_PlanClock.Stop();
            var took = m_PlanClock.Elapsed - before;
            if (took > LongestPlan)
                LongestPlan = took;
            Plans++;
        }
        return m_PlanTarget;
    }

    /// <summary>The bar's x for the shot chosen for <paramref name="ball"/>.</summary>
    private float Plan(GameManager game, Ball ball)
    {
        m_Path.Read(game);
        var p = ball.Transform.Position;
        var land = m_Path.Trace(new Vector2(p.X, p.Y), ball.GetDirection());
        if (!land.Landed)
            return Fold(p.X + (ball.Velocity.X * (p.Y - m_Path.ContactY) / -ball.Velocity.Y));
        float landX = land.At.X;
        var bar = game.Player.Transform.Position;
        float half = m_PlanBarWidth / 2f;
        int count = TraceShots(landX, bar.Y, half);
        if (count == 0)
            return landX;
        bool repeat = Remember(landX);
        // Off the centre: a straight ball sent back from there goes straight up again, and a
        // repeated landing means the last shot from here broke nothing.
        float least = repeat || MathF.Abs(land.Direction.X) < NearVertical ? LoopOffset : 0f;
        int best = SafestHit(count, repeat ? LoopOffset : 0f);
        if (best < 0)
            best = SecondReturnHit(count, bar.Y, half, least);
        if (best < 0)
            best = Wander(count, half / 2f, least);
        return landX - m_Shots[best].Offset;
    }

    /// <summary>
    /// Notes where the followed ball comes down; true when it came down there already since a
    /// brick was last hit.
    /// </summary>
    private bool Remember(float landX)
    {
        if (m_Path.HitsLeft != m_LandingHits)
        {
            m_LandingHits = m_Path.HitsLeft;
            m_LandingCount = 0;
        }
        bool repeat = false;
        int known = Math.Min(m_LandingCount, Remembered);
        for (int i = 0; i < known && !repeat; i++)
            repeat = MathF.Abs(m_Landings[i] - landX) < SamePlace;
        m_Landings[m_LandingCount++ % Remembered] = landX;
        return repeat;
    }

    /// <summary>Traces the shot of every bar place under <paramref name="landX"/> that the bar can take; returns how many.</summary>
    private int TraceShots(float landX, float barY, float half)
    {
        float reach = half - EdgeMargin;
        int slots = (int)(2f * reach / AimStep) + 1;
        if (m_Shots.Length < slots)
            m_Shots = new ShotEnd[slots];
        float lowest = -SideLimit + half;
        float highest = SideLimit - half;
        int count = 0;
        var from = new Vector2(landX, m_Path.ContactY);
        for (int k = 0; k < slots; k++)
        {
            float offset = -reach + (k * AimStep);
            float barX = landX - offset;
            if (barX < lowest || barX > highest)
                continue;
            var dir = Reflection.FromBar(new Vector2(barX, barY), from);
            m_Shots[count++] = m_Path.Trace(from, dir) with { Offset = offset };
        }
        return count;
    }

    /// <summary>The shot that breaks bricks fastest among those with the most hitting neighbours, or -1 when none hits; shots nearer the centre than <paramref name="least"/> are left out.</summary>
    private int SafestHit(int count, float least)
    {
        int best = -1;
        int bestRun = -1;
        for (int k = 0; k < count; k++)
        {
            if (!m_Shots[k].Hit || MathF.Abs(m_Shots[k].Offset) < least)
                continue;
            int run = Math.Min(Run(k, -1, count), Run(k, 1, count));
            if (run > bestRun || (run == bestRun && m_Shots[k].Rate > m_Shots[best].Rate))
            {
                best = k;
                bestRun = run;
            }
        }
        return best;
    }

    /// <summary>How many of the next shots from <paramref name="k"/> in direction <paramref name="step"/> hit too, up to <see cref="SafeRun"/>.</summary>
    private int Run(int k, int step, int count)
    {
        int run = 0;
        for (int j = k + step; j >= 0 && j < count && run < SafeRun && m_Shots[j].Hit; j += step)
            run++;
        return run;
    }

    /// <summary>
    /// Of the shots that miss, the one after whose return most of a few tried bar places hit a
    /// breakable brick (the ball first goes off the steel and the walls to a better place); -1 when
    /// none does. Shots nearer the centre than <paramref name="least"/> are left out.
    /// </summary>
    private int SecondReturnHit(int count, float barY, float half, float least)
    {
        int best = -1;
        int bestHits = 0;
        float reach = half - EdgeMargin;
        for (int k = 0; k < count; k += 2)
        {
            var shot = m_Shots[k];
            if (!shot.Landed || MathF.Abs(shot.Offset) < least)
                continue;
            int hits = 0;
            var from = new Vector2(shot.At.X, m_Path.ContactY);
            for (int s = 0; s < SecondTries; s++)
            {
                float offset = -reach + (2f * reach * s / (SecondTries - 1));
                float barX = Math.Clamp(from.X - offset, -SideLimit + half, SideLimit - half);
                if (MathF.Abs(from.X - barX) > reach)
                    continue;
                if (m_Path.Trace(from, Reflection.FromBar(new Vector2(barX, barY), from)).Hit)
                    hits++;
            }
            if (hits > 0 && (hits > bestHits || (hits == bestHits && MathF.Abs(shot.Offset) < MathF.Abs(m_Shots[best].Offset))))
            {
                best = k;
                bestHits = hits;
            }
        }
        return best;
    }

    /// <summary>
    /// A shot between <paramref name="least"/> and <paramref name="most"/> from the bar's centre
    /// that moves on by a fixed stride each time, so a loop of misses is broken.
    /// </summary>
    private int Wander(int count, float most, float least)
    {
        int inner = 0;
        for (int k = 0; k < count; k++)
        {
            if (Between(m_Shots[k].Offset, least, most))
                inner++;
        }
        if (inner == 0)
            return count / 2;
        int pick = (m_Wander++ * 7) % inner;
        for (int k = 0; k < count; k++)
        {
            if (Between(m_Shots[k].Offset, least, most) && pick-- == 0)
                return k;
        }
        return count / 2;
    }

    private static bool Between(float offset, float least, float most) => MathF.Abs(offset) >= least && MathF.Abs(offset) <= most;
}
