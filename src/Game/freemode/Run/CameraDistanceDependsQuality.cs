namespace CrumpleZone.Freemode.Run;

/// <summary>
/// Sets its camera's far clip by the graphics quality: 250 m at low, 500 m at medium, 2500 m at high. The fog closes
/// in before the clip, so the far edge of the world fades out instead of being cut off.
/// </summary>
public sealed class CameraDistanceDependsQuality : Component
{
    public static readonly float[] FarClips = { 250f, 500f, 2500f };

    public static float FarClipFor(int quality) => FarClips[Math.Clamp(quality, 0, FarClips.Length - 1)];

    public override void Start()
    {
        var camera = GetComponent<Camera>() ?? GetComponentInChildren<Camera>(true);
        if (camera == null) return;
        var far = FarClipFor(GameData.GraphicQuality);
        camera.FarClip = far;
        if (RenderSettings.FogEnd > far * 0.95f)
        {
            RenderSettings.FogEnd = far * 0.95f;
            RenderSettings.FogStart = MathF.Min(RenderSettings.FogStart, far * 0.55f);
        }
    }
}
