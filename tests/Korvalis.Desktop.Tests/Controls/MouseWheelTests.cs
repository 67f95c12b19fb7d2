/*
 * Feeds one wheel a series of running totals, where 120 units make a notch; the first call only
 * sets the base.
 */
using Korvalis.Desktop.Controls;

namespace Korvalis.Desktop.Tests.Controls;

public sealed class MouseWheelTests
{
    [Fact]
    public void The_wheel_gives_notches_since_the_last_frame_and_nothing_from_the_background()
    {
        var wheel = new MouseWheel();
        Assert.Equal(0f, wheel.Take(480, windowActive: true));
        Assert.Equal(1f, wheel.Take(600, windowActive: true));
        Assert.Equal(-2f, wheel.Take(360, windowActive: true));
        // These 840 units are dropped, but 1200 becomes the new base, so 1260 later gives 60 / 120
        // = 0.5.
        Assert.Equal(0f, wheel.Take(1200, windowActive: false));
        Assert.Equal(0f, wheel.Take(1200, windowActive: true));
        Assert.Equal(0.5f, wheel.Take(1260, windowActive: true));
    }
}
