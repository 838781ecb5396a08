using CrumpleZone.Freemode.Run;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// The start panel of a prepared mission: its number, the three star tiers with their times and rewards, the best
/// time and the loot boxes opened; START runs the countdown, EXIT TRIAL leaves the mission.
/// </summary>
public sealed class StartMissionPanel : Component
{
    public UiText? Title { get; set; }
    public UiText? Time1 { get; set; }
    public UiText? Time2 { get; set; }
    public UiText? Time3 { get; set; }
    public UiText? Reward1 { get; set; }
    public UiText? Reward2 { get; set; }
    public UiText? Reward3 { get; set; }
    public UiText? recordTimeText { get; set; }
    public UiText? collectedLootBoxesText { get; set; }

    public MissionController? Mission { get; private set; }
    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>A whole number of seconds as minutes:seconds:00 (95 s: 01:35:00).</summary>
    public static string PreviewTime(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:00", seconds / 60, seconds % 60);

    /// <summary>How many of a mission's boxes are open, followed by "/" and how many it has.</summary>
    public static string LootBoxCount(MissionController m)
    {
        var open = 0;
        for (var id = 0; id < LootBoxesPanel.MaxBoxes; id++) if (GameData.GetCollectedLootBoxes(m.RecordId, id) > 0) open++;
        return open.ToString(CultureInfo.InvariantCulture) + "/" + m.LootBoxes.Count.ToString(CultureInfo.InvariantCulture);
    }

    public static string Whole(float money) => MathF.Round(money).ToString("0", CultureInfo.InvariantCulture);

    public void ShowStartMissionPanel(MissionController m)
    {
        Mission = m;
        DynamicResolution.Instance?.SetAllowed(false);
        GameObject.SetActive(true);
        Put(Title, Words.Get(WordIDs.mission_trialnum, m.DisplayNumber));
        Put(Time1, Words.Get(WordIDs.mission_end));
        Put(Time2, PreviewTime(m.Mission_Time2));
        Put(Time3, PreviewTime(m.Mission_Time3));
        Put(Reward1, Whole(m.Mission_Reward1));
        Put(Reward2, Whole(m.Mission_Reward2));
        Put(Reward3, Whole(m.Mission_Reward3));
        Put(recordTimeText, MissionCanvas.FormatTime(m.BestTime));
        Put(collectedLootBoxesText, LootBoxCount(m));
    }

    private static void Put(UiText? text, string value)
    {
        if (text.Alive()) text!.Text = value;
    }

    public void HideStartMissionPanel() => GameObject.SetActive(false);

    /// <summary>The start button (Enter too).</summary>
    public void StartMissionButton()
    {
        if (!IsShown) return;
        DynamicResolution.Instance?.SetAllowed(true);
        (Mission ?? MissionsContainer.Current)?.StartMission();
    }

    /// <summary>EXIT TRIAL: a trial chosen in the garage goes back there; one begun in a start zone goes back to roaming.</summary>
    public void ExitButton()
    {
        if (!IsShown) return;
        DynamicResolution.Instance?.SetAllowed(true);
        if (MissionsContainer.Instance is { StartedAsTrial: true })
        {
            if (SessionData.Instance is { } s) s.StartMission = false;
            PauseState.SetTimeScale(1f);
            SceneNavigation.Load(SceneNavigation.GarageScene, nameof(StartMissionPanel));
            return;
        }
        MissionCanvas.ExitMission();
    }

    public override void Update()
    {
        if (IsShown && !PauseState.IsPausePanelOpen && Input.GetButtonDown(InputAction.UiSubmit)) StartMissionButton();
    }
}
