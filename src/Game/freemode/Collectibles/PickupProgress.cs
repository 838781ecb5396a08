namespace CrumpleZone.Freemode.Collectibles;

/// <summary>
/// The collected/total read-out of a map's pick-ups of one kind ("12/225"), on the first text among its children.
/// </summary>
public abstract class PickupProgress : Component
{
    private static readonly List<PickupProgress> Live = new();

    static PickupProgress() => Engine.ResetHooks += Live.Clear;

    public UiText? progressText { get; private set; }

    protected abstract PickupContainer? Container { get; }

    public override void Awake()
    {
        progressText = GetComponentInChildren<UiText>(true);
        Live.Add(this);
    }

    public override void OnDestroy() => Live.Remove(this);

    public override void Start() => RefreshCoinsProgress();

    public void RefreshCoinsProgress()
    {
        var c = Container;
        if (progressText == null || !c.Alive()) return;
        progressText.Text = c!.CoinsCollectedCount + "/" + c.TotalCoinsCount;
        // A map without pieces of this kind shows no empty count for them.
        if (Transform.Parent != null && GameObject.ActiveSelf != c.TotalCoinsCount > 0) GameObject.SetActive(c.TotalCoinsCount > 0);
    }

    /// <summary>Every read-out of the scene shows its current count.</summary>
    public static void RefreshAll()
    {
        foreach (var p in Live.ToArray()) p.RefreshCoinsProgress();
    }
}

public sealed class CoinsProgress : PickupProgress
{
    static CoinsProgress() => Engine.ResetHooks += () => Instance = null;

    public static CoinsProgress? Instance { get; private set; }

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override PickupContainer? Container => CoinsContainer.Instance;
}

public sealed class SecondCurrencyProgress : PickupProgress
{
    static SecondCurrencyProgress() => Engine.ResetHooks += () => Instance = null;

    public static SecondCurrencyProgress? Instance { get; private set; }

    public override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override PickupContainer? Container => SecondCurrencyContainer.Instance;
}
