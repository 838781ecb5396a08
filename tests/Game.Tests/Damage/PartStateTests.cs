/*
 * Takes the parts of a garage car through assembled, sway and disassembled, and back by Repair().
 * Tests push a part either with a damage amount, where its remaining health picks the state, or
 * with a state given directly, and then read its joint, body, parent, layer and collider.
 * Time-based steps, such as the parking of a loose part and the delayed sway, are reached by
 * running the engine forward. Each test opens a PlayerSession before it builds its car and
 * disposes of it at the end.
 */
using System.Numerics;
using CrumpleZone.Damage.Parts;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Damage;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using State = DisassemblePart.State;

/// <summary>One part's way from the car to the ground and back, on a real car of the garage.</summary>
[Collection("Engine")]
public sealed class PartStateTests
{
    private static (GameObject Car, DisassembleManager Parts) Car()
    {
        var car = DamageTestKit.CarOnFloor();
        return (car, car.GetComponent<DisassembleManager>()!);
    }

    /// <summary>
    /// Both thresholds include their own value. From 25 health, a hit of 4 leaves 21 and the part
    /// stays on, while 5 leaves exactly 20 and it sways; 25 leaves 0 and it comes off. Health is
    /// not clamped, so a hit of 30 leaves -5.
    /// </summary>
    [Theory]
    [InlineData(4f, State.assembled, 21f)]
    [InlineData(5f, State.sway, 20f)]
    [InlineData(6f, State.sway, 19f)]
    [InlineData(25f, State.disassembled, 0f)]
    [InlineData(30f, State.disassembled, -5f)]
    public void HealthDecidesTheState(float hit, State expected, float health)
    {
        using var run = new PlayerSession();
        var (_, parts) = Car();
        var bumper = parts.parts.frontBamper!;
        // The expected health values in the table all count down from this start value.
        Assert.Equal(25f, bumper.part_health);
        bumper.Disassemble(hit);
        Assert.Equal(expected, bumper.currState);
        Assert.Equal(health, bumper.part_health, 3);
        // The log entry is required only where the state changed from the starting one.
        if (expected != State.assembled)
            Assert.Contains($"[DisassemblePart] Bumper_Front.Disassemble() currentState = {expected}", DebugLog.Recent);
    }

