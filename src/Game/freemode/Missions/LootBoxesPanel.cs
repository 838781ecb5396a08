using CrumpleZone.Freemode.Run;
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// The loot-box choice after a mission: the mission's boxes face down (opened ones locked), one attempt per star of
/// the best result, each box paying what it holds at once and saved at once, then the way on to the results.
/// The boxes are those of the mission just finished, read when the panel opens.
/// </summary>
public sealed class LootBoxesPanel : SceneInstance<LootBoxesPanel>
{
    /// <summary>Box numbers run from 0 to 8.</summary>
    public const int MaxBoxes = 9;

    public List<LootBoxItem> lootBoxes { get; set; } = new();
    public UiText? attemptCounterText { get; set; }
    public GameObject? continueButton { get; set; }

    public MissionController? Mission { get; private set; }
    public int currentMissionID { get; private set; }
    public int collectedCards { get; private set; }
    public int attemptsToOpenBoxes { get; private set; }

    public override void OnEnable()
    {
        Mission = MissionsContainer.Current;
        var boxes = Mission?.LootBoxes ?? new List<LootBoxLayout>();
        currentMissionID = Mission?.RecordId ?? 0;
        var count = Math.Min(boxes.Count, lootBoxes.Count);
        collectedCards = 0;
        for (var i = 0; i < lootBoxes.Count; i++)
        {
            var item = lootBoxes[i];
            if (i >= count)
            {
                item.GameObject.SetActive(false);
                continue;
            }
            item.GameObject.SetActive(true);
            item.Bind(this, i, currentMissionID, boxes[i]);
            if (item.isCollected > 0) collectedCards++;
        }
        attemptsToOpenBoxes = collectedCards < count ? Mission?.missionStars ?? 0 : 0;
        ShowAttempts();
        // No attempt to spend (every box open, or no stars on this map): the way on shows at once.
        if (attemptsToOpenBoxes <= 0) Done();
        else if (continueButton.Alive()) continueButton!.SetActive(false);
    }

    public int BoxCount => Mission == null ? 0 : Math.Min(Mission.LootBoxes.Count, lootBoxes.Count);

    public bool CanOpen => attemptsToOpenBoxes > 0;

    /// <summary>A box was opened: one attempt fewer; with none left (or every box open) the rest lock and the way on shows.</summary>
    public void RefreshAttemptCounter()
    {
        if (attemptsToOpenBoxes > 0) attemptsToOpenBoxes--;
        collectedCards++;
        Mission?.NoteLootBoxOpened();
        ShowAttempts();
        if (attemptsToOpenBoxes <= 0 || collectedCards >= BoxCount) Done();
    }

    private void ShowAttempts()
    {
        if (attemptCounterText.Alive()) attemptCounterText!.Text = Words.Get(WordIDs.mission_attempts, attemptsToOpenBoxes.ToString(CultureInfo.InvariantCulture));
    }

    private void Done()
    {
        if (continueButton.Alive()) continueButton!.SetActive(true);
        foreach (var item in lootBoxes) item.SetInteractable(false);
    }

    /// <summary>The way on: the results panel.</summary>
    public void Continue() => MissionCanvas.HideLootBoxesPanel();

    /// <summary>Opens the first box still closed (the built-in driver's choice); false when none may be opened.</summary>
    public bool OpenFirstClosed()
    {
        if (!CanOpen) return false;
        var box = lootBoxes.Take(BoxCount).FirstOrDefault(b => b.isCollected == 0);
        if (box == null) return false;
        box.CollectReward();
        return true;
    }
}
