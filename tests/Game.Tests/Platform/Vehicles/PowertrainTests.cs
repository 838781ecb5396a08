/*
 * Steps the powertrain by hand and checks its output and the state it leaves behind. Every test
 * goes through the local Step helper, which builds the input and passes the state by reference, so
 * repeated calls carry revs, gear and nitro forward. Speed is an input given by the test and does
 * not follow from the torque, so a car can be held at 50 or 210 km/h for as long as a case needs.
 * Times are counted in steps of Dt.
 */
namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>The drive as a pure step: pedals, engine, gears, nitro and the governor, on the default tuning
/// (2000 N·m, ratio 1, 200 km/h, 45 km/h in reverse, nitro 100 / 22 a second / 4 a second after 2 s).</summary>
public sealed class PowertrainTests
{
    /// <summary>
    /// Fifty steps make one second, so a loop of 100 covers two seconds.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Speeds are written in km/h and divided by 3.6 for the input, which takes metres a second.
    /// Without a tuning argument each call uses a new default one.
    /// </summary>
    private static PowertrainOutput Step(ref PowertrainState state, float forwardKmh, float throttle = 0f, float brake = 0f,
        bool nitro = false, bool canControl = true, bool nitroAllowed = true, bool grounded = true, VehicleTuning? tuning = null) =>
        Powertrain.Step(tuning ?? new VehicleTuning(), ref state,
            new PowertrainInput(throttle, brake, nitro, canControl, nitroAllowed, forwardKmh / 3.6f, grounded, Dt));

    private static PowertrainState Running(float nitro = 100f) => new() { EngineRunning = true, Gear = 1, Nitro = nitro };

    /// <summary>
    /// Torque is the drive share times 2000 N·m going forwards, so half throttle gives 1000. Full
    /// reverse gives -1200, which is 0.6 of that. At 205 and -50 km/h the drive share stays at full
    /// while the torque is cut to zero, so the governor acts on torque only.
    /// </summary>
    [Theory]
    // case, forward km/h, throttle, brake, engine running, control, drive, brake share, torque (N·m)
    [InlineData("throttle from a stand pulls", 0f, 1f, 0f, true, true, 1f, 0f, 2000f)]
    [InlineData("half throttle at cruise", 50f, 0.5f, 0f, true, true, 0.5f, 0f, 1000f)]
    [InlineData("brake while rolling forwards brakes", 80f, 0f, 1f, true, true, 0f, 1f, 0f)]
    [InlineData("brake at a stand reverses", 0f, 0f, 1f, true, true, -1f, 0f, -1200f)]
    [InlineData("brake held backwards keeps reversing", -20f, 0f, 1f, true, true, -1f, 0f, -1200f)]
    [InlineData("no more reverse past the reverse top speed", -50f, 0f, 1f, true, true, -1f, 0f, 0f)]
    [InlineData("throttle while rolling backwards brakes", -10f, 1f, 0f, true, true, 0f, 1f, 0f)]
    [InlineData("no pedals at a stand hold the car", 0f, 0f, 0f, true, true, 0f, 1f, 0f)]
    [InlineData("both pedals at a stand brake", 0f, 0.6f, 0.8f, true, true, 0f, 0.8f, 0f)]
    [InlineData("governor: nothing past top speed", 205f, 1f, 0f, true, true, 1f, 0f, 0f)]
    [InlineData("engine off: brakes work, no drive", 30f, 1f, 0.4f, false, true, 0f, 0.4f, 0f)]
    [InlineData("without control a rolling car brakes lightly", 60f, 1f, 0f, true, false, 0f, 0.3f, 0f)]
    [InlineData("without control a standing car is held", 0f, 1f, 1f, true, false, 0f, 1f, 0f)]
    [InlineData("without control a car rolling backwards brakes lightly, never reverses", -40f, 1f, 1f, true, false, 0f, 0.3f, 0f)]
    public void Pedals_engine_and_governor(string name, float forwardKmh, float throttle, float brake, bool running, bool control,
        float drive, float brakeShare, float torque)
    {
        var state = Running();
        state.EngineRunning = running;
        var o = Step(ref state, forwardKmh, throttle, brake, canControl: control);
        // Drive and brake shares must match exactly, while torque may be off by less than 0.01
        // N·m. The case name goes into the message to tell the rows apart.
        Assert.True(drive == o.Drive, $"{name}: drive {o.Drive}");
        Assert.True(brakeShare == o.BrakePedal, $"{name}: brake {o.BrakePedal}");
        Assert.True(MathF.Abs(torque - o.Torque) < 0.01f, $"{name}: torque {o.Torque}");
    }

