namespace CrumpleZone.Crash.Levels;

/// <summary>How a level's best result is kept in the settings store.</summary>
public enum BestKind
{
    /// <summary>A whole number (km/h or walls).</summary>
    Int,
    /// <summary>A speed in km/h, truncated to a whole number wherever it is shown.</summary>
    Float,
}

/// <summary>Which dummy ejector the level gives the player's car (the car's own ejector is always there).</summary>
public enum DummyEjectorKind
{
    None,
    /// <summary>The impact tests' ejector: slow motion, the look-at camera and the slide after the dummy.</summary>
    Impact,
    /// <summary>The wall test's ejector, which also records the speed at the car's first trigger.</summary>
    WallTest,
}

/// <summary>What the level's trigger volume does when the player's car (or, for an impact, any body) enters it.</summary>
public enum TriggerAction
{
    /// <summary>The impact: the speed is recorded and the round's end begins.</summary>
    Impact,
    /// <summary>Only records the car's speed (the dummy's flight ends the round).</summary>
    SpeedTrap,
}

/// <summary>What ends a round.</summary>
public enum RoundEndKind
{
    /// <summary>A fixed delay after the impact.</summary>
    Delay,
    /// <summary>The car has nearly stopped after the impact; then a delay and the end camera's slide.</summary>
    CarStopped,
    /// <summary>The camera sliding after the thrown dummy has arrived.</summary>
    DummySlide,
    /// <summary>The level's finish zone ends the round (<see cref="FinishTrigger"/>).</summary>
    Finish,
}

/// <summary>When a round ends, and what happens meanwhile.</summary>
public sealed record RoundEndRules
{
    public RoundEndKind On { get; init; } = RoundEndKind.Delay;
    /// <summary>Seconds from the impact (or from the car stopping) to the results.</summary>
    [DataRange(0, 60)] public float After { get; init; } = 7f;
    /// <summary>The delay is counted in real time (slow motion does not stretch it).</summary>
    public bool RealTime { get; init; } = true;
    /// <summary>Km/h below which the car counts as stopped (<see cref="RoundEndKind.CarStopped"/>).</summary>
    public float StopSpeed { get; init; } = 3f;
    /// <summary>
    /// Real seconds after the impact from which the round ends as if the car had stopped, should it still be creeping
    /// through the debris (<see cref="RoundEndKind.CarStopped"/>); none waits for the stop.
    /// </summary>
    public float? LongestAfterImpact { get; init; }
    /// <summary>
    /// Real seconds a car may stand still after its speed was recorded, with no slide started, before the results come
    /// anyway (<see cref="RoundEndKind.DummySlide"/>: the car stopped short of the wall and threw no dummy).
    /// </summary>
    [DataRange(0, 60)] public float RestFallback { get; init; } = 4f;
    /// <summary>Km/h below which the car counts as standing for the fall-back.</summary>
    public float RestSpeed { get; init; } = 1f;
    /// <summary>How near (m, along z) the sliding camera must come to its end point for the results.</summary>
    public float ArrivalTolerance { get; init; } = 0.5f;
}

/// <summary>The slow motion of a round.</summary>
public sealed record SlowMotionRules
{
    /// <summary>Time scale from the impact on; none keeps the scale.</summary>
    [DataRange(0.02, 1)] public float? AtImpact { get; init; }
    /// <summary>Once the car is below <see cref="EaseBelowSpeed"/> km/h after the impact, time eases to this; none keeps it.</summary>
    [DataRange(0.02, 1)] public float? Eased { get; init; }
    public float EaseBelowSpeed { get; init; } = 30f;
}

/// <summary>The delays of a round's start, in seconds of game time unless said otherwise.</summary>
public sealed record StartRules
{
    /// <summary>From the start control to the driving HUD and the car held still.</summary>
    [DataRange(0, 30)] public float HoldDelay { get; init; }
    /// <summary>From the start control to the chase camera's third-person view.</summary>
    [DataRange(0, 30)] public float SettleDelay { get; init; } = 0.3f;
    /// <summary>From the camera to the car's release.</summary>
    [DataRange(0, 30)] public float ReleaseDelay { get; init; } = 3f;
    /// <summary>Real seconds before the start view shows the best (0: at once).</summary>
    [DataRange(0, 30)] public float StartViewDelay { get; init; }
    /// <summary>The level opens on a short cinematic shot of the car.</summary>
    public bool OpeningShot { get; init; }
    [DataRange(0, 30)] public float OpeningShotDelay { get; init; } = 0.1f;
}

/// <summary>
/// A crash level's rules, beside its layout in its data file: the words of the level list, the best result the level
/// keeps and how it turns into stars (the level list, the start view and the round-end panel all read them here),
/// the trigger, the dummy ejector, the slow motion, the delays and where the level's buttons lead.
/// </summary>
public sealed record CrashLevelRules
{
    public string Name { get; init; } = "crash test";
    public string Description { get; init; } = "";
    /// <summary>Stars over all levels needed to start this one.</summary>
    public int RequiredStars { get; init; }

    public string BestKey { get; init; } = "";
    public BestKind BestKind { get; init; } = BestKind.Float;
    /// <summary>Result per star: stars are the whole quotient, 0 to 3.</summary>
    public int PerStar { get; init; } = 70;
    /// <summary>The three-star mark written beside results ("183/210km/h").</summary>
    public int Mark { get; init; } = 210;
    public string Unit { get; init; } = "km/h";
    /// <summary>The round's result is the speed rounded half to even instead of truncated.</summary>
    public bool RoundToEven { get; init; }

