using System.Collections;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Timing;

namespace Korvalis.Core;

/// <summary>
/// Base of behaviours driven by an enumerated state. Assigning <see cref="CurrentState"/> logs
/// the change, starts the leaving state's exit routine, binds the new state's handlers (looked
/// up once per state and root in the derived class's <see cref="StateHandlerTable"/>, else the
/// defaults), starts its enter routine and calls <see cref="OnChangeState"/>. Per-frame,
/// late, per-step and contact calls are forwarded to the bound handlers unless a derived class
/// handles them itself.
/// </summary>
/// <remarks>Routines are started on the root machine and are never stopped by a change of state.
/// The state record, cache and handler table are made in Awake, so a copied object gets its own.</remarks>
public abstract class StateMachineBase : Behaviour
{
    public static readonly Action DoNothing = static () => { };
    public static readonly Action<Component> DoNothingCollider = static _ => { };
    public static readonly Action<Collision2D> DoNothingCollision = static _ => { };
    public static readonly Func<IEnumerator> DoNothingCoroutine = static () => EmptyRoutine.Instance;

    private static readonly object NoState = new();

    public Transform localTransform = null!;
    public Transform transform = null!;
    public GameObject gameObject = null!;
    public StateMachineBase stateMachine = null!;
    public float timeEnteredState;
    public State state = new();
    public Enum? lastState;
    public StateMachineBase? lastStateMachineBehaviour;

    private Dictionary<object, Dictionary<string, Delegate>> _cache = [];
    private StateHandlerTable m_Handlers = new();

    /// <summary>The current state, or null before the first assignment.</summary>
    public Enum? CurrentState
    {
        get => state.currentState;
        set
        {
            var root = this;
            while (root.stateMachine != root)
                root = root.stateMachine;
            root.ChangeState(value);
        }
    }

    /// <summary>Seconds of game time since the last change of state.</summary>
    public float TimeInCurrentState => Time.GameTime - timeEnteredState;

    /// <summary>Whether the current state takes part in the layout pass (it binds an OnGUI handler).</summary>
    public bool UseGUILayout { get; private set; }

    /// <summary>Makes <paramref name="useStateMachine"/> execute a state on behalf of this machine.</summary>
    public void SetState(Enum stateToActivate, StateMachineBase useStateMachine)
    {
        ArgumentNullException.ThrowIfNull(useStateMachine);
        if (state.executingStateMachine == useStateMachine && SameState(state.currentState, stateToActivate))
            return;
        ChangingState();
        state.currentState = stateToActivate;
        state.executingStateMachine = useStateMachine;
        if (useStateMachine != this)
            useStateMachine.stateMachine = this;
        useStateMachine.state.currentState = stateToActivate;
        useStateMachine.Represent(gameObject);
        ConfigureCurrentState();
    }

    /// <summary>Represents the scene object again, re-reading its transform.</summary>
    public void Refresh() => Represent(gameObject);

    /// <summary>Fills the table with this machine's handlers; called once, when the object is created.</summary>
    protected abstract void RegisterHandlers(StateHandlerTable handlers);

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnRepresent()
    {
    }

    protected virtual void OnChangeState()
    {
    }

    protected void EnableGUI() => UseGUILayout = state.DoOnGUI != DoNothing;

    protected sealed override void Awake()
    {
        state = new State();
        _cache = [];
        m_Handlers = new StateHandlerTable();
        RegisterHandlers(m_Handlers);
        stateMachine = this;
        state.executingStateMachine = this;
        localTransform = Transform;
        Represent(GameObject);
        OnAwake();
    }

    protected override void Update()
    {
        state.DoUpdate();
        StartSlot(state.DoUpdateCoroutine);
    }

    protected override void LateUpdate()
    {
        state.DoLateUpdate();
        StartSlot(state.DoLateUpdateCoroutine);
    }

