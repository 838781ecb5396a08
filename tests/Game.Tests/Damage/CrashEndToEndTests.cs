/*
 * Runs the damage system as a whole instead of piece by piece. One test drives the player's car
 * into the track's wall under throttle, compares the run report with the counts held by the car's
 * components, and then heals the car. Another builds the garage's cars in turn and checks that
 * each model piece landed in the part slot that Slot names for it, on the correct side of the car.
 * The last boots the wreck scene and reads a damage report for each car in it. All of them work on
 * the one static engine, so frames must be run before started components or crash results can be
 * read.
 */
using CrumpleZone.Crash;
using CrumpleZone.App.Checks;
using System.Numerics;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Deformation;
using CrumpleZone.Damage.Parts;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;
using CrumpleZone.Tests.Core;
using CrumpleZone.Tests.Platform.Vehicles;

namespace CrumpleZone.Tests.Damage;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using State = DisassemblePart.State;

/// <summary>Whole crashes through the real collision path and impact reports.</summary>
[Collection("Engine")]
public sealed class CrashEndToEndTests
{
    /// <summary>The pad's crash wall on TestTrack: its near face at z = 269.4.</summary>
    private const float WallFace = 269.4f;

    [Fact]
    public void APlayersCarDrivenIntoTheWallCrumplesLosesPartsAndTheReportSaysSo()
    {
        var car = TrackRun.Boot();
        var parts = car.GetComponent<DisassembleManager>()!;
        var dents = car.GetComponent<VehicleMeshDamage>()!;
        var health = car.GetComponent<CarHealth>()!;
        // The controller takes its car's part manager when it starts, on the scene's first frame.
        Engine.RunFrames(1);
        Assert.Same(parts, car.DamageReceiver);
        // The baseline: with no deformed vertices before the run, what the later report shows
        // comes from this crash.
        var before = RunReport.Build(0)["damage"]!;
        Assert.Equal(0, (int)before["deformedVertices"]!);

        // The start lies at z = 269.4 - 2.6 - 120 = 146.8, a run-up of about 120 m in which the
        // car gathers its speed.
        TrackRun.Place(car, new Vector3(130f, 0.2f, WallFace - 2.6f - 120f), 0f);
        TrackRun.Keys.SetKey(Key.W, true);
        // Stops at the first recorded impact; false means 20 s went by without one, and the
        // message below then gives the speed.
        var hit = TrackRun.Until(() => dents.ImpactCount > 0, 20f);
        // The throttle is dropped at the impact so that the engine does not keep pressing the car
        // into the wall.
        TrackRun.Keys.SetKey(Key.W, false);
        Assert.True(hit, $"no impact; speed {car.Speed}");
        TrackRun.Seconds(1f);

        Assert.True(dents.DeformedVertices > 200, $"{dents.DeformedVertices} vertices");
        // The lower bound asks for a real dent, the upper one is the component's own limit plus
        // rounding.
        Assert.InRange(dents.MaxVertexDisplacement, 0.15f, dents.maxDisplacement + 1e-4f);
        Assert.True(parts.SwayingPartCount + parts.DetachedPartCount >= 1);
        // The nose took it: the bumper or the hood works loose (which one depends on the spread of the damage).
        Assert.True(parts.GetFrontStage() >= 1, $"bumper {parts.parts.frontBamper!.part_health}, hood {parts.parts.frontHood!.part_health}");
        Assert.True(parts.BrokenWindowCount >= 1);
        Assert.True(health.CarHp < health.originalCarHP);
        // The chassis' front face came back with the nose.
        var front = car.GetComponentInChildren<VehicleChassis>()!.GetComponents<BoxCollider>().Max(b => b.Center.Z + b.Size.Z / 2);
        Assert.True(front < VehicleSetup.MeasureBody(car.Transform).Max.Z);

        // The report is built anew after the crash, and no frame runs between it and the component
        // counts, so the two must agree exactly.
        var report = RunReport.Build(0)["damage"]!;
        Assert.Equal(dents.DeformedVertices, (int)report["deformedVertices"]!);
        // The report carries three decimals, so the component's value is rounded the same way
        // before the exact comparison.
        Assert.Equal(MathF.Round(dents.MaxVertexDisplacement, 3), (float)report["maxDisplacement"]!);
        Assert.Equal(parts.DetachedPartCount, (int)report["detachedParts"]!);
        Assert.Equal(parts.SwayingPartCount, (int)report["swayingParts"]!);
        Assert.Equal(parts.BrokenWindowCount, (int)report["brokenWindows"]!);
        Assert.True((float)report["crashScore"]! > 0f);
        Assert.Equal(0, Engine.ExceptionCount);

        // The health kit's way back: the body comes back over time, the parts at once.
        health.HealCar(1000f);
        // No frame has run since HealCar, so the parts have to be back within the call itself.
        Assert.Equal(0, parts.SwayingPartCount + parts.DetachedPartCount);
        // The body returns at half a metre per second, so two seconds undo up to 1 m of
        // displacement.
        TrackRun.Seconds(2f);
        Assert.Equal(0, dents.DeformedVertices);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void TheReportHasNoDamageWithoutAPlayersCar()
    {
        using var run = new PlayerSession();
        // The one car in the scene is tagged as a bot, so the result has to be null rather than a
        // report full of zeros.
        DamageTestKit.CarOnFloor(tag: "AI");
        Assert.Null(DamageReport.ForPlayer());
    }

    [Fact]
    public void EveryCarOfTheGarageGetsItsPartsWindowsAndDents()
    {
        using var run = new PlayerSession();
        DamageTestKit.Floor();
        foreach (var name in CarModelCatalog.Default.Names)
        {
            var car = CarFactory.Build(name, null, "AI");
            // The first frame lets the new car's components start before their parts and meshes
            // are read.
            Engine.RunFrames(1);
            var model = car.GetComponentInChildren<CarModel>()!;
            var parts = car.GetComponent<DisassembleManager>()!;
            var dents = car.GetComponent<VehicleMeshDamage>()!;
            var assigned = parts.parts.All().ToList();
            // Extra wheels have no slot of their own, so they are left out both of this count and
            // of the loop below.
            var expected = model.Parts.Count(p => p.Kind != CarPartKind.WheelExtra);
            Assert.True(assigned.Count == expected, $"{name}: {assigned.Count} parts of {expected}");
            // Each piece of the model sits in its own slot (a cab-over truck has no hood, a van no trunk lid).
            foreach (var hinge in model.Parts.Where(p => p.Kind != CarPartKind.WheelExtra))
            {
                var part = Slot(parts.parts, hinge.Kind);
                Assert.True(part != null, $"{name}: no part for {hinge.Kind}");
                // A wheel's part sits on an object other than the model's piece and is matched
                // through VehicleWheel.Model; other parts sit on the piece itself.
                if (hinge.IsWheel) Assert.Same(hinge.Transform, part!.GetComponent<VehicleWheel>()!.Model);
                else Assert.Same(hinge.GameObject, part!.GameObject);
                // The slot's side is the side the collision vector names: right is +x, front +z of the car.
                var at = car.Transform.InverseTransformPoint(part.Transform.Position);
                var k = hinge.Kind;
                // Positions are in the car's own space, so the signs hold wherever it stands.
                // Bumpers, hood and trunk are not tested for a side, nor doors for front or rear.
                if (k is CarPartKind.DoorFL or CarPartKind.DoorRL or CarPartKind.WheelFL or CarPartKind.WheelRL) Assert.True(at.X < 0, $"{name}: {k} at {at}");
                if (k is CarPartKind.DoorFR or CarPartKind.DoorRR or CarPartKind.WheelFR or CarPartKind.WheelRR) Assert.True(at.X > 0, $"{name}: {k} at {at}");
                if (k is CarPartKind.FrontBumper or CarPartKind.Hood or CarPartKind.WheelFL or CarPartKind.WheelFR) Assert.True(at.Z > 0, $"{name}: {k} at {at}");
                if (k is CarPartKind.RearBumper or CarPartKind.Trunk or CarPartKind.WheelRL or CarPartKind.WheelRR) Assert.True(at.Z < 0, $"{name}: {k} at {at}");
            }
            // The count above would also match for a model without any wheel pieces; this rules
            // that out.
            Assert.True(parts.parts.FL_Wheel != null, $"{name}: no front-left wheel part");
            Assert.All(model.Windows, w => Assert.NotNull(w.GetComponent<CrashWindow>()));
            Assert.Equal(model.DeformableMeshes.Count, dents.meshes.Count);
            Assert.NotEmpty(dents.boxColliders);
            Assert.False(dents.enableRepairKey);
            // A blow on the nose, half the design length ahead of the origin and 0.6 m up,
            // directed backwards at 25.
            Assert.True(dents.ApplyImpact(new Vector3(0, 0.6f, model.Design.Length / 2), new Vector3(0, 0, -25f)), name);
            Assert.True(dents.DeformedVertices > 0, name);
            GameObject.Destroy(car);
        }
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// Translates a model piece's kind into the manager's slot. A kind without a slot gives null,
    /// which the caller reports as a missing part.
    /// </summary>
    private static DisassemblePart? Slot(DisassembleManager.DisassembleParts p, CarPartKind kind) => kind switch
    {
        CarPartKind.FrontBumper => p.frontBamper,
        CarPartKind.RearBumper => p.backBamper,
        CarPartKind.Hood => p.frontHood,
        CarPartKind.Trunk => p.backHood,
        CarPartKind.DoorFL => p.leftDoor,
        CarPartKind.DoorFR => p.rightDoor,
        CarPartKind.DoorRL => p.leftBackDoor,
        CarPartKind.DoorRR => p.rightBackDoor,
        CarPartKind.WheelFL => p.FL_Wheel,
        CarPartKind.WheelFR => p.FR_Wheel,
        CarPartKind.WheelRL => p.RL_Wheel,
        CarPartKind.WheelRR => p.RR_Wheel,
        _ => null,
    };

    [Fact]
    public void TheWreckSceneWrecksACarOfEveryBodyStyle()
    {
        // A new folder name for each run keeps data saved by an earlier run out of this one.
        var dir = Path.Combine(Path.GetTempPath(), "cz-wreck-" + Guid.NewGuid().ToString("N"));
        GameHost.Boot(new GameOptions { Headless = true, Scene = WreckCheckScene.Name, DataDir = dir });
        var check = GameObject.FindObjectOfType<WreckCheck>()!;
        TrackRun.Seconds(3f);
        // The scene is expected to hold one car per body style, not per model: models that share a
        // style count once.
        var styles = CarModelCatalog.Default.All.Select(s => s.Style).Distinct().Count();
        Assert.Equal(styles, check.Cars.Count);
        foreach (var car in check.Cars)
        {
            var r = DamageReport.For(car);
            Assert.True(r.DeformedVertices > 300, $"{car.Name}: {r}");
            Assert.True(r.SwayingParts + r.DetachedParts >= 1, $"{car.Name}: {r}");
            Assert.True(r.BrokenWindows >= 1, $"{car.Name}: {r}");
            Assert.True(car.GetComponent<DisassembleManager>()!.DetailMaskIndex > 0);
        }
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
