/*
 * Runs the credits popup and follows its ball, which strikes the bricks in array order, returns to
 * its starting place and then spins. The other tests cover a popup without bricks and one closed
 * halfway. The templates are registered in the constructor because Push finds the popup by name.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Engine.UI.Animation;
using Korvalis.Templates;
using Korvalis.UI;
using Korvalis.UI.Credits;

namespace Korvalis.Tests.UI.Credits;

public sealed class UIPopupCreditsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public UIPopupCreditsTests()
    {
        PopupTemplates.Register();
        CreditsTemplates.Register();
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// A broken brick loses only its sprite; the object and its label stay, so its line can still
    /// be read.
    /// </summary>
    private static bool Broken(GameObject brick) => !brick.GetComponent<UISprite>()!.Enabled;

    private static UILabel Line(GameObject brick) => brick.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;

    [Fact]
    public void With_the_game_paused_the_ball_breaks_each_brick_in_order_as_it_reaches_it_and_the_lines_stay_readable()
    {
        // The animation has to run on unscaled time, or the wait below would run out.
        Time.TimeScale = 0f;
        var popup = (UIPopupCredits)UIPopupBase.Push(CreditsTemplates.PopupName)!;
        // The origin is read after the opening tween, so it is the resting place to which the ball
        // must return.
        m_Host.RunSeconds(UIPopupBase.TweenDuration + 0.05f);
        var ball = popup.ball!.Transform;
        var origin = ball.Position;
        var spin = popup.ball.GetComponent<UIRotationAnimation>()!;
        Assert.False(spin.Enabled);

        var visits = new List<(int Brick, float Dx, float Dy)>();
        var seen = new HashSet<GameObject>();
        Assert.True(m_Host.RunUntil(() =>
        {
            // Add is false for a brick already seen, so each is recorded once, with the ball's
            // offset when it was first found broken.
            foreach (var brick in popup.bricks.Where(b => Broken(b) && seen.Add(b)))
            {
                var p = brick.Transform.Position;
                visits.Add((Array.IndexOf(popup.bricks, brick), ball.Position.X - p.X, ball.Position.Y - p.Y));
            }
            return seen.Count == popup.bricks.Length && Vector3.Distance(ball.Position, origin) < 0.01f;
        }, 60 * 10));

        Assert.True(spin.Enabled);
        Assert.Equal(Enumerable.Range(0, popup.bricks.Length), visits.Select(v => v.Brick));
        // The ball strikes from StrikeBelow under the brick, so Dy is close to minus that value
        // and the sum close to zero.
        Assert.All(visits, v => Assert.True(Math.Abs(v.Dx) < 1f && Math.Abs(v.Dy + UIPopupCredits.StrikeBelow) < 1f, $"ball at ({v.Dx}, {v.Dy}) from brick {v.Brick}"));
        Assert.All(popup.bricks, b => Assert.InRange(Line(b).Alpha, 0.85f, 1f));
        // The bricks run against the reading order: the last one carries the first line.
        Assert.Equal(CreditsTemplates.Lines[0], Line(popup.bricks[^1]).Text);

        m_Host.RunSeconds(2f);
        Assert.Equal(origin, ball.Position);
    }

    [Fact]
    public void Without_bricks_the_ball_only_starts_spinning()
    {
        var popup = (UIPopupCredits)UIPopupBase.Push(CreditsTemplates.PopupName)!;
        // Emptied before any frame has run, so the animation starts without bricks.
        popup.bricks = [];
        var origin = popup.ball!.Transform.Position;
        m_Host.RunSeconds(1f);

        Assert.True(popup.ball.GetComponent<UIRotationAnimation>()!.Enabled);
        Assert.Equal(origin, popup.ball.Transform.Position);
    }

    [Fact]
    public void Closing_the_popup_during_the_animation_ends_it_without_error()
    {
        var popup = (UIPopupCredits)UIPopupBase.Push(CreditsTemplates.PopupName)!;
        popup.onPopupMessage = UIPopupBase.Pop;
        m_Host.RunSeconds(0.8f);
        popup.OnPopupCancel();
        m_Host.RunSeconds(0.5f);

        Assert.True(popup.IsDestroyed);
        Assert.Equal(0, UIPopupBase.PopupCount);
        // A step of the animation that outlived the popup would fail in these frames.
        m_Host.RunSeconds(3f);
    }
}
