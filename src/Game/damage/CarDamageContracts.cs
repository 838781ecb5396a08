namespace CrumpleZone.Damage;

/// <summary>
/// The part manager of a car (scratch textures, how badly each side is damaged, putting parts back).
/// <see cref="CarHealth"/> finds it on its car; without one the scratch and stage steps are skipped.
/// </summary>
public interface ICarDamageParts
{
    void SetScratchesStep1();
    void SetScratchesStep2();
    void SetScratchesStep3();
    int GetFrontStage();
    int GetBackStage();
    int GetLeftStage();
    int GetRightStage();
    /// <summary>Puts every part back and clears the scratches.</summary>
    void Repair();
}

/// <summary>
/// A component of the car that reports its crashes to the car's <see cref="ICrashScoreSink"/> itself (the body
/// deformation does). While the car has one, the score counter does not count the controller's impacts on its own.
/// </summary>
public interface ICrashScoreReporter
{
}

/// <summary>Where a car's crash points go (the score counter on the player's car).</summary>
public interface ICrashScoreSink
{
    /// <summary>Adds the points of one crash.</summary>
    void CrashScore(float points);
}

/// <summary>The body deformation of a car; <see cref="Repair"/> restores the undamaged shape.</summary>
public interface ICarBodyRepair
{
    void Repair();
}

/// <summary>The crash-test dummy of the player's car, which a wreck throws out.</summary>
public interface ICarDriverEjector
{
    void EjectDriverWOFallDetection();
}

/// <summary>The seated dummy of a car, hidden when a bot is wrecked.</summary>
public interface ICarDriverVisibility
{
    void HideManeken();
}

/// <summary>The explosion a wreck sets off, found in the car's children.</summary>
public interface ICarExplosion
{
    void Detonation();
}

/// <summary>
/// Where car health reaches systems that are not part of the car: quests, score display, top bar and the results
/// panel. Each is empty until its system sets it; an empty hook is skipped. The
/// engine's reset clears them.
/// </summary>
public static class CarHealthHooks
{
    static CarHealthHooks() => Engine.ResetHooks += Reset;

    /// <summary>Quest progress (the free-mode quest panel, when there is one).</summary>
    public static Action<QuestType, int>? IncrementQuestProgress { get; set; }

    /// <summary>Hides the score display of the level.</summary>
    public static Action? HideScore { get; set; }

    /// <summary>Refreshes the top bar.</summary>
    public static Action? UpdateTopBar { get; set; }

    /// <summary>Shows the results panel: true as a win, false as a loss.</summary>
    public static Action<bool>? ShowGameOverPanel { get; set; }

    /// <summary>Shows the no-internet popup.</summary>
    public static Action? ShowNoInternetPopup { get; set; }

    /// <summary>A dying bot's camera shot starts (true: the HUD's game-over parts go) or ends without a won derby (false: they come back).</summary>
    public static Action<bool>? BotDeathShot { get; set; }

    /// <summary>Whether a derby's win has taken over the end of a dying bot's shot (the derby ends the slow motion itself).</summary>
    public static Func<bool>? DerbyEndTakesOver { get; set; }

    /// <summary>
    /// Raised once when a car is wrecked (player or bot), after its own steps. Systems of a run that care about
    /// wrecks (a derby's end, a mission's HUD) listen here rather than being called by the car.
    /// </summary>
    public static event Action<CarHealth>? CarWrecked;

    internal static void RaiseCarWrecked(CarHealth car) => CarWrecked?.Invoke(car);

    internal static void Reset()
    {
        IncrementQuestProgress = null;
        HideScore = null;
        UpdateTopBar = null;
        ShowGameOverPanel = null;
        ShowNoInternetPopup = null;
        BotDeathShot = null;
        DerbyEndTakesOver = null;
        CarWrecked = null;
    }
}
