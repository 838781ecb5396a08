using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using CrumpleZone.Core;
using CrumpleZone.Platform.Storage;
using CrumpleZone.Desktop.Rendering;
using Raylib_cs;
using PColor = CrumpleZone.Platform.Rendering.Color;
using BlendMode = CrumpleZone.Platform.Rendering.BlendMode;

namespace CrumpleZone.WindowBench;

/// <summary>
/// What this machine's rasteriser allows for the pile-up: the meshes the game draws in "PileUp" just after the crash
/// (captured from a headless run of the real scene), drawn in a 1280×720 window with the game's own lit shader by
/// plain window-library calls, one draw per mesh, a sun shadow pass at the quality's map size and the quality's
/// anti-aliasing, and nothing else (no game work, no UI). Prints the frame times measured around whole frames (up to
/// the picture shown), to set beside the game's own (bench/Game.Bench's PileUpFrameRate, same quality).
/// <code>
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Window.Bench -- [quality 0-2] [frames] [msaa=0|1] [shadow=SIZE] [renderer [shot=PNG]] [list]
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var quality = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : GraphicsPresets.High;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        var capture = SceneCapture.PileUpAfterCrash(quality);
        // msaa=0 / msaa=1 and shadow=SIZE (0 for none) override the quality's choices, to measure what each costs.
        foreach (var a in args.Skip(2))
        {
            if (a.StartsWith("msaa=", StringComparison.Ordinal)) capture = capture with { AntiAliasing = a[5..] == "1" };
            if (a.StartsWith("shadow=", StringComparison.Ordinal)) capture = capture with { ShadowMapSize = int.Parse(a[7..], CultureInfo.InvariantCulture) };
        }
        Console.WriteLine($"PileUp after the crash: {capture.Items.Count} meshes, {capture.Triangles} triangles; quality {quality}");
        if (args.Contains("list"))
        {
            foreach (var g in capture.Items.GroupBy(i => i.Mesh).OrderByDescending(g => g.Key.Triangles.Length * g.Count()))
                Console.WriteLine($"  {g.Key.Name}: {g.Count()} x {g.Key.Triangles.Length / 3} tris, {g.Key.Vertices.Length} verts, blend {g.First().Material.Blend}, shadows {g.First().CastShadows}");
        }
        var renderer = args.Contains("renderer");
        var shot = args.FirstOrDefault(a => a.StartsWith("shot=", StringComparison.Ordinal))?[5..];
        var times = renderer ? RendererDraw.Run(capture, frames, shot) : BareDraw.Run(capture, frames);
        // Work done, as against time waited: on a loaded machine the wall clock moves with the others' work, the CPU
        // time spent (all threads, the rasteriser's included; and the drawing thread's own) far less.
        var (cpuMs, mainMs) = ThreadCpu.PerFrame(times.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu per frame: {cpuMs:0.0} ms all threads, {mainMs:0.0} ms drawing thread"));
        times.Sort();
        double At(double share) => times[Math.Min(times.Count - 1, (int)Math.Ceiling(share * times.Count) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(renderer ? "game renderer" : "bare draw")}, quality {quality}, {frames} frames: p50 {At(0.5):0.0} ms, p99 {At(0.99):0.0} ms, max {times[^1]:0.0} ms, over 33 ms {times.Count(t => t > 33)}, over 50 ms {times.Count(t => t > 50)}"));
        return 0;
    }
}

/// <summary>Whole-frame times on the wall clock, the first ten frames (the driver compiling its code) left out.</summary>
internal sealed class FrameTimer(int frames)
{
    public const int Skipped = 10;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    public List<double> Times { get; } = new(frames);

    public void FrameDone(int frame)
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        if (frame >= Skipped) Times.Add(now - _last);
        if (frame == Skipped - 1) ThreadCpu.Start();
        _last = now;
    }
}

/// <summary>CPU time of the calling thread, in milliseconds (Linux; 0 elsewhere).</summary>
internal static partial class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static TimeSpan _process;
    private static double _thread;

    /// <summary>Called at the first timed frame.</summary>
    public static void Start()
    {
        _process = Process.GetCurrentProcess().TotalProcessorTime;
        _thread = Now();
    }

    /// <summary>CPU milliseconds per frame since <see cref="Start"/>: all threads, and the calling one.</summary>
    public static (double All, double Thread) PerFrame(int frames) =>
        ((Process.GetCurrentProcess().TotalProcessorTime - _process).TotalMilliseconds / Math.Max(1, frames), (Now() - _thread) / Math.Max(1, frames));

    public static double Now()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int threadCpuClock = 3;
        return ClockGetTime(threadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }
}

