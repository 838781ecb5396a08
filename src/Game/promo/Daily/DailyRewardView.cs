/*
 * Turns the loaded calendar days into a canvas holding a card, one tile per day and a popup
 * component, and returns that popup. Nothing here reads the player's progress: the caller passes
 * the day count to the popup's Initialize, which fills in the tile texts and chooses which marks
 * and buttons show. The tiles must therefore be in the popup's list before that call. Later clicks
 * go from a tile's buttons to its item, and from there to the calendar's bookkeeping.
 */
using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Promo;

/// <summary>Builds the calendar: a card over every other screen with two rows of day tiles, the countdown and Close.</summary>
public static class DailyRewardView
{
    public const int SortOrder = 100;
    public const float TileWidth = 184f;
    public const float TileHeight = 236f;
    public const int PerRow = 7;

    public static DailyRewardPopup Build(DailyRewardDays days)
    {
        var t = UiTheme.Current;
        var canvas = Ui.Canvas("DailyRewardCanvas", SortOrder);
        // Rounds up to full rows: 7 days give 13 / 7 = 1, 8 days give 14 / 7 = 2. An empty list
        // still gets one row, so the card keeps its height.
        var rows = Math.Max(1, (days.Days.Count + PerRow - 1) / PerRow);
        // Each tile takes a 16-unit gap, so a column step is 200 and the card is 7 * 200 + 84 =
        // 1484 wide; two rows make it 300 + 2 * 252 = 804 high. The grid and the tile positions
        // below repeat the same step and must change with it.
        var (root, card) = ScreenKit.Popup(canvas, "DailyRewardPopup", PerRow * (TileWidth + 16) + 84, 300 + rows * (TileHeight + 16));
        root.SetActive(true);
        ScreenKit.Heading(card, "DailyRewardTitle", WordIDs.dailybonus, 54).At(UiAnchor.TopLeft, 50, 36, 700, 70);
        var sub = Ui.Text(card, "DailyRewardSubtitle", "", t.SmallSize, t.TextDim, TextAnchor.MiddleLeft);
        sub.BindWord(WordIDs.playeveryday);
        sub.At(UiAnchor.TopLeft, 52, 104, 800, 34);

        // The component sits on the card, but Root is the canvas, so closing destroys the whole
        // screen and not just the card.
        var popup = card.GameObject.AddComponent(new DailyRewardPopup { Root = canvas.GameObject });
        var grid = Ui.Create("DailyRewardDays", card).Place(UiAnchor.TopLeft, 42, 158, PerRow * (TileWidth + 16), rows * (TileHeight + 16));
        for (var i = 0; i < days.Days.Count; i++)
        {
            var x = i % PerRow * (TileWidth + 16);
            var y = i / PerRow * (TileHeight + 16);
            // Day numbers start at 1 because they are compared with the count of collected days.
            // Index 9 becomes day 10 at x = 2 * 200 = 400, y = 1 * 252 = 252.
            popup.allDays.Add(Tile(grid, days.Days[i], i + 1, x, y));
        }

        var ready = Ui.Image(card, "BonusReadyMark", t.Success, 18).At(UiAnchor.BottomLeft, 50, -40, 460, 76);
        var readyText = Ui.Text(ready, "BonusReadyText", "", 34, Color.White, bold: true);
        readyText.Fill();
        readyText.BindWord(WordIDs.bonusready);
        UiAnimations.Pulse(ready.Transform, 1.04f, 0.6f).SetUpdate(true);
        popup.BonusReadyMark = ready.GameObject;

        // Shares its corner with the ready mark; the popup's RefreshText switches one on and the
        // other off.
        var timer = Ui.Image(card, "TimerPanel", new Color(0, 0, 0, 110), 18).At(UiAnchor.BottomLeft, 50, -40, 600, 76);
        var label = Ui.Text(timer, "NextRewardIn", "", 28, t.TextDim, TextAnchor.MiddleLeft, bold: true).Fill(24, 0, 200, 0);
        label.BindWord(WordIDs.nextrewardin);
        popup.TimerText = Ui.Text(timer, "TimerText", "00:00:00", 36, GameLook.HazardYellow, TextAnchor.MiddleRight, bold: true).Fill(0, 0, 24, 0);
        popup.TimerPanel = timer.GameObject;

        var close = ScreenKit.Button(card, "DailyRewardClose", WordIDs.back, popup.ClosePopup, ButtonStyle.Secondary, 30)
            .At(UiAnchor.BottomRight, -50, -36, 260, 84);
        close.Select();
        UiAnimations.PopIn(card.GameObject).SetUpdate(true);
        return popup;
    }

