using Korvalis.Engine.Timing;

namespace Korvalis.Engine.Tweens;

/// <summary>
/// Drives the tweens of the running runtime once per frame, after the behaviours' Update and
/// the waiting routines. Tweens made during a frame first advance on the next one. Added to
/// the runtime the first time a tween is made.
/// </summary>
public sealed class TweenSystem : IRuntimeSystem
{
    private readonly List<Tween> m_Tweens = [];
    private int m_Seed = 1;

    /// <summary>The system of the running runtime, added on first use.</summary>
    public static TweenSystem Current
    {
        get
        {
            var runtime = Runtime.Current;
            var system = runtime.GetSystem<TweenSystem>();
            if (system is null)
            {
                system = new TweenSystem();
                runtime.AddSystem(system);
            }
            return system;
        }
    }

    /// <summary>Tweens driven by the engine itself (not by a sequence) that are still alive.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_Tweens)
            {
                if (t.IsActive && t.Parent is null)
                    n++;
            }
            return n;
        }
    }

    internal IReadOnlyList<Tween> All => m_Tweens;

    internal void Add(Tween tween) => m_Tweens.Add(tween);

    internal int NextSeed() => m_Seed++;

    void IRuntimeSystem.Update()
    {
        int frame = Time.FrameCount;
        int count = m_Tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = m_Tweens[i];
            if (!tween.IsActive || tween.Parent is not null || tween.CreatedFrame == frame)
                continue;
            if (tween.LinkedObject is { IsDestroyed: true })
            {
                tween.Kill();
                continue;
            }
            try
            {
                tween.Advance(tween.IsRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
            catch (Exception e)
            {
                Runtime.ReportException(e);
                tween.Kill();
            }
        }
        m_Tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }

    void IRuntimeSystem.Shutdown() => m_Tweens.Clear();
}
