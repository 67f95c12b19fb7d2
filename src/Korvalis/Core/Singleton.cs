using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;

namespace Korvalis.Core;

/// <summary>
/// Base of the long-lived services. <see cref="Instance"/> finds the service in the scene or
/// creates it on an object of its own that survives scene loads, and calls <see cref="Init"/>
/// once for a service it created. After the quit notification no instance is handed out.
/// </summary>
/// <remarks>Creation is guarded by a per-type lock that is re-entrant: the creation hook takes
/// it again on the same thread while <see cref="Instance"/> holds it.</remarks>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static readonly object Lock = new();
    private static T? s_Instance;
    private static bool s_ApplicationIsQuitting;
    private static bool s_ResetRegistered;

    /// <summary>The service, created on first use; null while the application is quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (s_ApplicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (Lock)
            {
                if (s_Instance is not null && !s_Instance.IsDestroyed)
                    return s_Instance;
                RegisterReset();
                var found = GameObject.FindObjectsOfType<T>();
                s_Instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return s_Instance;
                }
                if (s_Instance is null)
                {
                    var singleton = new GameObject();
                    s_Instance = singleton.AddComponent<T>();
                    singleton.Name = typeof(T).Name;
                    s_Instance.Init();
                    GameObject.DontDestroyOnLoad(singleton);
                    Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Log.Info("[Singleton] Using instance already created: " + s_Instance.GameObject.Name);
                }
                return s_Instance;
            }
        }
    }

    /// <summary>Whether the application is quitting, so that no instance is handed out.</summary>
    public static bool IsApplicationQuitting => s_ApplicationIsQuitting;

    /// <summary>Called once, right after <see cref="Instance"/> created the service.</summary>
    public virtual void Init()
    {
    }

    /// <summary>The creation hook: the first component of the type becomes the instance; a later one destroys its object.</summary>
    protected override void Awake()
    {
        lock (Lock)
        {
            RegisterReset();
            if (s_Instance is null || s_Instance.IsDestroyed)
            {
                s_Instance = (T)this;
                GameObject.DontDestroyOnLoad(GameObject);
            }
            else if (s_Instance != this)
            {
                Log.Error(GameObject.Name + " Destroy !!!");
                GameObject.Destroy(GameObject);
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        Log.Info("OnApplicationQuit " + GameObject.Name);
        s_ApplicationIsQuitting = true;
    }

    private static void RegisterReset()
    {
        if (s_ResetRegistered)
            return;
        s_ResetRegistered = true;
        StaticState.Register(static () =>
        {
            lock (Lock)
            {
                s_Instance = null;
                s_ApplicationIsQuitting = false;
                s_ResetRegistered = false;
            }
        });
    }
}