    protected override void FixedUpdate()
    {
        state.DoFixedUpdate();
        StartSlot(state.DoFixedUpdateCoroutine);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => state.DoOnCollisionEnter(collision);

    private void ChangeState(Enum? value)
    {
        if (SameState(state.currentState, value))
            return;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "****** Change State : {0} ---> {1} ******", NameOf(state.currentState), NameOf(value)));
        ChangingState();
        state.currentState = value;
        state.executingStateMachine!.state.currentState = value;
        ConfigureCurrentState();
    }

    private void ChangingState()
    {
        lastState = state.currentState;
        lastStateMachineBehaviour = state.executingStateMachine;
        timeEnteredState = Time.GameTime;
    }

    private void ConfigureCurrentState()
    {
        StartRoutine(state.exitState);
        var m = state.executingStateMachine!;
        state.DoUpdate = m.ConfigureDelegate("Update", DoNothing);
        state.DoOnGUI = m.ConfigureDelegate("OnGUI", DoNothing);
        state.DoLateUpdate = m.ConfigureDelegate("LateUpdate", DoNothing);
        state.DoFixedUpdate = m.ConfigureDelegate("FixedUpdate", DoNothing);
        state.DoUpdateCoroutine = m.ConfigureDelegate("UpdateCoroutine", DoNothingCoroutine);
        state.DoLateUpdateCoroutine = m.ConfigureDelegate("LateUpdateCoroutine", DoNothingCoroutine);
        state.DoFixedUpdateCoroutine = m.ConfigureDelegate("FixedUpdateCoroutine", DoNothingCoroutine);
        state.DoOnMouseUp = m.ConfigureDelegate("OnMouseUp", DoNothing);
        state.DoOnMouseDown = m.ConfigureDelegate("OnMouseDown", DoNothing);
        state.DoOnMouseEnter = m.ConfigureDelegate("OnMouseEnter", DoNothing);
        state.DoOnMouseExit = m.ConfigureDelegate("OnMouseExit", DoNothing);
        state.DoOnMouseDrag = m.ConfigureDelegate("OnMouseDrag", DoNothing);
        state.DoOnMouseOver = m.ConfigureDelegate("OnMouseOver", DoNothing);
        state.DoOnTriggerEnter = m.ConfigureDelegate("OnTriggerEnter", DoNothingCollider);
        state.DoOnTriggerExit = m.ConfigureDelegate("OnTriggerExit", DoNothingCollider);
        state.DoOnTriggerStay = m.ConfigureDelegate("OnTriggerStay", DoNothingCollider);
        state.DoOnCollisionEnter = m.ConfigureDelegate("OnCollisionEnter", DoNothingCollision);
        state.DoOnCollisionExit = m.ConfigureDelegate("OnCollisionExit", DoNothingCollision);
        state.DoOnCollisionStay = m.ConfigureDelegate("OnCollisionStay", DoNothingCollision);
        state.enterState = m.ConfigureDelegate("Enter", DoNothingCoroutine);
        state.exitState = m.ConfigureDelegate("Exit", DoNothingCoroutine);
        EnableGUI();
        StartRoutine(state.enterState);
        OnChangeState();
    }

    private T ConfigureDelegate<T>(string methodRoot, T @default) where T : Delegate
    {
        object key = (object?)state.currentState ?? NoState;
        if (!_cache.TryGetValue(key, out var lookup))
            _cache[key] = lookup = new Dictionary<string, Delegate>(StringComparer.Ordinal);
        if (lookup.TryGetValue(methodRoot, out var cached))
            return (T)cached;
        T chosen = @default;
        string name = NameOf(state.currentState) + methodRoot;
        if (m_Handlers.TryGet(name, out var found))
        {
            chosen = found as T ?? throw new InvalidOperationException(
                "The state handler '" + name + "' is a " + found.GetType().Name + ", but its slot takes a " + typeof(T).Name + ".");
        }
        lookup[methodRoot] = chosen;
        return chosen;
    }

    private void Represent(GameObject gameObjectToRepresent)
    {
        gameObject = gameObjectToRepresent;
        transform = gameObjectToRepresent.Transform;
        OnRepresent();
    }

    private void StartRoutine(Func<IEnumerator> factory) => stateMachine.StartCoroutine(factory());

    // A default routine factory makes a routine that ends at once; skipping it keeps the
    // per-frame forwarding free of allocations without any visible difference.
    private void StartSlot(Func<IEnumerator> factory)
    {
        if (factory != DoNothingCoroutine)
            StartRoutine(factory);
    }

    private static bool SameState(Enum? a, Enum? b) =>
        Equals(a, b) || string.Equals(NameOf(a), NameOf(b), StringComparison.Ordinal);

    private static string NameOf(Enum? value) => value?.ToString() ?? "";

    /// <summary>The handlers bound for the current state; no slot is ever empty.</summary>
    public sealed class State
    {
        public Action DoUpdate = DoNothing;
        public Action DoLateUpdate = DoNothing;
        public Action DoFixedUpdate = DoNothing;
        public Func<IEnumerator> DoUpdateCoroutine = DoNothingCoroutine;
        public Func<IEnumerator> DoLateUpdateCoroutine = DoNothingCoroutine;
        public Func<IEnumerator> DoFixedUpdateCoroutine = DoNothingCoroutine;
        public Action<Component> DoOnTriggerEnter = DoNothingCollider;
        public Action<Component> DoOnTriggerStay = DoNothingCollider;
        public Action<Component> DoOnTriggerExit = DoNothingCollider;
        public Action<Collision2D> DoOnCollisionEnter = DoNothingCollision;
        public Action<Collision2D> DoOnCollisionStay = DoNothingCollision;
        public Action<Collision2D> DoOnCollisionExit = DoNothingCollision;
        public Action DoOnMouseEnter = DoNothing;
        public Action DoOnMouseUp = DoNothing;
        public Action DoOnMouseDown = DoNothing;
        public Action DoOnMouseOver = DoNothing;
        public Action DoOnMouseExit = DoNothing;
        public Action DoOnMouseDrag = DoNothing;
        public Action DoOnGUI = DoNothing;
        public Func<IEnumerator> enterState = DoNothingCoroutine;
        public Func<IEnumerator> exitState = DoNothingCoroutine;
        public Enum? currentState;
        public StateMachineBase? executingStateMachine;
    }

    private sealed class EmptyRoutine : IEnumerator
    {
        public static readonly EmptyRoutine Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }
}