/// <summary>What one frame of the game hands its drawing back end: the camera, the light and the meshes.</summary>
internal sealed record Capture(CameraView View, SceneLighting Lighting, List<DrawItem> Items, bool AntiAliasing)
{
    /// <summary>Side of the sun's shadow map in texels (0: no shadows); the quality's size unless overridden.</summary>
    public int ShadowMapSize { get; init; } = Lighting.Shadows && Lighting.ShadowQuality > 0 ? (Lighting.ShadowQuality >= 2 ? 2048 : 1024) : 0;

    /// <summary>The quality's render scale (the game renderer draws at it; the bare draw at full size).</summary>
    public float RenderScale { get; init; } = 1f;

    public long Triangles => Items.Sum(i => (long)i.Mesh.Triangles.Length / 3);
}

internal static class SceneCapture
{
    /// <summary>Plays "PileUp" headless to just after the crash and keeps what its last frame would draw.</summary>
    public static Capture PileUpAfterCrash(int quality)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cz-window-bench-" + Guid.NewGuid().ToString("N"));
        // The level is stored before boot, as the game keeps it: the game applies the stored level as it starts.
        Directory.CreateDirectory(dir);
        using (var store = KeyValueStore.Open(dir))
        {
            store.SetInt(GameConstants.GraphicQuality, quality);
            store.Flush();
        }
        GameHost.Boot(new GameOptions { Headless = true, Scene = "PileUp", DataDir = dir });
        GraphicsPresets.QualityLevel = quality;
        var device = new CapturingGraphics();
        Graphics.Device = device;
        Engine.Render = Graphics.RenderFrame;
        // The cars meet at about 6 s; a second later the wrecks and their debris are all in view.
        Engine.RunFrames(7 * 60);
        var capture = new Capture(device.View, device.Lighting, device.Items, RenderSettings.AntiAliasing) { RenderScale = RenderSettings.RenderScale };
        GameHost.Shutdown();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return capture;
    }

    private sealed class CapturingGraphics : IGraphics
    {
        private readonly NullGraphics _null = new();
        public CameraView View { get; private set; }
        public SceneLighting Lighting { get; private set; }
        public List<DrawItem> Items { get; } = new();
        public int Width => Screen.Width;
        public int Height => Screen.Height;
        public void BeginFrame() { }
        public void DrawScene(in CameraView view, in SceneLighting lighting, IReadOnlyList<DrawItem> items, IReadOnlyList<ParticleQuad> particles, IReadOnlyList<LineItem> lines)
        {
            View = view;
            Lighting = lighting;
            Items.Clear();
            Items.AddRange(items);
        }
        public void DrawRect(Rect rect, PColor color) { }
        public void DrawRectRounded(Rect rect, float radius, PColor color) { }
        public void DrawRectGradientV(Rect rect, PColor top, PColor bottom) { }
        public void DrawRectOutline(Rect rect, float thickness, PColor color) { }
        public void DrawCircle(Vector2 center, float radius, PColor color) { }
        public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, PColor color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, PColor color) { }
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, PColor color) { }
        public void DrawTexture(Texture texture, Rect source, Rect dest, float rotationDegrees, PColor tint) { }
        public void DrawText(string text, Vector2 position, float size, PColor color, FontStyle style = FontStyle.Regular) { }
        public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular) => _null.MeasureText(text, size, style);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void EndFrame() { }
    }
}

/// <summary>
/// The captured frame drawn by the game's own scene renderer (culling, shadow fitting, sorting, anti-aliasing, all
/// as in the game), with no game work and no UI: what the renderer's choices cost, one build against another.
/// </summary>
internal static class RendererDraw
{
    /// <summary>Draws the frames; with <paramref name="shot"/>, the last one is also saved there as PNG.</summary>
    public static List<double> Run(Capture capture, int frames, string? shot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeHeap.Tune();
        Raylib.InitWindow(1280, 720, "game renderer");
        RenderSettings.AntiAliasing = capture.AntiAliasing;
        RenderSettings.RenderScale = capture.RenderScale;
        var graphics = new RaylibGraphics();
        var lighting = capture.Lighting with { Shadows = capture.ShadowMapSize > 0, ShadowQuality = capture.ShadowMapSize >= 2048 ? 2 : capture.ShadowMapSize > 0 ? 1 : 0 };
        var none = new List<ParticleQuad>();
        var lines = new List<LineItem>();
        var timer = new FrameTimer(frames);
        for (var f = 0; f < frames + FrameTimer.Skipped && !Raylib.WindowShouldClose(); f++)
        {
            graphics.BeginFrame();
            graphics.DrawScene(capture.View, lighting, capture.Items, none, lines);
            if (shot != null && f == frames + FrameTimer.Skipped - 1) graphics.RequestScreenshot(shot);
            graphics.EndFrame();
            timer.FrameDone(f);
        }
        graphics.Dispose();
        Raylib.CloseWindow();
        return timer.Times;
    }
}

