using System.Numerics;
using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The garage, the game's home screen: the selected car turning on a lit turntable in a showroom, under the garage
/// screen (browse and buy cars, upgrades, wheels and paint, the modes, settings and the profile). The older scene
/// names of menus and quit buttons load it too.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";
    public const string TestTrackScene = "TestTrack";
    /// <summary>The crash-test list, opened by the crash-test button.</summary>
    public const string LevelSelectScene = "LevelSelect";
    public const string CanvasName = "GarageCanvas";

    [GameScene(Name, 1, Aliases = new[] { "garage", "garage 1", "angar", "angar 1", "menu" })]
    public static void Build(Scene scene)
    {
        var holder = BuildShowroom();
        BuildScreen(holder);
    }

    // ---- the showroom -----------------------------------------------------------------------------

    /// <summary>The showroom alone (another screen's stage): answers the turntable's car holder.</summary>
    public static Transform BuildShowroomFor(Scene scene) => BuildShowroom();

    private static Transform BuildShowroom()
    {
        RenderSettings.Ambient = new Color(104, 110, 128);
        RenderSettings.SkyTop = new Color(14, 16, 22);
        RenderSettings.SkyHorizon = new Color(26, 30, 40);
        RenderSettings.FogColor = new Color(18, 20, 28);
        RenderSettings.FogStart = 16f;
        RenderSettings.FogEnd = 46f;

        var sun = new GameObject("Showroom Light");
        sun.Transform.EulerAngles = new Vector3(62f, 28f, 0f);
        sun.AddComponent(new Light { Color = new Color(255, 246, 232), Intensity = 0.95f, Shadows = true });

        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(-5.4f, 3.0f, -9.2f);
        cam.Transform.LookAt(new Vector3(0.3f, 0.75f, 0.4f));
        cam.AddComponent(new Camera { FieldOfView = 38f, NearClip = 0.1f, FarClip = 120f, Background = RenderSettings.SkyHorizon });
        cam.AddComponent<GarageCameraFraming>();

        var floor = new GameObject("Floor");
        floor.AddComponent(new MeshRenderer
        {
            Mesh = MeshPrimitives.Plane(80f, 80f, "Floor"),
            Material = new Material("Showroom Floor", Color.White) { MainTexture = FloorTexture(), TextureScale = 20f, Specular = 0.55f },
            CastShadows = false,
        });

        // The turntable: a brushed disc on an orange lit rim, turning slowly with the car on it.
        var rim = new GameObject("Turntable Rim");
        rim.Transform.Position = new Vector3(0, 0.045f, 0);
        rim.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Cylinder(3.62f, 0.09f, 64, "Rim"), Material = new Material("Rim Light", new Color(255, 142, 24)) { Unlit = true }, CastShadows = false });
        var table = new GameObject("Turntable");
        table.Transform.Position = new Vector3(0, 0.13f, 0);
        table.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Cylinder(3.5f, 0.1f, 64, "Turntable"), Material = new Material("Turntable", new Color(92, 98, 112)) { Specular = 0.7f }, CastShadows = false });
        table.AddComponent(new ShowroomTurntable { DegreesPerSecond = 9f, StartYaw = 210f });
        var carHolder = new GameObject("CarHolder", table.Transform);
        carHolder.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        BuildWalls();
        return carHolder.Transform;
    }

    private static void BuildWalls()
    {
        var wallMat = new Material("Wall", new Color(46, 52, 66)) { Specular = 0.15f };
        var panelMat = new Material("Wall Panel", new Color(58, 65, 82)) { Specular = 0.25f };
        var lightMat = new Material("Light Strip", new Color(236, 242, 255)) { Unlit = true };
        var stripes = new Material("Hazard", Color.White) { MainTexture = GameLook.StripeTexture, Specular = 0.2f };

        var back = new GameObject("Back Wall");
        back.Transform.Position = new Vector3(0, 4f, 11f);
        back.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(44f, 8f, 0.4f)), Material = wallMat, CastShadows = false });
        var side = new GameObject("Side Wall");
        side.Transform.Position = new Vector3(-12f, 4f, 2f);
        side.Transform.EulerAngles = new Vector3(0, 90f, 0);
        side.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(30f, 8f, 0.4f)), Material = wallMat, CastShadows = false });
        var right = new GameObject("Right Wall");
        right.Transform.Position = new Vector3(13f, 4f, 4f);
        right.Transform.EulerAngles = new Vector3(0, 90f, 0);
        right.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(30f, 8f, 0.4f)), Material = wallMat, CastShadows = false });

        // Raised panels with lit seams on the back wall.
        for (var i = -3; i <= 3; i++)
        {
            var panel = new GameObject("Wall Panel " + i);
            panel.Transform.Position = new Vector3(i * 5.2f, 3.4f, 10.7f);
            panel.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(4.8f, 4.4f, 0.12f)), Material = panelMat, CastShadows = false });
            var seam = new GameObject("Light Strip " + i);
            seam.Transform.Position = new Vector3(i * 5.2f + 2.6f, 3.4f, 10.62f);
            seam.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(0.12f, 4.4f, 0.05f)), Material = lightMat, CastShadows = false });
        }
        var top = new GameObject("Light Strip Top");
        top.Transform.Position = new Vector3(0, 6.1f, 10.7f);
        top.AddComponent(new MeshRenderer { Mesh = MeshPrimitives.Box(new Vector3(38f, 0.16f, 0.06f)), Material = lightMat, CastShadows = false });

        // Yellow and black warning bands along the foot of the walls.
        var band = new MeshBuilder();
        band.AddQuad(new Vector3(-22f, 0, 0), new Vector3(22f, 0, 0), new Vector3(22f, 0.7f, 0), new Vector3(-22f, 0.7f, 0), -Vector3.UnitZ, 44f / 2.8f, 1f);
        var bandMesh = band.ToMesh("Hazard Band");
        var backBand = new GameObject("Hazard Band");
        backBand.Transform.Position = new Vector3(0, 0.02f, 10.78f);
        backBand.AddComponent(new MeshRenderer { Mesh = bandMesh, Material = stripes, CastShadows = false });
        var sideBand = new GameObject("Hazard Band Side");
        sideBand.Transform.Position = new Vector3(-11.78f, 0.02f, 2f);
        sideBand.Transform.EulerAngles = new Vector3(0, -90f, 0);
        sideBand.AddComponent(new MeshRenderer { Mesh = bandMesh, Material = stripes, CastShadows = false });

        // Crash-test targets on the back wall.
        var target = new MeshBuilder();
        target.AddQuad(new Vector3(-0.9f, -0.9f, 0), new Vector3(0.9f, -0.9f, 0), new Vector3(0.9f, 0.9f, 0), new Vector3(-0.9f, 0.9f, 0), -Vector3.UnitZ);
        var targetMesh = target.ToMesh("Target");
        var targetMat = new Material("Target", Color.White) { MainTexture = TargetTexture(), Blend = BlendMode.Transparent, Specular = 0.1f };
        foreach (var x in new[] { -7.8f, 7.8f })
        {
            var t = new GameObject("Crash Target");
            t.Transform.Position = new Vector3(x, 2.9f, 10.6f);
            t.AddComponent(new MeshRenderer { Mesh = targetMesh, Material = targetMat, CastShadows = false });
        }
    }

    /// <summary>Dark polished tiles with thin light seams.</summary>
    private static Texture FloorTexture()
    {
        const int size = 128;
        var px = new Color[size * size];
        var rng = new Random(11);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var tile = (x / 64) + (y / 64) * 2;
                var v = 54 + (tile % 3) * 3 + rng.Next(-2, 3);
                var lx = x % 64;
                var ly = y % 64;
                if (lx < 1 || ly < 1) v += 26;
                var c = (byte)Math.Clamp(v, 0, 255);
                px[y * size + x] = new Color(c, (byte)Math.Clamp(v + 3, 0, 255), (byte)Math.Clamp(v + 9, 0, 255));
            }
        }
        return new Texture("ShowroomFloor", size, size, px);
    }

    /// <summary>The quartered yellow and black crash-test target in a white ring, on a clear background.</summary>
    private static Texture TargetTexture() => HazardTarget.Build(0.88f, 0.88f);

    // ---- the screen ------------------------------------------------------------------------------

    private static void BuildScreen(Transform carHolder)
    {
        var canvas = Ui.Canvas(CanvasName);
        canvas.GameObject.Tag = SceneLoader.CanvasTag;
        canvas.GameObject.AddComponent<SafeAreaCanvas>();
        var selection = GarageCarSelection.Create(canvas.GameObject, carHolder);
        var controller = GarageScreen.Build(canvas, selection.Cars);
        canvas.GameObject.AddComponent(controller);
        canvas.GameObject.AddComponent<GarageStart>();
        canvas.GameObject.AddComponent<UnreadableSaveNotice>();
        DynamicResolution.Ensure();
    }
}

