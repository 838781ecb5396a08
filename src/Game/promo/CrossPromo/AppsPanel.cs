using System.Collections;
using System.Numerics;
using System.Text;

namespace CrumpleZone.Promo;

/// <summary>
/// A panel of other apps to try: downloads the app list from <see cref="configUrl"/> (off the main thread, with a
/// size cap and a timeout) and shows a tile per app, except this game itself. Each time the panel is enabled it is
/// built afresh. Without an answer from the reachability probe the no-internet note shows; a list that cannot be
/// downloaded or read gives an empty panel and a log line, never a stall.
/// </summary>
public sealed class AppsPanel : Component
{
    public const long MaxListBytes = AppList.MaxChars;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(6);

    /// <summary>The app list's address (an http or https address, or a local file); empty switches the panel off.</summary>
    public string configUrl { get; set; } = "";

    /// <summary>The reachability probe's address; empty skips the probe.</summary>
    public string probeUrl { get; set; } = "";

    /// <summary>Builds one tile under the container (scene data).</summary>
    public Func<UiParent, AppPrefabScript>? appPrefab { get; set; }

    /// <summary>The container of the tiles.</summary>
    public UiRect? layoutParent { get; set; }

    /// <summary>Shown when the probe finds no network.</summary>
    public GameObject? noInternetPanel { get; set; }

    /// <summary>The rows of the last list read.</summary>
    public List<Dictionary<string, string>> allTextDic { get; private set; } = new();

    /// <summary>True while a download is under way.</summary>
    public bool Loading { get; private set; }

    private readonly List<AppPrefabScript> _tiles = new();
    private bool _started;

    public IReadOnlyList<AppPrefabScript> Tiles => _tiles;

    public override void Start()
    {
        _started = true;
        if (string.IsNullOrWhiteSpace(configUrl)) DebugLog.Log("!!! MISSING CONFIG LINK");
        else Refresh();
    }

    public override void OnEnable()
    {
        if (_started && !string.IsNullOrWhiteSpace(configUrl)) Refresh();
    }

    /// <summary>Destroys the tiles and downloads the list again.</summary>
    public void Refresh()
    {
        DebugLog.Log("layourParent childcount: " + _tiles.Count);
        foreach (var tile in _tiles) if (tile.Alive()) GameObject.Destroy(tile.GameObject);
        _tiles.Clear();
        allTextDic = new List<Dictionary<string, string>>();
        if (layoutParent.Alive()) layoutParent!.GameObject.SetActive(true);
        noInternetPanel?.SetActive(false);
        if (!string.IsNullOrWhiteSpace(probeUrl)) StartCoroutine(Probe());
        StartCoroutine(LoadList());
    }

    private IEnumerator Probe()
    {
        var probe = WebFetch.Get(probeUrl, 64 * 1024, Timeout);
        yield return new WaitUntil(() => probe.IsCompleted);
        if (!probe.Result.Ok) noInternetPanel?.SetActive(true);
    }

    private IEnumerator LoadList()
    {
        DebugLog.Log("load config");
        Loading = true;
        var download = WebFetch.Get(configUrl, MaxListBytes, Timeout);
        yield return new WaitUntil(() => download.IsCompleted);
        Loading = false;
        var result = download.Result;
        if (!result.Ok)
        {
            DebugLog.LogWarning($"[AppsPanel].LoadList() the app list could not be downloaded: {result.Error}");
            yield break;
        }
        var text = Encoding.UTF8.GetString(result.Bytes!);
        DebugLog.Log("loadconfig no error");
        DebugLog.Log("THIS IS THE XML: " + text);
        parseFile(text);
    }

    /// <summary>Reads the list and creates its tiles (none when it is not a list).</summary>
    public void parseFile(string xml)
    {
        allTextDic = AppList.Parse(xml, out var error);
        if (error != null) DebugLog.LogWarning($"[AppsPanel].parseFile() the app list is not readable: {error}");
        foreach (var row in allTextDic) CreateApp(row);
    }

    /// <summary>Creates one tile for a row.</summary>
    public void CreateApp(Dictionary<string, string> dic)
    {
        if (appPrefab == null || !layoutParent.Alive()) return;
        var tile = appPrefab(layoutParent!);
        tile.Transform.LocalScale = Vector3.One;
        _tiles.Add(tile);
        tile.CreateApp(dic["storeLink"], dic["iconLink"]);
        _tiles.RemoveAll(t => t.IsDestroyed || t.GameObjectOrNull == null);
    }
}
