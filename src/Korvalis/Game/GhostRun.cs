using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.UI;
using Korvalis.Replays;

namespace Korvalis.Game;

/// <summary>
/// The player's best run of a cleared level, raced while the level is played again: a
/// translucent bar follows the bar of the best run, frame for frame by game time, with a
/// translucent ball where the best run's first ball stood until that ball was lost, and the
/// HUD says how far ahead or behind the player is once the best run has cleared, or once the
/// player clears first.
/// </summary>
public sealed class GhostRun
{
    /// <summary>How opaque the ghost bar is drawn.</summary>
    public const float Alpha = 0.35f;

    private readonly SpriteRenderer m_Bar;
    private readonly SpriteRenderer m_Ball;
    private readonly UILabel m_Label;
    private readonly char[] m_Text = new char[48];
    private float[] m_Times = [];
    private float[] m_Moves = [];
    private Vector2[] m_BallPath = [];
    private int m_Index;
    private float m_GhostTime;
    private float m_Elapsed;
    private float m_BestTime;
    private bool m_Racing;

    public GhostRun(SpriteRenderer bar, SpriteRenderer ball, UILabel label)
    {
        m_Bar = bar ?? throw new ArgumentNullException(nameof(bar));
        m_Ball = ball ?? throw new ArgumentNullException(nameof(ball));
        m_Label = label ?? throw new ArgumentNullException(nameof(label));
        Stop();
    }

    /// <summary>Whether a best run is being raced.</summary>
    public bool Active => m_Bar.GameObject.ActiveSelf;

    /// <summary>Where the ghost bar stands.</summary>
    public Vector3 Position => m_Bar.Transform.Position;

    /// <summary>Whether the ghost's ball is shown: the best run's first ball was still on the field at this moment.</summary>
    public bool BallShown => m_Ball.GameObject.ActiveSelf;

    /// <summary>Where the ghost's ball stands.</summary>
    public Vector3 BallPosition => m_Ball.Transform.Position;

    /// <summary>
    /// Starts racing <paramref name="best"/>, its bar where the player's stands, drawn like
    /// <paramref name="look"/>, and, when the path of its first ball was kept, that ball drawn like
    /// <paramref name="ballLook"/> along <paramref name="firstBall"/>.
    /// </summary>
    public void Start(RunReplay best, SpriteRenderer look, Vector3 barAt, Vector3 barScale, Vector2[]? firstBall, SpriteRenderer ballLook)
    {
        ArgumentNullException.ThrowIfNull(best);
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(ballLook);
        m_Times = new float[best.FrameCount];
        m_Moves = new float[best.FrameCount];
        var frames = new ReplayFrames(best.Frames);
        for (int i = 0; i < best.FrameCount && frames.Next(); i++)
        {
            m_Times[i] = frames.FrameTime;
            m_Moves[i] = frames.MoveX;
        }
        m_Bar.Sprite = look.Sprite;
        m_Bar.Color = look.Color.WithAlpha(Alpha);
        m_Bar.SortingOrder = look.SortingOrder - 1;
        m_Bar.Transform.Position = barAt;
        m_Bar.Transform.LocalScale = barScale;
        m_Bar.GameObject.SetActive(true);
        m_BallPath = firstBall ?? [];
        m_Ball.Sprite = ballLook.Sprite;
        m_Ball.Color = ballLook.Color.WithAlpha(Alpha);
        m_Ball.SortingOrder = ballLook.SortingOrder - 1;
        m_Ball.Transform.LocalScale = ballLook.Transform.LossyScale;
        m_Ball.GameObject.SetActive(false);
        m_Label.GameObject.SetActive(false);
        m_BestTime = best.Result.PlayTime;
        m_Index = 0;
        m_GhostTime = 0f;
        m_Elapsed = 0f;
        m_Racing = true;
    }

    /// <summary>Hides the ghost and its text.</summary>
    public void Stop()
    {
        m_Racing = false;
        m_Bar.GameObject.SetActive(false);
        m_Ball.GameObject.SetActive(false);
        m_Label.GameObject.SetActive(false);
    }

    /// <summary>
    /// A frame of <paramref name="frameTime"/> went by since the level began, with the player at
    /// <paramref name="playTime"/> seconds of play: the ghost bar plays its frames up to the same
    /// game time, and once the best run's time is passed the HUD says by how much the player is behind.
    /// </summary>
    public void Follow(float frameTime, float playTime)
    {
        if (!m_Racing)
            return;
        m_Elapsed += frameTime;
        float dx = 0f;
        while (m_Index < m_Times.Length && m_GhostTime + (m_Index == 0 ? 0f : m_Times[m_Index]) <= m_Elapsed)
        {
            if (m_Index > 0)
                m_GhostTime += m_Times[m_Index];
            dx += m_Moves[m_Index];
            m_Index++;
        }
        if (dx != 0f)
            m_Bar.Transform.Position += new Vector3(dx, 0f, 0f);
        FollowBall();
        if (playTime > m_BestTime)
            Show("BEHIND ", playTime - m_BestTime);
    }

    /// <summary>The player's run ended: a clear before the best run's time says how far ahead it was.</summary>
    public void Ended(bool cleared, float playTime)
    {
        if (!m_Racing)
            return;
        m_Racing = false;
        m_Ball.GameObject.SetActive(false);
        if (cleared && playTime <= m_BestTime)
            Show("AHEAD ", m_BestTime - playTime);
    }

    /// <summary>The ghost's ball stands where the best run's first ball stood at the end of the frame the ghost is at, while there was one.</summary>
    private void FollowBall()
    {
        int frame = m_Index - 1;
        bool shown = frame >= 0 && frame < m_BallPath.Length;
        if (shown)
        {
            var at = m_BallPath[frame];
            m_Ball.Transform.Position = new Vector3(at.X, at.Y, 0f);
        }
        if (m_Ball.GameObject.ActiveSelf != shown)
            m_Ball.GameObject.SetActive(shown);
    }

    private void Show(string prefix, float seconds)
    {
        m_Label.GameObject.SetActive(true);
        int n = 0;
        foreach (char c in prefix)
            m_Text[n++] = c;
        seconds.TryFormat(m_Text.AsSpan(n), out int written, "0.0", CultureInfo.InvariantCulture);
        n += written;
        m_Text[n++] = ' ';
        m_Text[n++] = 's';
        m_Label.SetText(m_Text.AsSpan(0, n));
    }
}
