using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;

namespace Korvalis.Replays;

/// <summary>
/// The SHA-256 of what a played-back run did, step by physics step from its first launch on:
/// the bricks left and their hit points, and each ball's position and velocity to the bit. Frames
/// before the launch, and input that changes none of that, leave it as it is, so it names the
/// play itself where the file's frames name only one way of writing it down. Then the same for
/// the run's input from the first launch on, with the bar's place at that launch: that names the
/// play whatever the frames before the launch did to the physics clock, which steps the run on
/// other instants of its frames (and so to other bits) when they add up to other than whole steps.
/// </summary>
/// <remarks>What is taken in is written into a buffer of its own and hashed a buffer at a time: nothing is allocated per step.</remarks>
public sealed class PlayDigest
{
    /// <summary>Bytes of the digest.</summary>
    public const int Length = 32;

    private const int BallBytes = 16;
    private const int StepBytes = 12;

    private readonly IncrementalHash m_Hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] m_Buffer = new byte[4096];
    private int m_Used;

    /// <summary>A step begins with <paramref name="bricks"/> bricks left holding <paramref name="hitPoints"/> between them and <paramref name="balls"/> balls, whose states follow.</summary>
    public void BeginStep(int bricks, int hitPoints, int balls)
    {
        var at = Room(StepBytes);
        BinaryPrimitives.WriteInt32LittleEndian(at, bricks);
        BinaryPrimitives.WriteInt32LittleEndian(at[4..], hitPoints);
        BinaryPrimitives.WriteInt32LittleEndian(at[8..], balls);
    }

    /// <summary>One ball of the step begun last.</summary>
    public void Ball(Vector2 position, Vector2 velocity)
    {
        var at = Room(BallBytes);
        BinaryPrimitives.WriteSingleLittleEndian(at, position.X);
        BinaryPrimitives.WriteSingleLittleEndian(at[4..], position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(at[8..], velocity.X);
        BinaryPrimitives.WriteSingleLittleEndian(at[12..], velocity.Y);
    }

    /// <summary>The bar's place as the run's first launch came.</summary>
    public void Bar(float x) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), x);

    /// <summary>A frame of the run's input: how long it lasted, the bar's move and whether it launched.</summary>
    public void Frame(float time, float move, bool launched)
    {
        var at = Room(9);
        BinaryPrimitives.WriteSingleLittleEndian(at, time);
        BinaryPrimitives.WriteSingleLittleEndian(at[4..], move);
        at[8] = launched ? (byte)1 : (byte)0;
    }

    /// <summary>The digest of what was taken in, in lowercase hex; the digest starts again empty.</summary>
    public string Finish()
    {
        Flush();
        Span<byte> digest = stackalloc byte[Length];
        m_Hash.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest);
    }

    private Span<byte> Room(int bytes)
    {
        if (m_Used + bytes > m_Buffer.Length)
            Flush();
        var at = m_Buffer.AsSpan(m_Used, bytes);
        m_Used += bytes;
        return at;
    }

    private void Flush()
    {
        m_Hash.AppendData(m_Buffer.AsSpan(0, m_Used));
        m_Used = 0;
    }
}
