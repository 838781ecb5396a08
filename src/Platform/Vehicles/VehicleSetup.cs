namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// Turns a car model into a drivable car. The model is a root object with the body's meshes (under "Body" when the
/// model has such a child) and one child per wheel named "Wheel_" + position: "FL", "FR", "RL", "RR" (more rear axles
/// may add "RL2", "RR2" and so on). The root gets the body (mass, a low centre of mass), a "Chassis" child with box
/// colliders (the tuning's boxes, or two boxes from the body's size), a <see cref="VehicleWheel"/> object per wheel
/// at the wheel's place, the <see cref="VehicleController"/> and a <see cref="CarViewConfig"/>.
/// </summary>
public static class VehicleSetup
{
    public const string ChassisName = "Chassis";
    public const string WheelPrefix = "Wheel_";
    public const string WheelColliderPrefix = "WheelCollider_";

    /// <summary>Makes the model drivable; answers its controller. Wheels already set up are kept.</summary>
    public static VehicleController Build(GameObject root, VehicleTuning? tuning = null, Action<VehicleController>? configure = null)
    {
        tuning ??= new VehicleTuning();
        var rootTf = root.Transform;
        var wheelModels = FindWheelModels(rootTf);
        var wheelInfo = new List<(Transform Model, Vector3 Local, bool Front, float Radius)>();
        foreach (var m in wheelModels)
        {
            var local = rootTf.InverseTransformPoint(m.Position);
            var suffix = m.GameObject.Name[WheelPrefix.Length..].ToUpperInvariant();
            var front = suffix.StartsWith('F');
            var r = front ? tuning.FrontWheelRadius : tuning.RearWheelRadius;
            if (r <= 0) r = MeasureWheelRadius(m, rootTf);
            wheelInfo.Add((m, local, front, r));
        }

        var bounds = MeasureBody(rootTf);
        var axleY = wheelInfo.Count > 0 ? wheelInfo.Average(w => w.Local.Y) : bounds.Min.Y + 0.3f;
        var groundY = wheelInfo.Count > 0 ? wheelInfo.Average(w => w.Local.Y - w.Radius) : bounds.Min.Y - 0.15f;
        var frontZ = wheelInfo.Where(w => w.Front).Select(w => w.Local.Z).DefaultIfEmpty(bounds.Max.Z - 0.9f).Average();
        var rearZ = wheelInfo.Where(w => !w.Front).Select(w => w.Local.Z).DefaultIfEmpty(bounds.Min.Z + 0.9f).Average();

        // The body.
        var body = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        body.Mass = tuning.Mass;
        body.AngularDrag = tuning.AngularDrag;
        body.Drag = 0f;
        body.CenterOfMass = new Vector3(bounds.Center.X, axleY + tuning.CenterOfMassHeight, (frontZ + rearZ) * 0.5f + tuning.CenterOfMassForward);

        // The chassis: boxes above the road, clear of the wheels' travel.
        if (rootTf.Find(ChassisName) == null)
        {
            var chassis = new GameObject(ChassisName, rootTf);
            chassis.AddComponent<VehicleChassis>();
            var boxes = tuning.ChassisBoxes.Count > 0 ? tuning.ChassisBoxes.Select(b => (b.CenterVector, b.SizeVector)).ToList() : AutoBoxes(bounds, groundY);
            foreach (var (center, size) in boxes)
            {
                chassis.AddComponent(new BoxCollider { Center = center, Size = size });
            }
        }

        // Wheels.
        var massShare = tuning.Mass / MathF.Max(1, wheelInfo.Count);
        foreach (var (model, local, front, radius) in wheelInfo)
        {
            var name = WheelColliderPrefix + model.GameObject.Name[WheelPrefix.Length..];
            if (rootTf.Find(name) != null) continue;
            var go = new GameObject(name, rootTf);
            go.Transform.LocalPosition = local;
            var distance = front ? tuning.FrontSuspensionDistance : tuning.RearSuspensionDistance;
            var spring = front ? tuning.FrontSpring : tuning.RearSpring;
            if (spring <= 0) spring = massShare * 9.81f / (0.55f * MathF.Max(0.05f, VehicleWheel.ReferenceSuspensionDistance));
            var damper = front ? tuning.FrontDamper : tuning.RearDamper;
            if (damper <= 0) damper = 2f * 0.45f * MathF.Sqrt(spring * massShare);
            go.AddComponent(new VehicleWheel
            {
                Model = model,
                Radius = radius,
                IsFront = front,
                SuspensionDistance = distance,
                Spring = spring,
                Damper = damper,
            });
        }

        // The controller (after the wheels, so it finds them when it is created) drives with a copy of the tuning,
        // the suspension rates the tuning leaves open worked out from the mass.
        var springF = tuning.FrontSpring > 0 ? tuning.FrontSpring : massShare * 9.81f / (0.55f * VehicleWheel.ReferenceSuspensionDistance);
        var springR = tuning.RearSpring > 0 ? tuning.RearSpring : springF;
        var own = tuning.Clone();
        own.FrontSpring = springF;
        own.RearSpring = springR;
        own.FrontDamper = tuning.FrontDamper > 0 ? tuning.FrontDamper : 2f * 0.45f * MathF.Sqrt(springF * massShare);
        own.RearDamper = tuning.RearDamper > 0 ? tuning.RearDamper : 2f * 0.45f * MathF.Sqrt(springR * massShare);
        own.FrontAntiRoll = tuning.FrontAntiRoll > 0 ? tuning.FrontAntiRoll : tuning.Mass * 6.5f;
        own.RearAntiRoll = tuning.RearAntiRoll > 0 ? tuning.RearAntiRoll : tuning.Mass * 5f;
        var controller = root.GetComponent<VehicleController>();
        var isNew = controller == null;
        controller ??= new VehicleController();
        controller.Tuning = own;
        controller.Nitro = own.FullNitro;
        configure?.Invoke(controller);
        if (isNew) root.AddComponent(controller);
        else controller.CollectWheels();

        if (root.GetComponent<CarViewConfig>() == null) root.AddComponent<CarViewConfig>();
        return controller;
    }