/// <summary>Turns the turntable (and the car on it) at a steady pace in game time.</summary>
public sealed class ShowroomTurntable : Component
{
    public float DegreesPerSecond { get; set; } = 10f;
    public float StartYaw { get; set; }

    private float _yaw;

    public override void Awake()
    {
        _yaw = StartYaw;
        Apply();
    }

    public override void Update()
    {
        _yaw = MathUtil.Wrap360(_yaw + DegreesPerSecond * Time.DeltaTime);
        Apply();
    }

    private void Apply() => Transform.LocalEulerAngles = new Vector3(0, _yaw, 0);
}

/// <summary>
/// The garage's start-of-screen checks on its first frame: counts the visit, asks the age question once, or else
/// offers the daily reward of the run; then refreshes the top bar. Without a network the garage plays on as usual.
/// </summary>
public sealed class GarageStart : Component
{
    public override void Start()
    {
        var session = SessionData.Instance;
        var online = GameData.CheckInternetAvailability();
        // Garage starts are counted for the cross-promotion's spacing (the popup itself comes with promotion).
        if (online && session.Alive() && session!.ShowCrossPromo) session.GarageSceneLoads++;
        if (!GameData.AgeConsentAsked) SceneLoader.ShowAgeConsentPopup();
        else if (session.Alive() && session!.DailyRewardWasShown) GameData.Save(true);
        else SceneLoader.Instance?.InitAds();
        GameSettings.RepairQuality();
        TopBar.UpdateTopBar();
    }
}
