using CrumpleZone.Garage;

namespace CrumpleZone.Damage;

/// <summary>
/// Hit points of a car. Damage costs at most 1 hit point per accepted hit (3.5 for a bot) and is followed by a
/// short immune period in real time; smoke, fire and body scratches follow the remaining share; at 0 hit points a
/// car with <see cref="EnableWreck"/> is wrecked: a player's car ends the attempt with the results panel after a
/// pause in slow motion, a bot is taken out of play with a short slow-motion look at it.
/// The maximum (<see cref="originalCarHP"/>) is written by the car's stats before the first frame.
/// </summary>
public sealed class CarHealth : Component, IVehicleHealthInfo, ICarHitPoints
{
    public const string PlayerTag = "Player";
    public const float ImmunePeriod = 0.3f;
    public const float MaxDamagePerHit = 1f;
    public const float BotDamageFactor = 3.5f;
    public const float SmokeShare = 40f;
    public const float FireShare = 20f;
    public const float WreckTimeScale = 0.2f;
    public const float BotWreckTimeScale = 0.4f;
    public const float GameOverDelay = 5f;
    public const float BotDeathLookTime = 3f;
    public const float WreckedBotMass = 500f;

    private float _carHp;
    private bool _immuneDamage;
    private float _hitAt;
    private bool _isWrecked;
    private ICarDamageParts? _disassembleManager;
    private bool _started;

    // ---- settings ----

    /// <summary>Maximum hit points (the car's stats write it).</summary>
    public float originalCarHP { get; set; } = 100f;
    /// <summary>Reaching 0 hit points wrecks the car.</summary>
    public bool EnableWreck { get; set; } = true;
    /// <summary>Smoke and fire effects on the car, inactive at start.</summary>
    public GameObject? DeadSmoke { get; set; }
    public GameObject? DeadFire { get; set; }

    // ---- state ----

