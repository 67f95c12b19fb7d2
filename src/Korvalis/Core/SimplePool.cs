using System.Numerics;
using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;

namespace Korvalis.Core;

/// <summary>
/// Keeps scene objects made from a template for reuse, one pool per template, so that a level
/// never creates or destroys objects while it is played. Idle objects are deactivated and
/// parked under <see cref="hidePosition"/>; the most recently returned is reused first.
/// </summary>
/// <remarks>The pools own neither the templates nor the objects' lifetimes: objects die with
/// their scene, and a pool skips the empty references left behind. Main thread only.</remarks>
public static class SimplePool
{
    public const int DEFAULT_POOL_SIZE = 5;

    /// <summary>Where idle objects are parked; may be none.</summary>
    public static Transform? hidePosition
    {
        get => S.HidePosition;
        set => S.HidePosition = value;
    }

    /// <summary>
    /// Whether <see cref="Preload"/> makes its objects when they are first taken instead of at
    /// once (off by default). A pool filled on demand hands out the same objects, with the same
    /// names, in the same order and parked the same way as one filled up front, so a run plays
    /// the same either way; it only skips making objects a run never takes. A replay check takes
    /// it: it plays one run and is done, and a run takes a few of the thousands a level keeps ready.
    /// </summary>
    public static bool FillsOnDemand
    {
        get => S.FillsOnDemand;
        set => S.FillsOnDemand = value;
    }

    /// <summary>Number of pools in the registry, 0 before the first <see cref="Init"/>.</summary>
    public static int PoolCount => S.Pools?.Count ?? 0;

    /// <summary>Creates the registry if needed and a pool of capacity <paramref name="qty"/> for a template that has none.</summary>
    public static void Init(GameObject? prefab = null, int qty = DEFAULT_POOL_SIZE)
    {
        if (S.Pools is null)
        {
            S.Pools = new Dictionary<GameObject, Pool>(ReferenceEqualityComparer.Instance);
        }
        if (prefab is not null && !S.Pools.ContainsKey(prefab))
            S.Pools[prefab] = new Pool(prefab, qty);
    }