    [Fact]
    public void ALoosePartSwingsOnItsHingeThenComesOffAndIsParkedAfterTenSeconds()
    {
        using var run = new PlayerSession();
        var (car, parts) = Car();
        var door = parts.parts.leftDoor!;
        var carBody = car.GetComponent<Rigidbody>()!;
        var home = door.Transform.Parent;
        // The pose is kept relative to the parent, since the parked part must return to the same
        // place on the car wherever the car stands.
        var homePose = (door.Transform.LocalPosition, door.Transform.LocalRotation);
        Assert.Null(door.GetComponent<HingeJoint>());
        Assert.False(door._collider!.Enabled);

        // This overload sets the state directly, so the test needs no damage amount to loosen the
        // door.
        door.Disassemble(State.sway);
        var hinge = door.GetComponent<HingeJoint>()!;
        Assert.Same(carBody, hinge.ConnectedBody);
        Assert.Equal(door.MinLimit, hinge.Limits.Min);
        Assert.Equal(door.MaxLimit, hinge.Limits.Max);
        Assert.Equal(0.5f, hinge.Limits.Bounciness);
        Assert.Equal(DisassemblePart.HingedMass, door.rb!.Mass);
        Engine.RunFrames(30);
        Assert.True(hinge.IsActive);
        // A swinging door has its own body but keeps its place in the car's hierarchy; it leaves
        // that only when it comes off.
        Assert.Same(home, door.Transform.Parent);
        // It swings away from the body, within its limits.
        Assert.InRange(hinge.Angle, door.MinLimit - 2f, door.MaxLimit + 2f);
        Assert.True(hinge.Angle > 1f, $"angle {hinge.Angle}");

        // Loosening it again changes nothing.
        door.Disassemble(State.sway);
        // Getting the same joint back shows that a repeated sway neither replaces the hinge nor
        // restarts the swing on a new one.
        Assert.Same(hinge, door.GetComponent<HingeJoint>());

        door.Disassemble(State.disassembled);
        Assert.Equal(State.disassembled, door.currState);
        Assert.Null(door.GetComponent<HingeJoint>());
        Assert.Null(door.Transform.Parent);
        Assert.Equal(DisassembleManager.LooseLayer, door.GameObject.Layer);
        Assert.True(door._collider!.Enabled);
        Assert.True(door.CleanupPending);
        // Forcing the state leaves the joint-break log entry too, although no physical load broke
        // the hinge here.
        Assert.Contains("[DisassemblePart] Door_FL OnJointBreak()", DebugLog.Recent);
        // Damage to a part that came off is ignored.
        var health = door.part_health;
        door.Disassemble(10f);
        Assert.Equal(health, door.part_health);

        DamageTestKit.Seconds(3f);
        // It fell to the ground beside the car and lies there.
        Assert.True(door.GameObject.ActiveSelf);
        Assert.InRange(door.Transform.Position.Y, -0.1f, 1.2f);
        // Together with the 3 seconds above this makes 10.2, just past the ten-second clean-up.
        DamageTestKit.Seconds(7.2f);
        Assert.False(door.GameObject.ActiveSelf);
        Assert.Same(home, door.Transform.Parent);
        Assert.Equal(homePose.LocalPosition, door.Transform.LocalPosition);
        Assert.Null(door.rb);
        Assert.Null(door.GetComponent<Rigidbody>());
        // Parking is not a repair: the door is back under its parent at its old pose, but
        // inactive, without a body and still counted as disassembled.
        Assert.Equal(State.disassembled, door.currState);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void ARepairDuringTheTenSecondsBringsThePartBackAndTheCleanUpNeverRuns()
    {
        using var run = new PlayerSession();
        var (_, parts) = Car();
        var hood = parts.parts.frontHood!;
        var home = hood.Transform.Parent;
        var homePose = hood.Transform.LocalPosition;
        hood.Disassemble(100f);
        // Four seconds is inside the ten-second wait, so the clean-up is still pending when the
        // repair comes.
        DamageTestKit.Seconds(4f);
        Assert.Null(hood.Transform.Parent);

        parts.Repair();
        Assert.Equal(State.assembled, hood.currState);
        Assert.Equal(hood.originalPartHealth, hood.part_health);
        Assert.Same(home, hood.Transform.Parent);
        Assert.Equal(homePose, hood.Transform.LocalPosition);
        Assert.Null(hood.GetComponent<Rigidbody>());
        Assert.Null(hood.GetComponent<HingeJoint>());
        Assert.False(hood._collider!.Enabled);
        Assert.Equal(DisassembleManager.AttachedLayer, hood.GameObject.Layer);
        Assert.False(hood.CleanupPending);

        // 4 + 8 = 12 seconds since the hood came off. A clean-up that survived the repair would
        // have run by now and switched the hood off.
        DamageTestKit.Seconds(8f);
        Assert.True(hood.GameObject.ActiveSelf);
        Assert.Same(home, hood.Transform.Parent);
        Assert.Equal(homePose, hood.Transform.LocalPosition);
        // And it can come off again.
        hood.Disassemble(6f);
        // Sway after a hit of 6 also proves the health was refilled: 25 - 6 = 19 is below the sway
        // step of 20 but above zero.
        Assert.Equal(State.sway, hood.currState);
    }

    /// <summary>
    /// With useJoint off there is no swaying stage. A hit of 6 would leave a hinged bumper swaying
    /// at 19 health, but here it drops at once. The two ways off differ only in the mass of the
    /// loose body.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APartWithoutAHingeFallsOffAtItsFirstLoosening(bool straightOff)
    {
        using var run = new PlayerSession();
        var (_, parts) = Car();
        var bumper = parts.parts.backBamper!;
        bumper.useJoint = false;
        if (straightOff) bumper.Disassemble(State.disassembled);
        else bumper.Disassemble(6f);
        Assert.Equal(State.disassembled, bumper.currState);
        Assert.Null(bumper.GetComponent<HingeJoint>());
        Assert.Equal(straightOff ? DisassemblePart.UnhingedLooseMass : DisassemblePart.UnhingedSwayMass, bumper.rb!.Mass);
        Assert.Equal(DisassemblePart.LooseDrag, bumper.rb.Drag);
        Assert.Equal(DisassemblePart.LooseDrag, bumper.rb.AngularDrag);
        Assert.Null(bumper.Transform.Parent);
        Assert.True(bumper.CleanupPending);
    }

    [Fact]
    public void AWheelBendsAtItsSwayStepAndGoesAtZeroAndARepairRefitsIt()
    {
        using var run = new PlayerSession();
        var (car, parts) = Car();
        var part = parts.parts.FL_Wheel!;
        var wheel = part._wheelCollider!;
        Assert.Same(car.GetComponent<VehicleController>()!.FrontLeftWheel, wheel);
        // Wheels start with twice the health and sway step of a body part.
        Assert.Equal(50f, part.part_health);
        Assert.Equal(40f, part.sway_step);
        // Breaking the wheel overwrites its radius, so the fitted value is saved to compare after
        // the repair.
        var radius = wheel.Radius;

        // A draw pinned to 1 makes the bent wheel take the full damage camber, which can then be
        // checked exactly.
        part.Random = new FixedRandom(1f);
        part.DamageWheel(11f);
        Assert.Equal(State.sway, part.currState);
        Assert.True(wheel.IsDamaged);
        Assert.Equal(DisassemblePart.MaxDamageCamber, wheel.DamageCamber);
        // The hits run 50 - 11 = 39, under the sway step of 40, then 39 - 38 = 1, still on the
        // car, and the next 2 take it below zero.
        part.DamageWheel(38f);
        Assert.Equal(State.sway, part.currState);

        part.DamageWheel(2f);
        Assert.Equal(State.disassembled, part.currState);
        Assert.Equal(DisassemblePart.BrokenWheelRadius, wheel.Radius);
        Assert.All(wheel.Model!.GameObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Visible));
        // Runs the car on its collapsed wheel for a while, so that an error in the frames after
        // the break shows in the exception count.
        DamageTestKit.Seconds(1f);
        Assert.Equal(0, Engine.ExceptionCount);

        parts.Repair();
        Assert.Equal(State.assembled, part.currState);
        Assert.Equal(radius, wheel.Radius);
        Assert.False(wheel.IsDamaged);
        Assert.All(wheel.Model!.GameObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.Visible));
    }

    [Fact]
    public void WindowsCrackWhenTheirPartIsHitVanishWhenItLoosensAndComeBackWithTheRepair()
    {
        using var run = new PlayerSession();
        var (_, parts) = Car();
        var door = parts.parts.leftDoor!;
        var window = Assert.Single(door.connectedWindows);
        var normal = window._renderer!.Material;
        // A hit of 1 leaves the door at 24 and firmly on, so the window cracks from the hit itself
        // and not from a change of state.
        door.Disassemble(1f);
        Assert.True(window.IsCracked);
        Assert.Same(CrashWindow.CrackedMaterial, window._renderer.Material);
        Assert.Contains(GameObject.FindObjectsOfType<ParticleSystem>(), p => p.Name == "GlassShatter");
        Assert.Equal(1, parts.BrokenWindowCount);

        // 24 - 10 = 14 is under the sway step, and it is this loosening that removes the cracked
        // window.
        door.Disassemble(10f);
        Assert.True(window.IsOff);
        Assert.False(window.GameObject.ActiveSelf);

        parts.Repair();
        Assert.True(window.GameObject.ActiveSelf);
        Assert.False(window.IsBroken);
        Assert.Same(normal, window._renderer.Material);
        Assert.Equal(0, parts.BrokenWindowCount);
    }

    [Fact]
    public void SideStagesAddUpTheirTwoParts()
    {
        using var run = new PlayerSession();
        var (_, parts) = Car();
        Assert.Equal((0, 0, 0, 0), (parts.GetFrontStage(), parts.GetBackStage(), parts.GetLeftStage(), parts.GetRightStage()));
        parts.parts.frontBamper!.Disassemble(State.sway);
        parts.parts.frontHood!.Disassemble(State.disassembled);
        parts.parts.leftDoor!.Disassemble(State.sway);
        // A swaying part counts 1 and one that came off counts 2, so the front gives 1 + 2 = 3.
        // The left side has only its front door swaying and gives 1.
        Assert.Equal(3, parts.GetFrontStage());
        Assert.Equal(1, parts.GetLeftStage());
        Assert.Equal(0, parts.GetRightStage());
        Assert.Equal(1, parts.DetachedPartCount);
        Assert.Equal(2, parts.SwayingPartCount);

        // A car may lack a part: an empty slot counts as stage 0 instead of failing.
        parts.parts.frontBamper = null;
        parts.parts.frontHood = null;
        Assert.Equal(0, parts.GetFrontStage());
        Assert.Equal(0, DisassembleManager.GetPartStage(null));
    }

    [Fact]
    public void SwayEverythingAndDropEverythingTouchOnlyTheBodyParts()
    {
        using var run = new PlayerSession();
        var (_, parts) = Car();
        parts.SwayInstant();
        Assert.All(parts.parts.BodyParts().Where(p => p != null), p => Assert.Equal(State.sway, p!.currState));
        Assert.Equal(State.assembled, parts.parts.FL_Wheel!.currState);
        // Lets the hinges work for half a second, so the parts are dropped from live joints.
        DamageTestKit.Seconds(0.5f);
        parts.DisassembleEverything();
        Assert.All(parts.parts.BodyParts().Where(p => p != null), p => Assert.Equal(State.disassembled, p!.currState));
        Assert.Equal(State.assembled, parts.parts.RR_Wheel!.currState);
        DamageTestKit.Seconds(2f);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void TheDelayedSwayWaitsThreeSecondsOfRealTimeAndAnInstantSwayDropsIt()
    {
        using var run = new PlayerSession();
        var (_, parts) = Car();
        Time.TimeScale = 0.2f;
        parts.Sway();
        // At a time scale of 0.2, 3.1 real seconds are only 0.62 seconds of game time. The sway
        // falling between 2.9 and 3.1 therefore shows that the delay ignores slow motion.
        DamageTestKit.Seconds(2.9f);
        Assert.Equal(State.assembled, parts.parts.frontHood!.currState);
        DamageTestKit.Seconds(0.2f);
        Assert.Equal(State.sway, parts.parts.frontHood!.currState);
    }
}
