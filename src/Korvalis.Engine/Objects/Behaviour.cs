using System.Collections;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Routines;

namespace Korvalis.Engine.Objects;

/// <summary>
/// A component with a life cycle. The runtime calls, in this order:
/// <c>Awake</c> when the object is first active, <c>OnEnable</c> each time it becomes enabled
/// and active, <c>Start</c> before the first physics step or frame update that follows,
/// then per physics step <c>FixedUpdate</c> (before the world step) and contact events
/// (after it), per frame <c>Update</c>, waiting routines, <c>LateUpdate</c>, drawing and
/// end-of-frame routines; <c>OnDisable</c> and <c>OnDestroy</c> at the end of the frame in
/// which the object was destroyed. Pause, focus and quit notifications arrive between frames.
/// Only the hooks a class overrides are called: the runtime looks this up once per type.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;

    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal bool StartQueued;

    /// <summary>OnEnable ran and OnDisable has not run since.</summary>
    internal bool IsEnabledNow;
    internal List<Routine>? Routines;

    public LifeStage Stage { get; internal set; } = LifeStage.Created;

    /// <summary>Whether the behaviour is switched on; a disabled behaviour gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
                return;
            m_Enabled = value;
            Runtime.Current.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    /// <summary>Starts a routine on this behaviour: it runs now up to its first wait.</summary>
    public Routine? StartCoroutine(IEnumerator routine) => Runtime.Current.Scheduler.Start(this, routine);

    /// <summary>Stops one routine of this behaviour; nothing happens for one already finished.</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllCoroutines()
    {
        if (Routines is null)
            return;
        for (int i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Stop();
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (minimised) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The window gained or lost focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>The application is quitting.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>A contact with another collider began; delivered after the world step.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    private protected override void ResetEngineState()
    {
        UpdateSlot = -1;
        LateUpdateSlot = -1;
        FixedUpdateSlot = -1;
        StartQueued = false;
        IsEnabledNow = false;
        Routines = null;
        Stage = LifeStage.Created;
    }
}
