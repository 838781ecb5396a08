/*
 * Lays out two developer scenes wholly from code: a crash run that throws the dummy over a
 * barrier, and a row of parked cars for judging how the dummy sits. The run is measured from WallZ
 * and StartZ, so the road, hatching, barrier, boards and cameras move with those constants. Build
 * makes the scenery first, then the car, then the cameras and components that need the finished
 * car. From there DummyCheckDriver takes over: it starts the engine, gives the car its speed in a
 * physics step, and swaps throttle for brake once CarManeken reports the dummy ejected.
 */
using CrumpleZone.Crash;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage.Dummy;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.App.Checks;

/// <summary>
/// "DummyCheck": a developer's look at the dummy. The player's car (or the first default car) rolls at
/// <see cref="StartSpeedKmh"/> under full throttle into a low barrier tagged "wall"; the crash-test ejector throws the
/// dummy over it in slow motion, and a look-at camera at the side of the field slides after it. Distance boards
/// every 10 m beyond the barrier give the flight its scale.
/// </summary>
public static class DummyCheckScene
{
    public const string Name = "DummyCheck";
    public const float StartSpeedKmh = 85f;
    /// <summary>
    /// The plane of the barrier's near face, not its centre; the boards count their metres from
    /// here.
    /// </summary>
    public const float WallZ = 0f;
    /// <summary>
    /// Negative because the car is placed unrotated and drives towards +Z, which leaves 40 m
    /// between its origin and the barrier's face.
    /// </summary>
    public const float StartZ = -40f;

    [GameScene(Name, 9100)]
    public static void Build(Scene scene)
    {
        RenderSettings.SetSky(new Color(74, 126, 206), new Color(206, 222, 236), new Color(104, 110, 126), new Color(200, 214, 230), 160f, 700f);
        RenderSettings.AddSun(new Vector3(48f, -35f, 0f), new Color(255, 244, 230), 1.05f);

        BuildGround();
        BuildBarrier();
        BuildDistanceBoards();

        var car = BuildCar();
        var chase = new GameObject("VehicleCamera");
        chase.Transform.Position = car.Transform.Position + new Vector3(0, 3, -8);
        chase.AddComponent(new VehicleCamera()).PlayerCar = car;

        // The crash camera: off at the side of the field until the dummy flies.
        var crashCam = new GameObject("CrashCamera");
        crashCam.Transform.Position = new Vector3(-40f, 19f, WallZ - 6f);
        crashCam.Transform.LookAt(new Vector3(0, 1f, WallZ));
        crashCam.AddComponent(new Camera { FieldOfView = 46f, FarClip = 2500f });
        var follow = crashCam.AddComponent(new CameraFollow { FitSize = 8f, MinFov = 10f, MaxFov = 55f });
        crashCam.AddComponent(new CamSlide { SlideSpeed = 26f, DistanceToManeken = 5f });
        // Switched off only after its components are in place; the ejector below is handed the
        // CameraFollow, so it can reach this camera while the object is inactive.
        crashCam.SetActive(false);

        car.GameObject.AddComponent(new ejectManeken { CamFol = follow });
        car.GameObject.AddComponent(new DummyCheckDriver { StartSpeedKmh = StartSpeedKmh });
        var start = new GameObject("StartControl");
        // The lambda outlives this method, so it checks that the car still exists at the moment of
        // the press.
        start.AddComponent(new StartControlMarker { Press = () => { if (car.Alive()) car.StartEngineInstant(); } });
    }

