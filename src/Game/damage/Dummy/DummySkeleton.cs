namespace CrumpleZone.Damage.Dummy;

internal enum DummyShape
{
    Box,
    Capsule,
    Sphere,
}

internal enum DummyJointKind
{
    None,
    /// <summary>Ball and socket with a swing cone and a twist limit (neck, spine, shoulders, hips).</summary>
    Ball,
    /// <summary>A hinge with limits (elbows, knees).</summary>
    Hinge,
}

/// <summary>One body of the dummy in its seated pose, in the seat's frame (origin at the hip point, +Z forward, +Y up).</summary>
internal sealed class DummyPart
{
    public string Name = "";
    public Vector3 Position;
    /// <summary>Local +Y runs along the bone, local +Z to the part's front.</summary>
    public Quaternion Rotation = Quaternion.Identity;
    public DummyShape Shape;
    /// <summary>Box: full size. Capsule: X radius, Y length end to end. Sphere: X radius.</summary>
    public Vector3 Size;
    public float Mass;
    public Mesh Mesh = null!;
    /// <summary>Share of the air's drag (the trunk 1, limbs more: they have more surface for their weight).</summary>
    public float AirDrag = 1f;
    /// <summary>Spin given as the dummy is thrown (seat axes, rad/s at a 50 m/s launch).</summary>
    public Vector3 Flail;

    /// <summary>A second collider in the part's frame (the foot of a shin), or none.</summary>
    public (Vector3 Center, Vector3 Size, Quaternion Rotation)? Extra;

    public int Parent = -1;
    public DummyJointKind Joint;
    /// <summary>The joint's pivot, seat frame.</summary>
    public Vector3 JointPoint;
    /// <summary>Ball: middle of the swing cone (in the parent) and the part's own bone direction at rest, seat frame.</summary>
    public Vector3 ConeAxis;
    public Vector3 BoneAxis;
    public float Swing;
    public float Twist;
    /// <summary>Hinge: axis (seat frame; a positive turn bends the joint further) and limits from the seated pose, degrees.</summary>
    public Vector3 HingeAxis;
    public float HingeMin;
    public float HingeMax;
}

/// <summary>
/// The dummy's proportions and its seated pose: eleven bodies (hips, torso, head, upper and lower arms, thighs,
/// shins with feet), their colliders, masses and joints. About 1.75 m tall and 66 kg at scale 1. The pose sits the
/// hip point on the seat's origin, leans the back 16° and puts the hands on a wheel in front.
/// </summary>
internal static class DummySkeleton
{
    public const int Hips = 0;
    public const int Torso = 1;
    public const int Head = 2;

    private static readonly Dictionary<int, IReadOnlyList<DummyPart>> Cache = new();

