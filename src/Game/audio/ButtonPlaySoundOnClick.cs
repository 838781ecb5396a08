namespace CrumpleZone.Audio;

/// <summary>Gives the button on its object a click sound (a menu sound, not held by pause).</summary>
public sealed class ButtonPlaySoundOnClick : Component
{
    public const float ClickVolume = 0.02f;
    public const string DefaultSound = "click1";

    public string soundName { get; set; } = DefaultSound;

    public override void Start()
    {
        var button = GetComponent<UiButton>();
        if (button == null)
        {
            DebugLog.Log("[ButtonPlaySoundOnClick].Start() Can't add onClick event because [Button] component is missing!");
            return;
        }
        button.OnClick.AddListener(() => SoundManager.PlaySoundUI(soundName, ClickVolume));
    }
}
