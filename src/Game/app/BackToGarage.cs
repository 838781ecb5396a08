using CrumpleZone.Crash.Levels;

namespace CrumpleZone.App;

/// <summary>Back (Esc, Backspace, pad B) returns to the garage: for scenes that have no menu of their own to leave by.</summary>
public sealed class BackToGarage : Component
{
    public override void Start() => UiNavigation.RegisterBack(this, () => LevelNavigation.Load(SceneLoader.GarageScene));

    public override void OnDestroy() => UiNavigation.UnregisterBack(this);
}
