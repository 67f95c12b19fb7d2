using Korvalis.Engine.Audio;
using Korvalis.Engine.Content;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Storage;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine;

/// <summary>
/// The engine instance a host drives: scene graph, behaviours, routines, clock, input,
/// scenes, the engine systems, and every service the game keeps (<see cref="State{T}"/>):
/// the static doors of the engine and the game (<c>Time</c>, <c>Input</c>, <c>X.Instance</c>)
/// reach the state of <see cref="Current"/>, and all of it dies with the runtime. Several
/// runtimes may run side by side in one process, each on threads of its own.
/// </summary>
/// <remarks>
/// Order within <see cref="RunFrame"/>: real-time clock; input; main-thread queue; systems'
/// EarlyUpdate (widget input); game clock, scaled by the time scale as these left it; then as many physics steps as the accumulated game time holds, each: pending Starts,
/// FixedUpdate, systems' FixedStep (the world step and its contact events), routines waiting
/// for the step; then pending Starts, Update, routines (next frame, seconds, other routines,
/// conditions), systems' Update, LateUpdate, systems' LateUpdate, drawing (the draw sources fill
/// <see cref="Frame"/>, then the render device draws it), end-of-frame
/// routines, destroys, and a pending scene load.
/// </remarks>
public sealed class Runtime : IDisposable
{
    /// <summary>The runtime this thread and the work it started run for: set where a runtime is made, and flowing into the tasks, threads and callbacks started from there.</summary>
    private static readonly AsyncLocal<Runtime?> s_Bound = new();
    private static readonly Lock s_LiveGate = new();
    private static readonly List<Runtime> s_Live = [];

    /// <summary>The one runtime alive when there is exactly one, which every thread then runs for; null when there are none or several.</summary>
    private static volatile Runtime? s_Sole;

    /// <summary>The one runtime alive that is not <see cref="RuntimeOptions.Isolated"/>, when there is exactly one: what threads that run for no runtime reach.</summary>
    private static volatile Runtime? s_Main;

    private static int s_Slots;

    private readonly Runtime? m_Previous;
    private readonly Lock m_StateGate = new();
    private readonly List<object> m_StatesMade = [];
    private object?[] m_States = new object?[32];
    private readonly List<IRuntimeSystem> m_Systems = [];
    private readonly List<Exception> m_Exceptions = [];
    private double m_Accumulator;
    private bool m_Disposed;

    /// <summary>Set once the runtime's state is gone, so no thread finds it any more.</summary>
    private volatile bool m_Gone;

    public Runtime(RuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A runtime made where another one runs (a replay check beside the game) is current
        // here until it is disposed, and the other one is again after that.
        m_Previous = s_Bound.Value;
        Options = options;
        lock (s_LiveGate)
        {
            s_Live.Add(this);
            Elect();
        }
        s_Bound.Value = this;
        RenderDevice = options.RenderDevice ?? new NullRenderDevice();
        AudioDevice = options.AudioDevice ?? new RecordingAudioDevice();
        Physics = new PhysicsSystem2D();
        try
        {
            MainThread.Begin(this);
            Application.PersistentDataPath = options.DataDir;
            Directory.CreateDirectory(options.DataDir);
            if (options.ContentRoot is not null)
                Resources.ContentRoot = options.ContentRoot;
            if (options.LogToFile)
                Log.OpenFile(Path.Combine(options.DataDir, "korvalis.log"));
            PlayerPrefs.Open(options.DataDir);
            Input.Apply(InputState);
            AddSystem(Physics);
        }
        catch
        {
            // A data folder that cannot be made or a log that cannot be opened must not leave
            // this half-made runtime current: the next one could never be created.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// The runtime this code runs for: the only one alive, or, while several are, the one made on
    /// this thread (or on the thread that started this work); there is none between tests.
    /// </summary>
    public static Runtime Current => Find() ?? throw new InvalidOperationException(s_Live.Count == 0 ? "No runtime is running." : "Several runtimes are running and this thread runs for none of them.");

    public static bool Exists => Find() is not null;

    /// <summary>The runtime this code runs for, as <see cref="Current"/>, or null when there is none.</summary>
    public static Runtime? Active => Find();

    /// <summary>Whether this thread runs for an isolated runtime it made (or that made the work it runs), not merely for the only one alive.</summary>
    internal static bool InIsolated => s_Bound.Value is { m_Gone: false, Options.Isolated: true };

    internal static Runtime? Find()
    {
        if (s_Sole is { } sole)
            return sole;
        return s_Bound.Value is { m_Gone: false } bound ? bound : s_Main;
    }

    /// <summary>Works out <see cref="s_Sole"/> and <see cref="s_Main"/> again after a runtime came or went; under <see cref="s_LiveGate"/>.</summary>
    private static void Elect()
    {
        s_Sole = s_Live.Count == 1 ? s_Live[0] : null;
        Runtime? main = null;
        foreach (var live in s_Live)
        {
            if (live.Options.Isolated)
                continue;
            if (main is not null)
            {
                main = null;
                break;
            }
            main = live;
        }
        s_Main = main;
    }

    /// <summary>
    /// This runtime's own <typeparamref name="T"/>, made on first use: the state behind a static
    /// door (a service's instance, a registry, a pool). It dies with the runtime, which disposes
    /// it then when it is <see cref="IDisposable"/>.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        int slot = Slot<T>.Index;
        var states = m_States;
        if (slot < states.Length && states[slot] is T made)
            return made;
        return Make<T>(slot);
    }

    private T Make<T>(int slot) where T : class, new()
    {
        lock (m_StateGate)
        {
            if (slot >= m_States.Length)
            {
                var grown = new object?[Math.Max(slot + 1, m_States.Length * 2)];
                m_States.CopyTo(grown, 0);
                m_States = grown;
            }
            if (m_States[slot] is T made)
                return made;
            var state = new T();
            m_States[slot] = state;
            m_StatesMade.Add(state);
            return state;
        }
    }

    /// <summary>Disposes <paramref name="resource"/> with the runtime, after the state made before it.</summary>
    public void Own(IDisposable resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        lock (m_StateGate)
            m_StatesMade.Add(resource);
    }

    /// <summary>The place of one type's state in every runtime, handed out once per type.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_Slots) - 1;
    }

