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

    /// <summary>
    /// For a component of which the first one stays: takes the instance, unless another live one has it; then this
    /// object goes (after <paramref name="duplicateNote"/> in the log, when given) and the answer is false.
    /// </summary>
    protected bool TakeInstance(string? duplicateNote = null)
    {
        if (Instance.Alive() && !ReferenceEquals(Instance, this))
        {
            if (duplicateNote != null) DebugLog.Log(duplicateNote);
            GameObject.Destroy(GameObject);
            return false;
        }
        Instance = (T)this;
        return true;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
