using CrumpleZone.Garage.Models;

namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// Seats a crash-test dummy in a car: a seated figure and its ragdoll copy (inactive) at the model's "DummySeat",
/// and the <see cref="CarManeken"/> that ties them to the car (which adds the <see cref="EjectableManeken"/>).
/// </summary>
public static class DummyRig
{
    public const string SeatName = "DummySeat";
    public const string SeatedName = "Maneken";
    public const string RagdollName = "EjectManeken";

    /// <summary>
    /// Gives a car its dummy. The seat is the model's <see cref="CarModel.DummySeat"/>, else a descendant named
    /// "DummySeat"; a car without one gets no dummy. A car that has one already is left alone. Answers the car's
    /// <see cref="CarManeken"/>, or null.
    /// </summary>
    public static CarManeken? Attach(GameObject car, CarModel? model = null)
    {
        var existing = car.GetComponent<CarManeken>();
        if (existing != null) return existing;
        model ??= car.GetComponent<CarModel>() ?? car.GetComponentInChildren<CarModel>(true);
        var seat = model?.DummySeat ?? car.Transform.FindDeep(SeatName);
        if (seat == null)
        {
            DebugLog.Log($"[DummyRig].Attach() '{car.Name}' has no seat for a dummy");
            return null;
        }
        var scale = model != null ? ScaleFor(model.Design) : 1f;
        var seated = BuildSeated(seat, scale);
        var ragdoll = BuildRagdoll(seat, scale);
        ragdoll.HomeCar = car;
        return car.AddComponent(new CarManeken { Maneken = seated, EjectManeken = ragdoll });
    }

    /// <summary>A dummy that fits under the car's roof: full size where it can, smaller in low cars.</summary>
    internal static float ScaleFor(CarDesign design)
    {
        var headroom = design.Height - 0.1f - design.SeatPosition.Y;
        if (!(headroom > 0)) return 1f;
        return Math.Clamp(headroom / 0.82f, 0.84f, 1f);
    }

    /// <summary>The seated figure (no physics) under <paramref name="seat"/>.</summary>
    public static GameObject BuildSeated(Transform seat, float scale = 1f)
    {
        var root = new GameObject(SeatedName, seat);
        foreach (var part in DummySkeleton.Seated(scale))
        {
            var go = new GameObject(part.Name, root.Transform);
            go.Transform.LocalPosition = part.Position;
            go.Transform.LocalRotation = part.Rotation;
            go.AddComponent(new MeshRenderer { Mesh = part.Mesh, Material = DummyLook.Material });
        }
        return root;
    }

    /// <summary>
    /// The ragdoll in the seated pose under <paramref name="parent"/> (inactive): the bodies, their colliders, the
    /// joints and the look. Its <see cref="Character"/> is on the returned root.
    /// </summary>
    public static Character BuildRagdoll(Transform parent, float scale = 1f)
    {
        var root = new GameObject(RagdollName, parent);
        root.SetActive(false);
        var character = root.AddComponent(new Character());
        var material = new PhysicsMaterial("Dummy", 0.7f, 0.05f);
        var parts = DummySkeleton.Seated(scale);
        var bodies = new List<Rigidbody>();
        foreach (var part in parts)
        {
            var go = new GameObject(part.Name, root.Transform);
            go.Transform.LocalPosition = part.Position;
            go.Transform.LocalRotation = part.Rotation;
            go.AddComponent(new MeshRenderer { Mesh = part.Mesh, Material = DummyLook.Material });
            Collider collider = part.Shape switch
            {
                DummyShape.Box => new BoxCollider { Size = part.Size },
                DummyShape.Sphere => new SphereCollider { Radius = part.Size.X },
                _ => new CapsuleCollider { Radius = part.Size.X, Height = part.Size.Y, Direction = 1 },
            };
            collider.Material = material;
            go.AddComponent(collider);
            if (part.Extra is { } extra)
            {
                var foot = new GameObject(part.Name + "_Foot", go.Transform);
                foot.Transform.LocalPosition = extra.Center;
                foot.Transform.LocalRotation = extra.Rotation;
                foot.AddComponent(new BoxCollider { Size = extra.Size, Material = material });
            }
            var body = go.AddComponent(new Rigidbody
            {
                Mass = part.Mass,
                AngularDrag = 0.3f,
                MaxAngularVelocity = 20f,
            });
            bodies.Add(body);
            character.AddPart(body, part.AirDrag, part.Flail);
        }

        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.Parent < 0 || part.Joint == DummyJointKind.None) continue;
            var own = bodies[i];
            var other = bodies[part.Parent];
            var toLocal = Quaternion.Inverse(part.Rotation);
            var anchor = Vector3.Transform(part.JointPoint - part.Position, toLocal);
            var parentAnchor = Vector3.Transform(part.JointPoint - parts[part.Parent].Position, Quaternion.Inverse(parts[part.Parent].Rotation));
            if (part.Joint == DummyJointKind.Hinge)
            {
                own.GameObject.AddComponent(new HingeJoint
                {
                    ConnectedBody = other,
                    Anchor = anchor,
                    Axis = Vector3.Transform(part.HingeAxis, toLocal),
                    UseLimits = true,
                    Limits = new JointLimits { Min = part.HingeMin, Max = part.HingeMax },
                });
            }
            else
            {
                own.GameObject.AddComponent(new ConeTwistJoint
                {
                    ConnectedBody = other,
                    Anchor = anchor,
                    ConnectedAnchor = parentAnchor,
                    ConeAxis = Vector3.Transform(part.ConeAxis, toLocal),
                    BoneAxis = Vector3.Transform(part.BoneAxis, toLocal),
                    SwingLimit = part.Swing,
                    TwistLimit = part.Twist,
                });
            }
            character.AddLink(new Character.Link(own, anchor, other, parentAnchor));
        }

        // Parts that lie against each other in the seat would otherwise push apart the moment the dummy wakes.
        IgnorePair(bodies, parts, "Thigh_L", "Thigh_R");
        IgnorePair(bodies, parts, "Torso", "Thigh_L");
        IgnorePair(bodies, parts, "Torso", "Thigh_R");
        return character;
    }

    private static void IgnorePair(List<Rigidbody> bodies, IReadOnlyList<DummyPart> parts, string a, string b)
    {
        var ia = -1;
        var ib = -1;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Name == a) ia = i;
            if (parts[i].Name == b) ib = i;
        }
        if (ia < 0 || ib < 0) return;
        foreach (var ca in bodies[ia].GameObject.GetComponentsInChildren<Collider>(true))
        {
            foreach (var cb in bodies[ib].GameObject.GetComponentsInChildren<Collider>(true)) Physics.IgnoreCollision(ca, cb);
        }
    }
}
