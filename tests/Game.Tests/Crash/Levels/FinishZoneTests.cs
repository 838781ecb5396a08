using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Dummy;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The FINISH ZONE crash test played headless: the car takes off from the kicker into the finish zone, where the
/// run ends by the car's rest, by the dummy's ground contact or by the zone's time limit, and the success popup shows
/// the result two real seconds later; going back along the level before the zone shows the wrong-way sign.
/// </summary>
[Collection("Engine")]
public sealed class FinishZoneTests
{
    private const int Budget = 3600;
    private readonly ITestOutputHelper _out;

    public FinishZoneTests(ITestOutputHelper output) => _out = output;

    private static FinishTrigger Zone => FinishTrigger.Instance ?? throw new InvalidOperationException("no finish zone in " + SceneManager.ActiveScene.Name);

    [Fact]
    public void A_straight_run_rests_in_the_zone_in_slow_time_wreck_proof_and_the_popup_shows_its_result()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.FinishZoneCrashTest);
        Assert.True(Engine.RunUntil(() => Zone.triggered, Budget), "the car never reached the finish zone");
        var car = VehicleController.FindPlayerCar()!;
        Assert.Equal(FinishTrigger.EnterTimeScale, Time.TimeScale);
        Assert.False(car.GetComponent<CarHealth>()!.EnableWreck);
        Assert.Equal(VehicleCameraMode.Top, GameObject.FindObjectOfType<VehicleCamera>()!.Mode);
        Assert.False(LevelCanvasController.UIManager!.DashBoard!.ActiveInHierarchy);

        // Slow time eases to 0.7 only once the car is under 30 km/h, and ends at 1.
        var under30 = false;
        var scales = new List<float>();
        for (var f = 0; !Zone.ResultShown && f < Budget; f++)
        {
            Engine.RunFrames(1);
            if (MathF.Abs(car.Speed) < FinishTrigger.SlowSpeed) under30 = true;
            if (scales.Count == 0 || scales[^1] != Time.TimeScale) scales.Add(Time.TimeScale);
            if (Time.TimeScale == FinishTrigger.SlowTimeScale) Assert.True(under30, "0.7 before the car was under 30 km/h");
        }
        _out.WriteLine($"time scales {string.Join(", ", scales)}; end {Zone.EndReason} after {Zone.EndAfterEntry:0.00} s, popup after {Zone.ResultAfterEntry:0.00} s");
        Assert.True(Zone.ResultShown);
        Assert.Equal(FinishEnd.Rest, Zone.EndReason);
        Assert.Equal(1f, Time.TimeScale);
        Assert.InRange(Zone.ResultAfterEntry!.Value - Zone.EndAfterEntry!.Value, 1.95f, 2.2f);

        // The popup: a success with the result against the mark; the best and the stars are kept as in every test.
        Assert.True(GameObject.Find("SuccessText") is { ActiveInHierarchy: true });
        var speed = run.Level.RecordedSpeed;
        Assert.InRange(speed, 60f, 400f);
        Assert.Equal($"YOUR RESULT: {(int)speed}/180 km/h", UiTestDriver.TextOf("FinishResultText"));
        Assert.Equal(speed, SettingsStore.GetFloat(CrashTestCatalog.FinishZoneSpeed));
        Assert.Equal(Math.Min((int)speed / 60, 3), run.Level.ShownStars);
        Assert.True(run.Level.RoundEnded);
        Assert.Equal(0, Engine.ExceptionCount);

        // RETRY plays the level again.
        Assert.True(UiTestDriver.Click("PopupRestartButton"), UiTestDriver.LastFailure);
        Assert.True(Engine.RunUntil(() => FinishTrigger.Instance is { triggered: false } && LevelRun.Current is { RoundEnded: false }, 600));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_dummy_ending_the_run_its_ground_contact_ends_it_else_the_time_limit_does(bool dummySensors)
    {
        using var run = new CrashLevelRun(CrashTestCatalog.FinishZoneCrashTest);
        Engine.RunFrames(2);
        Zone.ManekenEnd = true;
        // Long enough for the dummy's flight when it ends the run.
        Zone.AutoEndTimer = dummySensors ? 60f : 6f;
        var car = VehicleController.FindPlayerCar()!;
        var sensors = car.GetComponentsInChildren<FallDetection>(true);
        Assert.NotEmpty(sensors);
        if (!dummySensors) foreach (var s in sensors) s.Enabled = false;
        Assert.True(Engine.RunUntil(() => Zone.triggered, Budget), "the car never reached the finish zone");
        Assert.True(Engine.RunUntil(() => Zone.ResultShown, Budget), "the run did not end");
        _out.WriteLine($"end {Zone.EndReason} after {Zone.EndAfterEntry:0.00} s, popup after {Zone.ResultAfterEntry:0.00} s; car at {car.Speed:0.0} km/h");
        if (dummySensors)
        {
            // A stopped car does not end it: the dummy, thrown out at the end wall, does when it lands.
            Assert.Equal(FinishEnd.DummyGroundContact, Zone.EndReason);
            Assert.Contains(sensors, s => s.FirstCol);
            Assert.True(Zone.EndAfterEntry < Zone.AutoEndTimer);
        }
        else
        {
            Assert.Equal(FinishEnd.TimeLimit, Zone.EndReason);
            Assert.InRange(Zone.EndAfterEntry!.Value, 5.95f, 6.2f);
        }
        Assert.InRange(Zone.ResultAfterEntry!.Value - Zone.EndAfterEntry!.Value, 1.95f, 2.2f);
        Assert.True(GameObject.Find("SuccessText") is { ActiveInHierarchy: true });
    }

    [Fact]
    public void Driving_back_along_the_level_before_the_zone_shows_the_wrong_way_sign()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.FinishZoneCrashTest, autopilot: null);
        Engine.RunFrames(2);
        Assert.True(VehicleAutopilot.TryPressStartControl());
        var keys = (SyntheticInput)Input.Backend;
        var sign = LevelCanvasController.UIManager!.WrongWaySign!;
        Assert.True(Engine.RunUntil(() => (CrashLevelController.Instance?.Released ?? false), 600));
        keys.SetKey(Key.W, true);
        Engine.RunFrames(240);
        Assert.False(sign.ActiveSelf, "the sign showed while driving the right way");
        keys.SetKey(Key.W, false);
        keys.SetKey(Key.S, true);
        Assert.True(Engine.RunUntil(() => sign.ActiveSelf, 900), "reversing did not show the wrong-way sign");
        keys.SetKey(Key.S, false);
        keys.SetKey(Key.W, true);
        Assert.True(Engine.RunUntil(() => !sign.ActiveSelf, 900), "driving on did not take the sign away");
        keys.SetKey(Key.W, false);
    }
}
