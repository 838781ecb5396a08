using System.Numerics;
using CrumpleZone.Freemode.Missions;
using CrumpleZone.Freemode.Run;

namespace CrumpleZone.Freemode.Autopilot;

/// <summary>
/// The built-in driver of <c>--autopilot route</c>: it presses a prepared mission's start, drives through the
/// checkpoints at a steady pace toward the point the waypoint arrow shows, fires a waiting slingshot straight ahead
/// at full pull, opens the loot boxes it is allowed and goes on to the results. On a map with no mission prepared
/// it presses the map's start and drives to the nearest start zone, then starts that mission from its preview.
/// </summary>
public sealed class RouteAutopilot : AutopilotDriver
{
    public const float StartDelay = 0.5f;
    public const float CruiseKmh = 70f;
    public const float PanelPause = 0.4f;

    private float _elapsed;
    private float _sincePress;
    private readonly AutopilotRecovery _recovery = new();

    public Vector3? Aim { get; private set; }
    /// <summary>The checkpoint after the one aimed at (to slow down for the turn there).</summary>
    public Vector3? After { get; private set; }

    public override void Update()
    {
        if (!HasCar()) return;
        _elapsed += Time.UnscaledDeltaTime;
        _sincePress += Time.UnscaledDeltaTime;
        if (_elapsed < StartDelay) return;
        if (PressPanels()) { Release(); return; }

        var mission = MissionsContainer.Current;
        if (mission is { MissionInProgress: true })
        {
            if (mission.Slingshot is { WaitingForPull: true } pad)
            {
                Release();
                pad.FireStraight(1f);
                return;
            }
            Aim = mission.arrowTarget?.Position;
            After = mission.currCheckpoint + 2 < mission.Checkpoints.Count ? mission.Checkpoints[mission.currCheckpoint + 2].Position : null;
        }
        else if (mission is { Prepared: true } || mission is { MissionFinished: true })
        {
            Release();
            return;
        }
        else
        {
            Aim = NearestStartZone(Car!.Transform.Position);
            After = null;
        }
        if (Aim is { } aim) Drive(Car!, aim, Time.DeltaTime);
        else Release();
    }

    /// <summary>Presses whatever panel waits: the map's start, a preview, a mission's start, the loot boxes and their way on.</summary>
    private bool PressPanels()
    {
        if (_sincePress < PanelPause) return PanelOpen();
        var start = StartMissionPanelOpen();
        if (start != null)
        {
            _sincePress = 0;
            start.StartMissionButton();
            return true;
        }
        var boxes = LootBoxesPanel.Instance;
        if (boxes.Alive() && boxes!.GameObject.ActiveInHierarchy)
        {
            _sincePress = 0;
            if (!boxes.OpenFirstClosed()) boxes.Continue();
            return true;
        }
        if (StartFreemodePanel.Instance is { FreemodeStarted: false } free && free.GameObject.ActiveInHierarchy)
        {
            _sincePress = 0;
            free.StartFreemode();
            return true;
        }
        var canvas = MissionCanvas._missionCanvas;
        if (canvas?.PreviewMissionPanel is { } preview && preview.ActiveInHierarchy && MissionsContainer.Current is { Prepared: false, MissionFinished: false })
        {
            _sincePress = 0;
            canvas.PreStartMission();
            return true;
        }
        return PanelOpen();
    }

    private static StartMissionPanel? StartMissionPanelOpen() =>
        MissionCanvas._missionCanvas?.StartMissionPanelObject?.GetComponent<StartMissionPanel>() is { IsShown: true } p ? p : null;

    private static bool PanelOpen() =>
        StartMissionPanelOpen() != null || LootBoxesPanel.Instance is { } b && b.Alive() && b.GameObject.ActiveInHierarchy;

    private static Vector3? NearestStartZone(Vector3 from)
    {
        Vector3? best = null;
        var bestD = float.MaxValue;
        foreach (var zone in GameObject.FindObjectsOfType<MissionStartTrigger>())
        {
            var d = Vector3.DistanceSquared(zone.Transform.Position, from);
            if (d < bestD) { bestD = d; best = zone.Transform.Position; }
        }
        return best;
    }

