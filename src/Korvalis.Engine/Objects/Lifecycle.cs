/*
 * Drives behaviours through their stages and owns the lists the frame passes run over. Objects
 * report activation, parenting and destruction here; Activate and Enable then put a behaviour into
 * the lists for the hooks it overrides and queue its Start. FlushStarts empties that queue, the
 * Run methods walk the lists, and FlushDestroys carries out the queued destruction. Stage,
 * IsEnabledNow and StartQueued on the behaviour are set before the matching callback runs, so a
 * callback that switches things on or off can re-enter without repeating a step.
 */
using Korvalis.Engine.Physics;

namespace Korvalis.Engine.Objects;

/// <summary>
/// Keeps the scene's root objects and the behaviours that receive each per-frame call,
/// runs Awake, OnEnable, Start, OnDisable and OnDestroy at the right moments, and
/// destroys objects at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Kept in static fields so a pass creates no delegates. The guard sits around each single
    /// call, so one behaviour that throws doesn't end the pass for the rest.
    /// </summary>
    private static readonly Action<Behaviour> CallUpdate = static b => Guard(b, static x => x.Update());
    private static readonly Action<Behaviour> CallLateUpdate = static b => Guard(b, static x => x.LateUpdate());
    private static readonly Action<Behaviour> CallFixedUpdate = static b => Guard(b, static x => x.FixedUpdate());

    private readonly List<GameObject> m_Roots = [];
    private readonly List<Behaviour> m_PendingStart = [];
    private readonly List<GameObject> m_DestroyObjects = [];
    private readonly List<Component> m_DestroyComponents = [];
    private readonly BehaviourList m_Update = new(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
    private readonly BehaviourList m_LateUpdate = new(static b => b.LateUpdateSlot, static (b, s) => b.LateUpdateSlot = s);
    private readonly BehaviourList m_FixedUpdate = new(static b => b.FixedUpdateSlot, static (b, s) => b.FixedUpdateSlot = s);

    public IReadOnlyList<GameObject> Roots => m_Roots;

    public void AddRoot(GameObject obj) => m_Roots.Add(obj);

    public void OnParentChanged(GameObject obj)
    {
        if (obj.Transform.Parent is null)
        {
            // A new object is already listed by its constructor, so the check prevents a second
            // entry.
            if (!m_Roots.Contains(obj))
                m_Roots.Add(obj);
        }
        else
        {
            m_Roots.Remove(obj);
        }
    }

    public void Activate(Behaviour b)
    {
        if (b.Stage == LifeStage.Destroyed)
            return;
        if (b.Stage == LifeStage.Created)
        {
            // Set before the call, so an Awake that toggles its own object isn't run again. Awake
            // runs even for a behaviour that is switched off.
            b.Stage = LifeStage.Awake;
            Guard(b, static x => x.Awake());
        }
        // Tested after Awake, which may have disabled the behaviour or deactivated its object.
        if (b.Enabled && b.IsActiveAndEnabled)
            Enable(b);
    }

    public void Deactivate(Behaviour b)
    {
        if (b.Stage is LifeStage.Created or LifeStage.Destroyed)
            return;
        // Routines end when the object goes inactive; switching off only the behaviour takes the
        // other path, through OnBehaviourEnabledChanged, and leaves them running.
        b.StopAllCoroutines();
        if (b.Enabled)
            Disable(b);
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake a change needs no action here, since Activate reads Enabled later.
        if (b.IsDestroyed || b.GameObject.IsTemplate || !b.GameObject.ActiveInHierarchy || b.Stage is LifeStage.Created or LifeStage.Destroyed)
            return;
        if (b.Enabled)
            Enable(b);
        else
            Disable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.IsEnabledNow)
            return;
        b.IsEnabledNow = true;
        var hooks = HookSet.Of(b.GetType());
        // Joins the lists before OnEnable, so an OnEnable that sets Enabled to false is taken out
        // again by the nested Disable. A behaviour added during a pass is first called in the next
        // one.
        if ((hooks & Hooks.Update) != 0)
            m_Update.Add(b);
        if ((hooks & Hooks.LateUpdate) != 0)
            m_LateUpdate.Add(b);
        if ((hooks & Hooks.FixedUpdate) != 0)
            m_FixedUpdate.Add(b);
        Guard(b, static x => x.OnEnable());
        // StartQueued stops a second entry when OnEnable switched the behaviour off and on again.
        if (b.Stage == LifeStage.Awake && !b.StartQueued)
        {
            b.StartQueued = true;
            m_PendingStart.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.IsEnabledNow)
            return;
        b.IsEnabledNow = false;
        m_Update.Remove(b);
        m_LateUpdate.Remove(b);
        m_FixedUpdate.Remove(b);
        Guard(b, static x => x.OnDisable());
    }

    /// <summary>Runs Start for behaviours enabled since the last flush.</summary>
    public void FlushStarts()
    {
        // Count is read anew each round, so a behaviour enabled by another's Start is started in
        // this same flush.
        for (int i = 0; i < m_PendingStart.Count; i++)
        {
            var b = m_PendingStart[i];
            b.StartQueued = false;
            // One that is switched off by now is dropped with its stage still Awake, so the next
            // Enable queues it again.
            if (b.Stage == LifeStage.Awake && b.IsActiveAndEnabled)
            {
                b.Stage = LifeStage.Started;
                Guard(b, static x => x.Start());
            }
        }
        m_PendingStart.Clear();
    }

    public void RunFixedUpdate() => m_FixedUpdate.ForEach(CallFixedUpdate);

    public void RunUpdate() => m_Update.ForEach(CallUpdate);

    public void RunLateUpdate() => m_LateUpdate.ForEach(CallLateUpdate);

    /// <summary>Delivers a contact-begin event to every live behaviour on the object that handles contacts.</summary>
    public static void DeliverContact(GameObject obj, Collision2D collision)
    {
        var components = obj.Components;
        // Indexing the live list tolerates a handler that adds components, where an enumerator
        // would throw.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsActiveAndEnabled && (HookSet.Of(b.GetType()) & Hooks.Contact) != 0)
            {
                try
                {
                    b.OnCollisionEnter2D(collision);
                }
                catch (Exception e)
                {
                    Runtime.ReportException(e);
                }
            }
        }
    }

    /// <summary>Sends a pause, focus or quit notification to every active behaviour that handles it.</summary>
    public void Broadcast(Hooks hook, bool value)
    {
        // Walks snapshots here and below, because handlers may create, move or reparent objects.
        foreach (var root in m_Roots.ToArray())
            BroadcastTo(root, hook, value);
    }

    private static void BroadcastTo(GameObject obj, Hooks hook, bool value)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not Behaviour b || !b.IsActiveAndEnabled || (HookSet.Of(b.GetType()) & hook) == 0)
                continue;
            try
            {
                // Expects a single flag: Pause and Focus combined (24) would pass the mask test
                // above but match no case.
                switch (hook)
                {
                    case Hooks.Pause:
                        b.OnApplicationPause(value);
                        break;
                    case Hooks.Focus:
                        b.OnApplicationFocus(value);
                        break;
                    case Hooks.Quit:
                        b.OnApplicationQuit();
                        break;
                }
            }
            catch (Exception e)
            {
                Runtime.ReportException(e);
            }
        }
        foreach (var child in obj.Transform.Children.ToArray())
            BroadcastTo(child.GameObject, hook, value);
    }

    public void QueueDestroy(GameObject obj)
    {
        // Lets GameObject.Destroy ignore repeated calls for the same object.
        obj.IsDestroyPending = true;
        m_DestroyObjects.Add(obj);
    }

    public void QueueDestroy(Component c) => m_DestroyComponents.Add(c);

    /// <summary>Destroys what was queued during the frame.</summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < m_DestroyComponents.Count; i++)
        {
            var c = m_DestroyComponents[i];
            // A component can be queued twice; the first entry detaches it and the second is
            // skipped here.
            if (c.IsDestroyed)
                continue;
            if (c is Behaviour b)
                DestroyBehaviour(b);
            c.GameObject.RemoveComponent(c);
        }
        m_DestroyComponents.Clear();
        // An object queued by an OnDestroy in this loop is still handled now, while a component
        // queued here waits for the next flush.
        for (int i = 0; i < m_DestroyObjects.Count; i++)
            DestroyNow(m_DestroyObjects[i]);
        m_DestroyObjects.Clear();
    }

    /// <summary>Destroys an object and its subtree at once.</summary>
    public void DestroyNow(GameObject obj)
    {
        // If a parent and its child are both queued, the child may already have gone with the
        // parent.
        if (obj.IsDestroyed)
            return;
        DestroyTree(obj);
        obj.Transform.DetachFromParent();
        m_Roots.Remove(obj);
    }

    private void DestroyTree(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b)
                DestroyBehaviour(b);
        }
        foreach (var child in obj.Transform.Children.ToArray())
            DestroyTree(child.GameObject);
        // Marked last, so OnDestroy in the subtree still sees this object as not destroyed.
        obj.IsDestroyed = true;
    }

    private void DestroyBehaviour(Behaviour b)
    {
        if (b.Stage == LifeStage.Destroyed)
            return;
        // A behaviour that never woke gets neither OnDisable nor OnDestroy. For the others, the
        // stage changes between the two calls, so enabling it again from OnDestroy has no effect.
        bool wasAwake = b.Stage != LifeStage.Created;
        if (wasAwake)
            Deactivate(b);
        b.Stage = LifeStage.Destroyed;
        if (wasAwake)
            Guard(b, static x => x.OnDestroy());
    }

    /// <summary>Destroys every root that is not kept across scene loads.</summary>
    public void UnloadScene()
    {
        // Needs a copy, since DestroyNow removes entries from m_Roots.
        foreach (var root in m_Roots.ToArray())
        {
            if (!root.KeepAcrossScenes)
                DestroyNow(root);
        }
        // Behaviours on kept roots stay queued and still get their Start.
        m_PendingStart.RemoveAll(static b => b.Stage == LifeStage.Destroyed);
    }

    private static void Guard(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Runtime.ReportException(e);
        }
    }
}
