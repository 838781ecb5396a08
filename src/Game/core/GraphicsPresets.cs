namespace CrumpleZone.Core;

/// <summary>
/// The quality levels of the desktop game. Each level is a render preset: the 3D view's resolution as a share
/// of the window, shadows, anti-aliasing, the particle budget and skid marks. A level never touches the window
/// mode or the desktop's resolution.
/// </summary>
public static class GraphicsPresets
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    /// <summary>One level's settings.</summary>
    public sealed record Preset(float RenderScale, int ShadowQuality, bool AntiAliasing, int ParticleBudget, bool SkidMarks, bool VehicleParticles);

    public static readonly IReadOnlyList<Preset> Presets = new[]
    {
        new Preset(RenderScale: 0.6f, ShadowQuality: 0, AntiAliasing: false, ParticleBudget: 400, SkidMarks: false, VehicleParticles: false),
        new Preset(RenderScale: 0.8f, ShadowQuality: 1, AntiAliasing: true, ParticleBudget: 1000, SkidMarks: true, VehicleParticles: false),
        new Preset(RenderScale: 1.0f, ShadowQuality: 2, AntiAliasing: true, ParticleBudget: 2000, SkidMarks: true, VehicleParticles: true),
    };

    private static int _level = High;

    static GraphicsPresets()
    {
        Engine.ResetHooks += () =>
        {
            _level = High;
            VehicleParticles = true;
        };
    }

    /// <summary>The current quality level. Setting a level 0..2 applies its preset; other values only change the number.</summary>
    public static int QualityLevel
    {
        get => _level;
        set => Apply(value);
    }

    /// <summary>Whether the vehicle package shows its own particle effects (dust, sparks from the car).</summary>
    public static bool VehicleParticles { get; private set; } = true;

    /// <summary>Raised after a level was applied, with the level.</summary>
    public static event Action<int>? Applied;

    /// <summary>Switches to a level; true when it is one of the presets.</summary>
    public static bool Apply(int level)
    {
        _level = level;
        if (level < 0 || level >= Presets.Count)
        {
            Applied?.Invoke(level);
            return false;
        }
        var p = Presets[level];
        RenderSettings.RenderScale = p.RenderScale;
        RenderSettings.ShadowQuality = p.ShadowQuality;
        RenderSettings.AntiAliasing = p.AntiAliasing;
        RenderSettings.ParticleBudget = p.ParticleBudget;
        RenderSettings.SkidMarks = p.SkidMarks;
        VehicleParticles = p.VehicleParticles;
        Applied?.Invoke(level);
        return true;
    }

    /// <summary>The level a machine with this much memory starts at: 2 from 4001 MB, 1 from 3001 MB, else 0.</summary>
    public static int DefaultForMemory(int memoryMb) => memoryMb >= 4001 ? High : memoryMb >= 3001 ? Medium : Low;
}
