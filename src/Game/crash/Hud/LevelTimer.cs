using CrumpleZone.Damage;

namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The level's clock: once started it counts game time up to <see cref="timer"/> (150 s) and shows what is left
/// ("0.00"), grey while more than 15 s remain, then red and pulsing. At zero the player's car is wrecked, which ends
/// the run through the results panel.
/// </summary>
public sealed class LevelTimer : Component
{
    public const float AllowedSeconds = 150f;
    public const float WarningSeconds = 15f;
    public const string PulseBool = "pulse";
    public static readonly Color CalmColor = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color WarningColor = Color.FromFloats(1f, 0f, 0f, 1f);

    // ---- settings ----

    public UiText? timeText { get; set; }
    public UiAnimator? Animator { get; set; }

    // ---- state ----

    /// <summary>Seconds counted.</summary>
    public float time { get; private set; }
    /// <summary>Seconds allowed.</summary>
    public float timer { get; set; } = AllowedSeconds;
    public bool enableTimer { get; set; }
    public float Remaining => MathF.Max(timer - time, 0f);

    public override void Start() => timer = AllowedSeconds;

    public void StartTimer() => enableTimer = true;

    public override void Update()
    {
        if (!enableTimer) return;
        time += Time.DeltaTime;
        var left = timer - time;
        if (timeText.Alive())
        {
            timeText!.Text = MathF.Max(left, 0f).ToString("0.00", CultureInfo.InvariantCulture);
            if (left > WarningSeconds) timeText.Color = CalmColor;
            else
            {
                Animator?.SetBool(PulseBool, true);
                timeText.Color = WarningColor;
            }
        }
        if (time < timer) return;
        enableTimer = false;
        DebugLog.Log("[LevelTimer].Update() time is up");
        CarContainer.Instance?.currCar?.GetComponent<CarHealth>()?.WreckCar();
    }
}
