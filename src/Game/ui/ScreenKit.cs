using CrumpleZone.UI;

namespace CrumpleZone.UI;

/// <summary>Small builders the game's screens share: labelled buttons, popups with a title and two buttons, price tags.</summary>
public static class ScreenKit
{
    public static UiButton Button(UiParent parent, string name, WordIDs word, Action onClick, ButtonStyle style = ButtonStyle.Secondary, float fontSize = 36)
    {
        var b = Ui.Button(parent, name, "", onClick, style);
        b.Label!.FontSize = fontSize;
        b.Label.BindWord(word);
        return b;
    }

    public static UiButton Button(UiParent parent, string name, string label, Action onClick, ButtonStyle style = ButtonStyle.Secondary, float fontSize = 36)
    {
        var b = Ui.Button(parent, name, label, onClick, style);
        b.Label!.FontSize = fontSize;
        return b;
    }

    /// <summary>A full-screen popup (dim backdrop and card), hidden; answers its root and its card.</summary>
    public static (GameObject Root, UiImage Card) Popup(UiParent canvas, string name, float width, float height)
    {
        var root = Ui.Create(name, canvas);
        root.Stretch();
        Ui.Backdrop(root, "Dim");
        var card = GameLook.PopupCard(root, name + "Card", width, height);
        card.GameObject.AddComponent<UiPanel>();
        root.GameObject.SetActive(false);
        return (root.GameObject, card);
    }

    /// <summary>A money or gold amount with its coin: answers the number's text.</summary>
    public static UiText PriceTag(UiParent parent, string name, bool gold, float size = 40)
    {
        var t = UiTheme.Current;
        var row = Ui.Row(parent, name + "Row", 10);
        var coin = Ui.Image(row, name + "Coin", gold ? t.Gold : t.Money, size * 0.4f).Preferred(size * 0.8f, size * 0.8f);
        coin.BorderThickness = 3;
        coin.BorderColor = new Color(255, 255, 255, 120);
        coin.RaycastTarget = false;
        var text = Ui.Text(row, name, "0", size, gold ? t.Gold : t.Money, TextAnchor.MiddleLeft, bold: true).Preferred(260, size * 1.3f);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A section title in the game's yellow.</summary>
    public static UiText Heading(UiParent parent, string name, WordIDs word, float size = 44)
    {
        var h = Ui.Text(parent, name, "", size, GameLook.HazardYellow, TextAnchor.MiddleLeft, bold: true);
        h.BindWord(word);
        h.RaycastTarget = false;
        return h;
    }
}
