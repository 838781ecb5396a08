namespace CrumpleZone.Core;

/// <summary>
/// A component a scene has one of, published as <see cref="Instance"/> from its <c>Awake</c> until it is destroyed
/// (a newer one takes over; an engine reset forgets it).
/// </summary>
public abstract class SceneInstance<T> : Component where T : SceneInstance<T>
{
    static SceneInstance() => Engine.ResetHooks += () => Instance = null;

    /// <summary>The scene's one, or null.</summary>
    public static T? Instance { get; private set; }

    public override void Awake() => Instance = (T)this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
