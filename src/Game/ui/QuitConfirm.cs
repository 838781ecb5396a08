namespace CrumpleZone.UI;

/// <summary>
/// "Quit the game?": asked by the garage's Quit button and by Back on the garage's main window. Yes ends the run the
/// way closing the window does; No, or Back again, closes the question.
/// </summary>
public sealed class QuitConfirm : SceneInstance<QuitConfirm>
{
    /// <summary>The question's popup (hidden until asked).</summary>
    public GameObject? Popup { get; set; }

    public bool IsOpen => Popup is { ActiveSelf: true };

    public override void OnDestroy()
    {
        base.OnDestroy();
        UiNavigation.UnregisterBack(this);
    }

    /// <summary>Shows the question (quits at once when the screen has none).</summary>
    public static void Ask()
    {
        var q = Instance;
        if (q == null || !q.Popup.Alive()) { SystemActions.Quit(nameof(QuitConfirm)); return; }
        q.Popup!.SetActive(true);
        UiNavigation.UnregisterBack(q);
        UiNavigation.RegisterBack(q, q.No);
    }

    public void Yes()
    {
        No();
        DebugLog.Log("[QuitConfirm].Yes() the player quits");
        SystemActions.Quit(nameof(QuitConfirm));
    }

    public void No()
    {
        UiNavigation.UnregisterBack(this);
        if (Popup.Alive()) Popup!.SetActive(false);
    }
}
