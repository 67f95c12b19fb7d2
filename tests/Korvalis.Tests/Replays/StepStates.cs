using System.Globalization;
using System.Numerics;
using System.Text;
using Korvalis.Engine.Objects;
using Korvalis.Game;

namespace Korvalis.Tests.Replays;

/// <summary>Writes down the bar, the balls and the bricks at the start of every physics step of a run, from the moment <see cref="Level"/> is being played.</summary>
internal sealed class StepStates : Behaviour
{
    public int Level { get; set; }

    public List<string> States { get; } = [];

    public static StepStates Watch(int level)
    {
        var obj = new GameObject("step_states");
        GameObject.DontDestroyOnLoad(obj);
        var states = obj.AddComponent<StepStates>();
        states.Level = level;
        return states;
    }

    protected override void FixedUpdate()
    {
        if (GameManager.Instance is not { IsDestroyed: false } game || game.runStage != Level || !game.IsPlaying)
            return;
        var s = new StringBuilder();
        Add(s, game.Player.Transform.Position);
        foreach (var ball in game.BallList)
        {
            Add(s, ball.Transform.Position);
            Add(s, new Vector3(ball.Velocity, 0f));
        }
        s.Append('|');
        foreach (var brick in game.BrickList)
        {
            Add(s, brick.Transform.Position);
            s.Append(brick.GetHp().ToString(CultureInfo.InvariantCulture)).Append(brick.Collider.Enabled ? 's' : 'p').Append(brick.IsHidden ? 'h' : ' ');
        }
        // The kinds' and the powers' state: seeds waiting, shots in flight, held balls and the powers' clocks.
        s.Append('|').Append(game.SeedCount).Append(' ').Append(game.LiveShots).Append(' ').Append(game.HeldBalls).Append(' ').Append(game.SafetySaves);
        foreach (float clock in new[] { game.CatchLeft, game.LaserLeft, game.SlowLeft, game.FireLeft, game.ReverseLeft })
            s.Append(' ').Append(BitConverter.SingleToInt32Bits(clock).ToString("x8", CultureInfo.InvariantCulture));
        States.Add(s.ToString());
    }

    /// <summary>
    /// Writes raw bits instead of decimals, so the smallest difference shows: 1.0 becomes 3f800000,
    /// and 0 differs from -0. Z is left out.
    /// </summary>
    private static void Add(StringBuilder s, Vector3 p) =>
        s.Append(BitConverter.SingleToInt32Bits(p.X).ToString("x8", CultureInfo.InvariantCulture))
         .Append(',').Append(BitConverter.SingleToInt32Bits(p.Y).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
}
