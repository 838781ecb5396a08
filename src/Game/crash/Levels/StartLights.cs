namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The start lights of a crash level: a post beside the road with a red, a yellow and a green lamp, put just ahead
/// of the player's car on whichever start line it was given, and lit by the countdown (<see cref="CountdownLamps"/>).
/// </summary>
public sealed class StartLights : Component
{
    public const string ObjectName = "StartLights";

    /// <summary>Where the post stands from the car: to the left of the road, a little ahead.</summary>
    public Vector3 Offset { get; set; } = new(-9.5f, 0f, 14f);

    public bool Placed { get; private set; }

    /// <summary>Builds the post and its lamps; answers the countdown that lights them.</summary>
    public static CountdownLamps Build()
    {
        var root = new GameObject(ObjectName);
        root.AddComponent<StartLights>();
        var grey = CrashLevelArt.Mat("StartLightPost", () => new Material("StartLightPost", new Color(52, 55, 60)) { Specular = 0.3f });
        Part(root, "Post", CrashLevelArt.Shared("startlightpost", () => MeshPrimitives.Cylinder(0.12f, 3.2f, 10, "StartLightPost")), grey, new Vector3(0, 1.6f, 0));
        Part(root, "Housing", CrashLevelArt.Shared("startlighthousing", () => MeshPrimitives.Box(new Vector3(0.7f, 2.1f, 0.5f), "StartLightHousing")), grey, new Vector3(0, 4.1f, 0));
        var lamps = root.AddComponent<CountdownLamps>();
        lamps.red.Add(Lamp(root, "Red", new Color(255, 48, 36), 4.8f));
        lamps.yellow.Add(Lamp(root, "Yellow", new Color(255, 200, 30), 4.1f));
        lamps.green.Add(Lamp(root, "Green", new Color(60, 255, 90), 3.4f));
        return lamps;
    }

    public override void Update()
    {
        if (Placed) return;
        var car = CarContainer.Instance?.currCar;
        if (car == null) return;
        // After the start grid has put the car on its line (its first frame).
        var p = car.Transform.Position;
        Transform.Position = new Vector3(p.X + Offset.X, 0f, p.Z + Offset.Z);
        Transform.EulerAngles = new Vector3(0, 180f, 0);
        Placed = true;
    }

    private static CountdownLamp Lamp(GameObject root, string name, Color color, float height)
    {
        // Each lamp has its own material: lighting one must not light the others.
        var mat = new Material("StartLamp" + name, color.Scale(0.35f)) { Specular = 0.6f };
        // The lamps face the car: the post is turned round, so they sit on its local +z side.
        var go = Part(root, name + "Lamp", CrashLevelArt.Shared("startlamp", () => MeshPrimitives.Sphere(0.26f, 8, 14, "StartLamp")), mat, new Vector3(0, height, 0.3f));
        return go.AddComponent(new CountdownLamp { LitColor = color });
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material mat, Vector3 local)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = local;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
        return go;
    }
}
