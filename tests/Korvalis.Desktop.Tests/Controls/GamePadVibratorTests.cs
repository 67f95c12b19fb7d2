/*
 * Drives a vibrator with a recorded motor and a hand-moved clock, so pulse lengths are checked to
 * the millisecond without real waiting. Each test gets its vibrator from Pad, and m_Motors then
 * holds the strengths sent to the motors, in order.
 */
using Korvalis.Desktop.Controls;

namespace Korvalis.Desktop.Tests.Controls;

public sealed class GamePadVibratorTests
{
    private readonly List<float> m_Motors = [];
    private TimeSpan m_Now = TimeSpan.FromSeconds(10);

    private GamePadVibrator Pad(bool connected) =>
        new(() => connected, strength => { m_Motors.Add(strength); return true; }, () => m_Now);

    [Fact]
    public void Without_a_gamepad_a_pulse_does_nothing()
    {
        var vibrator = Pad(connected: false);
        vibrator.Vibrate(10);
        vibrator.Update();
        Assert.Empty(m_Motors);
        Assert.False(vibrator.IsPulsing);
    }

    [Theory]
    [InlineData(10, 80)]
    [InlineData(250, 250)]
    public void A_pulse_runs_the_motors_for_its_length_but_at_least_long_enough_to_be_felt(int milliseconds, int felt)
    {
        var vibrator = Pad(connected: true);
        vibrator.Vibrate(milliseconds);
        Assert.Equal([1f], m_Motors);

        // With 10 ms asked for, felt is 80: at 79 ms the pulse must still run, and the next
        // millisecond ends it and sends the 0.
        m_Now += TimeSpan.FromMilliseconds(felt - 1);
        vibrator.Update();
        Assert.True(vibrator.IsPulsing);

        m_Now += TimeSpan.FromMilliseconds(1);
        vibrator.Update();
        Assert.False(vibrator.IsPulsing);
        Assert.Equal([1f, 0f], m_Motors);
    }
}
