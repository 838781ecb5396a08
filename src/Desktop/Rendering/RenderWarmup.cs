using System.Numerics;
using PColor = CrumpleZone.Platform.Rendering.Color;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Draws every kind of thing the scene pass can meet once, out of sight of the player, before the first real frame: a
/// software GL driver compiles its code for each shader and state combination the first time it is used, which
/// stalls that frame for tens to hundreds of milliseconds (the first glass shard, the first spark of a crash). The
/// combinations: opaque, double-sided, unlit, see-through and additive meshes, shadows on and off, lines, blended and
/// additive particles, far meshes out of the shadows' reach, the image composed at the level's render scale and at a
/// lower one, and the 2D shapes and text of the UI. The frame is cleared afterwards, before it is shown.
/// </summary>
internal static class RenderWarmup
{
    public static void Run(RaylibGraphics graphics, int shadowQuality)
    {
        var box = MeshPrimitives.Box(Vector3.One, "warmup");
        var world = Matrix4x4.CreateTranslation(0, 0, 4);
        var items = new List<DrawItem>();
        var far = Matrix4x4.CreateTranslation(0, 0, 80); // past the reach of the shadows
        foreach (var m in Materials())
        {
            items.Add(new DrawItem(box, m, world, m.Blend == BlendMode.Opaque));
            if (m.Blend == BlendMode.Opaque) items.Add(new DrawItem(box, m, far, true));
        }
        var particles = new List<ParticleQuad>
        {
            new(new Vector3(0, 0, 3), 0.5f, 0, PColor.White, BlendMode.Transparent),
            new(new Vector3(0, 0, 3), 0.5f, 0, PColor.White, BlendMode.Additive),
        };
        var lines = new List<LineItem> { new(Vector3.Zero, new Vector3(0, 0, 5), PColor.White) };
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f, PColor.Black);

        graphics.BeginFrame();
        // At the level's own render scale, and at a lower one: the frame-rate keeper lowers it in play, and the image
        // is then composed by another shader (at the full scale the edge smoothing reads texels one to one).
        var scale = RenderSettings.RenderScale;
        try
        {
            foreach (var s in new[] { scale, MathF.Min(scale, 1f) * 0.5f })
            {
                RenderSettings.RenderScale = s;
                for (var shadows = 0; shadows <= 1; shadows++)
                {
                    var quality = shadows == 1 ? Math.Max(1, shadowQuality) : 0;
                    var lighting = new SceneLighting(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)), PColor.White, 1f, shadows == 1,
                        RenderSettings.Ambient, RenderSettings.SkyTop, RenderSettings.SkyHorizon, RenderSettings.FogColor,
                        RenderSettings.FogStart, RenderSettings.FogEnd, quality);
                    graphics.DrawScene(view, lighting, items, particles, lines);
                }
            }
        }
        finally
        {
            RenderSettings.RenderScale = scale;
        }
        var r = new Rect(10, 10, 60, 30);
        graphics.DrawRect(r, PColor.White);
        graphics.DrawRectRounded(r, 8, PColor.White);
        graphics.DrawRectGradientV(r, PColor.White, PColor.Black);
        graphics.DrawRectOutline(r, 2, PColor.White);
        graphics.DrawCircle(new Vector2(40, 40), 10, PColor.White);
        graphics.DrawRing(new Vector2(40, 40), 6, 10, 0, 270, PColor.White);
        graphics.DrawText("Warm 0", new Vector2(10, 10), 20, PColor.White);
        graphics.DrawText("Warm 0", new Vector2(10, 10), 20, PColor.White, FontStyle.Bold);
        graphics.FinishWarmup();
    }

    private static IEnumerable<Material> Materials()
    {
        yield return new Material("opaque", PColor.White);
        yield return new Material("double", PColor.White) { DoubleSided = true };
        yield return new Material("unlit", PColor.White) { Unlit = true };
        yield return new Material("glass", new PColor(200, 220, 255, 120)) { Blend = BlendMode.Transparent };
        yield return new Material("glow", PColor.White) { Blend = BlendMode.Additive };
    }
}
