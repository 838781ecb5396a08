namespace CrumpleZone.Platform.Rendering;

/// <summary>Scene-wide look (ambient, sky, fog) and the quality knobs the graphics levels set.</summary>
public static class RenderSettings
{
    public static Color Ambient { get; set; } = new(95, 105, 125);
    public static Color SkyTop { get; set; } = new(70, 120, 200);
    public static Color SkyHorizon { get; set; } = new(190, 215, 235);
    public static Color FogColor { get; set; } = new(190, 210, 230);
    /// <summary>Distance at which fog starts; 0 turns fog off.</summary>
    public static float FogStart { get; set; } = 150f;
    public static float FogEnd { get; set; } = 600f;

    /// <summary>0 off, 1 low resolution, 2 high resolution shadow map.</summary>
    public static int ShadowQuality { get; set; } = 2;
    /// <summary>Multisample anti-aliasing on or off (window creation reads it).</summary>
    public static bool AntiAliasing { get; set; } = true;
    /// <summary>Fraction of the window the 3D view renders at (0.5..1), upscaled to the window.</summary>
    public static float RenderScale { get; set; } = 1f;
    /// <summary>Upper bound of live particles.</summary>
    public static int ParticleBudget { get; set; } = 2000;
    public static bool SkidMarks { get; set; } = true;

    /// <summary>Sets the sky, the ambient light and the fog in one go.</summary>
    public static void SetSky(Color top, Color horizon, Color ambient, Color fog, float fogStart, float fogEnd)
    {
        SkyTop = top;
        SkyHorizon = horizon;
        Ambient = ambient;
        FogColor = fog;
        FogStart = fogStart;
        FogEnd = fogEnd;
    }

    /// <summary>A shadow-casting directional light named "Sun", turned by <paramref name="euler"/> (degrees).</summary>
    public static Light AddSun(System.Numerics.Vector3 euler, Color color, float intensity)
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = euler;
        return sun.AddComponent(new Light { Color = color, Intensity = intensity, Shadows = true });
    }

    internal static void Reset()
    {
        Ambient = new(95, 105, 125);
        SkyTop = new(70, 120, 200);
        SkyHorizon = new(190, 215, 235);
        FogColor = new(190, 210, 230);
        FogStart = 150f;
        FogEnd = 600f;
        ShadowQuality = 2;
        AntiAliasing = true;
        RenderScale = 1f;
        ParticleBudget = 2000;
        SkidMarks = true;
    }
}
