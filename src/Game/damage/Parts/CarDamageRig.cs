using CrumpleZone.Damage.Deformation;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Damage.Parts;

/// <summary>
/// Gives a built car its damage model: the <see cref="DisassembleManager"/> with a <see cref="DisassemblePart"/>
/// on every detachable part of the model (wheels on their package wheels), a <see cref="CrashWindow"/> on every
/// window, and the <see cref="VehicleMeshDamage"/> over the model's paint shells, dent nodes and chassis boxes.
/// Call it with the car still inactive, after the model, the body and the health are in place.
/// </summary>
public static class CarDamageRig
{
    /// <summary>Adds the damage components (a car that has a part manager already is left alone). Answers the manager.</summary>
    public static DisassembleManager Attach(GameObject car, CarModel? model)
    {
        var existing = car.GetComponent<DisassembleManager>();
        if (existing != null) return existing;
        model ??= car.GetComponentInChildren<CarModel>(true);

        var controller = car.GetComponent<VehicleController>();
        // Parts lying loose neither damage their car nor any other.
        if (controller != null) controller.DamageFilter &= ~(1 << DisassembleManager.LooseLayer);

        var manager = new DisassembleManager();
        var windows = new Dictionary<GameObject, CrashWindow>();
        CrashWindow WindowOn(GameObject go)
        {
            if (windows.TryGetValue(go, out var w)) return w;
            w = go.GetComponent<CrashWindow>() ?? go.AddComponent(new CrashWindow());
            windows[go] = w;
            return w;
        }

        if (model != null)
        {
            manager.BodyProgDamageMaterial = model.PaintMaterial;
            // Paintwork scratches; a truck's load (tarp, planks) does not.
            manager.ScratchMeshes = model.DeformableMeshes.Where(r => r != model.Cargo).ToList();
            var wheels = car.GetComponentsInChildren<VehicleWheel>(true);
            foreach (var hinge in model.Parts)
            {
                if (hinge.Kind == CarPartKind.WheelExtra) continue;
                if (hinge.IsWheel)
                {
                    var wheel = wheels.FirstOrDefault(w => w.Model == hinge.Transform);
                    if (wheel == null) continue;
                    var wheelPart = wheel.GetComponent<DisassemblePart>() ?? wheel.GameObject.AddComponent(new DisassemblePart { IsWheel = true, WheelCollider = wheel });
                    Assign(manager.parts, hinge.Kind, wheelPart);
                    continue;
                }
                var part = hinge.GetComponent<DisassemblePart>() ?? hinge.GameObject.AddComponent(new DisassemblePart
                {
                    useJoint = hinge.UseJoint,
                    Anchor = hinge.Anchor,
                    Axis = hinge.Axis,
                    MinLimit = hinge.MinLimit,
                    MaxLimit = hinge.MaxLimit,
                    ColliderBox = hinge.LocalBounds.Size.LengthSquared() > 0 ? hinge.LocalBounds : null,
                    connectedWindows = hinge.Windows.Select(WindowOn).ToList(),
                    connectedLights = hinge.Lights.ToList(),
                });
                Assign(manager.parts, hinge.Kind, part);
            }
            foreach (var w in model.Windows) WindowOn(w);
        }
        car.AddComponent(manager);

        var damage = new VehicleMeshDamage
        {
            // The key the player resets the car with must not repair it for free.
            enableRepairKey = false,
            // Our dent nodes sit on the paint: they move with the surface around them.
            NodeVelocityScale = 1f,
        };
        if (model != null)
        {
            damage.meshes = model.DeformableMeshes.ToList();
            damage.nodes = model.DentNodes.ToList();
        }
        else
        {
            // A plain stand-in: dent what it draws, on copies of its meshes.
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.Mesh == null || IsUnderWheel(r.Transform, car.Transform)) continue;
                r.Mesh = r.Mesh.Clone();
                damage.meshes.Add(r);
            }
        }
        var chassis = car.GetComponentInChildren<VehicleChassis>(true);
        if (chassis != null) damage.boxColliders = chassis.GetComponents<BoxCollider>();
        car.AddComponent(damage);
        return manager;
    }

    private static void Assign(DisassembleManager.DisassembleParts parts, CarPartKind kind, DisassemblePart part)
    {
        switch (kind)
        {
            case CarPartKind.FrontBumper: parts.frontBamper = part; break;
            case CarPartKind.RearBumper: parts.backBamper = part; break;
            case CarPartKind.Hood: parts.frontHood = part; break;
            case CarPartKind.Trunk: parts.backHood = part; break;
            case CarPartKind.DoorFL: parts.leftDoor = part; break;
            case CarPartKind.DoorFR: parts.rightDoor = part; break;
            case CarPartKind.DoorRL: parts.leftBackDoor = part; break;
            case CarPartKind.DoorRR: parts.rightBackDoor = part; break;
            case CarPartKind.WheelFL: parts.FL_Wheel = part; break;
            case CarPartKind.WheelFR: parts.FR_Wheel = part; break;
            case CarPartKind.WheelRL: parts.RL_Wheel = part; break;
            case CarPartKind.WheelRR: parts.RR_Wheel = part; break;
        }
    }

    private static bool IsUnderWheel(Transform t, Transform root)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
            if (p.GameObject.Name.StartsWith(VehicleSetup.WheelPrefix, StringComparison.Ordinal)) return true;
        return false;
    }
}