    /// <summary>Another car close ahead: aim past it on the side away from it (right when it is straight ahead).</summary>
    private static Vector3 Dodge(VehicleController car, Vector3 aim)
    {
        var tf = car.Transform;
        var toAim = aim - tf.Position;
        var aimDistance = new Vector2(toAim.X, toAim.Z).Length();
        foreach (var other in VehicleController.All)
        {
            if (other == car || !other.Alive() || !other.GameObject.ActiveInHierarchy) continue;
            var local = tf.InverseTransformPoint(other.Transform.Position);
            if (local.Z < 2f || local.Z > DodgeAhead || local.Z > aimDistance || MathF.Abs(local.X) > DodgeWidth) continue;
            var side = local.X > 0.5f ? -1f : 1f;
            return tf.TransformPoint(new Vector3(side * (DodgeWidth + 1f), 0, local.Z));
        }
        return aim;
    }

    public const float DodgeAhead = 30f;
    /// <summary>Nearer a turning checkpoint than TurnSlowFrom + TurnSlowOver metres the pace drops, fully at TurnSlowFrom.</summary>
    public const float TurnSlowFrom = 8f;
    public const float TurnSlowOver = 30f;
    public const float DodgeWidth = 3.5f;

    private void Drive(VehicleController car, Vector3 aim, float dt)
    {
        if (dt <= 0) return;
        var tf = car.Transform;
        _recovery.RightIfUpsideDown(car, dt);

        var local = tf.InverseTransformPoint(Dodge(car, aim));
        var angle = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        var steer = Math.Clamp(angle / 30f, -1f, 1f);
        var speed = car.Speed;
        if (_recovery.BackOut(dt, out var reverseSteer))
        {
            AutopilotInput.Drive(0f, 1f, reverseSteer);
            return;
        }
        // A steady pace, slower into a turn.
        var wanted = CruiseKmh * (1f - 0.6f * MathUtil.Clamp01(MathF.Abs(angle) / 80f));
        if (After is { } after)
        {
            // Brake ahead of a checkpoint where the way turns, so the turn is taken, not overshot.
            var toAim = new Vector2(aim.X - tf.Position.X, aim.Z - tf.Position.Z);
            var onward = new Vector2(after.X - aim.X, after.Z - aim.Z);
            if (toAim.LengthSquared() > 0.01f && onward.LengthSquared() > 0.01f)
            {
                var turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(toAim), Vector2.Normalize(onward)), -1f, 1f)) * MathUtil.Rad2Deg;
                var near = 1f - MathUtil.Clamp01((toAim.Length() - TurnSlowFrom) / TurnSlowOver);
                wanted = MathF.Min(wanted, CruiseKmh * (1f - near * 0.6f * MathUtil.Clamp01(turn / 90f)));
            }
        }
        var throttle = speed < wanted ? 1f : speed < wanted + 6f ? 0.25f : 0f;
        var brake = speed > wanted + 12f ? 0.6f : 0f;
        AutopilotInput.Drive(throttle, brake, steer);
        _recovery.BackOutIfHeldUp(throttle > 0.5f && MathF.Abs(speed) < 3f && car.CanControl, steer, dt);
    }
}

/// <summary>With <c>--autopilot route</c>, puts the route driver on the player's car of every free-roam map.</summary>
public sealed class RouteAutopilotHost : Component
{
    [BootStep(688)]
    private static void Boot(GameOptions options)
    {
        if (AutopilotModes.Find(options.Autopilot ?? "") != AutopilotModes.Route) return;
        var host = new GameObject("RouteAutopilotHost");
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent<RouteAutopilotHost>();
    }

    public override void Update()
    {
        var car = Crash.CarContainer.Instance?.currCar;
        if (car == null || !Maps.MapScenes.IsMap(SceneManager.ActiveScene.Name)) return;
        if (car.GetComponent<RouteAutopilot>() == null) car.AddComponent<RouteAutopilot>();
    }
}