    /// <summary>The parts at the given scale (shared, read only: meshes are built once per scale).</summary>
    public static IReadOnlyList<DummyPart> Seated(float scale)
    {
        scale = Math.Clamp(scale, 0.5f, 1.5f);
        var key = (int)MathF.Round(scale * 100f);
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var parts))
            {
                parts = Build(key / 100f);
                Cache[key] = parts;
            }
            return parts;
        }
    }

    private static List<DummyPart> Build(float s)
    {
        var parts = new List<DummyPart>();
        var recline = 16f * MathUtil.Deg2Rad;
        var up = new Vector3(0, MathF.Cos(recline), -MathF.Sin(recline));
        var front = new Vector3(0, MathF.Sin(recline), MathF.Cos(recline));
        var mass = s * s * s;

        var spine = new Vector3(0, 0.10f, -0.04f) * s;
        var neck = spine + up * (0.49f * s);

        // Hips and torso.
        var hipsSize = new Vector3(0.32f, 0.17f, 0.22f) * s;
        parts.Add(new DummyPart
        {
            Name = "Hips", Position = new Vector3(0, 0.03f, -0.03f) * s, Rotation = Orient(up, front), Shape = DummyShape.Box,
            Size = hipsSize, Mass = 11f * mass, Mesh = DummyLook.Hips(hipsSize), AirDrag = 1f,
        });
        var torsoSize = new Vector3(0.35f, 0.46f, 0.21f) * s;
        parts.Add(new DummyPart
        {
            Name = "Torso", Position = spine + up * (0.25f * s), Rotation = Orient(up, front), Shape = DummyShape.Box,
            Size = torsoSize, Mass = 20f * mass, Mesh = DummyLook.Torso(torsoSize), AirDrag = 1f, Flail = new Vector3(1.5f, 0.4f, 0),
            Parent = Hips, Joint = DummyJointKind.Ball, JointPoint = spine, ConeAxis = up, BoneAxis = up, Swing = 32f, Twist = 22f,
        });
        var headRadius = 0.11f * s;
        parts.Add(new DummyPart
        {
            Name = "Head", Position = neck + up * (0.12f * s), Rotation = Orient(up, front), Shape = DummyShape.Sphere,
            Size = new Vector3(headRadius), Mass = 4.5f * mass, Mesh = DummyLook.Head(headRadius), Flail = new Vector3(3f, -1f, 0.5f),
            Parent = Torso, Joint = DummyJointKind.Ball, JointPoint = neck, ConeAxis = up, BoneAxis = up, Swing = 40f, Twist = 50f,
        });

        // Arms: hands on a wheel ahead of the chest.
        const float upperArm = 0.28f, forearm = 0.26f, hand = 0.09f;
        var upperArmMesh = DummyLook.UpperLimb(0.048f * s, (upperArm + 0.048f) * s, knee: false);
        var forearmMesh = DummyLook.Forearm(0.043f * s, (forearm + hand + 0.02f) * s);
        foreach (var (side, suffix) in new[] { (-1f, "L"), (1f, "R") })
        {
            var shoulder = spine + up * (0.43f * s) + Vector3.UnitX * (side * 0.205f * s);
            var wristWanted = new Vector3(side * 0.17f, 0.30f, 0.30f) * s;
            var (elbow, wrist) = SolveLimb(shoulder, wristWanted, upperArm * s, forearm * s, new Vector3(side * 0.6f, -1f, 0));
            var upperDir = Vector3.Normalize(elbow - shoulder);
            var lowerDir = Vector3.Normalize(wrist - elbow);
            var upperIndex = parts.Count;
            parts.Add(new DummyPart
            {
                Name = "UpperArm_" + suffix, Position = (shoulder + elbow) * 0.5f, Rotation = Orient(-upperDir, Vector3.UnitY),
                Shape = DummyShape.Capsule, Size = new Vector3(0.048f * s, (upperArm + 0.048f) * s, 0), Mass = 2.2f * mass, Mesh = upperArmMesh,
                AirDrag = 1.15f, Flail = side < 0 ? new Vector3(-5f, 1.5f, -3f) : new Vector3(-3.5f, -2f, 4f),
                Parent = Torso, Joint = DummyJointKind.Ball, JointPoint = shoulder,
                ConeAxis = Vector3.Normalize(new Vector3(side * 0.35f, -0.55f, 0.75f)), BoneAxis = upperDir, Swing = 82f, Twist = 60f,
            });
            var handTip = wrist + lowerDir * (hand * s);
            var (hinge, min, max) = HingeFor(upperDir, lowerDir, 140f, Vector3.UnitX * side);
            parts.Add(new DummyPart
            {
                Name = "LowerArm_" + suffix, Position = (elbow + handTip) * 0.5f, Rotation = Orient(-lowerDir, Vector3.UnitY),
                Shape = DummyShape.Capsule, Size = new Vector3(0.043f * s, (forearm + hand + 0.02f) * s, 0), Mass = 1.6f * mass, Mesh = forearmMesh,
                AirDrag = 1.25f, Flail = side < 0 ? new Vector3(-3f, 0, -2.5f) : new Vector3(-4f, 1f, 2f),
                Parent = upperIndex, Joint = DummyJointKind.Hinge, JointPoint = elbow, HingeAxis = hinge, HingeMin = min, HingeMax = max,
            });
        }

        // Legs: thighs along the seat cushion, shins down to the floor.
        const float thighRadius = 0.072f, shinRadius = 0.056f;
        foreach (var (side, suffix) in new[] { (-1f, "L"), (1f, "R") })
        {
            var hip = new Vector3(side * 0.095f, 0, 0) * s;
            var knee = new Vector3(side * 0.115f, 0.06f, 0.43f) * s;
            var ankle = new Vector3(side * 0.125f, -0.30f, 0.63f) * s;
            var thighDir = Vector3.Normalize(knee - hip);
            var shinDir = Vector3.Normalize(ankle - knee);
            var thighLength = (knee - hip).Length();
            var shinLength = (ankle - knee).Length();
            var thighIndex = parts.Count;
            parts.Add(new DummyPart
            {
                Name = "Thigh_" + suffix, Position = (hip + knee) * 0.5f, Rotation = Orient(-thighDir, Vector3.UnitY),
                Shape = DummyShape.Capsule, Size = new Vector3(thighRadius * s, thighLength + thighRadius * s, 0), Mass = 7.5f * mass,
                AirDrag = 1.05f, Flail = side < 0 ? new Vector3(2f, 0, -1.5f) : new Vector3(-1.5f, 0.5f, 2f),
                Mesh = DummyLook.UpperLimb(thighRadius * s, thighLength + thighRadius * s, knee: true),
                Parent = Hips, Joint = DummyJointKind.Ball, JointPoint = hip,
                ConeAxis = Vector3.Normalize(new Vector3(side * 0.15f, -0.7f, 0.7f)), BoneAxis = thighDir, Swing = 80f, Twist = 35f,
            });
            var shinRotation = Orient(-shinDir, Vector3.UnitZ);
            var shinCenter = (knee + ankle) * 0.5f;
            var footCenterSeat = ankle + new Vector3(0, -0.035f, 0.08f) * s;
            var footSize = new Vector3(0.095f, 0.075f, 0.23f) * s;
            var inverse = Quaternion.Inverse(shinRotation);
            var footLocal = Vector3.Transform(footCenterSeat - shinCenter, inverse);
            var footRotation = inverse;
            var (hinge, min, max) = HingeFor(thighDir, shinDir, 150f, Vector3.UnitX);
            parts.Add(new DummyPart
            {
                Name = "Shin_" + suffix, Position = shinCenter, Rotation = shinRotation,
                Shape = DummyShape.Capsule, Size = new Vector3(shinRadius * s, shinLength + shinRadius * s, 0), Mass = 4.2f * mass,
                AirDrag = 1.1f, Flail = side < 0 ? new Vector3(-3f, 0, 0) : new Vector3(2.5f, 0, 1f),
                Mesh = DummyLook.Shin(shinRadius * s, shinLength + shinRadius * s, footLocal, footSize, footRotation),
                Extra = (footLocal, footSize, footRotation),
                Parent = thighIndex, Joint = DummyJointKind.Hinge, JointPoint = knee, HingeAxis = hinge, HingeMin = min, HingeMax = max,
            });
        }
        return parts;
    }

    /// <summary>A rotation whose +Y is <paramref name="boneUp"/> and whose +Z is as near <paramref name="frontHint"/> as possible.</summary>
    private static Quaternion Orient(Vector3 boneUp, Vector3 frontHint)
    {
        var y = Vector3.Normalize(boneUp);
        var z = frontHint - y * Vector3.Dot(frontHint, y);
        if (z.LengthSquared() < 1e-6f) z = MathF.Abs(y.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        return MathUtil.LookRotation(Vector3.Normalize(z), y);
    }

    /// <summary>Where the middle joint of a two-bone limb goes (bending towards <paramref name="pole"/>), and the reachable end.</summary>
    internal static (Vector3 Middle, Vector3 End) SolveLimb(Vector3 root, Vector3 wanted, float l1, float l2, Vector3 pole)
    {
        var d = wanted - root;
        var len = d.Length();
        var dir = len > 1e-6f ? d / len : Vector3.UnitZ;
        len = Math.Clamp(len, MathF.Abs(l1 - l2) + 1e-3f, l1 + l2 - 1e-3f);
        var along = (l1 * l1 - l2 * l2 + len * len) / (2f * len);
        var h = MathF.Sqrt(MathF.Max(0f, l1 * l1 - along * along));
        var bend = pole - dir * Vector3.Dot(pole, dir);
        bend = bend.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(bend);
        return (root + dir * along + bend * h, root + dir * len);
    }

    /// <summary>
    /// The bend axis of a hinge between two bones and its limits measured from the current bend: from straight (a
    /// little short of it) to <paramref name="maxBend"/> degrees.
    /// </summary>
    private static (Vector3 Axis, float Min, float Max) HingeFor(Vector3 parentDir, Vector3 childDir, float maxBend, Vector3 fallback)
    {
        var axis = Vector3.Cross(parentDir, childDir);
        axis = axis.LengthSquared() < 1e-6f ? fallback : Vector3.Normalize(axis);
        var bend = MathUtil.Angle(parentDir, childDir);
        return (axis, -bend + 3f, maxBend - bend);
    }
}
