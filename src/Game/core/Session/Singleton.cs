namespace CrumpleZone.Core;

/// <summary>
/// A component found or created on demand. <see cref="Instance"/> looks for an existing T among the loaded
/// objects and, when there is none, creates an object "(singleton) T" carrying one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;

    static Singleton()
    {
        Engine.ResetHooks += () => _instance = null;
    }

    public static bool HasInstance => _instance.Alive() || GameObject.FindObjectOfType<T>(includeInactive: true) != null;

    public static T Instance
    {
        get
        {
            if (_instance.Alive()) return _instance!;
            _instance = GameObject.FindObjectOfType<T>(includeInactive: true);
            if (_instance == null)
            {
                var go = new GameObject("(singleton) " + typeof(T).Name);
                _instance = go.AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>
    /// Claims the instance and keeps this object alive across scene loads; when another instance already exists,
    /// destroys this object instead and answers false.
    /// </summary>
    public bool SetDontDestroy()
    {
        if (_instance.Alive() && !ReferenceEquals(_instance, this))
        {
            GameObject.Destroy(GameObject);
            return false;
        }
        _instance ??= (T)this;
        if (!_instance.Alive()) _instance = (T)this;
        GameObject.DontDestroyOnLoad(GameObject);
        return true;
    }
}