/// <summary>The captured meshes drawn the plain way: one upload per mesh, one draw call per item and pass.</summary>
internal static unsafe class BareDraw
{
    public static List<double> Run(Capture capture, int frames)
    {
        var flags = ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(capture.AntiAliasing ? flags : 0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeHeap.Tune(); // the game's allocator setting, so the two compare like for like
        Raylib.InitWindow(1280, 720, "bare draw");
        var lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        var litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        var depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        lit.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(lit, "shadowMap");

        var uploaded = new Dictionary<CrumpleZone.Platform.Rendering.Mesh, Raylib_cs.Mesh>();
        foreach (var item in capture.Items)
        {
            if (!uploaded.ContainsKey(item.Mesh)) uploaded[item.Mesh] = Upload(item.Mesh);
        }

        var l = capture.Lighting;
        var shadows = capture.ShadowMapSize > 0;
        var size = Math.Max(1, capture.ShadowMapSize);
        var shadowMap = shadows ? Raylib.LoadRenderTexture(size, size) : default;
        Set(lit, "sunDir", Vector3.Normalize(l.SunDirection));
        Set(lit, "sunColor", new Vector3(l.SunColor.R, l.SunColor.G, l.SunColor.B) / 255f * l.SunIntensity);
        Set(lit, "ambient", new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B) / 255f);
        Set(lit, "viewPos", capture.View.Position);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowsOn"), shadows ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowDistance"), 45f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "shadowTexel"), 1f / size, ShaderUniformDataType.Float);

        var v = capture.View;
        var viewCol = SceneRenderer.ViewGl(v.Position, v.Rotation);
        var projCol = SceneRenderer.PerspectiveGl(v.FieldOfView * MathF.PI / 180f, 1280f / 720f, MathF.Max(0.01f, v.Near), v.Far);
        var sun = Vector3.Normalize(l.SunDirection);
        var lightRot = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAt(Vector3.Zero, sun, Vector3.UnitY));
        var lightView = SceneRenderer.ViewGl(v.Position + v.Forward * 20f - sun * 100f, Quaternion.Inverse(lightRot));
        var lightProj = SceneRenderer.OrthoGl(-45, 45, -45, 45, 0.1f, 250f);
        Raylib.SetShaderValueMatrix(lit, Raylib.GetShaderLocation(lit, "lightVP"), Matrix4x4.Transpose(lightProj * lightView));
        litMaterial.Maps[1].Texture = shadows ? shadowMap.Depth : default;

        var timer = new FrameTimer(frames);
        for (var f = 0; f < frames + FrameTimer.Skipped && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            if (shadows)
            {
                Raylib.BeginTextureMode(shadowMap);
                Raylib.ClearBackground(Raylib_cs.Color.White);
                SceneRenderer.Begin3D(lightProj, lightView);
                foreach (var item in capture.Items)
                {
                    if (item.CastShadows && item.Material.Blend == BlendMode.Opaque) Raylib.DrawMesh(uploaded[item.Mesh], depthMaterial, Matrix4x4.Transpose(item.World));
                }
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
            }
            Raylib.ClearBackground(new Raylib_cs.Color(150, 190, 230, 255));
            SceneRenderer.Begin3D(projCol, viewCol);
            foreach (var item in capture.Items)
            {
                var c = item.Material.Color;
                litMaterial.Maps[0].Color = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
                Raylib.DrawMesh(uploaded[item.Mesh], litMaterial, Matrix4x4.Transpose(item.World));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            timer.FrameDone(f);
        }
        Raylib.CloseWindow();
        return timer.Times;
    }

    private static void Set(Shader s, string name, Vector3 value) =>
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Vec3);

    private static Raylib_cs.Mesh Upload(CrumpleZone.Platform.Rendering.Mesh mesh)
    {
        var n = mesh.Vertices.Length;
        var tris = mesh.Triangles.Length / 3 * 3;
        var indexed = n <= 65535;
        var count = indexed ? n : tris;
        var rm = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = tris / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        for (var k = 0; k < count; k++)
        {
            var i = indexed ? k : mesh.Triangles[k];
            var p = mesh.Vertices[i];
            var nr = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            rm.Vertices[k * 3] = p.X; rm.Vertices[k * 3 + 1] = p.Y; rm.Vertices[k * 3 + 2] = p.Z;
            rm.Normals[k * 3] = nr.X; rm.Normals[k * 3 + 1] = nr.Y; rm.Normals[k * 3 + 2] = nr.Z;
            rm.TexCoords[k * 2] = 0; rm.TexCoords[k * 2 + 1] = 0;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(tris * sizeof(ushort)));
            for (var k = 0; k < tris; k++) rm.Indices[k] = (ushort)mesh.Triangles[k];
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }
}
