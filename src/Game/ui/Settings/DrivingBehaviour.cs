namespace CrumpleZone.UI;

/// <summary>
/// The handling slider of the settings: how every car drives (1 realistic, 2 drift, 3 simple). Stored, applied at
/// start; slider values outside 1..3 change nothing.
/// </summary>
public static class DrivingBehaviour
{
    /// <summary>The slider's value (int 1..3; nothing stored leaves the game's default).</summary>
    public const string Key = "HandlingType";

    /// <summary>The slider position for the behaviour in use: simulator 1, drift 2, anything else 3.</summary>
    public static int SliderValue => VehicleSettings.BehaviourType switch
    {
        VehicleBehaviourType.Simulator => 1,
        VehicleBehaviourType.Drift => 2,
        _ => 3,
    };

    public static string Name(int value) => value switch
    {
        1 => Words.Get(WordIDs.handling_realistic),
        2 => Words.Get(WordIDs.scores_drift),
        3 => Words.Get(WordIDs.handling_simple),
        _ => "",
    };

    private static VehicleBehaviourType? For(float value) => value switch
    {
        1f => VehicleBehaviourType.Simulator,
        2f => VehicleBehaviourType.Drift,
        3f => VehicleBehaviourType.SemiArcade,
        _ => null,
    };

    /// <summary>Slider value 1 → simulator, 2 → drift, 3 → semi-arcade, stored; other values change nothing.</summary>
    public static bool SetBySlider(float value)
    {
        var type = For(value);
        if (type == null) return false;
        VehicleSettings.BehaviourType = type.Value;
        SettingsStore.SetInt(Key, (int)value);
        return true;
    }

    /// <summary>The stored behaviour, if one is stored and in range.</summary>
    public static void ApplyStored()
    {
        var type = For(SettingsStore.GetInt(Key, 0));
        if (type != null) VehicleSettings.BehaviourType = type.Value;
    }

    [BootStep(661)]
    internal static void ApplyAtStart(GameOptions options) => ApplyStored();
}
