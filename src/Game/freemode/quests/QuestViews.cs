/*
 * Lays out the two kinds of quest item and hands the finished parts to the component that goes
 * with each, QuestItem or QuestPauseItem. No quest is passed in: texts start empty and bars at 0,
 * and the component holds references to the parts that vary from quest to quest. Label and Reward
 * are the shared pieces of both layouts. Positions are fixed numbers measured from an anchor, so
 * parts that share a corner must be changed together.
 */
using CrumpleZone.UI;

namespace CrumpleZone.Freemode;

/// <summary>Builds the quest items: the compact one of the side lists and the full one with its claim buttons.</summary>
public static class QuestViews
{
    /// <summary>
    /// QuestScreens sizes both side lists by this width as well, so the lists follow when it
    /// changes.
    /// </summary>
    public const float CompactWidth = 500f;
    public const float CompactHeight = 104f;
    /// <summary>
    /// The quest window is built 100 wider than this and insets its column by 50 on each side,
    /// which leaves 980 for an item.
    /// </summary>
    public const float FullWidth = 980f;
    public const float FullHeight = 190f;

    public static QuestItem Compact(UiParent parent, Action onOpen)
    {
        var t = UiTheme.Current;
        var button = Ui.Button(parent, "QuestItem", "", null, ButtonStyle.Ghost).Preferred(CompactWidth, CompactHeight);
        // The plate covers the whole button, so it must not be a raycast target, or it would take
        // the pointer from the button beneath.
        var plate = Ui.Image(button, "Plate", new Color(12, 15, 24, 215), 16);
        plate.Fill();
        plate.RaycastTarget = false;
        plate.BorderThickness = 2;
        plate.BorderColor = new Color(255, 255, 255, 28);
        var stripe = Ui.Image(button, "Stripe", GameLook.HazardYellow, 3).At(UiAnchor.Left, 8, 0, 6, CompactHeight - 28);
        stripe.RaycastTarget = false;
        var item = button.GameObject.AddComponent(new QuestItem { OnOpen = onOpen, _openDescriptionButton = button });
        item._titleText = Label(button, "QuestTitle", 26, t.Text, TextAnchor.MiddleLeft, true).At(UiAnchor.TopLeft, 28, 12, 300, 36);
        var row = Ui.Create("ProgressRow", button).Place(UiAnchor.BottomLeft, 28, -14, 300, 34);
        item._progressRow = row;
        item._progressSlider = Ui.ProgressBar(row, "ProgressBar", 0, t.Accent);
        // The slider sits inside a parent rect of the progress bar, and it is that parent which
        // has to be placed and sized.
        item._progressSlider.Transform.Parent!.GameObject.GetComponent<UiRect>()!.Place(UiAnchor.Left, 0, 0, 180, 22);
        item._progressText = Label(row, "ProgressText", 22, t.TextDim, TextAnchor.MiddleLeft, true).At(UiAnchor.Left, 192, 0, 110, 34);
        // Lies over the same bottom-left area as the progress row, so the two overlap whenever
        // both are visible.
        var claim = Ui.Image(button, "ClaimMarker", t.Success, 14).At(UiAnchor.BottomLeft, 28, -12, 180, 38);
        claim.RaycastTarget = false;
        var claimText = Label(claim, "ClaimMarkerText", 22, Color.White, TextAnchor.MiddleCenter, true);
        claimText.Fill();
        claimText.BindWord(WordIDs.quest_receiveReward);
        UiAnimations.Pulse(claim.Transform, 1.06f, 0.5f).SetUpdate(true);
        item._claimReward = claim.Rect;
        (item._rewardText, item._rewardImage) = Reward(button, "QuestReward", 28, UiAnchor.TopRight, -22, 14);
        item._rewardExpText = Label(button, "QuestRewardExp", 22, t.AccentBright, TextAnchor.MiddleRight, true).At(UiAnchor.BottomRight, -22, -14, 150, 32);
        return item;
    }

