namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The wall test's ejector on the player's car (added by the level with its cameras and itself as
/// <see cref="CrashTestEjector.Host"/>). The first trigger volume the car enters records its speed as the launch
/// speed; the first contact with a "wall" (or the eject key) throws the dummy out as the crash-test ejector does,
/// hiding the driving controls as well. Once per round.
/// </summary>
public sealed class impactBehaviour : CrashTestEjector
{
    public const string GameControllerTag = "GameController";

    /// <summary>The level camera's pivot (scene data; kept for the level).</summary>
    public Transform? impactCamPivot { get; set; }
    /// <summary>The wall's place (scene data; kept for the level).</summary>
    public Transform? wallPos { get; set; }
    /// <summary>The launch speed has been recorded.</summary>
    public bool check { get; set; }

    public override void Start()
    {
        base.Start();
        Host ??= FindHost();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (check) return;
        check = true;
        var speed = Car.Alive() ? Car!.Speed : 0f;
        (Host ??= FindHost())?.RecordLaunchSpeed(speed);
    }

    protected override void BeforeThrow() => (Host ??= FindHost())?.HideDrivingControls();

    private static IDummyEjectionHost? FindHost() =>
        GameObject.FindWithTag(GameControllerTag)?.GetComponent<IDummyEjectionHost>();
}
