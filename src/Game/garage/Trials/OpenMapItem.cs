using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Garage.Trials;

/// <summary>
/// A tile of one map: the gold collected on it, locked below a player level (unless opened by a rewarded break),
/// and its button loads the map.
/// </summary>
public class OpenMapItem : Component, IShowAd
{
    // ---- settings ----
    public string MapName { get; set; } = "";
    public LastMapChoosePosition MapPosition { get; set; } = LastMapChoosePosition.MainPage;
    /// <summary>The player level the tile opens at (0: never locked).</summary>
    public int _levelRequiered { get; set; }
    public List<GameObject> _lockObjs { get; } = new();
    public UiText? _levelText { get; set; }
    public UiText? CurrentSecondCurrencyCollectedText { get; set; }
    public UiText? TotalSecondCurrencyText { get; set; }
    public UiText? ComleteSecondCurrencyPercent { get; set; }
    public UiImage? secondCurrencyBar { get; set; }
    /// <summary>The tile's button (made unusable while locked is not wanted: a locked tile's press says what it needs).</summary>
    public UiButton? Button { get; set; }

    /// <summary>What a press on the locked tile or its unlock button offers (the garage's locked-item popup); without it the tile asks for a rewarded break itself.</summary>
    public Action? AskToUnlock { get; set; }

    /// <summary>The settings key of the ad unlock.</summary>
    public virtual string UnlockKey => MapName;

    public override void OnEnable() => UpdateView();

    public override void Start()
    {
        UpdateView();
        var c = GameData.GetSecondCurrencyCollectedOnMap(MapName);
        var g = GameData.GetTotalSecondCurrencyOnMap(MapName);
        var share = g > 0 ? (float)c / g : 0f;
        if (CurrentSecondCurrencyCollectedText.Alive()) CurrentSecondCurrencyCollectedText!.Text = c.ToString(CultureInfo.InvariantCulture);
        if (TotalSecondCurrencyText.Alive()) TotalSecondCurrencyText!.Text = "/" + g.ToString(CultureInfo.InvariantCulture);
        if (secondCurrencyBar.Alive()) secondCurrencyBar!.FillAmount = Math.Clamp(share, 0f, 1f);
        if (ComleteSecondCurrencyPercent.Alive()) ComleteSecondCurrencyPercent!.Text = ((int)MathF.Round(share * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public bool isLock()
    {
        if (_levelRequiered == 0 || SettingsStore.GetInt(UnlockKey) != 0) return false;
        return GameData.Level < _levelRequiered;
    }

    public void UpdateView()
    {
        if (_levelText.Alive()) _levelText!.Text = Words.Get(WordIDs.level) + " " + _levelRequiered.ToString(CultureInfo.InvariantCulture);
        var locked = isLock();
        foreach (var o in _lockObjs) if (o.Alive()) o.SetActive(locked);
    }

    /// <summary>The tile's unlock button: a rewarded break (the no-internet popup without a network).</summary>
    public void UnlockReward()
    {
        if (AskToUnlock != null)
        {
            AskToUnlock();
            return;
        }
        RequestBreak();
    }

    /// <summary>A rewarded break for the unlock (the no-internet popup without a network).</summary>
    public void RequestBreak() => TrialRules.RequestUnlockBreak(this);

    public void OnAdShown()
    {
        SettingsStore.SetInt(UnlockKey, 1);
        SettingsStore.Save();
        UpdateView();
    }

    /// <summary>The tile's button: nothing while locked (the tile says what it needs), else the map.</summary>
    public bool LoadMap()
    {
        if (isLock())
        {
            if (AskToUnlock != null)
            {
                AskToUnlock();
                return false;
            }
            var canvas = GetComponentInParent<Canvas>();
            if (canvas != null) UiToast.Show(canvas, Words.Get(WordIDs.reachlevel, _levelRequiered));
            return false;
        }
        if (MapLaunch.LoadMap(MapName, MapPosition, LocationToSet)) return true;
        var c = GetComponentInParent<Canvas>();
        if (c != null) UiToast.Show(c, Words.Get(WordIDs.comingsoon));
        return false;
    }

    /// <summary>The spawn point to start at on the map (none: the map's own choice).</summary>
    protected virtual int? LocationToSet => null;
}

/// <summary>A tile of a map with spawn points: it starts the car at one of them, and its ad unlock is kept per spawn point.</summary>
public sealed class OpenBigMapItem : OpenMapItem
{
    /// <summary>The spawn point's index on the map.</summary>
    public int Location { get; set; }

    /// <summary>The map's name, a blank and the location ("Freemode_Acc_City 2").</summary>
    public string _mapPref => MapName + " " + Location.ToString(CultureInfo.InvariantCulture);

    public override string UnlockKey => _mapPref;

    protected override int? LocationToSet => Location;
}
