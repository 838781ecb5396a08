namespace CrumpleZone.Platform.Runtime;

/// <summary>
/// How many things each registry of the engine holds right now: objects, frame-call lists, sequences, renderers,
/// cameras, lights, particles, overlays, canvases, UI controls, tweens, bodies, colliders, joints, ignored collider
/// pairs and cars. A round
/// that leaves something behind shows as a count that keeps growing (tests, the soak benchmark, the monkey).
/// </summary>
public static class LiveCounts
{
    public static SortedDictionary<string, int> Snapshot()
    {
        var world = PhysicsWorld.CurrentOrNull;
        return new SortedDictionary<string, int>(StringComparer.Ordinal)
        {
            ["objects"] = Engine.AllObjects().Count(),
            ["componentCalls"] = Engine.LiveComponentCount,
            ["sequences"] = Engine.Scheduler.Count,
            ["renderers"] = MeshRenderer.All.Count,
            ["cameras"] = Camera.All.Count,
            ["lights"] = Light.LiveCount,
            ["particleSystems"] = ParticleSystem.LiveCount,
            ["overlays"] = Graphics.OverlayCount,
            ["canvases"] = UiCanvases.RegisteredCount,
            ["selectables"] = UiEventSystem.SelectableCount,
            ["backHandlers"] = UiNavigation.HandlerCount,
            ["tweens"] = TweenManager.HeldCount,
            ["bodies"] = world?.BodyCount ?? 0,
            ["colliders"] = world?.ColliderCount ?? 0,
            ["joints"] = world?.JointCount ?? 0,
            ["ignoredPairs"] = Physics.IgnoredPairCount,
            ["vehicles"] = VehicleController.All.Count,
        };
    }
}
