namespace CrumpleZone.Freemode.Run;

/// <summary>
/// The out-of-fuel popup. Fuel never runs out in this game (it always reads a full tank), so free mode never opens
/// it by itself; it is here for the screens that check the tank. A refill pays two fuel.
/// </summary>
public sealed class OutOfFuelPopup : Component
{
    static OutOfFuelPopup() => Engine.ResetHooks += () => Instance = null;

    public static OutOfFuelPopup? Instance { get; private set; }

    public override void Awake()
    {
        Instance = this;
        GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool IsShown => GameObject.ActiveSelf;

    public void ShowOutOfFuelPopup() => GameObject.SetActive(true);

    public void CloseOutOfFuelPopup() => GameObject.SetActive(false);

    public void CloseButtonClick() => CloseOutOfFuelPopup();

    /// <summary>Without a network the no-internet popup answers; with one nothing happens (no refill is offered).</summary>
    public void Refill()
    {
        if (!GameData.CheckInternetAvailability()) SceneNavigation.ShowNoInternetPopup();
    }

    public void CompleteMethod()
    {
        GameData.Fuel += GameConstants.FreeFuelReward;
        UI.TopBar.UpdateTopBar();
        CloseOutOfFuelPopup();
    }
}
