using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Game;

namespace Korvalis.Boot;

/// <summary>
/// Writes one line per physics step while a level is played: the step's number in the run and a
/// 64-bit FNV-1a hash of the bits of the bar's position, each ball's position and velocity and each
/// brick's position and hit points. Two runs that agree on every line went through the same states,
/// whichever process ran them, so runs of different processes or machines can be compared.
/// </summary>
internal sealed class StepHashWriter : Behaviour
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private StreamWriter? m_Writer;
    private int m_Step;

    public static void Create(string path)
    {
        var obj = new GameObject("step_hashes");
        GameObject.DontDestroyOnLoad(obj);
        obj.AddComponent<StepHashWriter>().m_Writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    protected override void FixedUpdate()
    {
        if (m_Writer is null || GameManager.Instance is not { IsDestroyed: false, IsPlaying: true } game)
            return;
        ulong hash = Offset;
        Add(ref hash, game.Player.Transform.Position);
        // Indexed loops and a line formatted on the stack: nothing is allocated per step.
        var balls = game.BallList;
        for (int i = 0; i < balls.Count; i++)
        {
            Add(ref hash, balls[i].Transform.Position);
            Add(ref hash, new Vector3(balls[i].Velocity, 0f));
        }
        var bricks = game.BrickList;
        for (int i = 0; i < bricks.Count; i++)
        {
            Add(ref hash, bricks[i].Transform.Position);
            Add(ref hash, bricks[i].GetHp());
        }
        Span<char> line = stackalloc char[32];
        m_Step.TryFormat(line, out int length, default, CultureInfo.InvariantCulture);
        line[length++] = ' ';
        hash.TryFormat(line[length..], out int digits, "x16", CultureInfo.InvariantCulture);
        m_Writer.WriteLine(line[..(length + digits)]);
        m_Step++;
    }

    protected override void OnDestroy() => m_Writer?.Dispose();

    private static void Add(ref ulong hash, Vector3 p)
    {
        Add(ref hash, BitConverter.SingleToInt32Bits(p.X));
        Add(ref hash, BitConverter.SingleToInt32Bits(p.Y));
    }

    private static void Add(ref ulong hash, int value)
    {
        for (int i = 0; i < 4; i++)
            hash = (hash ^ (byte)(value >> (8 * i))) * Prime;
    }
}
