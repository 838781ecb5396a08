using System.Collections;
using System.Security.Cryptography;

namespace CrumpleZone.Promo;

/// <summary>
/// One tile of the app panel: the app's store link and its icon. A tile that links to this game's own store page
/// removes itself. The icon is downloaded with a size cap and a timeout, checked to be a PNG or JPEG picture, kept in
/// the data folder under a name made from its address's hash, and shown over the tile's default picture; an icon
/// that cannot be had leaves the default.
/// </summary>
public sealed class AppPrefabScript : Component
{
    public const long MaxIconBytes = 512 * 1024;
    public const string IconFolder = "promo-icons";

    public string storeLink { get; private set; } = "";
    public string iconLink { get; private set; } = "";

    /// <summary>The tile's picture (scene data).</summary>
    public UiImage? Icon { get; set; }

    /// <summary>This game's own store page, which no tile shows.</summary>
    public string OwnStorePage { get; set; } = "";

    public void CreateApp(string store, string icon)
    {
        if (OwnStorePage.Length > 0 && string.Equals(store, OwnStorePage, StringComparison.Ordinal))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        storeLink = store;
        iconLink = icon;
        if (!string.IsNullOrWhiteSpace(icon)) StartCoroutine(LoadIcon(icon));
    }

    /// <summary>The tile's button: opens the store link in the browser (web addresses only).</summary>
    public void OpenStore()
    {
        if (storeLink.Length > 0) SystemActions.OpenLink(System.Net.WebUtility.HtmlDecode(storeLink), nameof(AppPrefabScript));
    }

    private IEnumerator LoadIcon(string address)
    {
        var download = WebFetch.Get(System.Net.WebUtility.HtmlDecode(address), MaxIconBytes, AppsPanel.Timeout);
        yield return new WaitUntil(() => download.IsCompleted);
        var bytes = download.Result.Bytes;
        if (bytes == null || !IsPicture(bytes))
        {
            DebugLog.Log($"[AppPrefabScript].LoadIcon() no icon from '{address}': {download.Result.Error ?? "not a PNG or JPEG picture"}");
            yield break;
        }
        var name = Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(address)))[..16].ToLowerInvariant() + ".img";
        var path = DataFolderFiles.Write(IconFolder, name, bytes);
        if (path == null) yield break;
        if (Icon.Alive()) Icon!.Sprite = new Texture(path);
    }

    /// <summary>True for the start of a PNG or a JPEG file.</summary>
    public static bool IsPicture(byte[] b) =>
        b.Length > 8 && ((b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G') || (b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF));
}