    private static DailyRewardItem Tile(UiRect grid, DailyRewardDay day, int number, float x, float y)
    {
        var t = UiTheme.Current;
        // A day that names a car is a car day, and collecting it gives only the car, even if the
        // data also sets money or coins.
        var moneyDay = string.IsNullOrEmpty(day.Car);
        var bg = Ui.Image(grid, $"Day{number}", moneyDay ? new Color(236, 238, 244, 255) : new Color(255, 196, 22, 255), 18)
            .At(UiAnchor.TopLeft, x, y, TileWidth, TileHeight);
        bg.BorderThickness = 3;
        bg.BorderColor = new Color(0, 0, 0, 60);
        var item = bg.GameObject.AddComponent(new DailyRewardItem
        {
            DayNum = number,
            CanBeCollectedX2 = moneyDay,
            MoneyRewardValue = day.Money,
            CoinsRewardValue = day.Coins,
            isCoinCollected = day.ShowGold,
            CarRewardValue = day.Car ?? "",
            BackgroundImage = bg,
            BackgroundColor = bg.Color,
        });
        item.DayNumText = Ui.Text(bg, "DayNumText", "", 26, Color.Black, bold: true).At(UiAnchor.StretchTop, 0, 12, -16, 36);
        // Chooses only which amount the tile displays; a money day pays both its money and its
        // coins.
        var gold = day.ShowGold;
        var coin = Ui.Image(bg, "RewardCoin", moneyDay ? (gold ? t.Gold : t.Money) : GameLook.HazardBlack, 30).At(UiAnchor.Top, 0, 56, 60, 60);
        coin.BorderThickness = 4;
        coin.BorderColor = new Color(0, 0, 0, 70);
        coin.RaycastTarget = false;
        Ui.Text(coin, "RewardCoinMark", moneyDay ? (gold ? "G" : "$") : "★", 32, moneyDay ? GameLook.HazardBlack : GameLook.HazardYellow, bold: true).Fill();
        var value = Ui.Text(bg, "MoneyRewardValueText", "", 34, new Color(24, 26, 34, 255), bold: true).At(UiAnchor.Top, 0, 124, TileWidth - 16, 44);
        if (!moneyDay) value.BindWord(WordIDs.freecar);
        value.AutoSize = true;
        value.MinFontSize = 18;
        // Stays null on a car day, whose text is the bound word and not an amount.
        item.MoneyRewardValueText = moneyDay ? value : null;

        var check = Ui.Image(bg, "CollectedCheckmark", new Color(0, 0, 0, 90), 18).Fill();
        // The mark fills the tile, so it must not take the clicks meant for the collect-again
        // button.
        check.RaycastTarget = false;
        Ui.Text(check, "CollectedMark", "✓", 90, Color.White, bold: true).Fill();
        item.CollectedCheckmark = check.GameObject;

        var collect = ScreenKit.Button(bg, "CollectButton", WordIDs.quest_receiveReward, item.CollectReward, ButtonStyle.Primary, 24)
            .At(UiAnchor.Bottom, 0, -12, TileWidth - 24, 56);
        UiAnimations.Pulse(collect.Transform, 1.05f, 0.5f).SetUpdate(true);
        item.CollectButton = collect;
        var again = ScreenKit.Button(bg, "CollectX2Button", WordIDs.takex2, item.CollectX2, ButtonStyle.Accent, 22)
            .At(UiAnchor.Bottom, 0, -12, TileWidth - 24, 56);
        item.CollectX2Button = again;
        collect.GameObject.SetActive(false);
        // Reset skips car days, so this is what keeps their collect-again button hidden. Its
        // active state also decides whether a second payment is made: CompleteMethod pays only
        // while the button is active, then hides it.
        again.GameObject.SetActive(false);
        return item;
    }
}
