namespace CrumpleZone.UI;

/// <summary>
/// Keeps the frame rate up during play: while allowed, when frames stay slower than <see cref="MinFPS"/> the 3D
/// view's resolution steps down by <see cref="ScaleStep"/> (to <see cref="MinScale"/>), and back up while they are
/// faster than <see cref="MaxFPS"/>. The step multiplies the quality level's own render scale; the window itself is
/// never resized. The garage and the start and exit panels switch it off, play switches it on.
/// </summary>
public sealed class DynamicResolution : PersistentSingleton<DynamicResolution>
{
    public float CurScale { get; private set; } = 1f;
    public float MinScale { get; set; } = 0.5f;
    public float ScaleStep { get; set; } = 0.05f;
    public float MinFPS { get; set; } = 40f;
    public float MaxFPS { get; set; } = 55f;
    /// <summary>Seconds of real time over which the frame rate is judged.</summary>
    public float Delay { get; set; } = 0.5f;

    public bool AllowDynamicResolution { get; private set; }

    /// <summary>
    /// The window's size on the first frame (the host has opened the window by then), recorded before anything rescales
    /// the view; the render scale works against it and never resizes the window itself.
    /// </summary>
    public (int Width, int Height) MainRes { get; private set; }

    private bool _recorded;

    public float MinFPSS => 1f / MinFPS;
    public float MaxFPSS => 1f / MaxFPS;

    private float _window;
    private int _frames;

    /// <summary>The running game's instance, created when missing.</summary>
    public static DynamicResolution Ensure() => Instance ?? new GameObject(nameof(DynamicResolution)).AddComponent<DynamicResolution>();

    protected override void OnInstanceAwake() => GraphicsPresets.Applied += OnQualityApplied;

    public override void OnDestroy()
    {
        if (Instance == this || Instance == null) GraphicsPresets.Applied -= OnQualityApplied;
    }

    public void SetAllowed(bool allowed)
    {
        AllowDynamicResolution = allowed;
        _window = 0;
        _frames = 0;
        // Off means full resolution again (menus are cheap to draw).
        if (!allowed && CurScale < 1f) SetScaledResolution(1f);
    }

    public override void Update()
    {
        if (!_recorded)
        {
            MainRes = (Screen.Width, Screen.Height);
            _recorded = true;
        }
        if (!AllowDynamicResolution) return;
        _window += Time.UnscaledDeltaTime;
        _frames++;
        if (_window < Delay || _frames == 0) return;
        var frameTime = _window / _frames;
        _window = 0;
        _frames = 0;
        if (frameTime > MinFPSS && CurScale > MinScale + 1e-4f) SetScaledResolution(MathF.Max(MinScale, CurScale - ScaleStep));
        else if (frameTime < MaxFPSS && CurScale < 1f - 1e-4f) SetScaledResolution(MathF.Min(1f, CurScale + ScaleStep));
    }

    /// <summary>The 3D view at this share of the quality level's resolution.</summary>
    public void SetScaledResolution(float scale)
    {
        CurScale = Math.Clamp(scale, MinScale, 1f);
        RenderSettings.RenderScale = BaseScale * CurScale;
    }

    private static float BaseScale
    {
        get
        {
            var level = GraphicsPresets.QualityLevel;
            return level >= 0 && level < GraphicsPresets.Presets.Count ? GraphicsPresets.Presets[level].RenderScale : 1f;
        }
    }

    private void OnQualityApplied(int level)
    {
        // A handler left by an instance of an earlier run does nothing.
        if (!ReferenceEquals(Instance, this)) return;
        if (CurScale < 1f) RenderSettings.RenderScale = BaseScale * CurScale;
    }
}
