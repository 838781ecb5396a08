namespace CrumpleZone.UI;

/// <summary>
/// The price confirmation: shows a price and runs the confirm or the cancel action it was opened with. A panel opened
/// without an action simply closes when pressed. While open, a blocker keeps clicks off the screen beneath.
/// </summary>
public sealed class ConfirmationPanel : SceneInstance<ConfirmationPanel>
{
    public GameObject? Panel { get; set; }
    public UiText? PriceText { get; set; }
    /// <summary>The clicks blocker over the screen.</summary>
    public UiImage? Blocker { get; set; }

    private Action? _confirm;
    private Action? _cancel;

    public bool IsOpen => Panel is { ActiveSelf: true };

    public override void Start()
    {
        if (!IsOpen) Close();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        UiNavigation.UnregisterBack(this);
    }

    public void OpenConfirmPanel(float price, Action? confirmAction, Action? cancelAction)
    {
        if (Panel.Alive()) Panel!.SetActive(true);
        if (PriceText.Alive()) PriceText!.Text = MathF.Round(price, MidpointRounding.AwayFromZero).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        _confirm = confirmAction;
        _cancel = cancelAction;
        SetInteractable(true);
        // Back while open cancels (registered last, so it runs before the screen's own Back).
        UiNavigation.UnregisterBack(this);
        UiNavigation.RegisterBack(this, CancelConfirmation);
    }

    public void ConfirmPurchase() => Finish(_confirm);

    public void CancelConfirmation() => Finish(_cancel);

    private void Finish(Action? action)
    {
        // Forget both first: an action that opens the panel again keeps its own.
        Close();
        action?.Invoke();
    }

    private void Close()
    {
        _confirm = null;
        _cancel = null;
        SetInteractable(false);
        UiNavigation.UnregisterBack(this);
        if (Panel.Alive()) Panel!.SetActive(false);
    }

    public void SetInteractable(bool state)
    {
        if (Blocker.Alive()) Blocker!.RaycastTarget = state;
    }
}