    public RuntimeOptions Options { get; }

    /// <summary>The clock behind <see cref="Time"/>.</summary>
    internal Clock Clock { get; } = new();

    /// <summary>Game time banked towards the next physics step. A replay sets it to the value its run had when the level began.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public double StepAccumulator
    {
        get => m_Accumulator;
        set
        {
            if (!double.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The banked game time must be a finite amount, not negative.");
            m_Accumulator = value;
        }
    }

    /// <summary>The most physics steps a frame ever runs when the host sets no bound of its own, whatever the time scale.</summary>
    public const int MaxStepsUnbounded = 1000;

    /// <summary>What the host saw of the devices; read at the start of each frame.</summary>
    public InputState InputState { get; } = new();

    public IRenderDevice RenderDevice { get; set; }

    public IAudioDevice AudioDevice { get; set; }

    /// <summary>What fills the frame: cameras with their renderers, the widget layer.</summary>
    public DrawSources DrawSources { get; } = new();

    /// <summary>The frame handed to the render device; rebuilt every frame, reusing its storage.</summary>
    public DrawFrame Frame { get; } = new();

    /// <summary>Exceptions thrown by behaviours, routines and callbacks, in order; each was logged.</summary>
    public IReadOnlyList<Exception> Exceptions => m_Exceptions;

    /// <summary>Number of physics steps run in the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>The 2D physics world; the first system, so it exists in every host.</summary>
    public PhysicsSystem2D Physics { get; }

    internal Lifecycle Lifecycle { get; } = new();

    internal RendererRegistry Renderers { get; } = new();

    internal Scheduler Scheduler { get; } = new();

    internal TemplateMode Templates { get; } = new();

    /// <summary>Root objects of the scene, including those kept across scenes.</summary>
    public IReadOnlyList<GameObject> Roots => Lifecycle.Roots;

    /// <summary>Number of routines running.</summary>
    public int RoutineCount => Scheduler.Count;

    /// <summary>Adds an engine system; systems run in the order added.</summary>
    public void AddSystem(IRuntimeSystem system) => m_Systems.Add(system);

    /// <summary>The first system of type T, or null.</summary>
    public T? GetSystem<T>() where T : class, IRuntimeSystem
    {
        foreach (var s in m_Systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> of real time.</summary>
    public void RunFrame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        // A frame time from outside (a replay's) may be anything: one without end lasted the longest
        // frame the clock takes, one that is no number lasted nothing.
        if (!float.IsFinite(deltaSeconds))
            deltaSeconds = float.IsPositiveInfinity(deltaSeconds) ? Time.MaximumDeltaTime : 0f;
        float unscaled = Math.Clamp(deltaSeconds, 0f, Time.MaximumDeltaTime);
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaled;
        clock.UnscaledTime += unscaled;
        clock.RealtimeSinceStartup += deltaSeconds;

        Input.Apply(InputState);
        MainThread.Drain();
        RunSystems(SystemPhase.EarlyUpdate);

        // The game clock takes the time scale as input and queued callbacks left it, so a
        // pause pressed on a widget this frame already stops this frame's physics steps.
        float scaled = unscaled * clock.TimeScale;
        clock.DeltaTime = scaled;
        clock.GameTime += scaled;
        RunPhysicsSteps(scaled);

        Lifecycle.FlushStarts();
        Lifecycle.RunUpdate();
        Scheduler.Resume(Routine.WaitKind.NextFrame);
        RunSystems(SystemPhase.Update);
        Lifecycle.RunLateUpdate();
        RunSystems(SystemPhase.LateUpdate);

        try
        {
            if (Options.Draws)
                Draw();
        }
        catch (Exception e)
        {
            ReportException(e);
        }
        Scheduler.Resume(Routine.WaitKind.EndOfFrame);
        Lifecycle.FlushDestroys();
        SceneManager.ApplyPending(this);
        Lifecycle.FlushDestroys();
    }

    private void RunPhysicsSteps(float scaled)
    {
        m_Accumulator += scaled;
        int steps = 0;
        var clock = Clock;
        float fixedStep = clock.FixedDeltaTime;
        int bound = Options.MaxStepsPerFrame > 0 ? Options.MaxStepsPerFrame : StepsInLongestFrame(fixedStep);
        while (m_Accumulator >= fixedStep - 1e-6)
        {
            if (steps == bound)
            {
                m_Accumulator %= fixedStep;
                break;
            }
            m_Accumulator -= fixedStep;
            steps++;
            clock.InFixedStep = true;
            clock.DeltaTime = fixedStep;
            Lifecycle.FlushStarts();
            Lifecycle.RunFixedUpdate();
            RunSystems(SystemPhase.FixedStep);
            Scheduler.Resume(Routine.WaitKind.FixedStep);
            clock.FixedTime += fixedStep;
            clock.InFixedStep = false;
            fixedStep = clock.FixedDeltaTime;
        }
        if (m_Accumulator < 0)
            m_Accumulator = 0;
        clock.DeltaTime = scaled;
        StepsLastFrame = steps;
    }

    /// <summary>
    /// Steps the longest accepted frame holds at the time scale, plus one for a part banked
    /// before: the bound that only drops time nothing legitimate could have banked.
    /// </summary>
    private static int StepsInLongestFrame(float fixedStep) =>
        (int)Math.Min(Math.Ceiling(Time.MaximumDeltaTime * (double)Time.TimeScale / fixedStep) + 1, MaxStepsUnbounded);

    private void Draw()
    {
        DrawSources.Collect(Frame);
        RenderDevice.DrawFrame(Frame);
    }

    /// <summary>The window lost or gained focus.</summary>
    public void NotifyFocus(bool focused) => Lifecycle.Broadcast(Hooks.Focus, focused);

    /// <summary>The application was minimised (paused) or restored.</summary>
    public void NotifyPause(bool paused) => Lifecycle.Broadcast(Hooks.Pause, paused);

    /// <summary>The application is quitting: behaviours hear of it once.</summary>
    public void NotifyQuit()
    {
        if (Application.IsQuitting)
            return;
        Application.IsQuitting = true;
        Lifecycle.Broadcast(Hooks.Quit, true);
    }

    /// <summary>Whether game code asked to quit.</summary>
    public bool QuitRequested => Application.QuitRequested;

    /// <summary>Logs an exception from game code and keeps it for the host to inspect.</summary>
    public static void ReportException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Log.Error(e.ToString());
        Find()?.m_Exceptions.Add(e);
    }

    private enum SystemPhase
    {
        EarlyUpdate,
        FixedStep,
        Update,
        LateUpdate,
    }

    /// <summary>Runs one hook of every system; a system that throws is reported and the others still run.</summary>
    private void RunSystems(SystemPhase phase)
    {
        for (int i = 0; i < m_Systems.Count; i++)
        {
            var system = m_Systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.EarlyUpdate:
                        system.EarlyUpdate();
                        break;
                    case SystemPhase.FixedStep:
                        system.FixedStep();
                        break;
                    case SystemPhase.Update:
                        system.Update();
                        break;
                    case SystemPhase.LateUpdate:
                        system.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportException(e);
        }
    }

    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        foreach (var s in m_Systems)
            Guard(s.Shutdown);
        m_Systems.Clear();
        DrawSources.Clear();
        Scheduler.Clear();
        object[] made;
        lock (m_StateGate)
        {
            made = [.. m_StatesMade];
            m_StatesMade.Clear();
            Array.Clear(m_States);
        }
        for (int i = made.Length - 1; i >= 0; i--)
        {
            if (made[i] is IDisposable disposable)
                Guard(disposable.Dispose);
        }
        m_Gone = true;
        bool last;
        lock (s_LiveGate)
        {
            s_Live.Remove(this);
            Elect();
            last = s_Live.Count == 0;
        }
        if (s_Bound.Value == this)
            s_Bound.Value = m_Previous;
        // The log is the process's: its file and captures are closed when the last runtime goes.
        if (last)
            Log.Reset();
    }
}
