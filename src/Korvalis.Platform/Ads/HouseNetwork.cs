using Korvalis.Engine;
using Korvalis.Engine.Timing;

namespace Korvalis.Platform.Ads;

/// <summary>
/// What both house networks share: a clock in real time (shows and loads go on while the game
/// is paused), timed work, the seeded random draws, and the one full-screen show at a time.
/// </summary>
/// <remarks>The network runs as an engine system on the main thread; the events it raises are
/// posted to the main-thread queue, so listeners hear of them at the start of the next frame,
/// as they would from a network that reports on a thread of its own.</remarks>
public abstract class HouseNetwork : IRuntimeSystem
{
    private readonly Random m_Random;
    private readonly List<Timer> m_Timers = [];
    private int m_NextTimerId;
    private AdShowHandlers? m_CurrentHandlers;
    private readonly FullScreenSlot m_Screen;

    /// <param name="settings">How the network behaves.</param>
    /// <param name="screen">The full-screen place shared with the other network; a network on its own gets one of its own.</param>
    protected HouseNetwork(HouseAdSettings settings, FullScreenSlot? screen)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        Settings = settings;
        m_Random = new Random(settings.Seed);
        m_Screen = screen ?? new FullScreenSlot();
    }

    public HouseAdSettings Settings { get; }

    /// <summary>The screens; null runs every show unseen.</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>The full-screen show of this network running now, or null.</summary>
    public AdShow? CurrentShow { get; private set; }

    /// <summary>Whether a full-screen show of this network or of the one sharing its screen is up.</summary>
    public bool IsScreenTaken => m_Screen.Current is not null;

    /// <summary>Seconds of real time this network has run.</summary>
    public float Now { get; private set; }

    void IRuntimeSystem.Update() => Advance(Time.UnscaledDeltaTime);

    /// <summary>Moves the network's clock on: due work runs (work scheduled meanwhile waits for
    /// the next call), the current show advances.</summary>
    internal void Advance(float seconds)
    {
        Now += seconds;
        int lastId = m_NextTimerId;
        for (int i = 0; i < m_Timers.Count;)
        {
            var timer = m_Timers[i];
            if (timer.Due > Now || timer.Id > lastId)
            {
                i++;
                continue;
            }
            m_Timers.RemoveAt(i);
            timer.Action();
        }
        var show = CurrentShow;
        if (show is not null && show.Advance(seconds))
        {
            m_CurrentHandlers!.Completed?.Invoke(show);
            if (Settings.AutoClose || Presenter is null)
                show.Close();
        }
    }

    /// <summary>Runs an action after a delay of real time; the returned id cancels it.</summary>
    protected int Schedule(float delay, Action action)
    {
        int id = ++m_NextTimerId;
        m_Timers.Add(new Timer(id, Now + delay, action));
        return id;
    }

    protected void Cancel(int timerId)
    {
        for (int i = 0; i < m_Timers.Count; i++)
        {
            if (m_Timers[i].Id == timerId)
            {
                m_Timers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>True with the given chance.</summary>
    protected bool Chance(double chance) => m_Random.NextDouble() < chance;

    protected HouseCreative PickCreative() => HouseCreative.All[m_Random.Next(HouseCreative.All.Count)];

    /// <summary>Delivers an event to listeners on the main thread.</summary>
    protected static void Raise(Action raise) => MainThread.Post(raise);

    /// <summary>Puts a full-screen show on; null when one of either network is already up.</summary>
    protected AdShow? StartShow(AdFormat format, string placement, float duration, bool closableEarly, AdShowHandlers handlers)
    {
        if (IsScreenTaken)
            return null;
        var show = new AdShow(format, placement, PickCreative(), duration, closableEarly, OnShowClosed, s => handlers.Clicked?.Invoke(s));
        CurrentShow = show;
        m_Screen.Current = show;
        m_CurrentHandlers = handlers;
        Presenter?.Present(show);
        return show;
    }

    private void OnShowClosed(AdShow show)
    {
        var handlers = m_CurrentHandlers!;
        CurrentShow = null;
        m_CurrentHandlers = null;
        if (m_Screen.Current == show)
            m_Screen.Current = null;
        Presenter?.Dismiss(show);
        handlers.Closed(show);
    }

    private readonly record struct Timer(int Id, float Due, Action Action);
}