    public TriggerAction Trigger { get; init; } = TriggerAction.Impact;
    /// <summary>Only the player's car counts at the trigger (otherwise the first body does).</summary>
    public bool TriggerPlayerOnly { get; init; }
    /// <summary>Every entry of the trigger records the speed anew (otherwise only the first).</summary>
    public bool TriggerRepeats { get; init; }
    /// <summary>Driving is taken away at the impact (otherwise at the round's end).</summary>
    public bool TakeControlAtImpact { get; init; }

    public DummyEjectorKind DummyEjector { get; init; } = DummyEjectorKind.Impact;
    public SlowMotionRules SlowMotion { get; init; } = new();
    public StartRules Start { get; init; } = new();
    public RoundEndRules RoundEnd { get; init; } = new();
    /// <summary>Chase camera distance and height from the impact on; none keeps the camera.</summary>
    public float? ImpactCameraDistance { get; init; }
    public float? ImpactCameraHeight { get; init; }
    /// <summary>The round's slow-motion button is offered from the impact on.</summary>
    public bool SlowMoButtonAtImpact { get; init; }
    /// <summary>The rating prompt's delay after the results, in real time (otherwise game time).</summary>
    public bool RateUsRealTime { get; init; }
    [DataRange(0, 60)] public float RateUsDelay { get; init; } = 1f;

    /// <summary>How strong the player's car's body parts are in this level (none: as the car was built).</summary>
    public CarDamageRules? CarDamage { get; init; }

    /// <summary>Where the level's garage button leads.</summary>
    public string QuitTarget { get; init; } = LevelNavigation.Garage1;
    /// <summary>Where the level's menu button leads.</summary>
    public string MenuTarget { get; init; } = LevelNavigation.GarageMenu;

    /// <summary>Stars of a result: the whole quotient by <see cref="PerStar"/>, never above 3 (a negative result gives a negative count).</summary>
    public int StarsFor(int result) => PerStar <= 0 ? 0 : Math.Min(result / PerStar, 3);

    /// <summary>Stars of a stored best, 0 to 3.</summary>
    public int StarsForBest(int best) => Math.Max(0, StarsFor(best));

    /// <summary>The stored best as a whole number (a float best is truncated first), 0 when none is stored.</summary>
    public int ReadBest()
    {
        if (string.IsNullOrEmpty(BestKey)) return 0;
        return BestKind == BestKind.Float ? ImpactRules.Whole(SettingsStore.GetFloat(BestKey)) : SettingsStore.GetInt(BestKey);
    }

    /// <summary>The stored best as it is kept.</summary>
    public float ReadStoredBest()
    {
        if (string.IsNullOrEmpty(BestKey)) return 0f;
        return BestKind == BestKind.Float ? SettingsStore.GetFloat(BestKey) : SettingsStore.GetInt(BestKey);
    }

    /// <summary>Stores a result if it beats the best (a whole number for an int best).</summary>
    public void StoreIfBetter(float result)
    {
        // A level whose file lost its rules keeps no best rather than one under an empty key.
        if (string.IsNullOrEmpty(BestKey)) return;
        if (BestKind == BestKind.Float)
        {
            if (SettingsStore.GetFloat(BestKey) < result) SettingsStore.SetFloat(BestKey, result);
            return;
        }
        var whole = ImpactRules.Whole(result);
        if (SettingsStore.GetInt(BestKey) < whole) SettingsStore.SetInt(BestKey, whole);
    }

    /// <summary>A result as the panels show it: truncated, or rounded half to even where the level says so.</summary>
    public int Shown(float result) => RoundToEven ? ImpactRules.Whole(MathF.Round(result, MidpointRounding.ToEven)) : ImpactRules.Whole(result);

    /// <summary>"131/200 km/h": the start view's best against the mark.</summary>
    public string BestAgainstMark(int best) => ImpactRules.Int(best) + "/" + ImpactRules.Int(Mark) + " " + Unit;
}

/// <summary>The health and sway step of a body part (hit points; it works loose at the sway step, comes off at 0).</summary>
public sealed record PartStrength
{
    [DataRange(0.1, 10000)] public float Health { get; init; } = 25f;
    [DataRange(0, 10000)] public float SwayStep { get; init; } = 20f;
    /// <summary>Force (N) at which a swinging hinged part tears off; unset, it holds until its health runs out.</summary>
    [DataRange(1, 1000000)] public float? BreakForce { get; init; }
}

/// <summary>
/// The strength of the player's car's body parts in a crash level (scene data: a crash the player calls hard knocks
/// the bumper off, buckles the hood and breaks the windows). A part kind left out keeps the car's own strength.
/// </summary>
public sealed record CarDamageRules
{
    public PartStrength? Bumpers { get; init; }
    public PartStrength? Hood { get; init; }
    public PartStrength? Trunk { get; init; }
    public PartStrength? Doors { get; init; }

    /// <summary>Sets the strengths on a car's parts.</summary>
    public void ApplyTo(CrumpleZone.Damage.Parts.DisassembleManager manager)
    {
        var p = manager.parts;
        Set(Bumpers, p.frontBamper, p.backBamper);
        Set(Hood, p.frontHood);
        Set(Trunk, p.backHood);
        Set(Doors, p.leftDoor, p.rightDoor, p.leftBackDoor, p.rightBackDoor);
    }

    private static void Set(PartStrength? strength, params CrumpleZone.Damage.Parts.DisassemblePart?[] parts)
    {
        if (strength == null) return;
        foreach (var part in parts)
        {
            if (!part.Alive()) continue;
            part!.SetHealth(strength.Health, Math.Min(strength.SwayStep, strength.Health));
            if (strength.BreakForce is { } force) part.BreakForce = force;
        }
    }
}
