/*
 * Checks that the property setters of VehicleTuning keep each number in range, whether it is set
 * in code, by reflection or from JSON, and that copies don't share state. Logged is the common
 * tool: it listens to the static debug log while an action runs and returns the tuning's own
 * lines. A clamped or refused value must leave a line, an accepted one none.
 */
using System.Reflection;
using System.Text.Json;

namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>The car's tunable numbers: each within its range wherever it is set, with a log line when it was not.</summary>
public sealed class VehicleTuningTests
{
    /// <summary>
    /// Found by reflection, so a new float property joins the default and clone tests by itself.
    /// </summary>
    private static readonly PropertyInfo[] Numbers = typeof(VehicleTuning).GetProperties().Where(p => p.PropertyType == typeof(float)).ToArray();

    /// <summary>Runs <paramref name="act"/> and answers the log lines the tuning wrote meanwhile.</summary>
    private static List<string> Logged(Action act)
    {
        var lines = new List<string>();
        void Take(string line)
        {
            // The log is shared by the whole program, so only lines with the tuning's prefix are
            // taken. The lock guards the list in case lines come from several threads.
            if (line.StartsWith("[VehicleTuning]", StringComparison.Ordinal)) lock (lines) lines.Add(line);
        }
        DebugLog.LineWritten += Take;
        // The handler is removed even if the action throws; otherwise it would go on collecting
        // during later tests.
        try { act(); }
        finally { DebugLog.LineWritten -= Take; }
        return lines;
    }

    /// <summary>
    /// Infinity counts as too large and is clamped like 5000, unlike NaN, which is refused in a
    /// test further down.
    /// </summary>
    [Theory]
    // property, value set, value kept
    [InlineData(nameof(VehicleTuning.MaxSpeed), 5000f, 1000f)]
    [InlineData(nameof(VehicleTuning.MaxSpeed), 0f, 1f)]
    [InlineData(nameof(VehicleTuning.MaxSpeed), float.PositiveInfinity, 1000f)]
    [InlineData(nameof(VehicleTuning.Mass), 10f, 50f)]
    [InlineData(nameof(VehicleTuning.RearBrakeShare), 1.5f, 1f)]
    [InlineData(nameof(VehicleTuning.FrontCamber), -45f, -30f)]
    [InlineData(nameof(VehicleTuning.NitroMaxSpeedFactor), 0.5f, 1f)]
    [InlineData(nameof(VehicleTuning.ImpactIntervalRandom), -1f, 0f)]
    [InlineData(nameof(VehicleTuning.FullNitro), -20f, 0f)]
    public void A_value_outside_its_range_is_clamped_and_logged(string property, float value, float kept)
    {
        var tuning = new VehicleTuning();
        var p = typeof(VehicleTuning).GetProperty(property)!;
        // Setting through reflection runs the property's setter, so the same check applies as in a
        // plain assignment.
        var lines = Logged(() => p.SetValue(tuning, value));
        Assert.Equal(kept, (float)p.GetValue(tuning)!);
        var line = Assert.Single(lines);
        // For MaxSpeed set to 5000 the line starts with "[VehicleTuning].MaxSpeed() " and contains
        // "using 1000".
        Assert.StartsWith($"[VehicleTuning].{property}() ", line);
        Assert.Contains($"using {kept}", line);
    }

    /// <summary>
    /// The limits belong to the range: a camber of -30, the value that -45 is clamped to, is taken
    /// without a log line.
    /// </summary>
    [Theory]
    [InlineData(nameof(VehicleTuning.MaxSpeed), 260f)]
    [InlineData(nameof(VehicleTuning.SteerAngle), 100f)]          // the stats' rule for a control of 100
    [InlineData(nameof(VehicleTuning.FrontSpring), 1_000_000f)]   // the ramp jump's stiff springs
    [InlineData(nameof(VehicleTuning.Mass), 8750f)]               // the heaviest truck
    [InlineData(nameof(VehicleTuning.FrontCamber), -30f)]
    public void A_value_in_range_is_taken_as_it_is(string property, float value)
    {
        var tuning = new VehicleTuning();
        var p = typeof(VehicleTuning).GetProperty(property)!;
        Assert.Empty(Logged(() => p.SetValue(tuning, value)));
        Assert.Equal(value, (float)p.GetValue(tuning)!);
    }

