using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Crash.Slingshots;

/// <summary>
/// "SlingshotCheck", a developer scene: the player's car on a slingshot pad on the test ground, held and ready to be
/// drawn back (mouse, or the keys and Space, or a pad). CZ_SLINGSHOT_PULL=0..1 holds the pouch drawn back that far,
/// for looking at the aim. After a launch R puts the car back on the pad.
/// </summary>
public static class SlingshotCheckScene
{
    public const string Name = "SlingshotCheck";
    public const string PullVariable = "CZ_SLINGSHOT_PULL";

    [GameScene(Name, 9410)]
    public static void Build(Scene scene)
    {
        var layout = new CrashLevelLayout();
        CrashGroundBuilder.BuildTestGround(layout);
        var containerGo = new GameObject("CarContainer");
        containerGo.Transform.Position = new Vector3(0, 0.25f, 2f);
        CarFactory.FillContainer(containerGo.Transform, runEngineAtAwake: true);
        containerGo.AddComponent(new CarContainer());
        var chaseGo = new GameObject("VehicleCamera");
        chaseGo.Transform.Position = containerGo.Transform.Position + new Vector3(0, 3f, -8f);
        chaseGo.AddComponent(new VehicleCamera());
        var pad = SlingshotPad.Build(Vector3.Zero, 0f);
        pad.GameObject.AddComponent(new SlingshotCheck { Pull = EnvironmentSwitches.GetFloat(PullVariable) });
    }
}

/// <summary>Holds the check scene's car on its pad (again after R) and, when asked, the pouch drawn back.</summary>
public sealed class SlingshotCheck : Component
{
    public float? Pull { get; set; }

    private int _frames;

    public override void Update()
    {
        var sling = GetComponent<Slingshot>();
        if (sling == null) return;
        if (++_frames == 5 || (!sling.Holding && Input.GetKeyDown(Key.R))) sling.Enable(0);
        if (Pull is { } pull && sling.Aiming) GetComponent<Slingshot>()!.HoldDrawn(pull);
    }
}
