using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Profile;

namespace Korvalis.UI.Menu;

/// <summary>The currency labels and their counting animation.</summary>
public sealed partial class MenuScene
{
    /// <summary>Seconds between two steps of a counting label.</summary>
    public const float CountTick = 0.05f;

    /// <summary>Beyond this many units a counter takes bigger steps, so it never runs longer than 79 steps.</summary>
    public const int CountSteps = 40;

    private Routine? m_CashCount;
    private Routine? m_GoldCount;

    /// <summary>Listener of the purchase-success notifier: counts the labels to the new amounts.</summary>
    public void PurchaseDone() => StartCoroutine(UpdateCashAndGold());

    /// <summary>
    /// A routine: at the end of the frame, counts each currency label whose number differs from
    /// the profile to the profile's amount. The counting runs on the menu, whoever started this.
    /// A count still running from an earlier refresh is stopped first and the new one goes on
    /// from the number shown, so two counts never write one label and it ends on the latest amount.
    /// </summary>
    public IEnumerator UpdateCashAndGold()
    {
        yield return new WaitForEndOfFrame();
        var app = AppManager.Instance!;
        m_CashCount = Recount(m_CashCount, app.Cash, cashLabel, cashObj);
        m_GoldCount = Recount(m_GoldCount, app.Gold, goldLabel, goldObj);
    }

    private Routine? Recount(Routine? running, int amount, UILabel label, GameObject icon)
    {
        if (running is not null)
        {
            StopCoroutine(running);
            icon.Transform.LocalScale = Vector3.One;
        }
        int shown = Shown(label);
        return shown != amount ? StartCoroutine(CountTo(shown, amount, label, icon)) : null;
    }

    /// <summary>Counts <paramref name="label"/> from <paramref name="prev"/> to <paramref name="current"/>, pulsing <paramref name="icon"/> at each step.</summary>
    private static IEnumerator CountTo(int prev, int current, UILabel label, GameObject icon)
    {
        int step = prev <= current ? 1 : -1;
        int distance = Math.Abs(prev - current);
        if (distance > CountSteps)
            step *= distance / CountSteps;
        var t = icon.Transform;
        yield return new WaitForSeconds(CountTick);
        while (true)
        {
            t.LocalScale = Vector3.One;
            prev += step;
            if ((step > 0 && prev > current) || (step < 0 && prev < current))
                prev = current;
            label.Text = prev.ToString(CultureInfo.InvariantCulture);
            Tweening.Sequence()
                .Append(t.TweenScale(1.2f, CountTick / 2f))
                .Append(t.TweenScale(1f, CountTick / 2f))
                .SetLink(icon);
            yield return new WaitForSeconds(CountTick);
            if (prev == current)
            {
                t.LocalScale = Vector3.One;
                yield break;
            }
        }
    }

    /// <summary>The number a label shows; a label that shows no number counts as 0.</summary>
    private static int Shown(UILabel label) =>
        int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
}
