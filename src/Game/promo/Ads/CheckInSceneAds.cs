using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Promo;

/// <summary>
/// On an advertising object standing in a scene (a billboard): the remote setting "ShowInSceneAds" (true unless
/// set) decides at creation whether it stays. Switched off, the object goes; kept, it is silent (every sound on it
/// and below it at volume 0).
/// </summary>
public sealed class CheckInSceneAds : Component
{
    public override void Awake()
    {
        if (!RemoteConfig.ShowInSceneAds)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        foreach (var source in GetComponentsInChildren<AudioSource>(includeInactive: true)) source.Volume = 0f;
    }
}
