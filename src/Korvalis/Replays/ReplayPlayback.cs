using Korvalis.Engine;
using Korvalis.Engine.Logging;

namespace Korvalis.Replays;

/// <summary>
/// The replay being played back in the Game scene, frame by frame: the session takes the bar's
/// moves and the launch from it instead of the pointer, and the host runs each frame for the
/// frame time the run had. When the run ends, the replayed result is kept beside the recorded one.
/// </summary>
/// <remarks>Main thread only; each runtime plays a replay of its own.</remarks>
public static class ReplayPlayback
{
    /// <summary>The replay loaded for playback, or null when the game is played.</summary>
    public static RunReplay? Current
    {
        get => S.Current;
        private set => S.Current = value;
    }

    /// <summary>The result the played-back run reached, once it ended.</summary>
    public static ReplayResult? Replayed
    {
        get => S.Replayed;
        private set => S.Replayed = value;
    }

    /// <summary>Frames played back when the run ended.</summary>
    public static int FramesPlayed
    {
        get => S.FramesPlayed;
        private set => S.FramesPlayed = value;
    }

    /// <summary>The digest of the played-back run's play from its first launch to its end (<see cref="PlayDigest"/>), once it ended.</summary>
    public static string? DigestOfPlay
    {
        get => S.DigestOfPlay;
        private set => S.DigestOfPlay = value;
    }

    /// <summary>The digest of the played-back run's input from its first launch on, with the bar's place at that launch (<see cref="PlayDigest"/>), once it ended.</summary>
    public static string? DigestOfInput
    {
        get => S.DigestOfInput;
        private set => S.DigestOfInput = value;
    }

    /// <summary>Why the replay could not be played, when it could not.</summary>
    public static string? Problem
    {
        get => S.Problem;
        private set => S.Problem = value;
    }

    /// <summary>The player watches the replay from the level list: at its end the game goes back to the menu.</summary>
    public static bool Watching
    {
        get => S.Watching;
        private set => S.Watching = value;
    }

    /// <summary>Whether the run ended or was refused.</summary>
    public static bool Finished => Replayed is not null || Problem is not null;

    /// <summary>Whether the replayed run agrees with the recorded one: same result to the bit, same frames.</summary>
    public static bool Agrees => Current is { } r && Replayed == r.Result && FramesPlayed == r.FrameCount;

    /// <summary>Loads a replay to play; false, with <see cref="Problem"/> set, when its frames do not read.</summary>
    public static bool Load(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Stop();
        Current = replay;
        S.Steps ??= new PlayDigest();
        S.Times = new float[replay.FrameCount];
        S.Moves = new float[replay.FrameCount];
        S.Launches = new bool[replay.FrameCount];
        var frames = new ReplayFrames(replay.Frames);
        for (int i = 0; i < replay.FrameCount; i++)
        {
            if (!frames.Next())
                return Refuse("The replay file is damaged: it holds fewer frames than it says.");
            S.Times[i] = frames.FrameTime;
            S.Moves[i] = frames.MoveX;
            S.Launches[i] = frames.Launched;
        }
        if (frames.Next())
            return Refuse("The replay file is damaged: it holds more frames than it says.");
        return true;
    }

    /// <summary>Loads a replay the player chose to watch; the game goes back to the menu when it ends.</summary>
    public static bool Watch(RunReplay replay)
    {
        bool loaded = Load(replay);
        Watching = true;
        return loaded;
    }

    /// <summary>Unloads the replay: the game is played again.</summary>
    public static void Stop()
    {
        Current = null;
        Replayed = null;
        DigestOfPlay = null;
        DigestOfInput = null;
        Problem = null;
        FramesPlayed = 0;
        Watching = false;
        S.Index = -1;
    }

    /// <summary>Ends the playback with a reason; the host stops and reports it.</summary>
    public static bool Refuse(string problem)
    {
        Problem = problem;
        Log.Error("The replay cannot be played: " + problem);
        return false;
    }

    /// <summary>Whether the frames are being played now (the level began and the run has not ended).</summary>
    public static bool Playing => Current is not null && S.Index >= 0 && !Finished;

    /// <summary>The level began: the physics clock is set as the run had it and the first frame is current.</summary>
    internal static void Begin()
    {
        if (Current is null || Finished)
            return;
        Runtime.Current.StepAccumulator = Current.StartAccumulator;
        S.Steps!.Finish();
        S.LaunchFrame = -1;
        S.Index = 0;
    }

    /// <summary>Frames a played-back run may go on past the recorded end before it is given up as one that played differently.</summary>
    public const int OverrunFrames = 600;

    /// <summary>A frame's update: the next recorded frame becomes current.</summary>
    internal static void NextFrame()
    {
        if (!Playing)
            return;
        S.Index++;
        if (S.Index >= S.Times.Length + OverrunFrames)
            Refuse("The replay played back differently: the run went on past the recorded end.");
    }

    /// <summary>The recorded frame being played (0 for the first), or −1 before the level began.</summary>
    internal static int Frame => S.Index;

    /// <summary>The bar's move of the current frame (0 past the end of the run).</summary>
    internal static float Move => Playing && S.Index < S.Moves.Length ? S.Moves[S.Index] : 0f;

    /// <summary>While the frames are being played, the digest each physics step of play goes into; else null.</summary>
    internal static PlayDigest? Steps => Playing ? S.Steps : null;

    /// <summary>The run's first launch came in the current frame, the bar at <paramref name="barX"/>.</summary>
    internal static void Launched(float barX)
    {
        if (!Playing || S.LaunchFrame >= 0)
            return;
        S.LaunchFrame = S.Index;
        S.LaunchBarX = barX;
    }

    /// <summary>Whether the ball was launched in the current frame.</summary>
    internal static bool Launch => Playing && S.Index < S.Launches.Length && S.Launches[S.Index];

    /// <summary>How long the host should run its next frame: the recorded time while playing, else the host's own.</summary>
    public static float FrameTime(float hostDelta) =>
        Playing && S.Index + 1 < S.Times.Length ? S.Times[S.Index + 1] : hostDelta;

    /// <summary>The run ended with <paramref name="result"/>.</summary>
    internal static void End(ReplayResult result)
    {
        if (!Playing)
            return;
        FramesPlayed = S.Index + 1;
        var digest = S.Steps!;
        DigestOfPlay = digest.Finish();
        if (S.LaunchFrame >= 0)
        {
            digest.Bar(S.LaunchBarX);
            // The launch frame's own time was spent before the launch: it only sets the physics clock.
            for (int i = S.LaunchFrame; i < Math.Min(FramesPlayed, S.Times.Length); i++)
                digest.Frame(i == S.LaunchFrame ? 0f : S.Times[i], S.Moves[i], S.Launches[i]);
        }
        DigestOfInput = digest.Finish();
        Replayed = result;
        var recorded = Current!.Result;
        if (Agrees)
            Log.Info("Replay played back: " + result + ", as recorded.");
        else
            Log.Error("The replay played back differently: recorded " + recorded + " in " + Current.FrameCount + " frames, replayed " + result + " in " + FramesPlayed + " frames.");
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of ReplayPlayback.</summary>
    private sealed class State
    {
        public float[] Times = [];
        public float[] Moves = [];
        public bool[] Launches = [];
        public int Index = -1;
        public RunReplay? Current;
        public ReplayResult? Replayed;
        public PlayDigest? Steps;
        public string? DigestOfPlay;
        public string? DigestOfInput;
        public int LaunchFrame = -1;
        public float LaunchBarX;
        public int FramesPlayed;
        public string? Problem;
        public bool Watching;
    }
}