    /// <summary>
    /// Between the corners the curve is straight: 0.815 is halfway from 0.65 to 0.98 and gives
    /// 0.75, halfway from 1 to 0.5. Likewise 0.99 is halfway through the last stretch and gives
    /// 0.25.
    /// </summary>
    [Theory]
    // share of top speed -> torque share: flat, falling off from 65 %, fading to nothing over the last 2 %
    [InlineData(0.3f, 1f)]
    [InlineData(0.65f, 1f)]
    [InlineData(0.815f, 0.75f)]
    [InlineData(0.98f, 0.5f)]
    [InlineData(0.99f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(1.3f, 0f)]
    public void Torque_falls_off_towards_the_rev_limit(float share, float expected) =>
        Assert.Equal(expected, Powertrain.TorqueCurve(share), 3);

    [Theory]
    // forward km/h (top 200) -> gear; backwards or reversing reads 0
    [InlineData(20f, 1)]
    [InlineData(60f, 2)]
    [InlineData(100f, 3)]
    [InlineData(140f, 4)]
    [InlineData(165f, 5)]
    [InlineData(195f, 6)]
    [InlineData(-10f, 0)]
    public void Gears_follow_the_speed(float forwardKmh, int gear)
    {
        var state = Running();
        // The backwards case uses the brake pedal because that is what drives in reverse; throttle
        // would brake the car there.
        var o = Step(ref state, forwardKmh, throttle: forwardKmh < 0 ? 0f : 1f, brake: forwardKmh < 0 ? 1f : 0f);
        // The state starts in gear 1 and takes a single step, so at 195 km/h the gear goes
        // straight to 6 without passing through the others.
        Assert.Equal(gear, state.Gear);
        if (gear > 0) Assert.True(o.Drive > 0);
    }

    [Fact]
    public void Revs_climb_through_a_gear_drop_at_the_change_and_run_down_with_the_engine_off()
    {
        var state = Running();
        // Holding one speed for two seconds gives the revs time to settle before they are
        // compared.
        for (var i = 0; i < 100; i++) Step(ref state, 50f, throttle: 1f);
        var early = state.Revs;
        Assert.Equal(2, state.Gear);
        for (var i = 0; i < 100; i++) Step(ref state, 75f, throttle: 1f);
        var late = state.Revs;
        Assert.Equal(2, state.Gear);
        Assert.True(late > early, $"{early} -> {late}");
        for (var i = 0; i < 100; i++) Step(ref state, 85f, throttle: 1f);
        Assert.Equal(3, state.Gear);
        // Higher speed but fewer revs: the change from second to third at 85 km/h brings them
        // below the level reached at 75.
        Assert.True(state.Revs < late, $"after the change {state.Revs}");
        Assert.InRange(state.Revs, 0.18f, 1f);

        // Throttle in the air revs the engine out.
        for (var i = 0; i < 100; i++) Step(ref state, 85f, throttle: 1f, grounded: false);
        // Full revs also give the run-down below an exact starting point.
        Assert.Equal(1f, state.Revs, 3);

        state.EngineRunning = false;
        for (var i = 0; i < 10; i++) Step(ref state, 85f, throttle: 1f);
        // Ten steps of 0.02 s at 2 a second take 0.4 off, leaving 0.6, even with the throttle held
        // down.
        Assert.Equal(1f - 10 * Dt * 2f, state.Revs, 3);
    }

    /// <summary>
    /// One step of boost uses 22 x 0.02 = 0.44, and one step of refill adds 4 x 0.02 = 0.08. The
    /// row idle for 1.99 s passes 2 s within the step itself and refills at once, while 99.99 +
    /// 0.08 is cut to 100.
    /// </summary>
    [Theory]
    // nitro, seconds idle, button, nitro allowed, throttle -> boosting, nitro after one step
    [InlineData(50f, 0f, true, true, 1f, true, 50f - 22f * Dt)]
    [InlineData(5f, 0f, true, true, 1f, false, 5f)]               // at the reserve it is empty
    [InlineData(50f, 0f, true, true, 0.05f, false, 50f)]          // barely any throttle
    [InlineData(50f, 0f, true, false, 1f, false, 50f)]            // the car has no nitro
    [InlineData(50f, 1.99f, false, true, 1f, false, 50f + 4f * Dt)] // refills once idle 2 s
    [InlineData(50f, 1f, false, true, 1f, false, 50f)]            // not yet
    [InlineData(99.99f, 5f, false, true, 0f, false, 100f)]        // never past full
    [InlineData(0.1f, 0f, true, true, 1f, false, 0.1f)]
    public void Nitro_use_and_refill(float nitro, float idle, bool held, bool allowed, float throttle, bool boosting, float after)
    {
        var state = Running(nitro);
        state.NitroIdle = idle;
        var o = Step(ref state, 100f, throttle, nitro: held, nitroAllowed: allowed);
        Assert.Equal(boosting, o.Boosting);
        Assert.Equal(boosting, state.NitroActive);
        Assert.Equal(after, state.Nitro, 4);
        // Boost raises the governed top speed by 15 %, from 200 to 230 km/h.
        Assert.Equal(boosting ? 230f : 200f, o.TopSpeed, 3);
        // Using nitro restarts the wait before refilling.
        if (boosting) Assert.Equal(0f, state.NitroIdle);
    }

    [Fact]
    public void Boost_lifts_the_governor_and_runs_the_tank_down_to_the_reserve()
    {
        var state = Running(60f);
        // 210 km/h lies between the plain top speed of 200 and the boosted 230, so torque here can
        // come only with the boost.
        var o = Step(ref state, 210f, throttle: 1f, nitro: true);
        Assert.True(o.Boosting);
        Assert.True(o.Torque > 0, "boost pushes past the plain top speed");
        // Counts the boosted step already taken; the loop adds the later ones and leaves out the
        // step that ends it.
        var steps = 1;
        while (Step(ref state, 210f, throttle: 1f, nitro: true).Boosting) steps++;
        // A step that starts just above the reserve still boosts in full, so the tank can end up
        // to 0.44 below 5.
        Assert.InRange(state.Nitro, 5f - 22f * Dt, 5f);
        // From 60 down to 5 at 0.44 a step is 125 steps, with one either way for float rounding.
        Assert.InRange(steps, 124, 126);
        Assert.False(Step(ref state, 210f, throttle: 1f, nitro: true).Torque > 0);
    }

    [Fact]
    public void A_normal_start_cranks_for_the_start_delay_then_runs()
    {
        var tuning = new VehicleTuning { EngineStartDelay = 0.5f };
        var state = new PowertrainState { EngineStarting = true, Gear = 1 };
        var steps = 0;
        // The cap keeps an engine that fails to start from hanging the test; the range check after
        // the loop then reports it.
        while (!state.EngineRunning && steps < 1000)
        {
            var o = Step(ref state, 0f, throttle: 1f, tuning: tuning);
            steps++;
            // The step in which the engine catches is left out, since only the cranking steps must
            // give no drive.
            if (!state.EngineRunning) Assert.Equal(0f, o.Drive);
        }
        // 0.5 s at 0.02 s a step is 25 steps, or 26 if the summed time falls just short through
        // rounding.
        Assert.InRange(steps, 25, 26);
        Assert.False(state.EngineStarting);
        Assert.Equal(1f, Step(ref state, 0f, throttle: 1f, tuning: tuning).Drive);
    }
}