    /// <summary>"DummySeatCheck": the dummy seated in an open car, a saloon, a low supercar and a truck, seen from close by.</summary>
    [GameScene(SeatCheckName, 9101)]
    public static void BuildSeatCheck(Scene scene)
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, 20f, 0f);
        sun.AddComponent(new Light { Intensity = 1.05f, Shadows = true });
        BuildGround();
        // Four cars 3.6 m apart stand at -5.4, -1.8, 1.8 and 5.4, centred on the camera's x of 0.
        // Another name in SeatCheckCars needs a new start value, half the row's width to the left.
        var x = -5.4f;
        foreach (var name in SeatCheckCars)
        {
            var root = CarFactory.Build(Modelled(name) ?? name, null, GameObject.Untagged, runEngineAtAwake: false);
            // The camera stands at a smaller z than the cars, so a yaw of 180 would point them
            // straight at it; the extra 20 degrees shows some flank too.
            root.Transform.SetPositionAndRotation(new Vector3(x, 0.05f, 20f), MathUtil.FromEulerDegrees(0, 200, 0));
            x += 3.6f;
        }
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 5.5f, 12.5f);
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 20.3f));
        cam.AddComponent(new Camera { FieldOfView = 58f });
    }

    public const string SeatCheckName = "DummySeatCheck";
    private static readonly string[] SeatCheckCars = { "Spider", "L06", "GT", "ZIL130" };

    private static VehicleController BuildCar()
    {
        // The first name that has a model wins: the player's car, then the default cars in their
        // order. The literal at the end only keeps the name from being null.
        var name = Modelled(GameData.PlayerCar) ?? GameConstants.DefaultCars.Select(Modelled).FirstOrDefault(n => n != null) ?? "DummyCheckCar";
        // The engine stays off here because DummyCheckDriver.Start starts it.
        var root = CarFactory.Build(name, null, "Player", runEngineAtAwake: false);
        root.Transform.SetPositionAndRotation(new Vector3(0, 0.05f, StartZ), Quaternion.Identity);
        return root.GetComponent<VehicleController>()!;
    }

    /// <summary>
    /// Gives the name back if the catalogue has it, otherwise null, so callers can chain fallbacks
    /// with ??.
    /// </summary>
    private static string? Modelled(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // An unreadable or malformed catalogue is logged and counts as "no model", so the scene
        // still opens; other exceptions pass through.
        try
        {
            return CarModelCatalog.Default.Contains(name) ? name : null;
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            DebugLog.Log($"[DummyCheckScene].Modelled() {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    private static void BuildGround()
    {
        var ground = new GameObject("Ground") { Tag = "Plane" };
        ground.AddComponent(new MeshRenderer
        {
            Mesh = Checker(600f, 600f, 10f, new Color(116, 150, 92), new Color(108, 142, 86)),
            Material = new Material("Field", Color.White) { Specular = 0.02f },
            CastShadows = false,
        });
        var floor = new GameObject("GroundCollider") { Tag = "Plane" };
        // The box is 2 m thick and centred 1 m down, so its top lies at y = 0, level with the
        // visible field.
        floor.Transform.Position = new Vector3(0, -1f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(600f, 2f, 600f) });

        // The run-up: asphalt with a dashed centre line and white edges.
        var road = new GameObject("RunUp");
        // VertexColor applies to the quads added after it, so each colour has to be set before its
        // shapes. The layers lie at 0.01, 0.02 and 0.025 m, because surfaces at equal height would
        // flicker through each other.
        var b = new MeshBuilder { VertexColor = new Color(72, 74, 80) };
        var zFrom = StartZ - 20f;
        b.AddQuad(new Vector3(-6, 0.01f, zFrom), new Vector3(6, 0.01f, zFrom), new Vector3(6, 0.01f, WallZ + 60f), new Vector3(-6, 0.01f, WallZ + 60f), Vector3.UnitY);
        b.VertexColor = new Color(236, 236, 230);
        foreach (var x in new[] { -5.6f, 5.6f })
        {
            b.AddQuad(new Vector3(x - 0.1f, 0.02f, zFrom), new Vector3(x + 0.1f, 0.02f, zFrom), new Vector3(x + 0.1f, 0.02f, WallZ + 60f), new Vector3(x - 0.1f, 0.02f, WallZ + 60f), Vector3.UnitY);
        }
        // Dashes of 3 m with gaps of 3 m: starts run from -60 to -6, and the last dash ends at -3,
        // ahead of the barrier.
        for (var z = zFrom; z < WallZ - 2f; z += 6f)
        {
            b.AddQuad(new Vector3(-0.08f, 0.02f, z), new Vector3(0.08f, 0.02f, z), new Vector3(0.08f, 0.02f, z + 3f), new Vector3(-0.08f, 0.02f, z + 3f), Vector3.UnitY);
        }
        // Yellow and black hatching in front of the barrier.
        for (var i = 0; i < 8; i++)
        {
            b.VertexColor = (i & 1) == 0 ? new Color(250, 196, 20) : new Color(30, 30, 32);
            // Eight bands of 0.7 m cover z from -6 to -0.4 relative to the barrier's face.
            var z0 = WallZ - 6f + i * 0.7f;
            b.AddQuad(new Vector3(-5.5f, 0.025f, z0), new Vector3(5.5f, 0.025f, z0), new Vector3(5.5f, 0.025f, z0 + 0.7f), new Vector3(-5.5f, 0.025f, z0 + 0.7f), Vector3.UnitY);
        }
        road.AddComponent(new MeshRenderer { Mesh = b.ToMesh("RunUp"), Material = new Material("Asphalt", Color.White) { Specular = 0.08f }, CastShadows = false });
    }

    private static void BuildBarrier()
    {
        var wall = new GameObject("Barrier") { Tag = "wall" };
        var size = new Vector3(7f, 1.1f, 1.4f);
        // Half the height lifts the box onto the ground, and half the depth pushes it back so that
        // its near face sits exactly at WallZ.
        wall.Transform.Position = new Vector3(0, size.Y * 0.5f, WallZ + size.Z * 0.5f);
        wall.AddComponent(new BoxCollider { Size = size });
        var b = new MeshBuilder { VertexColor = new Color(186, 184, 178) };
        MeshPrimitives.AddBox(b, Vector3.Zero, size);
        // Chevrons on the face towards the car.
        const int stripes = 10;
        for (var i = 0; i < stripes; i++)
        {
            b.VertexColor = (i & 1) == 0 ? new Color(250, 196, 20) : new Color(28, 28, 30);
            // The product is a float before the division, so nothing is truncated: stripe 0 starts
            // at -3.5 and stripe 1 at -2.8.
            var x0 = -size.X * 0.5f + size.X * i / stripes;
            var x1 = x0 + size.X / stripes;
            // One centimetre in front of the concrete, so that the stripes are not lost in the
            // face.
            var z = -size.Z * 0.5f - 0.01f;
            b.AddQuad(new Vector3(x0, -0.2f, z), new Vector3(x1, -0.2f, z), new Vector3(x1 + 0.3f, 0.35f, z), new Vector3(x0 + 0.3f, 0.35f, z), -Vector3.UnitZ);
        }
        wall.AddComponent(new MeshRenderer { Mesh = b.ToMesh("Barrier"), Material = new Material("Concrete", Color.White) { Specular = 0.1f } });
    }

    private static void BuildDistanceBoards()
    {
        for (var d = 10; d <= 120; d += 10)
        {
            foreach (var x in new[] { -8f, 8f })
            {
                var board = new GameObject($"Board_{d}_{(x < 0 ? "L" : "R")}");
                board.Transform.Position = new Vector3(x, 0, WallZ + d);
                var b = new MeshBuilder { VertexColor = new Color(60, 60, 64) };
                // The post's centre is at half its height, so it stands on the ground; the panel
                // spans 1.175 to 1.725 m and overlaps the post's top at 1.2 m.
                MeshPrimitives.AddBox(b, new Vector3(0, 0.6f, 0), new Vector3(0.08f, 1.2f, 0.08f));
                // Division binds tighter than &, so this tests whether the tens are even: 10 gives
                // a white panel, 20 a yellow one.
                b.VertexColor = (d / 10 & 1) == 0 ? new Color(250, 196, 20) : Color.White;
                MeshPrimitives.AddBox(b, new Vector3(0, 1.45f, 0), new Vector3(0.12f, 0.55f, 1.1f));
                board.AddComponent(new MeshRenderer { Mesh = b.ToMesh("Board"), Material = new Material("Board", Color.White) });
            }
        }
    }

    /// <summary>A flat field in two shades of squares.</summary>
    private static Mesh Checker(float width, float depth, float cell, Color a, Color c)
    {
        var b = new MeshBuilder();
        // The cast drops any part cell, so width and depth should be multiples of cell to fill the
        // field; 600 / 10 gives 60 squares a side.
        var nx = (int)(width / cell);
        var nz = (int)(depth / cell);
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < nz; j++)
            {
                b.VertexColor = ((i + j) & 1) == 0 ? a : c;
                var x0 = -width / 2 + i * cell;
                var z0 = -depth / 2 + j * cell;
                b.AddQuad(new Vector3(x0, 0, z0), new Vector3(x0 + cell, 0, z0), new Vector3(x0 + cell, 0, z0 + cell), new Vector3(x0, 0, z0 + cell), Vector3.UnitY);
            }
        }
        return b.ToMesh("Field");
    }
}

