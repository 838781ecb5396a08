namespace CrumpleZone.Damage.Breakables;

/// <summary>A small loose piece that goes away one second of game time after it is switched on.</summary>
public sealed class FracturedPieces : Component
{
    public const float Lifetime = 1f;

    public override void OnEnable() => StartCoroutine(DestroyLater(this, Lifetime));

    internal static IEnumerator DestroyLater(Component owner, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (owner.Alive()) GameObject.Destroy(owner.GameObject);
    }
}

/// <summary>Destroys its object <see cref="AutoDestrTime"/> seconds of game time after it is switched on.</summary>
public sealed class SelfDestructionByTimer : Component
{
    /// <summary>Seconds of game time (scene data).</summary>
    public float AutoDestrTime { get; set; } = 5f;

    public override void OnEnable() => StartCoroutine(FracturedPieces.DestroyLater(this, MathF.Max(0f, AutoDestrTime)));
}

/// <summary>
/// The scene's debris holder: its first child is the container the loose pieces are collected in. Level controllers
/// call <see cref="ClearFractures"/> when a level restarts or resets.
/// </summary>
public sealed class FracturesClear : SceneInstance<FracturesClear>
{
    public const float ClearDelay = 2f;

    /// <summary>Two seconds of game time from now, destroys the first child (the debris container).</summary>
    public void ClearFractures()
    {
        if (!IsActiveAndEnabled) return;
        StartCoroutine(Clear());
    }

    private IEnumerator Clear()
    {
        DebugLog.Log("Clear start");
        yield return new WaitForSeconds(ClearDelay);
        if (Transform.ChildCount > 0) GameObject.Destroy(Transform.GetChild(0).GameObject);
    }
}

/// <summary>
/// On its first frame gives the pieces object of the fracturable on the same object this object's local position and
/// rotation, so pieces kept beside the object (under the same parent) line up with it. Pieces kept under the object
/// itself already follow it and are left alone.
/// </summary>
public sealed class SetFracturesPosition : Component
{
    public override void Start()
    {
        var fracturable = GetComponent<Fracturable>();
        var pieces = fracturable?.PiecesRoot;
        if (pieces == null || pieces.GameObject.IsDestroyed || pieces.Parent != Transform.Parent) return;
        pieces.LocalPosition = Transform.LocalPosition;
        pieces.LocalRotation = Transform.LocalRotation;
    }
}
