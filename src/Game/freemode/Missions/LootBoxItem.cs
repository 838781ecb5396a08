/*
 * Holds the state and visuals of a single box and pays out its reward. LootBoxesPanel calls Bind
 * each time it opens, which loads the stored opened state, and CollectReward later does the
 * opening. The panel owns the attempts: the item asks it through CanOpen and BoxCount before
 * paying, and reports back through RefreshAttemptCounter afterwards.
 */
using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Missions;

/// <summary>One box of the loot-box choice: face down until opened, then showing what it paid; opened once for good.</summary>
public sealed class LootBoxItem : Component
{
    public UiButton? Button { get; set; }
    public GameObject? backwardSide { get; set; }
    public GameObject? frontSide { get; set; }
    public GameObject? Lock { get; set; }
    public GameObject? rewardPanel { get; set; }
    public UiText? rewardText { get; set; }
    public UiImage? currencyIcon { get; set; }
    public UiImage? frontImage { get; set; }
    public UiText? currencyText { get; set; }

    /// <summary>
    /// Stays -1 until Bind, which makes CollectReward refuse an unbound box.
    /// </summary>
    public int lootBoxID { get; private set; } = -1;
    /// <summary>
    /// The panel passes the mission's RecordId here, not its MissionId, so free-roam and arena
    /// boxes with the same mission number are stored apart.
    /// </summary>
    public int missionID { get; private set; }
    public int isCollected { get; private set; }
    public string rewardType { get; private set; } = LootBoxRewards.Money;
    public int rewardSum { get; private set; }

    private LootBoxesPanel? _panel;

    /// <summary>
    /// Must set isCollected before SetInteractable, which reads it. A box opened on an earlier
    /// visit shows only its lock; its front and reward stay hidden.
    /// </summary>
    public void Bind(LootBoxesPanel panel, int index, int mission, LootBoxLayout box)
    {
        _panel = panel;
        lootBoxID = index;
        missionID = mission;
        rewardType = box.Type;
        rewardSum = box.Sum;
        isCollected = GameData.GetCollectedLootBoxes(missionID, lootBoxID);
        var opened = isCollected > 0;
        Set(Lock, opened);
        Set(backwardSide, !opened);
        Set(frontSide, false);
        Set(rewardPanel, false);
        SetInteractable(!opened);
    }

    /// <summary>
    /// An opened box stays off even when asked to turn on.
    /// </summary>
    public void SetInteractable(bool on)
    {
        if (Button.Alive()) Button!.Interactable = on && isCollected == 0;
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go.Alive() && go!.ActiveSelf != on) go.SetActive(on);
    }

    /// <summary>
    /// Unlisted types fall to the money colour, matching SymbolOf and the payout in CollectReward;
    /// a new type needs a case in all three.
    /// </summary>
    public static Color ColorOf(string type) => type switch
    {
        LootBoxRewards.Experience => new Color(90, 170, 255),
        LootBoxRewards.Coins => new Color(255, 150, 30),
        _ => new Color(110, 210, 90),
    };

    public static string SymbolOf(string type) => type switch
    {
        LootBoxRewards.Experience => "XP",
        LootBoxRewards.Coins => "G",
        _ => "$",
    };

    /// <summary>Opens the box: pays what it holds (saved at once) and remembers it under the finished mission.</summary>
    public void CollectReward()
    {
        var panel = _panel.Alive() ? _panel : LootBoxesPanel.Instance;
        // Nothing has changed yet at this point, so a refused call costs no attempt and pays
        // nothing.
        if (isCollected > 0 || panel == null || !panel.CanOpen || lootBoxID < 0 || lootBoxID >= panel.BoxCount) return;
        // Set before anything is paid, so a repeated call returns at the check above.
        isCollected = 1;
        if (frontImage.Alive()) frontImage!.Color = ColorOf(rewardType);
        if (currencyText.Alive()) currencyText!.Text = SymbolOf(rewardType);
        if (rewardText.Alive()) rewardText!.Text = rewardSum.ToString(CultureInfo.InvariantCulture);
        Set(backwardSide, false);
        Set(Lock, false);
        Set(frontSide, true);
        Set(rewardPanel, true);
        SetInteractable(false);
        switch (rewardType)
        {
            case LootBoxRewards.Experience: GameData.TotalExp += rewardSum; break;
            case LootBoxRewards.Coins: GameData.Coins += rewardSum; break;
            default: GameData.Money += rewardSum; break;
        }
        // The mark is set after the payout but before Save, so one save covers both the reward and
        // the opened box.
        GameData.SetCollectedLootBoxes(missionID, lootBoxID, 1);
        GameData.Save(false);
        TopBar.UpdateTopBar();
        // Comes last because it spends the attempt and, when none is left or all boxes are open,
        // switches off the buttons of the whole panel.
        panel.RefreshAttemptCounter();
    }
}
