using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;

using CrumpleZone.Promo;

using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Run;

/// <summary>
/// The free-roam start panel: the player's progress on the map (arena trials completed, coins and gold collected)
/// over the scene until START is pressed, which starts the car's engine and hands over the driving HUD.
/// </summary>
public sealed class StartFreemodePanel : SceneInstance<StartFreemodePanel>
{
    /// <summary>Arena-map trials counted by the panel (seven series of ten).</summary>
    public const int ArenaTrials = 7 * GameConstants.FreemodeAccTrialCount;

    public UiText? TrialsCompletedText { get; set; }
    public UiText? TotalTrialsText { get; set; }
    public UiText? CurrentCoinsCollectedText { get; set; }
    public UiText? TotalCoinsText { get; set; }
    public UiText? CurrentSecondCurrencyCollectedText { get; set; }
    public UiText? TotalSecondCurrencyCollectedText { get; set; }
    public UiText? completeCoinsPercentText { get; set; }
    /// <summary>Runs when START is pressed (the run's own start: clock, report).</summary>
    public Action? OnStarted { get; set; }

    public bool FreemodeStarted { get; private set; }

    public override void Awake()
    {
        base.Awake();
        var s = SceneManager.ActiveScene.Name;
        var trials = 0;
        for (var id = 1; id <= ArenaTrials; id++) if (GameData.GetFreemodeAccTrialStarsCount(id) > 0) trials++;
        Put(TrialsCompletedText, trials.ToString(CultureInfo.InvariantCulture));
        Put(TotalTrialsText, "/" + ArenaTrials);
        Put(CurrentCoinsCollectedText, GameData.GetCoinsCollectedOnMap(s).ToString(CultureInfo.InvariantCulture));
        Put(TotalCoinsText, "/" + GameData.GetTotalCoinsOnMap(s));
        var gold = GameData.GetSecondCurrencyCollectedOnMap(s);
        var goldTotal = GameData.GetTotalSecondCurrencyOnMap(s);
        Put(CurrentSecondCurrencyCollectedText, gold.ToString(CultureInfo.InvariantCulture));
        Put(TotalSecondCurrencyCollectedText, "/" + goldTotal);
        Put(completeCoinsPercentText, (goldTotal > 0 ? gold * 100 / goldTotal : 0) + "%");
    }

    private static void Put(UiText? text, string value)
    {
        if (text.Alive()) text!.Text = value;
    }

    public override void Start()
    {
        DynamicResolution.Instance?.SetAllowed(false);
        MissionCanvas.HideThings2Hide();
    }

    /// <summary>Enter (or the pad's A) starts too, as the hint under the button says.</summary>
    public override void Update()
    {
        if (!FreemodeStarted && !PauseState.IsPausePanelOpen && Input.GetButtonDown(InputAction.UiSubmit)) StartFreemode();
    }

    public void StartFreemode()
    {
        if (FreemodeStarted) return;
        FreemodeStarted = true;
        DynamicResolution.Instance?.SetAllowed(true);
        Analytics.CustomEvent("StartFreeModePanel.Start() : " + SceneManager.ActiveScene.Name);
        Hide();
        var car = CarContainer.Instance?.currCar;
        if (car != null && car.GetComponent<RunEngineAtCreation>() == null) car.AddComponent<RunEngineAtCreation>();
        MissionCanvas.ShowThings2Hide();
        MissionCanvas.UpdateTimerText(0);
        OnStarted?.Invoke();
    }

    public void Hide() => GameObject.SetActive(false);
}