    /// <summary>A full item as wide as asked (the garage window's 980, the pause panel's narrower list).</summary>
    public static QuestPauseItem Full(UiParent parent, float width = FullWidth)
    {
        var t = UiTheme.Current;
        // A margin of 30 on each side: 980 leaves 920, the pause panel's 480 leaves 420.
        var inner = width - 60;
        // Two buttons with a gap of 20 fill the inner width: 450 each at 980, 200 each at 480.
        var button = (inner - 20) / 2;
        var plate = Ui.Image(parent, "QuestPauseItem", new Color(12, 15, 24, 225), 18).Preferred(width, FullHeight);
        plate.BorderThickness = 2;
        plate.BorderColor = new Color(255, 255, 255, 28);
        var item = plate.GameObject.AddComponent<QuestPauseItem>();
        // The 220 held back keeps the title clear of the reward, whose text reaches about 219 in
        // from the right edge while the title ends 250 from it.
        item._titleText = Label(plate, "QuestTitle", 32, t.Text, TextAnchor.MiddleLeft, true).At(UiAnchor.TopLeft, 30, 16, inner - 220, 44);
        var desc = Label(plate, "QuestDescription", 24, t.TextDim, TextAnchor.MiddleLeft, false).At(UiAnchor.TopLeft, 30, 60, inner - 220, 36);
        // At the pause panel's width only 200 is left for the description, so its font may shrink
        // from 24 down to 16.
        desc.AutoSize = true;
        desc.MinFontSize = 16;
        item._descriptionText = desc;
        var row = Ui.Create("ProgressRow", plate).Place(UiAnchor.BottomLeft, 30, -18, inner, 40);
        item._progressRow = row;
        item._progressSlider = Ui.ProgressBar(row, "ProgressBar", 0, t.Accent);
        // Bar and text share the row: the 180 held back is the text's 170 and a gap of 10, so at
        // 980 the bar is 740 wide.
        item._progressSlider.Transform.Parent!.GameObject.GetComponent<UiRect>()!.Place(UiAnchor.Left, 0, 0, inner - 180, 26);
        item._progressText = Label(row, "ProgressText", 26, t.Text, TextAnchor.MiddleRight, true).At(UiAnchor.Right, 0, 0, 170, 40);
        (item._rewardText, item._rewardImage) = Reward(plate, "QuestReward", 36, UiAnchor.TopRight, -30, 20);
        item._rewardExpText = Label(plate, "QuestRewardExp", 26, t.AccentBright, TextAnchor.MiddleRight, true).At(UiAnchor.TopRight, -30, 70, 200, 34);

        // The claim buttons stand in the same bottom strip as the progress row and would cover it
        // if shown together with it.
        var claim = Ui.Button(plate, "QuestClaimButton", "", null, ButtonStyle.Success).At(UiAnchor.BottomLeft, 30, -14, button, 58);
        claim.Label!.FontSize = 24;
        claim.Label.BindWord(WordIDs.quest_receiveReward);
        // The label gives up 0.45 of the button, 202.5 of 450, to the amount text at its right;
        // the same fraction sets that text's width, so change both.
        claim.Label.Rect.Stretch(14, 0, button * 0.45f, 0);
        item._claimRewardButton = claim;
        item._claimRewardText = Label(claim, "ClaimRewardText", 24, Color.White, TextAnchor.MiddleRight, true).At(UiAnchor.Right, -16, 0, button * 0.45f, 50);
        // Starts at 30 + button + 20, so at 980 it runs from 500 to 950 and ends on the right
        // margin.
        var twice = Ui.Button(plate, "QuestDoubleButton", "", null, ButtonStyle.Accent).At(UiAnchor.BottomLeft, 50 + button, -14, button, 58);
        twice.Label!.FontSize = 24;
        twice.Label.BindWord(WordIDs.quest_doubleReward);
        twice.Label.Rect.Stretch(14, 0, button * 0.45f, 0);
        item._doubleRewardButton = twice;
        item._doubleRewardText = Label(twice, "DoubleRewardText", 24, t.TextDark, TextAnchor.MiddleRight, true).At(UiAnchor.Right, -16, 0, button * 0.45f, 50);
        return item;
    }

    /// <summary>
    /// The text takes no raycasts, so a label on a button leaves the click to the button.
    /// </summary>
    private static UiText Label(UiParent parent, string name, float size, Color color, TextAnchor align, bool bold)
    {
        var text = Ui.Text(parent, name, "", size, color, align, bold: bold);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A coin and the amount, right-aligned at the corner.</summary>
    private static (UiText Text, UiImage Coin) Reward(UiParent parent, string name, float size, UiAnchor anchor, float x, float y)
    {
        // The offsets centre the coin on the text at any size: for 36 the coin is 28.8 high and
        // starts 9 down, so its middle is at 23.4, half of the text's 46.8. A corner radius of
        // half its size makes it round.
        var coinSize = size * 0.8f;
        var coin = Ui.Image(parent, name + "Coin", UiTheme.Current.Money, coinSize / 2).At(anchor, x, y + size * 0.25f, coinSize, coinSize);
        // Sits to the left of the coin with a gap of 10, which holds only for a right-hand anchor
        // with a negative x: -30 gives -68.8 at size 36.
        var text = Label(parent, name, size, UiTheme.Current.Money, TextAnchor.MiddleRight, true).At(anchor, x - coinSize - 10, y, 150, size * 1.3f);
        coin.RaycastTarget = false;
        coin.BorderThickness = 3;
        coin.BorderColor = new Color(255, 255, 255, 120);
        return (text, coin);
    }
}