    /// <summary>Makes sure the template's pool holds at least <paramref name="qty"/> idle objects.</summary>
    public static void Preload(GameObject prefab, int qty = 1)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentOutOfRangeException.ThrowIfNegative(qty);
        Init(prefab, qty);
        if (FillsOnDemand && S.Pools![prefab].Reserve(qty))
            return;
        var at = ParkingPoint();
        var spawned = new GameObject[qty];
        for (int i = 0; i < qty; i++)
            spawned[i] = Spawn(prefab, at);
        for (int i = 0; i < qty; i++)
            Despawn(spawned[i]);
    }

    public static GameObject Spawn(GameObject prefab, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        Init(prefab, DEFAULT_POOL_SIZE);
        return S.Pools![prefab].Spawn(pos);
    }

    /// <summary>Returns an object to its pool, or destroys it when no pool made it.</summary>
    public static void Despawn(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var member = obj.GetComponent<PoolMember>();
        if (member?.myPool is { } pool)
        {
            pool.Despawn(obj);
            return;
        }
        Log.Info("Object '" + obj.Name + "' wasn't spawned from a pool. Destroying it instead.");
        GameObject.Destroy(obj);
    }

    /// <summary>Destroys every idle object of every pool and forgets all pools.</summary>
    public static void Purge()
    {
        if (S.Pools is null)
            return;
        foreach (var pool in S.Pools.Values)
            pool.Purge();
        S.Pools.Clear();
    }

    /// <summary>Destroys the idle objects of one template's pool and forgets that pool.</summary>
    public static void Purge(GameObject prefab)
    {
        if (S.Pools is null || !S.Pools.Remove(prefab, out var pool))
            return;
        pool.Purge();
    }

    /// <summary>The pool of a template, or null.</summary>
    public static Pool? GetPool(GameObject prefab) => S.Pools is not null && S.Pools.TryGetValue(prefab, out var pool) ? pool : null;

    private static Vector3 ParkingPoint() =>
        hidePosition is { } hide && !hide.GameObject.IsDestroyed ? hide.Position : Vector3.Zero;

    /// <summary>The idle copies of one template.</summary>
    public sealed class Pool
    {
        private readonly Stack<GameObject> inactive;
        private int nextId = 1;

        /// <summary>
        /// Objects a preload owes, not made yet: they lie under every idle object, the one to be
        /// made next on top, as a preload would have left them.
        /// </summary>
        private int reserved;

        /// <summary>The number of the owed object at the bottom; the one on top is this plus <see cref="reserved"/> - 1.</summary>
        private int owedFirst;

        public Pool(GameObject prefab, int initCount)
        {
            ArgumentNullException.ThrowIfNull(prefab);
            this.prefab = prefab;
            inactive = new Stack<GameObject>(initCount);
        }

        public GameObject prefab { get; }

        /// <summary>Idle objects, destroyed ones and those owed by a preload filled on demand included.</summary>
        public int InactiveCount => inactive.Count + reserved;

        /// <summary>
        /// Owes <paramref name="qty"/> idle objects instead of making them, where that leaves the
        /// pool as a preload would: only while it holds no idle object and owes none. The objects
        /// take the numbers a preload would have given them.
        /// </summary>
        internal bool Reserve(int qty)
        {
            if (inactive.Count > 0 || reserved > 0)
                return false;
            reserved = qty;
            owedFirst = nextId;
            nextId += qty;
            return true;
        }

        public GameObject Spawn(Vector3 pos)
        {
            while (inactive.Count > 0)
            {
                var idle = inactive.Pop();
                if (idle.IsDestroyed || idle.IsDestroyPending)
                    continue;
                idle.Transform.Position = pos;
                idle.SetActive(true);
                return idle;
            }
            if (reserved > 0)
            {
                var owed = MakeOwed();
                owed.Transform.Position = pos;
                owed.SetActive(true);
                return owed;
            }
            var made = CreateNewObject();
            made.Transform.Position = pos;
            made.SetActive(true);
            return made;
        }

        public void Despawn(GameObject obj)
        {
            ArgumentNullException.ThrowIfNull(obj);
            Park(obj);
            if (!inactive.Contains(obj))
                inactive.Push(obj);
        }

        private static void Park(GameObject obj)
        {
            obj.SetActive(false);
            if (hidePosition is { } hide && !hide.GameObject.IsDestroyed)
            {
                obj.Transform.SetParent(hide, worldPositionStays: false);
                obj.Transform.LocalPosition = Vector3.Zero;
            }
        }

        public void Purge()
        {
            reserved = 0;
            while (inactive.Count > 0)
            {
                var idle = inactive.Pop();
                if (!idle.IsDestroyed)
                    GameObject.Destroy(idle);
            }
            inactive.Clear();
        }

        private GameObject DefaultObject()
        {
            var at = hidePosition is { } hide && !hide.GameObject.IsDestroyed ? hide.Position : new Vector3(-10f, 0f, 0f);
            var copy = GameObject.Instantiate(prefab, at);
            copy.Transform.Rotation = 0f;
            return copy;
        }

        private GameObject CreateNewObject() => Make(nextId++);

        private GameObject Make(int number)
        {
            var obj = DefaultObject();
            obj.Name = prefab.Name + " (" + number + ")";
            obj.AddComponent<PoolMember>().myPool = this;
            obj.SetActive(false);
            return obj;
        }

        /// <summary>Makes the owed object on top and takes it through what a preload does to each: switched on at the parking point, then parked.</summary>
        private GameObject MakeOwed()
        {
            reserved--;
            var obj = Make(owedFirst + reserved);
            obj.Transform.Position = ParkingPoint();
            obj.SetActive(true);
            Park(obj);
            return obj;
        }
    }

    /// <summary>Marks an object made by a pool and points back to that pool.</summary>
    public sealed class PoolMember : Component
    {
        public Pool? myPool;
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of SimplePool.</summary>
    private sealed class State
    {
        public Dictionary<GameObject, Pool>? Pools;
        public Transform? HidePosition;
        public bool FillsOnDemand;
    }
}