    /// <summary>Current hit points; never below 0.</summary>
    public float CarHp
    {
        get => _carHp;
        set => _carHp = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Real seconds since the last accepted damage (while immune).</summary>
    public float time { get; private set; }
    /// <summary>Length of the immune period.</summary>
    public float timer { get; private set; } = ImmunePeriod;
    public bool IsImmune => _immuneDamage;

    public bool Player { get; private set; }
    public bool IsPlayer => Player;

    /// <summary>The bot's floating health bar, when it has one.</summary>
    public BotHPSlider? CarHealthSlider { get; private set; }
    public GameObject? BotCanvas { get; private set; }

    public ICarDamageParts? DisassembleManager => _disassembleManager;

    float IVehicleHealthInfo.Hp => CarHp;
    float IVehicleHealthInfo.MaxHp => originalCarHP;
    bool IVehicleHealthInfo.Wrecked => _isWrecked;

    public override void Awake()
    {
        DeadSmoke ??= Transform.FindDeep("DeadSmoke")?.GameObject;
        DeadFire ??= Transform.FindDeep("DeadFire")?.GameObject;
        _carHp = originalCarHP;
    }

    public override void Start()
    {
        _immuneDamage = false;
        _isWrecked = false;
        time = 0;
        timer = ImmunePeriod;
        DeadSmoke?.SetActive(false);
        DeadFire?.SetActive(false);
        _disassembleManager = FindOnCar<ICarDamageParts>();
        CarHp = originalCarHP;
        Player = CompareTag(PlayerTag);
        if (!Player && EnableWreck)
        {
            CarHealthSlider = BotHPSlider.Create(Transform);
            BotCanvas = CarHealthSlider.GameObject;
        }
        _started = true;
        UpdateUI();
    }

    public override void Update() => RefreshImmunity();

    private void RefreshImmunity()
    {
        if (!_immuneDamage) return;
        time = Time.UnscaledTime - _hitAt;
        // A small allowance so that a hit exactly one period later counts despite float rounding.
        if (time >= timer - 1e-4f) _immuneDamage = false;
    }

    /// <summary>Share of hit points left, in percent.</summary>
    public float GetHPPercent() => originalCarHP > 0 ? (float)(CarHp * 100.0 / originalCarHP) : 0f;

    /// <summary>The share is at or below a band edge (a hair of float rounding still counts as on the edge).</summary>
    private bool AtOrBelow(float percent) => GetHPPercent() <= percent + 1e-3f;

    public bool IsCarWrecked() => _isWrecked;

    /// <summary>The only way hit points go down besides writing <see cref="CarHp"/>.</summary>
    public void DamageCar(float damage)
    {
        RefreshImmunity();
        if (_immuneDamage) return;
        if (!float.IsFinite(damage) || damage < 0) return;
        time = 0;
        _hitAt = Time.UnscaledTime;
        _immuneDamage = true;

        var amount = MathF.Min(damage, MaxDamagePerHit);
        if (!Player) amount *= BotDamageFactor;
        CarHp = MathF.Max(0f, CarHp - amount);

        ApplyEffects();
        SetScratches();
        if (CarHp == 0f && EnableWreck) WreckCar();
        UpdateUI();
    }

    /// <summary>Adds hit points (capped at the maximum) and repairs the body.</summary>
    public void HealCar(float healing)
    {
        if (!float.IsFinite(healing)) return;
        CarHp = MathF.Min(MathF.Max(0f, CarHp + healing), originalCarHP);
        ApplyEffects();
        FindOnCar<ICarBodyRepair>()?.Repair();
        _disassembleManager?.Repair();
        SetScratches();
        UpdateUI();
    }

    /// <summary>Full hit points, no smoke or fire, not wrecked. The body and a removed controller stay as they are.</summary>
    public void RepairCar()
    {
        _isWrecked = false;
        DeadSmoke?.SetActive(false);
        DeadFire?.SetActive(false);
        CarHp = originalCarHP;
        UpdateUI();
    }

    /// <summary>Switches smoke or fire on by the share left (never off, except smoke giving way to fire).</summary>
    private void ApplyEffects()
    {
        var effectsShown = GameData.GraphicQuality > 0;
        if (AtOrBelow(FireShare))
        {
            if (DeadSmoke != null && DeadSmoke.ActiveSelf) DeadSmoke.SetActive(false);
            if (effectsShown && DeadFire != null && !DeadFire.ActiveSelf) DeadFire.SetActive(true);
        }
        else if (AtOrBelow(SmokeShare))
        {
            if (effectsShown && DeadSmoke != null && !DeadSmoke.ActiveSelf) DeadSmoke.SetActive(true);
        }
    }

    /// <summary>The body-scratch step for the share left; above 80 % nothing changes.</summary>
    public void SetScratches()
    {
        var parts = _disassembleManager;
        if (parts == null) return;
        if (AtOrBelow(40f)) parts.SetScratchesStep3();
        else if (AtOrBelow(60f)) parts.SetScratchesStep2();
        else if (AtOrBelow(80f)) parts.SetScratchesStep1();
    }

    /// <summary>Wrecks the car at once; a second call does nothing.</summary>
    public void WreckCar()
    {
        if (_isWrecked) return;
        _isWrecked = true;
        if (!_started) Player = CompareTag(PlayerTag);

        if (Player)
        {
            CarHealthHooks.IncrementQuestProgress?.Invoke(QuestType.CrashTheCar, 1);
            CarHealthHooks.HideScore?.Invoke();
            CarHealthHooks.UpdateTopBar?.Invoke();
            PauseState.SetTimeScale(WreckTimeScale);
            FindOnCar<ICarDriverEjector>()?.EjectDriverWOFallDetection();
            StartCoroutine(GameOverSequence());
        }
        else
        {
            if (BotCanvas.Alive()) GameObject.Destroy(BotCanvas);
            BotCanvas = null;
            CarHealthSlider = null;
            var body = GetComponent<Rigidbody>();
            if (body.Alive()) body!.Mass = WreckedBotMass;
            var ai = GetComponent<VehicleAI>();
            if (ai.Alive()) GameObject.Destroy(ai);
            FindOnCar<ICarDriverVisibility>()?.HideManeken();
            StartCoroutine(BotDeathSequence());
        }

        DeadSmoke?.SetActive(false);
        if (GameData.GraphicQuality > 0) DeadFire?.SetActive(true);
        var controller = GetComponent<VehicleController>();
        if (controller.Alive()) controller!.StopAllSounds();
        FindOnCar<ICarExplosion>()?.Detonation();
        if (controller.Alive()) GameObject.Destroy(controller);
        DebugLog.Log($"[CarHealth].WreckCar() '{Name}' wrecked");
        CarHealthHooks.RaiseCarWrecked(this);
    }

    private IEnumerator GameOverSequence()
    {
        yield return new WaitForSecondsRealtime(GameOverDelay);
        yield return PauseState.WaitWhilePaused();
        PauseState.SetTimeScale(1f);
        if (CarHealthHooks.ShowGameOverPanel != null) CarHealthHooks.ShowGameOverPanel(false);
        else DebugLog.Log("[CarHealth].GameOverSequence() no results panel in this scene");
    }

    private IEnumerator BotDeathSequence()
    {
        var cam = SceneCameraController.Instance;
        if (cam.Alive() && cam!.LookAtBlocked) yield break;
        CarHealthHooks.BotDeathShot?.Invoke(true);
        PauseState.SetTimeScale(BotWreckTimeScale);
        if (cam.Alive()) cam!.EnableLookAt(Transform);
        yield return new WaitForSecondsRealtime(BotDeathLookTime);
        yield return PauseState.WaitWhilePaused();
        // The last bot of a derby: the derby's win sequence has the slow motion and the camera now.
        if (CarHealthHooks.DerbyEndTakesOver?.Invoke() == true) yield break;
        PauseState.SetTimeScale(1f);
        if (cam.Alive()) cam!.DisableLookAt();
        CarHealthHooks.BotDeathShot?.Invoke(false);
    }

    /// <summary>Refreshes the health display: the bot's bar, or the HUD for the player.</summary>
    public void UpdateUI()
    {
        if (!Player)
        {
            UpdateCarHealthSlider();
            return;
        }
        var parts = _disassembleManager;
        CarHealthUI.UpdateCarHealthUI(CarHp, originalCarHP,
            parts?.GetFrontStage() ?? 0, parts?.GetBackStage() ?? 0, parts?.GetLeftStage() ?? 0, parts?.GetRightStage() ?? 0);
    }

    public void UpdateCarHealthSlider()
    {
        if (CarHealthSlider.Alive() && originalCarHP > 0) CarHealthSlider!.UpdateSliderValue(CarHp / originalCarHP);
    }

    private T? FindOnCar<T>() where T : class => GetComponent<T>() ?? GetComponentInChildren<T>(true);
}
