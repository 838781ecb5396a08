/*
 * Gives the free-mode code one static entry point to its screen. The static methods go through
 * Live, the canvas that last woke, and do nothing when there is none. A mission runs through it in
 * order: the preview stores it as CurrentMission, the start panel replaces the HUD, the finish
 * sequence leads to the loot boxes, and closing those opens the results. FinishMission or
 * ExitMission then passes control back to the mission.
 */
using System.Collections;
using System.Globalization;
using CrumpleZone.Crash.Hud;

namespace CrumpleZone.Freemode.Run;

/// <summary>
/// The free-mode screen through which every free-mode part shows and hides its panels: the driving HUD
/// (<see cref="Things2Hide"/>), the parts hidden at a game over, the running clock, the big countdown, a mission's
/// checkpoint strip, preview, start, loot-box and results panels, and the map's pick-up progress.
/// </summary>
public sealed class MissionCanvas : Component
{
    public const string TimerAnim = "TimerAnim";
    public const float FinishTimeScale = 0.6f;
    /// <summary>
    /// Counted in real time: at a scale of 0.6 these 3 seconds cover 1.8 seconds of game time.
    /// </summary>
    public const float FinishShotSeconds = 3f;

    static MissionCanvas() => Engine.ResetHooks += () =>
    {
        // Statics outlive a scene, so an engine reset has to drop them by hand.
        Instance = null;
        _missionCanvas = null;
    };

    /// <summary>The canvas's object.</summary>
    public static GameObject? Instance { get; private set; }
    /// <summary>The canvas itself.</summary>
    public static MissionCanvas? _missionCanvas { get; private set; }

    // ---- settings (scene data) ----

    public GameObject? PreviewMissionPanel { get; set; }
    public UiText? PreviewMissionPanelTitle { get; set; }
    public UiText? PreviewMissionPanelReward { get; set; }
    public GameObject? ProgressBack { get; set; }
    public UiText? ProgressText { get; set; }
    public UiText? MissionTimer { get; set; }
    public UiText? TimerText { get; set; }
    public UiAnimator? TimerTextAnimator { get; set; }
    public IMissionPanels? FinishMissionPanel { get; set; }
    public IMissionPanels? StartMissionPanel { get; set; }
    public GameObject? StartMissionPanelObject { get; set; }
    public GameObject? CoinsProgressBack { get; set; }
    public GameObject? LootBoxesPanel { get; set; }
    public GameObject? cinematicBoard { get; set; }
    public List<GameObject> Things2Hide { get; set; } = new();
    public List<GameObject> Things2HideAtGameOver { get; set; } = new();

    /// <summary>The mission the preview panel shows (the missions set it).</summary>
    public static IFreemodeMission? CurrentMission { get; set; }

    public override void Awake()
    {
        Instance = GameObject;
        _missionCanvas = this;
        // A new screen starts without a mission, so one left over from the previous map cannot be
        // started or finished here.
        CurrentMission = null;
    }

    public override void OnDestroy()
    {
        // If a newer canvas has already taken over the statics, the old one must not clear them as
        // it goes.
        if (_missionCanvas != this) return;
        Instance = null;
        _missionCanvas = null;
        CurrentMission = null;
    }

    public override void Start()
    {
        // Hidden here and not at build time, so the builder can create these parts without caring
        // about their first state.
        Set(TimerText?.GameObject, false);
        Set(ProgressBack, false);
        Set(PreviewMissionPanel, false);
        HideFinish();
    }

    private static void Set(GameObject? go, bool on)
    {
        // Missing or destroyed objects are skipped, so callers can pass optional panels unchecked.
        // SetActive is called only on a real change.
        if (go.Alive() && go!.ActiveSelf != on) go.SetActive(on);
    }

    private static void SetAll(IEnumerable<GameObject> list, bool on)
    {
        foreach (var go in list) Set(go, on);
    }

    /// <summary>
    /// Turns a destroyed canvas into a plain null, which lets the callers use ?. and pattern
    /// checks.
    /// </summary>
    private static MissionCanvas? Live => _missionCanvas.Alive() ? _missionCanvas : null;

    // ---- the HUD ----

    public static void HideThings2Hide() { if (Live is { } c) SetAll(c.Things2Hide, false); }
    public static void ShowThings2Hide() { if (Live is { } c) SetAll(c.Things2Hide, true); }
    public static void HideGameOverThings() { if (Live is { } c) SetAll(c.Things2HideAtGameOver, false); }
    public static void ShowGameOverThings() { if (Live is { } c) SetAll(c.Things2HideAtGameOver, true); }
    public static void ShowMapProgresses(bool show) { if (Live is { } c) Set(c.CoinsProgressBack, show); }

    /// <summary>minutes:seconds:hundredths, two digits each; the minutes wrap after 59.</summary>
    public static string FormatTime(float seconds)
    {
        // Done before the cast to long below, which has no meaningful result for NaN or infinity.
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        // The small addition makes up for floats lying just under their hundredth: 0.29f times 100
        // is 28.999999 and would floor to 28. Example: 83.456 s gives 8345, so 1 minute, 23
        // seconds and 45 hundredths, shown as 01:23:45.
        var hundredths = (long)Math.Floor(seconds * 100.0 + 1e-2);
        // A minute has 6000 hundredths. At 3600 s the count is 60, which wraps to 0, so a full
        // hour reads 00:00:00.
        var m = hundredths / 6000 % 60;
        var s = hundredths / 100 % 60;
        var h = hundredths % 100;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", m, s, h);
    }

