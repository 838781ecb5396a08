namespace CrumpleZone.Crash.RampJump;

/// <summary>A volume at the top of the ramp that widens the chase camera's view distance once something drives in.</summary>
public sealed class rampTrigger : Component
{
    public const float WideFarClip = 250f;

    public Camera? cam { get; set; }
    /// <summary>The far clipping distance the camera gets (never shortened).</summary>
    public float FarClip { get; set; } = WideFarClip;

    public override void OnTriggerEnter(Collider other)
    {
        if (!cam.Alive()) return;
        if (cam!.FarClip < FarClip) cam.FarClip = FarClip;
    }
}
