using CrumpleZone.Promo;

namespace CrumpleZone.Garage.Trials;

/// <summary>
/// A page of numbered trial tiles: built once, when the page first opens, from <see cref="TrialsPrefab"/> inside
/// <see cref="Content"/>, each named after the page and its trial id and locked by the overall stars of its kind. Opening the page slides its preview in and
/// shows the tiles one by one; closing it hides them.
/// </summary>
public abstract class TrialsPage : Component
{
    /// <summary>Where the preview slides in from and to (canvas units).</summary>
    public static readonly Vector2 PreviewFrom = new(-350, 25.78f);
    public static readonly Vector2 PreviewTo = new(0, 25.78f);
    public const float FirstTileDelay = 0.5f;
    public const float TileInterval = 0.05f;

    // ---- settings ----
    public Func<Transform, GameObject>? TrialsPrefab { get; set; }
    public Transform? Content { get; set; }
    public UiRect? SeriePreview { get; set; }

    // ---- state ----
    private readonly List<TrialItem> _items = new();
    private Coroutine? _reveal;
    private bool _built;

    public IReadOnlyList<TrialItem> Items => _items;

    /// <summary>The ids of the page's trials, in order.</summary>
    protected abstract IEnumerable<int> TrialIds { get; }

    /// <summary>The stars every tile's lock is measured against.</summary>
    protected abstract int OverallStars();

    public override void Awake() => Build();

    public void Build()
    {
        if (_built || TrialsPrefab == null || Content == null) return;
        _built = true;
        var overall = OverallStars();
        foreach (var id in TrialIds)
        {
            var go = UiTemplate.Instantiate(TrialsPrefab, Content);
            var item = go.GetComponent<TrialItem>();
            if (item == null) { GameObject.Destroy(go); continue; }
            go.Name = GameObject.Name + "_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Prepare(item, id);
            item.SetTrialAvailability(overall);
            _items.Add(item);
            go.SetActive(false);
        }
        Built();
    }

    protected virtual void Prepare(TrialItem item, int id) => item.SetTrialId(id);

    protected virtual void Built() { }

    public override void OnEnable()
    {
        if (SeriePreview.Alive())
        {
            SeriePreview!.AnchoredPosition = PreviewFrom;
            SeriePreview.TweenAnchoredPosition(PreviewTo, 0.5f).SetUpdate(true);
        }
        if (_reveal != null) StopCoroutine(_reveal);
        _reveal = StartCoroutine(Reveal());
    }

    public override void OnDisable()
    {
        if (_reveal != null) { StopCoroutine(_reveal); _reveal = null; }
        foreach (var item in _items) if (item.Alive()) item.GameObject.SetActive(false);
    }

    private IEnumerator Reveal()
    {
        yield return new WaitForSecondsRealtime(FirstTileDelay);
        foreach (var item in _items)
        {
            if (item.Alive()) item.GameObject.SetActive(true);
            yield return new WaitForSecondsRealtime(TileInterval);
        }
        _reveal = null;
    }
}

/// <summary>The crash arena's 51 trials on "NEWFREEMODE", locked by the stars of all of them.</summary>
public sealed class CrashArenaSerieTrialsPage : TrialsPage
{
    protected override IEnumerable<int> TrialIds => Enumerable.Range(1, GameConstants.NEWFREEMODETrialsCount);
    protected override int OverallStars() => TrialRules.Count(TrialFamilies.FreeRoam).Stars;
}

/// <summary>The 10 slingshot trials, locked by the slingshot stars.</summary>
public sealed class SlingshotTrialsPage : TrialsPage
{
    protected override IEnumerable<int> TrialIds => Enumerable.Range(0, GameConstants.SlingshotTrialsCount);
    protected override int OverallStars() => TrialRules.Count(TrialFamilies.Slingshot).Stars;
}

/// <summary>
/// The page of one arena series: trials <see cref="serieIncrement"/> + 1 to + 10, numbered 1 to 10 when
/// <see cref="resetNumbering"/> is set, locked by the stars of the arena trials up to 11 × series − 1.
/// </summary>
public sealed class FreemodeAccTrialsSeriePage : TrialsPage
{
    public int serieNumber { get; set; } = 1;
    public int serieIncrement { get; set; }
    public bool resetNumbering { get; set; } = true;

    public int CurrentTrialsStars { get; private set; }
    private readonly List<UiButton> _trialButtons = new();

    protected override IEnumerable<int> TrialIds => Enumerable.Range(serieIncrement + 1, GameConstants.FreemodeAccTrialCount);

    protected override int OverallStars() => CurrentTrialsStars = TrialRules.ArenaSeriesOverallStars(serieNumber);

    protected override void Prepare(TrialItem item, int id)
    {
        if (item is FreemodeAccTrialItem acc)
        {
            acc.SetTrialId(id, resetNumbering ? serieIncrement : 0);
            if (acc.Button != null) _trialButtons.Add(acc.Button);
            if (acc.OpenByAdButton != null) _trialButtons.Add(acc.OpenByAdButton);
        }
        else item.SetTrialId(id);
    }

    protected override void Built()
    {
        MenuAnalizer.Instance?.InitButtons(_trialButtons);
        if (SessionData.Instance is { } session) session.SerieNumber = serieNumber;
    }
}
