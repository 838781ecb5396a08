namespace CrumpleZone.App;

/// <summary>
/// The blocking popup shown when no network is reachable: start-up waits behind it, and buttons that need the
/// network show it instead of their action. It may keep one action to run when it closes. Created in the start-up
/// scene and kept alive.
/// </summary>
public sealed class NoInternetPopup : SceneInstance<NoInternetPopup>
{
    /// <summary>An action run once when the popup closes.</summary>
    public delegate void OnHideDelegate();

    private OnHideDelegate? onHide;
    private Vector2 _cardHome;

    /// <summary>The popup's panel (setting). Callers that need no action may show it directly.</summary>
    public UiPanel? popup { get; set; }

    /// <summary>The card inside the panel, shaken when a reconnect finds no network (setting, optional).</summary>
    public UiRect? card { get; set; }

    /// <summary>Whether an action waits for the popup to close.</summary>
    public bool HasPendingAction => onHide != null;

    public static bool IsShowing => Instance.Alive() && Instance!.popup.Alive() && Instance.popup!.GameObject.ActiveInHierarchy;

    public override void Awake()
    {
        if (!TakeInstance("[NoInternetPopup].Awake() a popup already exists; the second copy is removed")) return;
        if (card.Alive()) _cardHome = card!.AnchoredPosition;
    }

    /// <summary>Keeps the action (a given one replaces an earlier one) and shows the popup.</summary>
    public static void Show(OnHideDelegate? onHideDelegate = null)
    {
        var p = Instance;
        if (!p.Alive())
        {
            DebugLog.Log("[NoInternetPopup].Show() no popup in this run");
            return;
        }
        if (onHideDelegate != null) p!.onHide = onHideDelegate;
        p!.ShowPanel();
    }

    /// <summary>Runs the kept action if there is one, forgets it, and hides the popup.</summary>
    public static void Hide()
    {
        var p = Instance;
        if (!p.Alive()) return;
        var action = p!.onHide;
        p.onHide = null;
        action?.Invoke();
        p.popup?.Hide();
    }

    /// <summary>
    /// Closes the popup without its kept action: the player gives up on what needed the network and goes back to
    /// what does not (the close button, Esc, the pad's B).
    /// </summary>
    public static void Dismiss()
    {
        var p = Instance;
        if (!p.Alive()) return;
        p!.onHide = null;
        p.popup?.Hide();
    }

    /// <summary>The popup's button: closes it when the network is back; otherwise the popup stays.</summary>
    public static void Reconnect()
    {
        if (GameData.CheckInternetAvailability())
        {
            Hide();
            return;
        }
        DebugLog.Log("[NoInternetPopup].Reconnect() still no network");
        Instance?.Shake();
    }

    private void ShowPanel()
    {
        if (!popup.Alive()) return;
        popup!.Show();
        // Back (Esc, pad B) leaves the popup of an offer that needs the network; a wait for a reconnect stays.
        UiNavigation.UnregisterBack(popup);
        UiNavigation.RegisterBack(popup, () =>
        {
            if (onHide == null) popup.Hide();
            else Shake();
        });
    }

    private void Shake()
    {
        if (!card.Alive()) return;
        var r = card!;
        var home = _cardHome;
        Tween.Kill(r);
        Tween.Progress(0.4f, t => r.AnchoredPosition = home + new Vector2(MathF.Sin(t * MathF.PI * 8) * 18f * (1 - t), 0))
            .SetTarget(r)
            .SetEase(Ease.Linear)
            .OnComplete(() => r.AnchoredPosition = home)
            .SetUpdate(true);
    }
}