    /// <summary>The wheel model children ("Wheel_FL" ...), front first.</summary>
    public static List<Transform> FindWheelModels(Transform root)
    {
        var list = new List<Transform>();
        Collect(root, list);
        list.Sort((a, b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name));
        return list;

        static void Collect(Transform t, List<Transform> into)
        {
            foreach (var c in t.Children)
            {
                var n = c.GameObject.Name;
                if (n.StartsWith(WheelPrefix, StringComparison.Ordinal) && n.Length > WheelPrefix.Length &&
                    (n[WheelPrefix.Length] is 'F' or 'R' or 'f' or 'r'))
                {
                    into.Add(c);
                    continue;
                }
                if (n.StartsWith(WheelColliderPrefix, StringComparison.Ordinal)) continue;
                Collect(c, into);
            }
        }
    }

    private static float MeasureWheelRadius(Transform wheel, Transform root)
    {
        var best = 0f;
        foreach (var r in wheel.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            foreach (var v in r.Mesh.Vertices)
            {
                var local = root.InverseTransformPoint(r.Transform.TransformPoint(v)) - root.InverseTransformPoint(wheel.Position);
                best = MathF.Max(best, MathF.Sqrt(local.Y * local.Y + local.Z * local.Z));
            }
        }
        return best > 0.05f ? best : 0.34f;
    }

    /// <summary>Bounds of the body's meshes in the root's frame (wheels left out).</summary>
    public static Bounds MeasureBody(Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        var bodyTf = root.Find("Body");
        var source = bodyTf != null ? bodyTf.GameObject : root.GameObject;
        foreach (var r in source.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            if (IsUnderWheel(r.Transform, root)) continue;
            foreach (var v in r.Mesh.Vertices)
            {
                var p = root.InverseTransformPoint(r.Transform.TransformPoint(v));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }
        return any ? new Bounds(min, max) : new Bounds(new Vector3(-0.9f, 0.3f, -2.1f), new Vector3(0.9f, 1.45f, 2.1f));
    }

    private static bool IsUnderWheel(Transform t, Transform root)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
        {
            if (p.GameObject.Name.StartsWith(WheelPrefix, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>A lower box over the whole body above the wheels' reach of the road, and a cabin box on top.</summary>
    private static List<(Vector3 Center, Vector3 Size)> AutoBoxes(Bounds b, float groundY)
    {
        var size = b.Size;
        var bottom = MathF.Max(b.Min.Y, groundY + 0.16f);
        var height = b.Max.Y - bottom;
        var split = bottom + height * 0.55f;
        var lower = (new Vector3(b.Center.X, (bottom + split) * 0.5f, b.Center.Z), new Vector3(size.X * 0.96f, split - bottom, size.Z * 0.98f));
        var cabinHeight = b.Max.Y - split;
        var list = new List<(Vector3, Vector3)> { lower };
        if (cabinHeight > 0.15f)
            list.Add((new Vector3(b.Center.X, split + cabinHeight * 0.5f - 0.02f, b.Center.Z - size.Z * 0.04f), new Vector3(size.X * 0.82f, cabinHeight, size.Z * 0.5f)));
        return list;
    }
}
