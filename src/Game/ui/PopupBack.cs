namespace CrumpleZone.UI;

/// <summary>
/// Closes the popup it sits on with Back (Esc, Backspace, the pad's B) while it is open: the newest open popup takes
/// the press before the screen under it.
/// </summary>
public sealed class PopupBack : Component
{
    /// <summary>What closing does (unset: the object is hidden).</summary>
    public Action? Close { get; set; }

    public override void OnEnable() => UiNavigation.RegisterBack(this, () =>
    {
        if (Close != null) Close();
        else GameObject.SetActive(false);
    });

    public override void OnDisable() => UiNavigation.UnregisterBack(this);

    public override void OnDestroy() => UiNavigation.UnregisterBack(this);
}
