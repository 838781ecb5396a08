namespace CrumpleZone.UI;

/// <summary>
/// A loading indicator of six icons that fill one after another: each gains <see cref="duration"/> of its fill a
/// second, and a full one waits 0.3 s before the next starts. The fills go back to 0 at creation and whenever the
/// indicator is switched on. One filling pass runs at a time; once all six are full they stay full until the
/// indicator is switched on again.
/// </summary>
public sealed class IconAnimation : Component
{
    public const float PauseWhenFull = 0.3f;

    private Coroutine? _pass;

    public UiImage? icon1 { get; set; }
    public UiImage? icon2 { get; set; }
    public UiImage? icon3 { get; set; }
    public UiImage? icon4 { get; set; }
    public UiImage? icon5 { get; set; }
    public UiImage? icon6 { get; set; }
    /// <summary>Fill gained a second (1: an icon a second).</summary>
    public float duration { get; set; } = 1f;

    /// <summary>The icons in filling order (missing ones skipped).</summary>
    public IEnumerable<UiImage> Icons => new[] { icon1, icon2, icon3, icon4, icon5, icon6 }.Where(i => i.Alive()).Select(i => i!);

    public override void Awake() => Clear();

    public override void OnEnable()
    {
        Clear();
        _pass = null;
    }

    public override void Update()
    {
        if (_pass is { IsDone: false }) return;
        _pass = StartCoroutine(Fill());
    }

    private void Clear()
    {
        foreach (var icon in Icons) icon.FillAmount = 0f;
    }

    private IEnumerator Fill()
    {
        foreach (var icon in Icons.ToArray())
        {
            while (icon.Alive() && icon.FillAmount < 1f)
            {
                icon.FillAmount += Time.DeltaTime * MathF.Max(0f, duration);
                if (icon.FillAmount >= 1f) break;
                yield return null;
            }
            yield return new WaitForSeconds(PauseWhenFull);
        }
    }
}
