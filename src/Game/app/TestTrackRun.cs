using CrumpleZone.Crash.Hud;

namespace CrumpleZone.App;

/// <summary>
/// The test track's run: the first touch of the throttle (or the start control) starts the engine at once and
/// brings up the driving HUD, so holding the throttle is all it takes to drive off.
/// </summary>
public sealed class TestTrackRun : Component
{
    public VehicleController? Car { get; set; }

    public bool RunStarted { get; private set; }

    public override void Update()
    {
        if (RunStarted || Input.KeyboardCaptured) return;
        if (Input.GetAxis(InputAction.Throttle) > 0.05f) Begin();
    }

    /// <summary>Starts the run (once).</summary>
    public void Begin()
    {
        if (RunStarted) return;
        RunStarted = true;
        // An engine already starting (the start control, a test) is left to finish its own start.
        if (Car.Alive() && !Car!.EngineRunning && !Car.EngineStarting) Car.StartEngineInstant();
        LevelCanvasController.UIManager?.StartEngineCountdown();
    }
}
