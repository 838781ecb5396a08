/*
 * Keeps developer flags and hide switches in one manager that survives scene loads; a scene
 * component reads the Android switch as it wakes and deactivates its listed objects.
 */
namespace CrumpleZone.Core;

/// <summary>Developer switches: named flags and whether to hide developer-only objects.</summary>
public sealed class DevModeManager : Singleton<DevModeManager>
{
    public sealed record DevFlag(string key, bool isEnable);

    public bool hideObjectsOnIOS { get; set; } = true;
    public bool hideObjectsOnAndroid { get; set; } = true;
    public List<DevFlag> flags { get; set; } = new();

    public bool HideObjectsOnIOS => hideObjectsOnIOS;
    public bool HideObjectsOnAndroid => hideObjectsOnAndroid;

    /// <summary>
    /// A second manager has its whole object destroyed here, so its flags go with it.
    /// </summary>
    public override void Awake() => SetDontDestroy();

    /// <summary>
    /// The first entry with the key wins; matching is case-sensitive, and an unknown key gives
    /// false.
    /// </summary>
    public bool GetFlag(string _key)
    {
        foreach (var f in flags)
        {
            if (f.key == _key) return f.isEnable;
        }
        return false;
    }
}

/// <summary>Hides developer-only objects of a scene when the manager says so (the default).</summary>
public sealed class DevModeClient : Component
{
    public List<GameObject> objectsForHideOnIOS { get; set; } = new();
    public List<GameObject> objectsForHideOnAndroid { get; set; } = new();

    public override void Awake()
    {
        // Instance creates a manager when none is loaded, and its default of true then hides the
        // objects.
        if (!DevModeManager.Instance.HideObjectsOnAndroid) return;
        foreach (var go in objectsForHideOnAndroid)
        {
            if (go.Alive()) go.SetActive(false);
        }
    }
}