/// <summary>Starts the check car rolling at a set speed and holds full throttle until the dummy is out.</summary>
internal sealed class DummyCheckDriver : Component
{
    private VehicleController? _car;
    /// <summary>
    /// Lets the launch speed be set once only; repeated in later steps it would push the car on
    /// through the crash.
    /// </summary>
    private bool _launched;

    public float StartSpeedKmh { get; set; } = 85f;

    public override void Start()
    {
        _car = GetComponent<VehicleController>();
        if (_car.Alive()) _car!.StartEngineInstant();
    }

    public override void FixedUpdate()
    {
        if (!_car.Alive()) return;
        var body = _car!.Rigidbody;
        // If the rigidbody is not there yet, the launch waits for a later physics step.
        if (!_launched && body != null)
        {
            _launched = true;
            // Dividing by 3.6 turns km/h into m/s: 85 becomes about 23.6.
            body.Velocity = _car.Transform.Forward * (StartSpeedKmh / 3.6f);
        }
        // Looked up in each step; while there is no CarManeken the dummy counts as still seated
        // and the throttle stays down.
        var out_ = GetComponent<CarManeken>()?.Ejected ?? false;
        // A player car is driven through the virtual input axes, any other car through its
        // controls directly; both get the same throttle and brake values.
        if (_car.IsPlayerCar)
        {
            Input.SetVirtualAxis(InputAction.Throttle, out_ ? 0f : 1f);
            Input.SetVirtualAxis(InputAction.Brake, out_ ? 1f : 0f);
        }
        else
        {
            _car.SetInputs(out_ ? 0f : 1f, out_ ? 1f : 0f, 0f);
        }
    }
}
