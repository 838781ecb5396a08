/*
 * Checks the slingshot on two levels. The static pull arithmetic is fed plain numbers, while the
 * scene tests each build a Pad, which hosts the check scene, runs its first frames and hands out
 * the sling, the car's body and the synthetic input. A scene test then drives the sling by direct
 * calls or by input, advances frames itself and reads the state that results. Input takes effect
 * when frames run, so a key or mouse change has to be followed by RunFrames before anything is
 * asserted. The engine is static, so the class sits in the "Engine" collection, whose tests do not
 * run in parallel.
 */
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash.Slingshots;
using CrumpleZone.Tests.Freemode;

namespace CrumpleZone.Tests.Crash.Slingshot;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using Sling = CrumpleZone.Crash.Slingshots.Slingshot;

/// <summary>The slingshot: its pull arithmetic, and the pad of the check scene played headless with the player's car on it.</summary>
[Collection("Engine")]
public sealed class SlingshotTests
{
    [Theory]
    [InlineData(1f, 1f, 5f, 0f)]      // the shortest pull
    [InlineData(5f, 1f, 5f, 1f)]      // the longest
    [InlineData(3f, 1f, 5f, 0.5f)]
    [InlineData(0.2f, 1f, 5f, 0f)]    // nearer than the shortest: clamped
    [InlineData(9f, 1f, 5f, 1f)]      // farther than the longest: clamped
    [InlineData(2f, 3f, 3f, 0f)]      // equal shortest and longest pulls: no travel, no division by zero
    [InlineData(4f, 5f, 1f, 0f)]      // given the wrong way round
    [InlineData(float.NaN, 1f, 5f, 0f)]
    public void The_pull_ratio_is_a_share_of_the_travel_clamped_to_0_1(float pull, float min, float max, float expected)
    {
        var r = SlingshotPull.Ratio(pull, min, max);
        // The NaN row and the row with equal limits are the ones that could leak a non-finite
        // ratio: 2 with limits 3 and 3 would be -1 / 0.
        Assert.True(float.IsFinite(r));
        Assert.Equal(expected, r, 4);
    }

    /// <summary>
    /// The force is the pull ratio times 100 × mass × force: a pull of 3 between 1 and 5 is a ratio
    /// of 0.5, so 0.5 × 100 × 1500 × 75 = 5,625,000.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(5f, 100f * 1500f * 75f)]
    [InlineData(3f, 50f * 1500f * 75f)]
    public void The_launch_force_goes_from_nothing_at_the_shortest_pull_to_100_times_mass_times_force_at_the_longest(float pull, float expected) =>
        Assert.Equal(expected, SlingshotPull.LaunchForce(pull, 1f, 5f, 1500f, 75f), 1);

    [Theory]
    [InlineData(0f, 0.5f, -3f, -3f)]    // well behind: kept
    [InlineData(0f, 0.5f, 2f, -1.2f)]   // in front of the release point: pushed back behind the shortest pull
    [InlineData(0f, 0.5f, -0.4f, -1f)]  // too close
    [InlineData(0f, 0.5f, -12f, -5f)]   // beyond the longest pull: onto its sphere
    public void A_dragged_point_keeps_the_pouch_between_the_shortest_and_the_longest_pull(float x, float y, float z, float expectedZ)
    {
        var p = SlingshotPull.ClampDrag(new Vector3(x, y, z), new Vector3(0, 0.5f, 0), 1f, 5f, 0.5f);
        Assert.Equal(expectedZ, p.Z, 3);
        // These two limits hold for every row whatever its expected z; the 1e-4 absorbs float
        // rounding.
        Assert.True(p.Z <= -1f + 1e-4f);
        Assert.True((p - new Vector3(0, 0.5f, 0)).Length() <= 5f + 1e-4f);
    }

    private sealed class Pad : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so the host exists by the time the
        /// constructor runs frames.
        /// </summary>
        private readonly FreeRoamRunHost _host = new(SlingshotCheckScene.Name);

        public Pad()
        {
            Engine.RunFrames(10); // the check holds the car on the pad on its fifth frame
            Sling = GameObject.FindObjectOfType<Sling>()!;
            Assert.NotNull(Sling);
            Car = PlayerCar.Current!.GetComponent<Rigidbody>()!;
        }

        public Sling Sling { get; }
        public Rigidbody Car { get; }
        public Pouch Pouch => Sling._pouch!;
        /// <summary>
        /// The cast holds as long as the host has installed the synthetic backend; with another
        /// backend it throws.
        /// </summary>
        public SyntheticInput Input => (SyntheticInput)CrumpleZone.Platform.Controls.Input.Backend;

