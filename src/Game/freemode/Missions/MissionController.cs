using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Navigation;
using CrumpleZone.Freemode.Run;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// One checkpoint mission on a map: its start zone, the prepared start with the car held on the start point, the
/// 3-2-1-GO countdown in real time, the checkpoints one after the other with the waypoint arrow on the next, the
/// clock from "GO!", and at the finish the stars by time (stored when better), the money of the best stars ever
/// (saved at once) and the finish sequence.
/// </summary>
public sealed class MissionController : Component, IFreemodeMission
{
    public const string GoText = "GO!";
    public const int FirstLegDelay = 3;

    // ---- settings (the trial's data) ----

    public int MissionId { get; set; }
    public TypeMission TypeMission { get; set; } = TypeMission.Normal;
    /// <summary>The trial family (freeroam, arena, slingshot) and the id the garage lists it by.</summary>
    public string Family { get; set; } = TrialFamilies.FreeRoam;
    public int TrialId { get; set; }
    /// <summary>The number the player knows the trial by (the slingshot trials count from 1).</summary>
    public int DisplayNumber => Family == TrialFamilies.Slingshot ? TrialId + 1 : TrialId;
    public float Mission_Reward1 { get; set; }
    public float Mission_Reward2 { get; set; }
    public float Mission_Reward3 { get; set; }
    public int Mission_Time2 { get; set; }
    public int Mission_Time3 { get; set; }
    public List<LootBoxLayout> LootBoxes { get; set; } = new();
    /// <summary>The slingshot pad of a slingshot mission, or none.</summary>
    public ISlingshotPad? Slingshot { get; set; }

    // ---- run state ----

    public int missionStars { get; private set; }
    public int currCheckpoint { get; private set; }
    public string currentScene { get; private set; } = "";
    public float time { get; internal set; }
    public VehicleController? car { get; set; }
    public bool MissionInProgress { get; private set; }
    public bool MissionFinished { get; private set; }
    public Transform? arrowTarget { get; private set; }
    public bool Prepared { get; private set; }
    public bool CountingDown { get; private set; }

    /// <summary>What this visit's finish gave: the stars of the run, the money paid (doubling included), the record before it.</summary>
    public int RunStars { get; private set; }
    public float RewardPaid { get; private set; }
    public float RecordBefore { get; private set; }
    public int LootBoxesOpened { get; private set; }
    public bool SlingshotFired { get; private set; }

    private CheckPointsContainer? _checkPointsContainer;
    private GameObject? _shownTrigger;
    private Coroutine? _countdown;

    public CheckPointsContainer Container
    {
        get
        {
            if (!_checkPointsContainer.Alive())
            {
                _checkPointsContainer = GetComponent<CheckPointsContainer>() ?? GameObject.AddComponent<CheckPointsContainer>();
                _checkPointsContainer.Collect();
            }
            return _checkPointsContainer!;
        }
    }

    public IReadOnlyList<Transform> Checkpoints => Container.checkpoints;
    /// <summary>Checkpoints to pass: every one after the start.</summary>
    public int ToPass => Math.Max(0, Checkpoints.Count - 1);

    /// <summary>The key its best time and loot boxes are stored under: the trial's id; the free-roam trials, whose ids the arena trials share, above 1000.</summary>
    public int RecordId => currentScene == MapScenes.NEWFREEMODE ? FreeRoamRecordBase + MissionId : MissionId;
    public const int FreeRoamRecordBase = 1000;

    public override void Awake()
    {
        currentScene = SceneManager.ActiveScene.Name;
        _ = Container;
    }

    // ---- stored results ----

    public static bool IsArenaScene(string scene) =>
        scene is MapScenes.FreemodeAcc or MapScenes.FreemodeAcc5 or MapScenes.FreemodeAccCrater or MapScenes.FreemodeAccKnifes;

    /// <summary>The stars stored for this mission on its map (none on a map that keeps none).</summary>
    public int StoredStars()
    {
        if (currentScene == MapScenes.NEWFREEMODE) return GameData.GetTrialStarsCount(MissionId);
        return IsArenaScene(currentScene) ? GameData.GetFreemodeAccTrialStarsCount(MissionId) : 0;
    }

    public float BestTime => GameData.GetBestPlayerTimeOnMission(RecordId);

    public int StarsFor(float seconds) => seconds <= Mission_Time3 ? 3 : seconds <= Mission_Time2 ? 2 : 1;

    /// <summary>Stores this run's stars when they beat the stored ones.</summary>
    public void CalculateStars()
    {
        var stored = StoredStars();
        var stars = StarsFor(time);
        RunStars = stars;
        if (stored >= stars) return;
        if (TypeMission == TypeMission.Slingshot)
        {
            GameData.SetFreemodeAccTrialStarsCount(MissionId, stars);
            if (Family == TrialFamilies.Slingshot && GameData.GetSlingshotTrialStarsCount(TrialId) < stars) GameData.SetSlingshotTrialStarsCount(TrialId, stars);
        }
        if (currentScene == MapScenes.NEWFREEMODE) GameData.SetTrialStarsCount(MissionId, stars);
        else if (IsArenaScene(currentScene)) GameData.SetFreemodeAccTrialStarsCount(MissionId, stars);
    }