    [Fact]
    public void Not_a_number_and_an_unknown_drive_train_are_refused()
    {
        // 150 is not the default of 200, so the check below can tell "old value kept" from "back
        // to the default".
        var tuning = new VehicleTuning { MaxSpeed = 150f, DriveTrain = DriveTrain.AllWheelDrive };
        var lines = Logged(() =>
        {
            tuning.MaxSpeed = float.NaN;
            // C# lets any number be cast to an enum, so the setter itself has to turn down an
            // undefined one.
            tuning.DriveTrain = (DriveTrain)7;
        });
        Assert.Equal(150f, tuning.MaxSpeed);
        Assert.Equal(DriveTrain.AllWheelDrive, tuning.DriveTrain);
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains("refused", l));
    }

    [Fact]
    public void Every_default_lies_within_its_range()
    {
        var tuning = new VehicleTuning();
        var lines = Logged(() =>
        {
            // Writes each default back through its own setter, which logs if the default lies
            // outside the range.
            foreach (var p in Numbers) p.SetValue(tuning, p.GetValue(tuning));
        });
        Assert.True(lines.Count == 0, string.Join("\n", lines));
        // Guards the loop above: had reflection found no properties, there would be no log lines
        // either and the test would pass for nothing.
        Assert.True(Numbers.Length > 40);
    }

    [Fact]
    public void A_data_file_value_is_checked_too()
    {
        var options = new JsonSerializerOptions { PropertyNameCaseInsensitive = true };
        VehicleTuning? tuning = null;
        // The options let "maxSpeed" match MaxSpeed. The deserializer assigns through the setters,
        // so -5 becomes 0 and is logged.
        var lines = Logged(() => tuning = JsonSerializer.Deserialize<VehicleTuning>("""{ "maxSpeed": 240, "brakeTorque": -5, "fullNitro": 150 }""", options));
        Assert.Equal(240f, tuning!.MaxSpeed);
        Assert.Equal(0f, tuning.BrakeTorque);
        Assert.Equal(150f, tuning.FullNitro);
        Assert.Contains(lines, l => l.StartsWith("[VehicleTuning].BrakeTorque() ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clone_is_a_car_of_its_own()
    {
        var tuning = new VehicleTuning { ChassisBoxes = { new ChassisBox() } };
        var copy = tuning.Clone();
        copy.MaxSpeed = 120f;
        // The list must be copied as well; if both tunings held the same one, the original would
        // now have two boxes.
        copy.ChassisBoxes.Add(new ChassisBox());
        foreach (var p in Numbers.Where(p => p.Name != nameof(VehicleTuning.MaxSpeed)))
            Assert.Equal(p.GetValue(tuning), p.GetValue(copy));
        Assert.Equal(200f, tuning.MaxSpeed);
        Assert.Single(tuning.ChassisBoxes);
    }

    [Fact]
    public void A_car_keeps_its_own_copy_of_the_tuning_it_is_given()
    {
        var shared = new VehicleTuning { MaxSpeed = 150f };
        var a = new VehicleController { Tuning = shared };
        var b = new VehicleController { Tuning = shared };
        a.MaxSpeed = 90f;
        // Changing the shared object after it was handed out must reach neither car: a keeps its
        // own 90 and b the 150 it was given.
        shared.MaxSpeed = 10f;
        Assert.Equal(90f, a.MaxSpeed);
        Assert.Equal(150f, b.MaxSpeed);
    }
}
