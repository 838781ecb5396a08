using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Garage.Trials;

/// <summary>
/// One tile of a series of arena trials: how much of it is done (stars and loot boxes), locked until the player has
/// <see cref="_requiredStars"/> arena-trial stars or has opened it with a rewarded break; pressed unlocked, it opens
/// the series' page.
/// </summary>
public sealed class SeriesView : Component, IShowAd
{
    /// <summary>Raised with the 1-based series number when the unlocked tile is pressed.</summary>
    public event Action<int>? OnClickButton;

    // ---- settings ----
    /// <summary>Arena-trial stars the series needs (0: never locked).</summary>
    public int _requiredStars { get; set; }
    public UiText? _comleteTrialsText { get; set; }
    public UiImage? _comleteTrialsSlider { get; set; }
    public UiText? _compleatedPercentTitleSeries { get; set; }
    public UiText? _starsText { get; set; }
    public UiText? _numberSeries { get; set; }
    public List<GameObject> _lockObjs { get; } = new();
    public UiButton? _button { get; set; }

    // ---- state ----
    private int _freemodeAccTrialsStars;
    private int _idSeries;

    public int IdSeries => _idSeries;
    public int Percent { get; private set; }

    public override void Awake()
    {
        if (_button != null) _button.OnClick.AddListener(onClickButton);
    }

    public override void OnDestroy()
    {
        if (_button.Alive()) _button!.OnClick.RemoveListener(onClickButton);
    }

    public void UpdateView(int idSeries, int completeTrialsSeries, int currentTrialsSeriesStars, int collectedLootBoxesSeries, int FreemodeAccTrialsStars, int totalTargets)
    {
        Percent = TrialRules.Percent(currentTrialsSeriesStars + collectedLootBoxesSeries, totalTargets);
        if (_comleteTrialsText.Alive()) _comleteTrialsText!.Text = completeTrialsSeries.ToString(CultureInfo.InvariantCulture) + "/";
        if (_comleteTrialsSlider.Alive()) _comleteTrialsSlider!.FillAmount = Math.Clamp(Percent / 100f, 0f, 1f);
        if (_compleatedPercentTitleSeries.Alive()) _compleatedPercentTitleSeries!.Text = Percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (_starsText.Alive()) _starsText!.Text = _requiredStars.ToString(CultureInfo.InvariantCulture);
        _idSeries = idSeries;
        _freemodeAccTrialsStars = FreemodeAccTrialsStars;
        if (_numberSeries.Alive()) _numberSeries!.Text = _idSeries.ToString(CultureInfo.InvariantCulture);
        UnlockSeries();
    }

    private string UnlockKey => TrialRules.SeriesUnlockKey + _idSeries.ToString(CultureInfo.InvariantCulture);

    public bool isLock()
    {
        if (_requiredStars == 0 || SettingsStore.GetInt(UnlockKey) != 0) return false;
        return _freemodeAccTrialsStars < _requiredStars;
    }

    /// <summary>Shows the lock while locked; the button is pressable exactly while unlocked.</summary>
    public void UnlockSeries()
    {
        var locked = isLock();
        foreach (var o in _lockObjs) if (o.Alive()) o.SetActive(locked);
        if (_button.Alive()) _button!.Interactable = !locked;
    }

    /// <summary>The tile's unlock button: a rewarded break (the no-internet popup without a network).</summary>
    public void UnlockReward() => TrialRules.RequestUnlockBreak(this);

    /// <summary>The break was sat through: the series and its first trial open for good.</summary>
    public void OnAdShown()
    {
        SettingsStore.SetInt(UnlockKey, 1);
        TrialRules.UnlockTrialByAd(_idSeries * GameConstants.FreemodeAccTrialCount - 9);
        SettingsStore.Save();
        UnlockSeries();
    }

    public void onClickButton()
    {
        if (!isLock()) OnClickButton?.Invoke(_idSeries);
    }
}
