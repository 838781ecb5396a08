using System.Numerics;

namespace CrumpleZone.Platform.Rendering;

/// <summary>
/// Collects what the scene shows (renderers, particles, lines) and hands it to the back end, then lets
/// 2D layers (the UI) draw on top. The host sets <see cref="Device"/>.
/// </summary>
public static class Graphics
{
    private static readonly List<DrawItem> Items = new();
    private static readonly List<ParticleQuad> Quads = new();
    private static readonly List<LineItem> Lines = new();
    private static readonly List<(int Order, Action Draw)> Overlays = new();

    internal static int OverlayCount => Overlays.Count;
    private static (int Order, Action Draw)[] _overlaySnapshot = [];
    private static bool _overlaysChanged;

    public static IGraphics Device { get; set; } = new NullGraphics();

    /// <summary>Items drawn in the last frame (benchmarks and the report).</summary>
    public static int LastDrawCount { get; private set; }

    /// <summary>Screen-space layers drawn after the scene, lowest order first (the UI registers here).</summary>
    public static void AddOverlay(int order, Action draw)
    {
        Overlays.Add((order, draw));
        Overlays.Sort((a, b) => a.Order.CompareTo(b.Order));
        _overlaysChanged = true;
    }

    public static void RemoveOverlay(Action draw)
    {
        if (Overlays.RemoveAll(o => o.Draw == draw) > 0) _overlaysChanged = true;
    }

    /// <summary>Particle systems and skid marks add their quads and lines for this frame here.</summary>
    public static void AddParticle(in ParticleQuad quad) => Quads.Add(quad);
    public static void AddLine(in LineItem line) => Lines.Add(line);

    /// <summary>Draws one frame; the engine calls it through <see cref="Engine.Render"/>.</summary>
    public static void RenderFrame()
    {
        var device = Device;
        Screen.SetSize(device.Width, device.Height);
        device.BeginFrame();
        if (!device.Draws)
        {
            // Nothing is shown: what would be drawn is not even gathered.
            LastDrawCount = 0;
            Quads.Clear();
            Lines.Clear();
            device.EndFrame();
            return;
        }
        var cam = Camera.Main;
        Items.Clear();
        foreach (var r in MeshRenderer.All)
        {
            if (!r.Visible || r.Mesh == null || r.Material == null || !r.IsActiveAndEnabled) continue;
            Items.Add(new DrawItem(r.Mesh, r.Material, r.Transform.LocalToWorld, r.CastShadows));
        }
        ParticleSystem.CollectAll();
        LastDrawCount = Items.Count;
        if (cam != null)
        {
            var sun = Light.Sun;
            var sunDir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            var lighting = new SceneLighting(
                sunDir,
                sun?.Color ?? Color.White,
                sun?.Intensity ?? 1f,
                sun?.Shadows == true && RenderSettings.ShadowQuality > 0,
                RenderSettings.Ambient,
                RenderSettings.SkyTop,
                RenderSettings.SkyHorizon,
                RenderSettings.FogColor,
                RenderSettings.FogStart,
                RenderSettings.FogEnd,
                RenderSettings.ShadowQuality);
            var view = new CameraView(cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView, cam.NearClip, cam.FarClip, cam.Background);
            device.DrawScene(view, lighting, Items, Quads, Lines);
        }
        else
        {
            device.DrawRect(new Rect(0, 0, device.Width, device.Height), new Color(20, 22, 28));
        }
        Quads.Clear();
        Lines.Clear();
        if (_overlaysChanged)
        {
            // A layer added or removed while drawing takes effect next frame.
            _overlaySnapshot = Overlays.ToArray();
            _overlaysChanged = false;
        }
        foreach (var (_, draw) in _overlaySnapshot)
        {
            try { draw(); }
            catch (Exception ex) { Engine.ReportException(null, "overlay", ex); }
        }
        device.EndFrame();
    }

    internal static void Reset()
    {
        Items.Clear();
        Quads.Clear();
        Lines.Clear();
        Overlays.Clear();
        _overlaySnapshot = [];
        _overlaysChanged = false;
        Device = new NullGraphics();
        MeshRenderer.ResetAll();
        Camera.ResetAll();
        Light.ResetAll();
        ParticleSystem.ResetAll();
        RenderSettings.Reset();
    }
}
