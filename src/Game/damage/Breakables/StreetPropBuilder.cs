/*
 * Puts together two roadside props from box meshes, colliders and a rigidbody, all in code. Both
 * public methods take the same path: Begin makes a switched-off root, the method adds the body and
 * the breakable child, and Finish adds the trigger and the CollisionDestroy component before
 * switching the root on. Local positions are measured from the middle of the prop's height, not
 * from its foot, so a change of height also means changing the lift and the child offsets. The
 * materials are static and shared between props.
 */
namespace CrumpleZone.Damage.Breakables;

/// <summary>
/// Builds the street props that break when the player's car drives through them (<see cref="CollisionDestroy"/>):
/// a lamp post whose lamp glass shatters, and a fence panel. Each stands fixed until the car reaches the trigger in
/// front of it, then falls as a loose body; a hard hit plays its glass or splinter effect once and removes its
/// breakable part.
/// </summary>
public static class StreetPropBuilder
{
    /// <summary>
    /// Each is created by the first prop that needs it and reused by later ones, so altering one
    /// changes every prop that shares it.
    /// </summary>
    private static Material? _metal, _glass, _wood;

    /// <summary>A lamp post of 5 m on a small foot; <paramref name="yaw"/> turns its arm (and the trigger in front) about the post.</summary>
    public static CollisionDestroy LampPost(string name, Vector3 foot, float yaw = 0f, Transform? parent = null, int seed = 1)
    {
        _metal ??= new Material("Lamp Metal", new Color(92, 98, 108)) { Specular = 0.5f };
        _glass ??= new Material("Lamp Glass", new Color(255, 244, 200)) { Emission = new Color(120, 110, 70), Specular = 0.8f };
        var root = Begin(name, foot, yaw, parent);
        root.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(0.16f, 5f, 0.16f), "pole"), Material = _metal });
        root.AddComponent(new BoxCollider { Size = new Vector3(0.22f, 5f, 0.22f) });
        // The centre of mass lies 1.2 m below the middle of the post, 1.3 m above the foot, which
        // makes the post bottom-heavy.
        root.AddComponent(new Rigidbody { Mass = 90f, CenterOfMass = new Vector3(0, -1.2f, 0), AngularDrag = 0.3f });
        // Replaces the position set by Begin: the 5 m box is centred on the root, so half its
        // height lifts its lower end to the foot.
        root.Transform.Position = foot + new Vector3(0, 2.5f, 0);
        var arm = new GameObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(0.55f, 2.45f, 0);
        arm.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(1.1f, 0.1f, 0.12f), "arm"), Material = _metal });
        // The glass is an object of its own so that it can be removed while pole and arm stay. Its
        // centre is 2.5 + 2.3 = 4.8 m above the foot.
        var lamp = new GameObject("LampGlass", root.Transform);
        lamp.Transform.LocalPosition = new Vector3(1.05f, 2.3f, 0);
        lamp.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(0.45f, 0.22f, 0.3f), "lamp"), Material = _glass });
        var spark = new GameObject("SparkPoint", root.Transform);
        // 2.5 - 1.9 puts the sparks 0.6 m above the foot, low on the pole.
        spark.Transform.LocalPosition = new Vector3(0, -1.9f, 0);
        // The trigger spans local z from -5.2 to -1.2, so it lies wholly on the -z side of the
        // post, and yaw turns it with the root.
        var prop = Finish(root, minVelocity: 6, destroy: lamp,
            new uniqueEffects { effectTransform = lamp.Transform, playEffect = DestructionEffects.Glass, playSound = new PropSound("glass_break") },
            new uniqueEffects { effectTransform = spark.Transform, playEffect = DestructionEffects.Sparks, playSound = new PropSound("metal_hit") },
            triggerCenter: new Vector3(0, -1.6f, -3.2f), triggerSize: new Vector3(3.5f, 2f, 4f), seed);
        return prop;
    }

    /// <summary>A fence panel of 2.4 m: posts and boards; the boards splinter away under a hard hit.</summary>
    public static CollisionDestroy FencePanel(string name, Vector3 foot, float yaw = 0f, Transform? parent = null, int seed = 1)
    {
        _wood ??= new Material("Fence Wood", new Color(176, 132, 84)) { Specular = 0.05f };
        var root = Begin(name, foot, yaw, parent);
        root.Transform.Position = foot + new Vector3(0, 0.6f, 0);
        foreach (var x in new[] { -1.15f, 1.15f })
        {
            var post = new GameObject("Post", root.Transform);
            post.Transform.LocalPosition = new Vector3(x, 0, 0);
            post.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(0.12f, 1.2f, 0.12f), "post"), Material = _wood });
        }
        // The three boards form one mesh on one child, so they go together while the posts remain.
        var boards = new GameObject("Boards", root.Transform);
        var b = new MeshBuilder { VertexColor = Color.White };
        // Centres at -0.35, 0 and 0.35 with boards 0.18 high leave gaps of 0.17 m.
        for (var i = 0; i < 3; i++) MeshPrimitives.AddBox(b, new Vector3(0, -0.35f + i * 0.35f, 0.07f), new Vector3(2.4f, 0.18f, 0.04f));
        boards.AddComponent(new MeshRenderer { Mesh = b.ToMesh("boards"), Material = _wood });
        root.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 1.2f, 0.2f) });
        root.AddComponent(new Rigidbody { Mass = 30f, AngularDrag = 0.4f, CenterOfMass = Vector3.Zero });
        return Finish(root, minVelocity: 4, destroy: boards,
            new uniqueEffects { effectTransform = boards.Transform, playEffect = DestructionEffects.Splinters, playSound = new PropSound("wood_break") },
            null, triggerCenter: new Vector3(0, 0, -3f), triggerSize: new Vector3(3.4f, 1.6f, 4f), seed);
    }

    /// <summary>
    /// The root stays inactive until Finish, so nothing runs on a half-built prop.
    /// </summary>
    private static GameObject Begin(string name, Vector3 foot, float yaw, Transform? parent)
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        root.Transform.Position = foot;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return root;
    }

    private static CollisionDestroy Finish(GameObject root, int minVelocity, GameObject destroy, uniqueEffects first, uniqueEffects? second,
        Vector3 triggerCenter, Vector3 triggerSize, int seed)
    {
        var warning = new GameObject("PreCollisionTrigger", root.Transform);
        warning.Transform.LocalPosition = triggerCenter;
        warning.AddComponent(new BoxCollider { Size = triggerSize, IsTrigger = true });
        var trigger = warning.AddComponent<PreCollisionTrigger>();
        // Filled in completely before it is added to the root; the trigger has to exist first
        // because it is handed over here.
        var prop = new CollisionDestroy
        {
            minVelocityToDestroy = minVelocity,
            destroyObjects = { destroy },
            triggerComponent = trigger,
            defaultAudioToPlay = { new PropSound("prop_hit_1"), new PropSound("prop_hit_2") },
            Seed = seed,
        };
        prop.effects.Add(first);
        if (second != null) prop.effects.Add(second);
        root.AddComponent(prop);
        root.SetActive(true);
        return prop;
    }
}