    /// <summary>The money of the best stars stored (which are also the loot-box attempts).</summary>
    public float GetMissionReward()
    {
        if (currentScene == MapScenes.NEWFREEMODE || IsArenaScene(currentScene)) missionStars = StoredStars();
        return missionStars switch
        {
            3 => Mission_Reward3,
            2 => Mission_Reward2,
            _ => Mission_Reward1,
        };
    }

    // ---- start zone ----

    public void EnableMission()
    {
        GameObject.SetActive(true);
        SpawnMissionStartTrigger();
    }

    /// <summary>
    /// Clears what a run left under the anchors (a standard checkpoint, the old start zone), readies the map's own
    /// checkpoints for another run and puts a start zone on the start point.
    /// </summary>
    public void SpawnMissionStartTrigger()
    {
        foreach (var anchor in Checkpoints)
        {
            foreach (var child in anchor.Children.ToList())
            {
                var prop = child.GameObject.GetComponent<PropCheckpoint>();
                if (prop != null) prop.ResetForRun();
                else GameObject.Destroy(child.GameObject);
            }
        }
        _shownTrigger = null;
        if (Checkpoints.Count > 0) MissionStartTrigger.Create(Checkpoints[0]);
    }

    private void DestroyStartTrigger()
    {
        if (Checkpoints.Count == 0) return;
        foreach (var t in Checkpoints[0].GameObject.GetComponentsInChildren<MissionStartTrigger>(includeInactive: true)) GameObject.Destroy(t.GameObject);
    }

    // ---- the run ----

    /// <summary>Prepares the run: the session notes the mission, the car waits on the start point, the start panel opens.</summary>
    public void PreStartMission()
    {
        if (SessionData.Instance is { } session)
        {
            session.StartMission = true;
            session.Mission2Start = MissionId;
        }
        car = CarContainer.Instance?.GetCurrCarControllerV3() ?? car;
        if (car.Alive())
        {
            car!.CanControl = false;
            car.KillEngine();
        }
        DestroyStartTrigger();
        foreach (var bots in GameObject.FindObjectsOfType<Traffic.FreemodeBotsContainer>()) bots.CallOffHunter();
        MissionsContainer.Instance?.DisableMissionsExceptCurrent(this);
        MissionCanvas.CurrentMission = this;
        MissionCanvas.HidePreviewMissionPanel();
        MissionCanvas.ShowMapProgresses(false);
        MissionCanvas.ShowStartMissionPanel();
        StartFreemodePanel.Instance?.Hide();
        currCheckpoint = 0;
        time = 0;
        MissionFinished = false;
        Prepared = true;
        PlaceCar(0);
        PauseState.SetTimeScale(1f);
        DebugLog.Log($"[MissionController].PreStartMission() mission {MissionId} on {currentScene}");
    }

