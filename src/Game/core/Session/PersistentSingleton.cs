namespace CrumpleZone.Core;

/// <summary>
/// A component that exists once for the whole run. At creation the first one claims the instance, becomes a
/// top-level object and is kept alive across scene loads; a later one loses only its component, not its object.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>
{
    private static T? _instance;

    static PersistentSingleton()
    {
        Engine.ResetHooks += () => _instance = null;
    }

    public static T? Instance => _instance.Alive() ? _instance : null;

    public override void Awake()
    {
        if (_instance.Alive() && !ReferenceEquals(_instance, this))
        {
            GameObject.Destroy(this);
            return;
        }
        _instance = (T)this;
        Transform.SetParent(null);
        GameObject.DontDestroyOnLoad(GameObject);
        OnInstanceAwake();
    }

    /// <summary>Creation of the instance that won; the losing duplicates never get here.</summary>
    protected virtual void OnInstanceAwake()
    {
    }
}
