namespace CrumpleZone.App;

/// <summary>While its object is shown, Esc (or the pad's B) runs <see cref="OnBack"/> before anything under it.</summary>
public sealed class BackCloses : Component
{
    public Action? OnBack { get; set; }

    public override void OnEnable() => UiNavigation.RegisterBack(this, () => OnBack?.Invoke());

    public override void OnDisable() => UiNavigation.UnregisterBack(this);
}
