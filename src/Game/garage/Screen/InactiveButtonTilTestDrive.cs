namespace CrumpleZone.Garage;

/// <summary>
/// Holds a button off while a test drive is granted: a test-drive car starts no trial and earns no series progress,
/// so the button on the same object takes no click and <see cref="TestDriveWarning"/> says why. Outside a test drive
/// the warning is hidden and the button is clickable again, if this guard was what held it off. Looked at each time
/// the button is shown.
/// </summary>
public sealed class InactiveButtonTilTestDrive : Component
{
    /// <summary>The note over the button (scene data).</summary>
    public GameObject? TestDriveWarning { get; set; }

    private UiButton? _button;
    private bool _heldOff;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var testDrive = GameData.IsTestDrive;
        if (TestDriveWarning.Alive()) TestDriveWarning!.SetActive(testDrive);
        _button ??= GetComponent<UiButton>();
        if (_button == null) return;
        if (testDrive && _button.Interactable)
        {
            _button.Interactable = false;
            _heldOff = true;
        }
        else if (!testDrive && _heldOff)
        {
            _button.Interactable = true;
            _heldOff = false;
        }
    }
}
