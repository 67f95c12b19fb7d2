using Korvalis.Engine.Hosting;
using Korvalis.Engine.Physics;

namespace Korvalis.Engine.Tests.Physics;

/// <summary>
/// Five hundred balls among bricks inside four walls, at the speeds play reaches and beyond, for
/// 2000 steps: enough for a ball that tunnels, sticks or gains speed to show in every case
/// (at 100 units a second a ball crosses the field about 150 times). The full run of 2000 balls
/// for 10 000 steps is the benchmark's (<c>bench -- crowd</c>).
/// </summary>
public sealed class CrowdTests : IDisposable
{
    private const int Balls = 500;
    private const int Steps = 2_000;

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (string layout in new[] { "board", "thin" })
        {
            foreach (float speed in new[] { 8f, 20f, 50f, 100f })
                data.Add(layout, speed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_ball_leaves_the_field_or_ends_inside_a_brick(string layout, float speed)
    {
        var scene = CrowdScene.Build(layout, Balls, speed);

        var physics = m_Host.Runtime.Physics;
        for (int step = 1; step <= Steps; step++)
        {
            physics.Step(0.02f);
            foreach (var ball in scene.Balls)
            {
                if (CrowdScene.OutOfField(ball.Position))
                    Assert.Fail($"left the field at step {step}: {ball.Position}");
            }
            if (step % 250 != 0)
                continue;
            foreach (var ball in scene.Balls)
            {
                if (scene.BrickAround(ball.Position) is { } brick)
                    Assert.Fail($"inside the brick at {brick.Center} at step {step}: {ball.Position}");
                Assert.Equal(speed, ball.Velocity.Length(), speed * 1e-4f);
            }
        }
    }
}
