namespace CrumpleZone.Freemode;

/// <summary>
/// Counts the distance the player's car drives on its wheels for the driving quest: whole tenths of a kilometre are
/// reported and the rest is kept for the next report, so slow driving counts too. Other cars report nothing.
/// </summary>
public sealed class QuestDistance : Component
{
    public const string PlayerTag = "Player";
    private const float TenthMetres = 100f;

    private VehicleController? _controller;
    private double _metres;

    /// <summary>Metres driven and not yet reported.</summary>
    public float PendingMetres => (float)_metres;

    public static void AttachTo(GameObject car, CrumpleZone.Garage.Models.CarModel? model)
    {
        if (car.GetComponent<VehicleController>() != null && car.GetComponent<QuestDistance>() == null) car.AddComponent<QuestDistance>();
    }

    public override void Awake() => _controller = GetComponent<VehicleController>();

    public override void FixedUpdate()
    {
        var c = _controller;
        if (c == null || c.IsDestroyed || c.IsInAir || !CompareTag(PlayerTag)) return;
        Count(c.Velocity.Length() * Time.FixedDeltaTime);
    }

    /// <summary>Adds metres driven; whole tenths of a kilometre go to the quests, the rest waits.</summary>
    public void Count(float metres)
    {
        if (!(metres > 0f) || !float.IsFinite(metres)) return;
        _metres += metres;
        var tenths = (int)(_metres / TenthMetres);
        if (tenths <= 0) return;
        _metres -= tenths * TenthMetres;
        QuestPanel.IncrementProgress(QuestType.DriveDistance, tenths / 10f);
    }
}
