namespace CrumpleZone.Promo;

/// <summary>Something that asked for a break and is told when it was sat through to its end.</summary>
public interface IShowAd
{
    /// <summary>The break this requester asked for was completed: grant what it stands for.</summary>
    void OnAdShown();
}

/// <summary>
/// A requester made of a callback, tied to the component that asked: when that component is destroyed before the
/// break ends (the player left the screen), nothing is granted.
/// </summary>
public sealed class CallbackRequester : IShowAd
{
    private readonly Action _onShown;
    private readonly Component? _owner;

    public CallbackRequester(Action onShown, Component? owner, string name)
    {
        _onShown = onShown;
        _owner = owner;
        Name = name;
    }

    /// <summary>What asked (for the log and the report).</summary>
    public string Name { get; }

    /// <summary>False once the component that asked is gone.</summary>
    public bool OwnerAlive => _owner == null || !_owner.IsDestroyed;

    public void OnAdShown() => _onShown();

    public override string ToString() => Name;
}
