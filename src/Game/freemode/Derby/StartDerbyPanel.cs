using System.Globalization;
using CrumpleZone.Crash;
using CrumpleZone.Freemode.Run;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Derby;

/// <summary>
/// The derby's start panel over the arena until START: the trial's number (or DERBY), the number of enemies, which
/// a free derby changes with minus and plus (1 to 3), and a trial's reward while the trial has not been won. START
/// places the bots, starts the player's engine, hands over the controls and the driving HUD. A derby that cannot be
/// played as set up says so here and START stays shut; the garage button leaves.
/// </summary>
public sealed class StartDerbyPanel : Component
{
    // ---- settings (scene data) ----

    public UiText? TitleText { get; set; }
    public UiText? enemiesCountText { get; set; }
    public GameObject? ChangeEnemiesCountThings { get; set; }
    public UiButton? minusEnemyButton { get; set; }
    public UiButton? plusEnemyButton { get; set; }
    /// <summary>The reward display of a trial (optional).</summary>
    public GameObject? TrialThings { get; set; }
    public UiText? RewardText { get; set; }
    /// <summary>Says that this derby cannot start (optional).</summary>
    public UiText? RefusedText { get; set; }
    public UiButton? StartButton { get; set; }
    /// <summary>Runs once START was accepted (the HUD's countdown and controls).</summary>
    public Action? OnStarted { get; set; }

    // ---- state ----

    public bool DerbyStarted { get; private set; }
    public bool Refused { get; private set; }

    private static DerbyBotsContainer? Derby => DerbyBotsContainer.Instance;

    public override void Start()
    {
        DynamicResolution.Instance?.SetAllowed(false);
        MissionCanvas.HideThings2Hide();
        var car = CarContainer.Instance?.GetCurrCarControllerV3();
        if (car != null) car.CanControl = false;

        var session = SessionData.Instance;
        var trial = session is { IsStartDerbyTrial: true } ? session.CurrentDerbyTrial : null;
        if (trial != null)
        {
            SetText(TitleText, Words.Get(WordIDs.mission_trialnum, session!.DerbyTrial2StartIndex + 1));
            SetText(enemiesCountText, trial.DerbyTrialBotNames.Count.ToString(CultureInfo.InvariantCulture));
            if (ChangeEnemiesCountThings.Alive()) ChangeEnemiesCountThings!.SetActive(false);
            if (TrialThings.Alive())
            {
                var unwon = GameData.GetDerbyTrialStarsCount(trial.DerbyTialId) <= 0;
                TrialThings!.SetActive(unwon);
                if (unwon) SetText(RewardText, trial.Reward.ToString("0", CultureInfo.InvariantCulture));
            }
        }
        else
        {
            SetText(TitleText, Words.Get(WordIDs.derby));
            if (ChangeEnemiesCountThings.Alive()) ChangeEnemiesCountThings!.SetActive(true);
            if (TrialThings.Alive()) TrialThings!.SetActive(false);
            ShowCount();
        }

        if (Derby.Alive() && !Derby!.CanStart(out _)) Refuse();
        else if (!Derby.Alive()) Refuse();
    }

    private void Refuse()
    {
        Refused = true;
        if (RefusedText.Alive())
        {
            RefusedText!.GameObject.SetActive(true);
            RefusedText.Text = Words.Get(WordIDs.derby_cannotstart);
        }
        if (StartButton.Alive()) StartButton!.Interactable = false;
    }

    /// <summary>Enter (or the pad's A) starts too, as the hint under the button says.</summary>
    public override void Update()
    {
        if (!DerbyStarted && !Refused && !PauseState.IsPausePanelOpen && Input.GetButtonDown(InputAction.UiSubmit)) StartDerby();
    }

    public void MinusEnemyButtonClick() => ChangeCount(-1);

    public void PlusEnemyButtonClick() => ChangeCount(+1);

    private void ChangeCount(int by)
    {
        var d = Derby;
        if (!d.Alive() || DerbyStarted || d!.Trial != null) return;
        d.BotsCount = Math.Clamp(d.BotsCount + by, 1, GameConstants.MaxDerbyEnemiesCount);
        ShowCount();
    }

    private void ShowCount()
    {
        var d = Derby;
        if (!d.Alive()) return;
        var n = d!.BotsCount;
        SetText(enemiesCountText, n.ToString(CultureInfo.InvariantCulture));
        if (minusEnemyButton.Alive()) minusEnemyButton!.Interactable = n > 1;
        if (plusEnemyButton.Alive()) plusEnemyButton!.Interactable = n < GameConstants.MaxDerbyEnemiesCount;
    }

    /// <summary>START: the bots come in, the player's car starts and takes the controls.</summary>
    public void StartDerby()
    {
        if (DerbyStarted) return;
        var d = Derby;
        if (!d.Alive() || !d!.StartBots())
        {
            Refuse();
            return;
        }
        DerbyStarted = true;
        DynamicResolution.Instance?.SetAllowed(true);
        var car = CarContainer.Instance?.currCar;
        if (car != null)
        {
            if (car.GetComponent<RunEngineAtCreation>() == null) car.AddComponent<RunEngineAtCreation>();
            var controller = car.GetComponent<VehicleController>();
            if (controller != null) controller.CanControl = true;
        }
        MissionCanvas.ShowThings2Hide();
        MissionCanvas.UpdateTimerText(0);
        Hide();
        if (d.BotsAsked > 0 && MissionCanvas.Instance is { } screen)
            UiToast.Show(screen, Words.Get(WordIDs.derby_fewerenemies, d.BotsCount, d.BotsAsked), 4f);
        OnStarted?.Invoke();
    }

    public void Hide() => GameObject.SetActive(false);

    private static void SetText(UiText? t, string text)
    {
        if (t.Alive()) t!.Text = text;
    }
}