    public static void UpdateTimerText(float time)
    {
        if (Live?.MissionTimer is { } t && t.Alive()) t.Text = FormatTime(time);
    }

    public static void UpdateCountdownTimerText(string text)
    {
        var c = Live;
        if (c?.TimerText == null || !c.TimerText.Alive()) return;
        // Switched on before the animation is played, since Start and HideCountdownTimerText leave
        // the object inactive.
        Set(c.TimerText.GameObject, true);
        c.TimerText.Text = text;
        c.TimerTextAnimator?.Play(TimerAnim);
    }

    public static void HideCountdownTimerText() => Set(Live?.TimerText?.GameObject, false);

    public static void UpdateProgressText(int currCheckPoint, int totalCheckpoints)
    {
        var c = Live;
        if (c == null) return;
        Set(c.ProgressBack, true);
        if (c.ProgressText.Alive()) c.ProgressText!.Text = Words.Get(WordIDs.mission_CPprogress, currCheckPoint, totalCheckpoints);
    }

    // ---- missions ----

    public static void ShowPreviewMissionPanel(IFreemodeMission mc)
    {
        var c = Live;
        if (c == null) return;
        // The start, finish and exit calls all act on this mission. HidePreviewMissionPanel leaves
        // it set, so it is still known after the preview closes.
        CurrentMission = mc;
        if (c.PreviewMissionPanelTitle.Alive()) c.PreviewMissionPanelTitle!.Text = Words.Get(WordIDs.mission_trialnum, mc.MissionId);
        if (c.PreviewMissionPanelReward.Alive()) c.PreviewMissionPanelReward!.Text = mc.Mission_Reward3.ToString("0", CultureInfo.InvariantCulture);
        Set(c.PreviewMissionPanel, true);
    }

    public static void HidePreviewMissionPanel() => Set(Live?.PreviewMissionPanel, false);

    /// <summary>The preview's start button.</summary>
    public void PreStartMission() => CurrentMission?.PreStartMission();

    public static void ShowStartMissionPanel()
    {
        var c = Live;
        if (c == null) return;
        HideThings2Hide();
        Set(c.PreviewMissionPanel, false);
        // The panel's object is made active before the panel is told which mission to show.
        Set(c.StartMissionPanelObject, true);
        if (CurrentMission != null) c.StartMissionPanel?.ShowStartMissionPanel(CurrentMission);
    }

    public static void HideStartMissionPanel()
    {
        ShowThings2Hide();
        Set(Live?.StartMissionPanelObject, false);
    }

    /// <summary>The finish sequence: letterbox bars and slow motion for three real seconds, then the loot boxes.</summary>
    public void ShowFinishMissionPanel()
    {
        Set(ProgressBack, false);
        HideThings2Hide();
        StartCoroutine(FinishSequence());
    }

    private IEnumerator FinishSequence()
    {
        // The wait is in real time because a scaled one would last 3 / 0.6 = 5 seconds. Afterwards
        // the scale goes to 0, so the game stands still behind the loot boxes; HideLootBoxesPanel
        // does not set it back itself.
        Set(cinematicBoard, true);
        PauseState.SetTimeScale(FinishTimeScale);
        yield return new WaitForSecondsRealtime(FinishShotSeconds);
        Set(cinematicBoard, false);
        Set(LootBoxesPanel, true);
        PauseState.SetTimeScale(0f);
    }

    public static void HideLootBoxesPanel()
    {
        var c = Live;
        if (c == null) return;
        Set(c.LootBoxesPanel, false);
        // The results come only after the loot boxes, and only if a mission is set.
        if (CurrentMission != null) c.FinishMissionPanel?.ShowFinishMissionPanel(CurrentMission);
    }

    public static void FinishMission()
    {
        // The HUD returns and the results close before the mission is told, so its FinishMission
        // runs with the driving screen restored.
        ShowThings2Hide();
        Live?.FinishMissionPanel?.HideFinishMissionPanel();
        CurrentMission?.FinishMission();
    }

    public static void ExitMission()
    {
        Set(Live?.ProgressBack, false);
        CurrentMission?.ExitMission();
    }

    /// <summary>Leaves the mission from the exit question, then carries on driving.</summary>
    public void TextExitMission()
    {
        // The mission is left while the pause panel is still up; only then does driving go on.
        // FreeRoamRun.ConfirmExit comes here when a mission is running.
        ExitMission();
        PausePanel.Instance?.ContinueButton();
    }

    public void ShowPanel(GameObject panel) => Set(panel, true);
    public void HidePanel(GameObject panel) => Set(panel, false);

    /// <summary>The results panel of a mission is hidden, which also puts the time scale back to 1.</summary>
    private void HideFinish()
    {
        // Called from Start, so a screen that opens while time is still slowed or stopped begins
        // at normal speed.
        FinishMissionPanel?.HideFinishMissionPanel();
        if (Time.TimeScale != 1f) PauseState.SetTimeScale(1f);
    }
}
