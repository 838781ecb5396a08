using CrumpleZone.Core;
using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The garage's links to the world outside the game, each offered only when its address is set (all are off as the
/// game ships): MORE GAMES opens a popup with the app list (<see cref="AppsPanel"/>: a tile per app, this game left
/// out, a press opens the app's page), RATE opens this game's page in the store. Only web addresses are ever opened.
/// </summary>
internal static class GarageLinks
{
    public static void Build(Canvas canvas, UiParent menu)
    {
        var links = PromoLinks.Current;
        var (root, card) = ScreenKit.Popup(canvas, "MoreGamesPopup", 1400, 640);
        root.AddComponent<PopupBack>();
        ScreenKit.Heading(card, "MoreGamesTitle", WordIDs.moregames, 56).At(UiAnchor.Top, 0, 44, 1300, 80).Alignment = TextAnchor.MiddleCenter;
        var tiles = Ui.Row(card, "AppTiles", 24).At(UiAnchor.Top, 0, 160, 1320, 260);
        var empty = Ui.Text(card, "MoreGamesEmpty", "", 32, UiTheme.Current.TextDim).At(UiAnchor.Top, 0, 250, 1200, 80);
        empty.BindWord(WordIDs.moregames_empty);
        empty.RaycastTarget = false;
        var offline = Ui.Text(card, "MoreGamesOffline", "", 30, GameLook.HazardYellow).At(UiAnchor.Top, 0, 440, 1200, 60);
        offline.BindWord(WordIDs.nointernet);
        offline.RaycastTarget = false;
        offline.GameObject.SetActive(false);
        var own = links.OwnStorePage;
        var apps = card.GameObject.AddComponent(new AppsPanel
        {
            configUrl = links.AppListUrl,
            probeUrl = links.ReachabilityProbeUrl,
            layoutParent = tiles.GetComponent<UiRect>(),
            noInternetPanel = offline.GameObject,
            appPrefab = parent => Tile(parent, own),
        });
        card.GameObject.AddComponent(new EmptyNote { Panel = apps, Note = empty.GameObject });
        ScreenKit.Button(card, "MoreGamesCloseButton", WordIDs.back, () => root.SetActive(false), ButtonStyle.Secondary, 40).At(UiAnchor.Bottom, 0, -44, 380, 110);

        // The menu's row of links, under the other entries.
        var row = Ui.Row(menu, "LinksRow", 12, TextAnchor.MiddleRight).Preferred(300, 72);
        var more = ScreenKit.Button(row, "MoreGamesButton", WordIDs.moregames, () => root.SetActive(true), ButtonStyle.Ghost, 22).Preferred(144, 72);
        more.GameObject.SetActive(links.AppListUrl.Length > 0);
        var rate = ScreenKit.Button(row, "RateGameButton", WordIDs.rategame, () => { }, ButtonStyle.Ghost, 22).Preferred(144, 72);
        var rateUs = rate.GameObject.AddComponent<rateUsButton>();
        rate.OnClick.AddListener(rateUs.RateUs);
        rate.GameObject.AddComponent<rateUsCheck>();
        rate.GameObject.AddComponent<menuRateUsCheck>();
        rate.GameObject.SetActive(SystemActions.IsWebAddress(own));
        row.GameObject.SetActive(more.GameObject.ActiveSelf || rate.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The featured app's popup: up on every third start after the first launch until it was opened once, when its
    /// address is set.
    /// </summary>
    public static void BuildFeaturedApp(Canvas canvas)
    {
        var link = PromoLinks.Current.FeaturedAppUrl;
        var holderRect = Ui.Create("FeaturedApp", canvas);
        holderRect.Stretch();
        var holder = holderRect.GameObject;
        var (root, card) = ScreenKit.Popup(holder, "FeaturedAppPopup", 900, 520);
        root.AddComponent<PopupBack>();
        var picture = Ui.Image(card, "FeaturedAppPicture", new Color(255, 255, 255, 40), 16).At(UiAnchor.Top, 0, 50, 280, 280);
        picture.RaycastTarget = false;
        var panel = holder.AddComponent(new FeatureAppPanel { Content = root, Picture = picture, Link = SystemActions.IsWebAddress(link) ? link : "" });
        ScreenKit.Button(card, "FeaturedAppOpenButton", WordIDs.moregames, () =>
        {
            panel.OpenLink();
            root.SetActive(false);
        }, ButtonStyle.Primary, 36).At(UiAnchor.Bottom, -200, -44, 360, 110);
        ScreenKit.Button(card, "FeaturedAppCloseButton", WordIDs.back, () => root.SetActive(false), ButtonStyle.Secondary, 36).At(UiAnchor.Bottom, 200, -44, 360, 110);
    }

    private static AppPrefabScript Tile(UiParent parent, string ownStorePage)
    {
        var button = Ui.Button(parent, "AppTile", "", null, ButtonStyle.Secondary).Preferred(240, 240);
        var icon = Ui.Image(button, "AppIcon", new Color(255, 255, 255, 40), 16).At(UiAnchor.Center, 0, 0, 200, 200);
        icon.RaycastTarget = false;
        var tile = button.GameObject.AddComponent(new AppPrefabScript { Icon = icon, OwnStorePage = ownStorePage });
        button.OnClick.AddListener(tile.OpenStore);
        return tile;
    }

    /// <summary>Says so while the panel has no tile to show (the list is off, empty, unreadable or not there).</summary>
    private sealed class EmptyNote : Component
    {
        public AppsPanel? Panel { get; set; }
        public GameObject? Note { get; set; }

        public override void Update()
        {
            if (!Panel.Alive() || !Note.Alive()) return;
            var show = !Panel!.Loading && Panel.Tiles.Count(t => t.Alive()) == 0;
            if (Note!.ActiveSelf != show) Note.SetActive(show);
        }
    }
}