    /// <summary>The start panel's start: the car is put on the start point with its engine running, and the countdown runs.</summary>
    public void StartMission()
    {
        if (!Prepared || CountingDown || MissionInProgress) return;
        PauseState.SetTimeScale(1f);
        MissionCanvas.HideStartMissionPanel();
        ShowNextCheckpoint(isStart: true);
        UpdateProgressText();
        MissionCanvas.UpdateTimerText(0);
        PlaceCar(0);
        if (car.Alive())
        {
            var body = car!.GetComponent<Rigidbody>();
            if (body.Alive()) body!.IsKinematic = false;
            if (car.GetComponent<RunEngineAtCreation>() == null) car.GameObject.AddComponent<RunEngineAtCreation>();
            else car.StartEngine();
        }
        LevelCanvasController.UIManager?.StartEngineCountdown();
        _countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        CountingDown = true;
        for (var n = 3; n >= 1; n--)
        {
            MissionCanvas.UpdateCountdownTimerText(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return new WaitForSecondsRealtime(1f);
        }
        CountingDown = false;
        MissionInProgress = true;
        WaypointArrow.ShowArrow();
        if (car.Alive()) car!.CanControl = true;
        MissionCanvas.UpdateCountdownTimerText(GoText);
        yield return new WaitForSecondsRealtime(1f);
        MissionCanvas.HideCountdownTimerText();
        _countdown = null;
    }

    public override void Update()
    {
        if (!MissionInProgress) return;
        if (WaypointArrow.Instance is { } arrow && arrowTarget != null) arrow.Target = arrowTarget.Position;
        time += Time.DeltaTime;
        MissionCanvas.UpdateTimerText(time);
    }

    /// <summary>The pad let the car go: a launch during the run is kept for the report (a cancel is no shot).</summary>
    internal void NoteSlingshotFlight()
    {
        if (MissionInProgress && Slingshot is { Fired: true }) SlingshotFired = true;
    }

    private void ShowNextCheckpoint(bool isStart)
    {
        var next = currCheckpoint + 1;
        if (next >= Checkpoints.Count) return;
        var anchor = Checkpoints[next];
        var placed = anchor.ChildCount > 0 ? anchor.GameObject.GetComponentsInChildren<Checkpoint>(includeInactive: true).FirstOrDefault() : null;
        if (placed != null)
        {
            placed.GameObject.SetActive(true);
            placed.StartDelay = isStart ? FirstLegDelay : 0;
            _shownTrigger = null;
        }
        else
        {
            _shownTrigger = CheckPointTrigger.Create(anchor).GameObject;
        }
        arrowTarget = anchor;
        if (WaypointArrow.Instance is { } arrow) arrow.Target = anchor.Position;
    }

    /// <summary>A checkpoint was passed: the next one shows, or the last one finishes the mission.</summary>
    public void PlayerEnteredCheckPoint()
    {
        if (!MissionInProgress) return;
        currCheckpoint++;
        if (currCheckpoint >= Checkpoints.Count - 1)
        {
            Finish();
            return;
        }
        ShowNextCheckpoint(isStart: false);
        UpdateProgressText();
    }

    private void Finish()
    {
        WaypointArrow.HideArrow();
        MissionInProgress = false;
        MissionFinished = true;
        if (car.Alive()) car!.CanControl = false;
        UpdateProgressText();
        CalculateStars();
        var reward = GetMissionReward();
        GameData.Money += reward;
        RewardPaid += reward;
        // The record is kept the moment the run ends, with the stars and the money.
        RecordBefore = BestTime;
        if (RecordBefore <= 0 || RecordBefore > time) GameData.SetBestPlayerTimeOnMission(RecordId, time);
        GameData.Save(false);
        TopBar.UpdateTopBar();
        DebugLog.Log($"[MissionController].PlayerEnteredCheckPoint() mission {MissionId} finished in {time:0.00} s, {RunStars} stars, {reward:0} paid");
        MissionCanvas._missionCanvas?.ShowFinishMissionPanel();
        QuestPanel.CompleteMission(SessionData.Instance?.Mission2Start ?? MissionId);
    }

    /// <summary>The record the results show: this run's time when it is the new record, else the stored one.</summary>
    public float ShownRecord => RecordBefore <= 0 || RecordBefore > time ? time : RecordBefore;

    /// <summary>The doubled reward: the reward once more, saved at once.</summary>
    public float PayAgain()
    {
        var reward = GetMissionReward();
        GameData.Money += reward;
        RewardPaid += reward;
        GameData.Save(false);
        TopBar.UpdateTopBar();
        return reward;
    }

    internal void NoteLootBoxOpened() => LootBoxesOpened++;

    /// <summary>Puts the car back on the last checkpoint passed (the reset button during a run).</summary>
    public void ResetCarToLastCheckPoint() => PlaceCar(Math.Max(0, currCheckpoint));

    private void PlaceCar(int index)
    {
        if (!car.Alive() || index >= Checkpoints.Count) return;
        var anchor = Checkpoints[index];
        var body = car!.GetComponent<Rigidbody>();
        if (body.Alive())
        {
            body!.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        car.Transform.SetPositionAndRotation(anchor.Position + new Vector3(0, 0.3f, 0), anchor.Rotation);
        car.ManualReset();
    }

    public void UpdateProgressText() => MissionCanvas.UpdateProgressText(currCheckpoint, ToPass);

    /// <summary>Leaves a finished mission and carries on roaming the map.</summary>
    public void FinishMission()
    {
        if (SessionData.Instance is { } session) session.StartMission = false;
        MissionFinished = true;
        Prepared = false;
        TopBar.UpdateTopBar();
        if (car.Alive()) car!.CanControl = true;
        MissionsContainer.Instance?.EnableMissions();
        MissionsProgress.Instance?.RefreshMissionsProgress();
    }

    /// <summary>Abandons the mission (from the exit question or the start panel) and carries on roaming with the car in hand.</summary>
    public void ExitMission()
    {
        if (SessionData.Instance is { } session) session.StartMission = false;
        WaypointArrow.HideArrow();
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = null;
        CountingDown = false;
        MissionInProgress = false;
        Prepared = false;
        MissionCanvas.HideCountdownTimerText();
        MissionCanvas.HideStartMissionPanel();
        // A car held on the pad is let go, not left hanging there.
        if (Slingshot is { Holding: true } pad) pad.Cancel();
        if (_shownTrigger.Alive()) GameObject.Destroy(_shownTrigger!);
        _shownTrigger = null;
        if (car.Alive())
        {
            car!.CanControl = true;
            if (!car.EngineRunning && !car.EngineStarting) car.StartEngine();
        }
        SpawnMissionStartTrigger();
        MissionsContainer.Instance?.EnableMissions();
        MissionCanvas.ShowMapProgresses(true);
    }
}
