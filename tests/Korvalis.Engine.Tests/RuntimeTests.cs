/*
 * Checks that a host whose constructor fails, here because its data folder cannot be made, leaves
 * no runtime behind, and proves it by starting a second host and running a frame.
 */
using Korvalis.Engine.Hosting;

namespace Korvalis.Engine.Tests;

public sealed class RuntimeTests
{
    [Fact]
    public void A_runtime_that_fails_to_start_leaves_none_running_so_the_next_one_starts()
    {
        string file = Path.GetTempFileName();
        try
        {
            // A data folder that is a file cannot be created.
            Assert.ThrowsAny<IOException>(() => new HeadlessHost(new HeadlessOptions { DataDir = file }));
            Assert.False(Runtime.Exists);

            using var host = new HeadlessHost();
            host.RunFrame();
            Assert.Equal(1, host.Frames);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