        public void Dispose() => _host.Dispose();
    }

    [Fact]
    public void A_full_pull_launches_the_car_straight_ahead_and_lets_it_go()
    {
        using var pad = new Pad();
        var flights = 0;
        // Counting the event, rather than setting a flag, catches a launch that is reported twice.
        pad.Sling.SentOnFlight += () => flights++;
        Assert.True(pad.Sling.Holding);
        Assert.True(pad.Car.IsKinematic);
        Assert.False(PlayerCar.Controller!.Enabled);
        Assert.True(pad.Sling.WaitingForPull);
        // Taken before the shot, so the velocity is measured against the heading the car was
        // launched from.
        var forward = pad.Sling.Transform.Forward;

        pad.Sling.FireStraight(1f);
        Engine.RunFrames(3);

        Assert.True(pad.Sling.Fired);
        Assert.False(pad.Sling.Holding);
        Assert.False(pad.Sling.WaitingForPull);
        Assert.Equal(1, flights);
        Assert.False(pad.Car.IsKinematic);
        Assert.True(PlayerCar.Controller!.Enabled);
        Assert.Equal(SlingshotPull.FullPullForcePerKg * pad.Car.Mass * pad.Sling._force, pad.Sling.LastLaunchForce, 0);
        // One step of that force: about 75 m/s along the pad's forward.
        var along = Vector3.Dot(pad.Car.Velocity, forward);
        // 100 × 75 is 7500 m/s², and one physics step of 0.01 s turns that into 75 m/s; the range
        // leaves room for what the car loses in the remaining frames.
        Assert.InRange(along, 50f, 80f);
        Assert.InRange(MathF.Abs(Vector3.Dot(pad.Car.Velocity, pad.Sling.Transform.Right)), 0f, 3f);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_release_wider_than_the_largest_angle_keeps_the_car_held_and_a_pull_within_it_fires()
    {
        using var pad = new Pad();
        // No frame runs between AimAt and LetGo, so the pouch has to reach its aim at once instead
        // of easing towards it.
        pad.Pouch._moveSmooth = false;
        pad.Pouch.AimAt(60f, 4f);
        Assert.False(pad.Sling.LetGo());
        Assert.True(pad.Sling.Angle > pad.Sling._maxAngle);
        Assert.True(pad.Sling.Holding);
        Assert.False(pad.Sling.Fired);
        Assert.False(pad.Sling._aim!.GameObject.ActiveSelf);

        // The same pad is used again, which shows that a refused release leaves the sling ready
        // for another try.
        pad.Pouch.AimAt(20f, 4f);
        Assert.True(pad.Sling.LetGo());
        Assert.True(pad.Sling.Fired);
        Engine.RunFrames(2);
        // Launched along the car's heading, off to the side opposite the pull.
        Assert.True(Vector3.Dot(pad.Car.Velocity, pad.Sling.Transform.Right) > 1f);
    }

    [Fact]
    public void The_mouse_drags_the_pouch_back_and_letting_go_fires_in_proportion_to_the_pull()
    {
        using var pad = new Pad();
        var cam = Camera.Main!;
        var release = pad.Sling._releasePointTransform!.Position;
        // A point 3 m behind the release point, on the drag plane.
        var target = cam.WorldToScreenPoint(release - pad.Sling.Transform.Forward * 3f);
        // The mouse works in screen coordinates, hence the projection of the world point through
        // the main camera.
        pad.Input.MousePosition = new Vector2(target.X, target.Y);
        pad.Input.SetMouse(MouseButton.Left, true);
        Engine.RunFrames(30);
        Assert.InRange(pad.Sling.Pull, 2.7f, 3.3f);
        // With a travel from 1 to 5 m, a 3 m pull gives (3 - 1) / 4 = 0.5; the force checked below
        // has to fall in the same 0.4 to 0.6 band.
        Assert.InRange(pad.Sling.PullRatio, 0.4f, 0.6f);
        Assert.True(pad.Sling._aim!.GameObject.ActiveSelf);
        Assert.True(pad.Sling.Holding);

        pad.Input.SetMouse(MouseButton.Left, false);
        Engine.RunFrames(3);
        Assert.True(pad.Sling.Fired);
        Assert.InRange(pad.Sling.LastLaunchForce, 0.4f * 100f * pad.Car.Mass * 75f, 0.6f * 100f * pad.Car.Mass * 75f);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Holding_the_pull_key_draws_the_pouch_back_to_the_longest_pull_and_letting_go_fires()
    {
        using var pad = new Pad();
        pad.Input.SetKey(Key.Space, true);
        // The full pull time at 60 frames a second, plus half a second of slack.
        Engine.RunFrames((int)(Sling.PullSeconds * 60) + 30);
        Assert.InRange(pad.Sling.PullRatio, 0.97f, 1f);
        Assert.True(pad.Sling.Holding);
        pad.Input.SetKey(Key.Space, false);
        Engine.RunFrames(2);
        Assert.True(pad.Sling.Fired);
        Assert.InRange(pad.Sling.LastLaunchForce, 0.97f * 100f * pad.Car.Mass * 75f, 100f * pad.Car.Mass * 75f + 1f);
    }

    [Fact]
    public void Before_the_start_delay_has_passed_nothing_moves_the_pouch()
    {
        using var pad = new Pad();
        // The pad is already waiting for a pull after Pad's frames, so the hold is cancelled and
        // started again with a delay of 3 seconds.
        pad.Sling.Cancel();
        pad.Sling.Enable(3);
        var rest = pad.Pouch.Transform.LocalPosition;
        pad.Input.SetKey(Key.Space, true);
        Engine.RunFrames(60);
        Assert.Equal(rest, pad.Pouch.Transform.LocalPosition);
        Assert.False(pad.Sling.WaitingForPull);
        // A key let go during the delay must not count as a release.
        pad.Input.SetKey(Key.Space, false);
        Engine.RunFrames(2);
        Assert.False(pad.Sling.Fired);
        Assert.True(pad.Sling.Holding);
        // 60 + 2 + 140 = 202 frames are about 3.4 s, just past the 3 s delay.
        Engine.RunFrames(140);
        Assert.True(pad.Sling.WaitingForPull);
    }
}
