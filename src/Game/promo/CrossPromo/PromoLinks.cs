using System.Text.Json;

namespace CrumpleZone.Promo;

/// <summary>
/// The addresses of the promotion screens: the app list, the store's app-details page (followed by an app's id),
/// the developer's page, the privacy policy, the reachability probe, the featured app and the page the advertising
/// label asks (<see cref="AdsLabel"/>). They are settings, read
/// from <c>data/promo/links.json</c>, each replaced by the remote setting of the same name when it has one. An empty
/// address switches its feature off. Only http and https addresses are opened (<see cref="SystemActions.OpenLink"/>), and the app
/// list may also be a local file.
/// </summary>
public sealed record PromoLinks(string AppListUrl, string StoreAppDetailsUrl, string DeveloperPageUrl, string PrivacyPolicyUrl,
    string ReachabilityProbeUrl, string FeaturedAppUrl, string AppId, string AdsLabelProbeUrl = "")
{
    public const string Asset = "promo/links.json";

    public static readonly PromoLinks None = new("", "", "", "", "", "", "");

    /// <summary>The links of this run: the data file's, with remote settings over them.</summary>
    public static PromoLinks Current
    {
        get
        {
            var file = DataFiles.ReadDocument(DataFiles.Asset(Asset), Read).ValueOr(() => None, "[PromoLinks].Current", "no promotion links");
            return new PromoLinks(
                Remote(nameof(AppListUrl), file.AppListUrl), Remote(nameof(StoreAppDetailsUrl), file.StoreAppDetailsUrl),
                Remote(nameof(DeveloperPageUrl), file.DeveloperPageUrl), Remote(nameof(PrivacyPolicyUrl), file.PrivacyPolicyUrl),
                Remote(nameof(ReachabilityProbeUrl), file.ReachabilityProbeUrl), Remote(nameof(FeaturedAppUrl), file.FeaturedAppUrl),
                Remote(nameof(AppId), file.AppId), Remote(nameof(AdsLabelProbeUrl), file.AdsLabelProbeUrl));
        }
    }

    /// <summary>This game's own page in the store, or "" when the store address is not set.</summary>
    public string OwnStorePage => StoreAppDetailsUrl.Length == 0 || AppId.Length == 0 ? "" : StoreAppDetailsUrl + AppId;

    private static string Remote(string key, string value) => RemoteSettings.GetString(key, value).Trim();

    private static PromoLinks Read(JsonElement root)
    {
        JsonShape.Is(root, JsonValueKind.Object, "the promotion links");
        string Get(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "";
        return new PromoLinks(Get(nameof(AppListUrl)), Get(nameof(StoreAppDetailsUrl)), Get(nameof(DeveloperPageUrl)),
            Get(nameof(PrivacyPolicyUrl)), Get(nameof(ReachabilityProbeUrl)), Get(nameof(FeaturedAppUrl)), Get(nameof(AppId)), Get(nameof(AdsLabelProbeUrl)));
    }
}
