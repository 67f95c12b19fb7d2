/*
 * Checks that the runtime calls its draw sources by ascending DrawOrder, using sources that log
 * their name and add one empty pass to the shared frame.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Rendering;

namespace Korvalis.Engine.Tests.Rendering;

public sealed class DrawSourcesTests
{
    private sealed class Source(int order, string name, List<string> log) : IDrawSource
    {
        public int DrawOrder { get; set; } = order;

        public void Collect(DrawFrame frame)
        {
            log.Add(name);
            frame.AddPass();
        }
    }

    [Fact]
    public void EachFrameTheSourcesFillTheFrameInDrawOrderStableForTies()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var ui = new Source(100, "ui", log);
        host.Runtime.DrawSources.Add(ui);
        host.Runtime.DrawSources.Add(new Source(0, "world", log));
        host.Runtime.DrawSources.Add(new Source(100, "ui2", log));
        host.RunFrame();
        Assert.Equal(["world", "ui", "ui2"], log);
        Assert.Same(host.Runtime.Frame, host.Render.LastFrame);
        Assert.Equal(3, host.Runtime.Frame.Passes.Count);

        // The log grows across frames, so it is emptied first. Reorder is called after the change
        // to DrawOrder; the count stays 3, not 6, because passes do not pile up between frames.
        log.Clear();
        ui.DrawOrder = -1;
        host.Runtime.DrawSources.Reorder();
        host.RunFrame();
        Assert.Equal(["ui", "world", "ui2"], log);
        Assert.Equal(3, host.Runtime.Frame.Passes.Count);
    }
}
