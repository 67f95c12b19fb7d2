/*
 * Checks two small UI components on a headless host: the listener that turns widget input into
 * callbacks, and the driver that copies an alpha value onto a widget. xUnit builds a new instance
 * of the class for each test, so every test has its own host, disposed afterwards.
 */
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.UI;
using Korvalis.UI;

namespace Korvalis.Tests.UI;

public sealed class QXEventListenerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Clicks_call_on_click_then_on_click_msg_and_only_the_press_is_forwarded()
    {
        var root = UIRoot.Create();
        var tile = UIBuilder.Sprite(root.Transform, "tile", null, Vector2.Zero, new Vector2(100, 100));
        var log = new List<string>();
        var listener = QXEventListener.Get(tile.GameObject).SetMsg(3);
        // Get returns the listener already on the object, so callbacks added through either call
        // end up in one place.
        Assert.Same(listener, QXEventListener.Get(tile.GameObject));
        listener.onClick += () => log.Add("click");
        listener.onClickMsg += m => log.Add("msg" + m);
        listener.onPress += p => log.Add("press" + p);

        m_Host.TapDesign(Vector2.Zero);
        m_Host.TapDesign(Vector2.Zero);

        // A tap presses and releases, yet only pressTrue is logged, before the click callbacks.
        Assert.Equal(["pressTrue", "click", "msg3", "pressTrue", "click", "msg3"], log);
    }

    [Fact]
    public void The_widget_alpha_follows_the_driven_value_and_nothing_happens_without_a_widget()
    {
        var root = UIRoot.Create();
        var sprite = UIBuilder.Sprite(root.Transform, "logo", null, Vector2.Zero, new Vector2(10, 10));
        var driver = sprite.GameObject.AddComponent<UIWidgetAlpha>();
        driver.alpha = 0f;
        driver.widget = sprite;
        // The driven value reaches the sprite when a frame runs, not when it is assigned.
        m_Host.RunFrame();
        Assert.Equal(0f, sprite.Alpha);
        driver.alpha = 0.4f;
        m_Host.RunFrame();
        Assert.Equal(0.4f, sprite.Alpha);
        // This driver has no widget, and the test passes if the next frame runs without throwing.
        root.GameObject.AddComponent<UIWidgetAlpha>();
        m_Host.RunFrame();
    }
}
