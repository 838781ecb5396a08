using CrumpleZone.Promo;

namespace CrumpleZone.Damage;

/// <summary>
/// The in-level repair button: pays its price in money when the player has it, otherwise offers a rewarded video;
/// either way the car in play gets its body, parts, hit points and nitro back. A car whose controller was removed
/// by a wreck is repaired without touching the missing controller.
/// </summary>
public sealed class RepairButton : Component, IShowAd
{
    private bool _subscribed;

    // ---- settings ----

    public bool _useMoney { get; set; } = true;
    public float _moneyCost { get; set; } = 1000f;
    /// <summary>The "watch an ad" face of the button.</summary>
    public GameObject? _adObj { get; set; }
    /// <summary>The "pay" face of the button.</summary>
    public GameObject? _priceObj { get; set; }
    public UiText? _priceText { get; set; }

    public override void Awake()
    {
        if (_priceText.Alive()) _priceText!.Text = _moneyCost.ToString(CultureInfo.InvariantCulture);
        UpdateView();
        PlayerDataHooks.PlayerValuesChanged += UpdateView;
        _subscribed = true;
    }

    public override void OnDestroy()
    {
        if (_subscribed) PlayerDataHooks.PlayerValuesChanged -= UpdateView;
        _subscribed = false;
    }

    /// <summary>Shows the price face when the player can pay, else the ad face.</summary>
    public void UpdateView()
    {
        if (!_useMoney) return;
        var canPay = GameData.Money >= _moneyCost;
        _priceObj?.SetActive(canPay);
        _adObj?.SetActive(!canPay);
    }

    public void RepairButtonClick()
    {
        if (!_useMoney) return;
        if (GameData.Money >= _moneyCost)
        {
            GameData.Money -= _moneyCost;
            CompleteMethod();
        }
        else
        {
            AdWatch();
        }
    }

    /// <summary>Asks for a rewarded video, or shows the no-internet popup.</summary>
    public void AdWatch()
    {
        if (GameData.CheckInternetAvailability())
        {
            var ads = AdsManager.Instance;
            if (ads.Alive()) ads!.ShowRewardedVideo(this);
            else DebugLog.Log("[RepairButton].AdWatch() no ads manager");
        }
        else
        {
            CarHealthHooks.ShowNoInternetPopup?.Invoke();
        }
    }

    /// <summary>The rewarded video was watched.</summary>
    public void OnAdShown() => CompleteMethod();

    /// <summary>Repairs the car in play: body, parts, hit points, then a full nitro tank when it still has a controller.</summary>
    public void CompleteMethod()
    {
        var car = PlayerCar.Current;
        if (car == null) return;
        (car.GetComponent<ICarBodyRepair>() ?? car.GetComponentInChildren<ICarBodyRepair>(true))?.Repair();
        (car.GetComponent<ICarDamageParts>() ?? car.GetComponentInChildren<ICarDamageParts>(true))?.Repair();
        car.GetComponent<CarHealth>()?.RepairCar();
        PlayerCar.Controller?.RefillNitro();
    }
}
