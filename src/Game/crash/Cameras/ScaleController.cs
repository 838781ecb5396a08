namespace CrumpleZone.Crash.Cameras;

/// <summary>Makes a HUD element larger on wide screens: 1.2 times from 1.7 : 1 on (the safe area's proportions).</summary>
public sealed class ScaleController : Component
{
    public float normalScale { get; set; } = 1f;
    public float expandedScale { get; set; } = 1.2f;
    public float screenSizeLimit { get; set; } = 1.7f;

    public float screenWidth { get; private set; }
    public float screenHeight { get; private set; }

    public void SetScale()
    {
        var area = Screen.SafeArea;
        screenWidth = area.Width;
        screenHeight = area.Height;
        var wide = screenHeight > 0 && screenWidth / screenHeight >= screenSizeLimit;
        Transform.LocalScale = Vector3.One * (wide ? expandedScale : normalScale);
    }
}
