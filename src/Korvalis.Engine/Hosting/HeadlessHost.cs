using System.Numerics;
using Korvalis.Engine.Audio;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.Hosting;

/// <summary>
/// A host without window or sound device: a fixed 60 Hz clock that runs as fast as the CPU
/// allows, scripted input, and every clip played recorded. Tests own one each; disposing it
/// tears down the runtime and every static registry.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / Time.FramesPerSecond;

    private readonly string? m_TempDir;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        string dataDir = options.DataDir ?? (m_TempDir = Path.Combine(Path.GetTempPath(), "korvalis-" + Guid.NewGuid().ToString("N")));
        if (!options.Isolated)
            Log.ToConsole = options.LogToConsole;
        Audio = new RecordingAudioDevice();
        Render = new NullRenderDevice();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDir = dataDir,
            KeepsData = m_TempDir is null,
            ContentRoot = options.ContentRoot,
            LogToFile = options.LogToFile,
            RenderDevice = Render,
            AudioDevice = Audio,
            MaxStepsPerFrame = options.MaxStepsPerFrame,
            Draws = options.Draws,
            Isolated = options.Isolated,
        });
        Runtime.InputState.ScreenWidth = options.ScreenWidth;
        Runtime.InputState.ScreenHeight = options.ScreenHeight;
        ThrowOnException = options.ThrowOnException;
    }

    public Runtime Runtime { get; }

    public RecordingAudioDevice Audio { get; }

    public NullRenderDevice Render { get; }

    public InputState Input => Runtime.InputState;

    /// <summary>When set, a frame in which game code threw rethrows it after the frame.</summary>
    public bool ThrowOnException { get; set; }

    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void RunFrame() => RunFrame(FrameTime);

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void RunFrame(float seconds)
    {
        int before = Runtime.Exceptions.Count;
        Runtime.RunFrame(seconds);
        Frames++;
        if (ThrowOnException && Runtime.Exceptions.Count > before)
            throw new AggregateException("Game code threw during frame " + Frames + ".", Runtime.Exceptions.Skip(before));
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            RunFrame();
    }

    /// <summary>Runs frames of game time for the given seconds (at <see cref="Time.FramesPerSecond"/>).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling((seconds * Time.FramesPerSecond) - 1e-3f));

    /// <summary>Runs frames until the condition holds; false when it still fails after maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Loads a scene and runs the frame in which it gets built.</summary>
    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        RunFrame();
    }

    /// <summary>Moves the pointer (screen pixels, origin bottom left).</summary>
    public void PointerMove(Vector2 position) => Input.PointerPosition = position;

    /// <summary>Puts the pointer down at a position; it stays down until <see cref="PointerUp"/>.</summary>
    public void PointerDown(Vector2 position)
    {
        Input.PointerPosition = position;
        Input.PointerDown = true;
    }

    public void PointerUp() => Input.PointerDown = false;

    /// <summary>Presses and releases the pointer at a position over two frames.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        RunFrame();
        PointerUp();
        RunFrame();
    }

    /// <summary>Presses and releases a key within the next frame, then runs it.</summary>
    public void PressKey(KeyCode key)
    {
        Input.TappedKeys.Add(key);
        RunFrame();
    }

    /// <summary>Types characters within the next frame, then runs it.</summary>
    public void TypeText(string text)
    {
        Input.TypedText.Append(text);
        RunFrame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.ToConsole = true;
        if (m_TempDir is not null)
        {
            try
            {
                Directory.Delete(m_TempDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
