using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;

namespace Korvalis.Core;

/// <summary>
/// Base of the long-lived services. <see cref="Instance"/> finds the service in the scene or
/// creates it on an object of its own that survives scene loads, and calls <see cref="Init"/>
/// once for a service it created. After the quit notification no instance is handed out.
/// </summary>
/// <remarks>Each runtime has its own instance, which dies with it. Creation is guarded by a
/// per-runtime, per-type lock that is re-entrant: the creation hook takes it again on the same
/// thread while <see cref="Instance"/> holds it.</remarks>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static Door S => Runtime.Current.State<Door>();

    /// <summary>The service, created on first use; null while the application is quitting.</summary>
    public static T? Instance
    {
        get
        {
            var door = S;
            if (door.Quitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (door.Gate)
            {
                if (door.Instance is not null && !door.Instance.IsDestroyed)
                    return door.Instance;
                var found = GameObject.FindObjectsOfType<T>();
                door.Instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return door.Instance;
                }
                if (door.Instance is null)
                {
                    var singleton = new GameObject();
                    door.Instance = singleton.AddComponent<T>();
                    singleton.Name = typeof(T).Name;
                    door.Instance.Init();
                    GameObject.DontDestroyOnLoad(singleton);
                    Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Log.Info("[Singleton] Using instance already created: " + door.Instance.GameObject.Name);
                }
                return door.Instance;
            }
        }
    }

    /// <summary>Whether the application is quitting, so that no instance is handed out.</summary>
    public static bool IsApplicationQuitting => S.Quitting;

    /// <summary>Called once, right after <see cref="Instance"/> created the service.</summary>
    public virtual void Init()
    {
    }

    /// <summary>The creation hook: the first component of the type becomes the instance; a later one destroys its object.</summary>
    protected override void Awake()
    {
        var door = S;
        lock (door.Gate)
        {
            if (door.Instance is null || door.Instance.IsDestroyed)
            {
                door.Instance = (T)this;
                GameObject.DontDestroyOnLoad(GameObject);
            }
            else if (door.Instance != this)
            {
                Log.Error(GameObject.Name + " Destroy !!!");
                GameObject.Destroy(GameObject);
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        Log.Info("OnApplicationQuit " + GameObject.Name);
        S.Quitting = true;
    }


    /// <summary>One runtime's instance of the service.</summary>
    private sealed class Door
    {
        public readonly Lock Gate = new();
        public T? Instance;
        public bool Quitting;
    }
}
