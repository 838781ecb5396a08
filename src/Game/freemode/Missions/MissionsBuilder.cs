using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// Puts a map's missions on it from the trial files: one object per mission under the missions container, with an
/// anchor per checkpoint (the start first, each turned toward the next), and for a slingshot mission its pad at the
/// first checkpoint with the checkpoint that enables it.
/// </summary>
public static class MissionsBuilder
{
    public const string ContainerName = "MissionsContainer";

    /// <summary>Builds the missions of a map; false when the map has none.</summary>
    public static bool Build(string scene)
    {
        var trials = TrialCatalog.ForMap(scene).ToList();
        if (trials.Count == 0) return false;
        var root = new GameObject(ContainerName);
        foreach (var (family, trial) in trials) BuildMission(root.Transform, family, trial);
        root.AddComponent<MissionsContainer>();
        return true;
    }

    public static MissionController BuildMission(Transform parent, string family, TrialLayout t)
    {
        var go = new GameObject($"Mission_{family}_{t.Id}", parent);
        var points = new List<Vector3> { CrashLevelLayout.V3(t.Start) };
        points.AddRange(t.Checkpoints.Select(c => CrashLevelLayout.V3(c)));
        for (var i = 0; i < points.Count; i++)
        {
            var anchor = new GameObject(i == 0 ? "Start" : "CheckPoint" + i, go.Transform);
            float yaw;
            if (i == 0) yaw = t.Yaw;
            else
            {
                var to = i + 1 < points.Count ? points[i + 1] - points[i] : points[i] - points[i - 1];
                yaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
            }
            anchor.Transform.SetPositionAndRotation(points[i], MathUtil.FromEulerDegrees(0, yaw, 0));
        }
        go.AddComponent<CheckPointsContainer>().Collect();
        var mission = go.AddComponent(new MissionController
        {
            MissionId = t.Mission,
            TypeMission = t.Type,
            Family = family,
            TrialId = t.Id,
            Mission_Reward1 = t.Rewards[0],
            Mission_Reward2 = t.Rewards[1],
            Mission_Reward3 = t.Rewards[2],
            Mission_Time2 = t.Time2,
            Mission_Time3 = t.Time3,
            LootBoxes = t.LootBoxes.ToList(),
        });
        if (t.Type == TypeMission.Slingshot && t.Slingshot != null && points.Count > 2) BuildSlingshot(mission, t.Slingshot);
        // The mission reads its anchors again when it wakes; the pad is none of them.
        mission.Container.Collect();
        return mission;
    }

    /// <summary>
    /// The pad (when the slingshot is there to build it) with the trial's launch strength and, under the first
    /// checkpoint, the checkpoint that enables it: only while the mission runs and that checkpoint is the next one, so
    /// a car that rolls onto the pad after the finish, or in free roam, is never caught.
    /// </summary>
    private static void BuildSlingshot(MissionController mission, SlingshotPadLayout pad)
    {
        var at = CrashLevelLayout.V3(pad.At);
        var slingshot = SlingshotPads.Build(at, pad.Yaw, mission.Transform);
        if (slingshot == null) return;
        slingshot._force = pad.Force;
        mission.Slingshot = slingshot;
        slingshot.SentOnFlight += mission.NoteSlingshotFlight;
        var anchor = mission.Checkpoints[1];
        var go = new GameObject("SlingshotCheckpoint", anchor);
        go.Transform.LocalPosition = Vector3.Zero;
        var marker = new GameObject("Marker", go.Transform);
        MissionArt.StartRing(marker.Transform, 4f);
        go.AddComponent(new SphereCollider { Radius = 4f, IsTrigger = true, Center = new Vector3(0, 1.5f, 0) });
        var checkpoint = go.AddComponent(new PropCheckpoint { Renderer = marker, IsMission = true });
        checkpoint.PlayerEnteredCheckPoint += delay =>
        {
            if (mission.MissionInProgress && mission.currCheckpoint == 0) slingshot.Enable(delay);
        };
    }
}
