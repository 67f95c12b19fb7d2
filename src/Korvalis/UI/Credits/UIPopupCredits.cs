using System.Collections;
using System.Numerics;
using Korvalis.Engine;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Engine.UI.Animation;

namespace Korvalis.UI.Credits;

/// <summary>
/// The credits: a column of bricks, each with one credit line, and a spinning ball that flies
/// to each brick in turn, breaks it (the picture goes, the line fades over forty seconds) and
/// flies back. The animation runs in real time and dies with the popup.
/// </summary>
public sealed class UIPopupCredits : UIPopupBase
{
    /// <summary>Seconds before the ball sets off.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>Seconds of each flight, out to a brick and back.</summary>
    public const float FlightSeconds = 0.4f;

    /// <summary>How far below a brick's centre the ball strikes it: 0.3 world units at 100 design px per unit.</summary>
    public const float StrikeBelow = 30f;

    /// <summary>Seconds a broken brick's line takes to fade out.</summary>
    public const float TextFadeSeconds = 40f;

    /// <summary>Set when the ball is back at its origin and may attack the next brick.</summary>

    /// <summary>The bricks, in the order they are broken.</summary>
    public GameObject[] bricks = [];

    public GameObject? ball;

    private Vector2 m_OriginPos;

    protected override void OnOpenComplete()
    {
        if (ball is not null)
        {
            var p = ball.Transform.Position;
            m_OriginPos = new Vector2(p.X, p.Y);
        }
        StartCoroutine(Play());
    }

    public IEnumerator Play()
    {
        yield return new WaitForSecondsRealtime(StartDelay);
        if (ball?.GetComponent<UIRotationAnimation>() is { } spin)
            spin.Enabled = true;
        foreach (var brick in bricks)
        {
            S.Next = false;
            if (ball is null)
                yield break;
            var p = brick.Transform.Position;
            var target = ball.Transform;
            Tweening.Sequence()
                .Append(target.TweenMove(new Vector3(p.X, p.Y - StrikeBelow, 0f), FlightSeconds).SetEase(Ease.Linear))
                .AppendCallback(() => BreakBrick(brick))
                .Append(target.TweenMove(new Vector3(m_OriginPos.X, m_OriginPos.Y, 0f), FlightSeconds).SetEase(Ease.Linear))
                .AppendCallback(() => S.Next = true)
                .SetRealTime()
                .SetLink(ball);
            while (!S.Next)
                yield return null;
        }
    }

    /// <summary>Hides the brick's picture and starts the slow fade of its line.</summary>
    public static void BreakBrick(GameObject brick)
    {
        ArgumentNullException.ThrowIfNull(brick);
        if (brick.GetComponent<UISprite>() is { } sprite)
            sprite.Enabled = false;
        if (brick.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } label)
            label.TweenAlpha(0f, TextFadeSeconds).SetRealTime();
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of UIPopupCredits.</summary>
    private sealed class State
    {
        public bool Next;
    }
}
