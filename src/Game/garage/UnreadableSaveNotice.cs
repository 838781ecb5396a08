using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// Tells the player once, when the garage opens, that the saved progress could not be read and where the copy of it
/// was kept (a popup with one button). Nothing shows when the save was read.
/// </summary>
public sealed class UnreadableSaveNotice : Component
{
    public const string PopupName = "SaveNotReadPopup";
    public const string TextName = "SaveNotReadText";
    public const string ButtonName = "SaveNotReadOk";
    /// <summary>Above the garage's screen, below the loading screen.</summary>
    public const int CanvasOrder = 800;

    public override void Start()
    {
        var message = UnreadableSave.TakeNotice();
        if (message == null) return;
        DebugLog.Log("[UnreadableSaveNotice].Start() " + message);
        Build(message);
    }

    private void Build(string message)
    {
        var t = UiTheme.Current;
        var canvas = Ui.Canvas("SaveNoticeCanvas", CanvasOrder, GameObject);
        var root = Ui.Backdrop(canvas, PopupName);
        root.Color = new Color(6, 8, 14, 200);
        root.GameObject.AddComponent<UiPanel>();
        var card = GameLook.PopupCard(root, "SaveNotReadCard", 1040, 560);
        var body = Ui.Text(card, TextName, message, 34, t.Text).At(UiAnchor.StretchTop, 0, 60, -120, 300);
        body.Wrap = true;
        var ok = Ui.Button(card, ButtonName, "", () => GameObject.Destroy(canvas.GameObject), ButtonStyle.Primary).At(UiAnchor.Bottom, 0, -46, 440, 104);
        ok.Label!.BindWord(WordIDs._continue);
        UiAnimations.PopIn(card.GameObject).SetUpdate(true);
        ok.Select();
    }
}
