namespace CrumpleZone.Crash;

/// <summary>Starts the engine of the car on its own object on its first frame (the normal, delayed start).</summary>
public sealed class RunEngineAtCreation : Component
{
    public override void Start() => GetComponent<VehicleController>()?.StartEngine();
}
