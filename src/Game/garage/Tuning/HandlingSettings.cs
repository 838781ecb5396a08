using CrumpleZone.Core;

namespace CrumpleZone.Garage;

/// <summary>
/// The drive-train slider of the wheels page: 1 front, 2 rear, 3 all wheels for one car, stored and applied by the
/// car's stats in every driving scene. Values outside 1..3 change nothing. (The driving behaviour of all cars is a
/// setting: <see cref="UI.DrivingBehaviour"/>.)
/// </summary>
public static class HandlingSettings
{
    /// <summary>"{0}" + this: a car's chosen drive train (int 1..3; nothing stored = the car's own).</summary>
    public const string DriveTrainKeySuffix = "_DriveTrain";

    public static string DriveTrainName(int value) => value switch
    {
        1 => "FWD",
        2 => "RWD",
        3 => "AWD",
        _ => "",
    };

    public static DriveTrain? DriveTrainFor(float value) => value switch
    {
        1f => DriveTrain.FrontWheelDrive,
        2f => DriveTrain.RearWheelDrive,
        3f => DriveTrain.AllWheelDrive,
        _ => null,
    };

    public static int DriveTrainSliderValue(DriveTrain d) => d switch
    {
        DriveTrain.FrontWheelDrive => 1,
        DriveTrain.RearWheelDrive => 2,
        _ => 3,
    };

    /// <summary>A car's stored drive train, or none.</summary>
    public static DriveTrain? StoredDriveTrain(string carName) => DriveTrainFor(SettingsStore.GetInt(carName + DriveTrainKeySuffix, 0));

    /// <summary>Slider value 1..3 stores the car's drive train; other values change nothing.</summary>
    public static bool SetDriveTrainModeBySlider(CarStats car, float value)
    {
        var d = DriveTrainFor(value);
        if (d == null) return false;
        SettingsStore.SetInt(car.CarName + DriveTrainKeySuffix, (int)value);
        car.SetStats();
        return true;
    }

}
