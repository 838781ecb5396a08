using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Garage.Trials;

/// <summary>
/// One numbered tile of a trial page: its stars, locked until the player has enough stars of its family, and its
/// button starts the trial through the family's starter. A trial id the family does not have is refused, with the
/// page saying so, before anything is spent or changed.
/// </summary>
public abstract class TrialItem : Component
{
    public static readonly Color StarOn = new(255, 206, 40);
    public static readonly Color StarOff = new(70, 76, 90);

    public int TrialId { get; protected set; }
    public UiText? Star1 { get; set; }
    public UiText? Star2 { get; set; }
    public UiText? Star3 { get; set; }
    public UiText? TrialIdText { get; set; }
    /// <summary>Stars still required, shown on the lock.</summary>
    public UiText? LockStarsValue { get; set; }
    public List<GameObject> LockItems { get; } = new();
    /// <summary>The start button.</summary>
    public UiButton? Button { get; set; }

    /// <summary>The family whose starter runs the trial.</summary>
    public abstract string Family { get; }

    public bool Locked { get; private set; }

    /// <summary>The stars stored for this trial.</summary>
    public int Stars => TrialRules.Stars(Family, TrialId);

    public virtual void SetTrialId(int id) => TrialId = id;

    /// <summary>The number shown on the tile.</summary>
    protected virtual int ShownNumber => TrialId;

    public override void Start() => ShowTile();

    protected virtual void ShowTile()
    {
        if (TrialIdText.Alive()) TrialIdText!.Text = ShownNumber.ToString(CultureInfo.InvariantCulture);
        ResetStars();
        var s = Stars;
        if (s is >= 1 and <= 3)
        {
            Light(Star1, true);
            Light(Star2, s >= 2);
            Light(Star3, s >= 3);
        }
    }

    public void ResetStars()
    {
        Light(Star1, false);
        Light(Star2, false);
        Light(Star3, false);
    }

    private static void Light(UiText? star, bool on)
    {
        if (star.Alive()) star!.Color = on ? StarOn : StarOff;
    }

    public void SetTrialAvailability(int overallStarsCount)
    {
        var required = TrialRules.RequiredStars(Family, TrialId);
        Locked = TrialRules.IsTileLocked(Family, TrialId, overallStarsCount);
        foreach (var star in new[] { Star1, Star2, Star3 }) if (star.Alive()) star!.GameObject.SetActive(!Locked);
        if (LockStarsValue.Alive()) LockStarsValue!.Text = required.ToString(CultureInfo.InvariantCulture);
        SetLock(Locked);
    }

    /// <summary>Shows or hides the lock; the start button is pressable exactly while unlocked.</summary>
    public virtual void SetLock(bool state)
    {
        Locked = state;
        foreach (var o in LockItems) if (o.Alive()) o.SetActive(state);
        if (Button.Alive()) Button!.Interactable = !state;
    }

    /// <summary>The start button: the family's starter spends the fuel, sets the session and loads the map.</summary>
    public bool StartMission()
    {
        if (Locked) return false;
        var known = TrialFamilies.Find(Family) is { } f && f.Contains(TrialId);
        if (known && !TrialFamilies.IsRegistered(Family))
        {
            // The family's maps are not in this build yet.
            Say(WordIDs.trial_mapnotready);
            return false;
        }
        if (TrialFamilies.Start(Family, TrialId)) return true;
        Say(WordIDs.trial_unknown);
        return false;
    }

    private void Say(WordIDs word)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas != null) UiToast.Show(canvas, Words.Get(word));
    }
}

/// <summary>A tile of the crash arena's trials (on "NEWFREEMODE"); green when its trial has all three stars.</summary>
public sealed class NEWFREEMODETrialItem : TrialItem
{
    public UiImage? NumBackImage { get; set; }
    public Color NumBackBlack { get; set; } = new(20, 22, 28);
    public Color NumBackGreen { get; set; } = new(40, 150, 60);

    public override string Family => TrialFamilies.FreeRoam;

    protected override void ShowTile()
    {
        base.ShowTile();
        if (NumBackImage.Alive()) NumBackImage!.Color = Stars == 3 ? NumBackGreen : NumBackBlack;
    }
}

/// <summary>A tile of the slingshot trials (numbered from 1 on the tile, from 0 in the game).</summary>
public sealed class SlingshotTrialItem : TrialItem
{
    public UiImage? NumBackImage { get; set; }
    public Color NumBackBlack { get; set; } = new(20, 22, 28);
    public Color NumBackGreen { get; set; } = new(40, 150, 60);

    public override string Family => TrialFamilies.Slingshot;

    protected override int ShownNumber => TrialId + 1;

    protected override void ShowTile()
    {
        base.ShowTile();
        if (NumBackImage.Alive()) NumBackImage!.Color = Stars == 3 ? NumBackGreen : NumBackBlack;
    }
}

/// <summary>
/// A tile of an arena series: the car class it is laid out for, the loot boxes collected, the record time, and an
/// unlock by a rewarded break while it is locked.
/// </summary>
public sealed class FreemodeAccTrialItem : TrialItem, IShowAd
{
    public UiText? CarImage { get; set; }
    public UiText? cardCollectedText { get; set; }
    public UiText? recordText { get; set; }
    public UiButton? _openByAdButton { get; set; }
    public UiButton? OpenByAdButton => _openByAdButton;
    /// <summary>What the tile's class badge shows (the sprite's name, e.g. "serieD").</summary>
    public string? ClassSprite { get; private set; }

    private int _resetNumber;

    public override string Family => TrialFamilies.Arena;

    protected override int ShownNumber => TrialId - _resetNumber;

    public void SetTrialId(int id, int resetNumber)
    {
        TrialId = id;
        _resetNumber = resetNumber;
    }

    public override void OnEnable()
    {
        if (TrialRules.IsTrialAdUnlocked(TrialId) && Locked) SetLock(false);
    }

    protected override void ShowTile()
    {
        base.ShowTile();
        SetClassSprite();
        CountCards();
        RecordTime(GameData.GetBestPlayerTimeOnMission(TrialId));
    }

    public void SetClassSprite()
    {
        var sprite = TrialRules.ClassSprite(TrialId);
        if (sprite == null) return;
        ClassSprite = sprite;
        if (CarImage.Alive()) CarImage!.Text = sprite.Substring("serie".Length);
    }

    public void CountCards()
    {
        if (cardCollectedText.Alive()) cardCollectedText!.Text = TrialRules.LootBoxesCollected(TrialId).ToString(CultureInfo.InvariantCulture) + "/" + TrialRules.LootBoxesPerTrial.ToString(CultureInfo.InvariantCulture);
    }

    public void RecordTime(float timeSeconds)
    {
        if (!recordText.Alive()) return;
        var text = TrialRules.RecordText(timeSeconds);
        recordText!.Text = text;
        recordText.GameObject.SetActive(text.Length > 0);
    }

    public override void SetLock(bool state)
    {
        base.SetLock(state);
        if (_openByAdButton.Alive()) _openByAdButton!.GameObject.SetActive(state);
    }

    /// <summary>The ad button: a rewarded break (the no-internet popup without a network).</summary>
    public void UnlockReward() => TrialRules.RequestUnlockBreak(this);

    public void OnAdShown()
    {
        TrialRules.UnlockTrialByAd(TrialId);
        SettingsStore.Save();
        SetLock(false);
        foreach (var star in new[] { Star1, Star2, Star3 }) if (star.Alive()) star!.GameObject.SetActive(true);
    }
}
