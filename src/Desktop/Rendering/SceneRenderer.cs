using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlBlend = Raylib_cs.BlendMode;
using BlendMode = CrumpleZone.Platform.Rendering.BlendMode;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Draws the 3D view: sun shadow map, lit meshes (opaque ones nearest first, the sky behind them, then blended ones
/// back to front), lines and particles. What the shadows cannot reach is lit by a shader without them: a software
/// rasteriser runs both sides of a shader's branches, so a lookup switched off by a uniform still costs its full price.
/// <para>
/// Our world is left-handed (Y up, +X right, +Z forward) while GL is right-handed. The view matrix
/// flips the camera's Z so the picture is not mirrored; that flip also turns every triangle's winding
/// around, so the scene pass culls GL's "front" faces, which are our back faces.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly LitProgram _lit;      // with the sun's shadows
    private readonly LitProgram _litPlain; // the same light without them: shadows off, or out of their reach
    private readonly Shader _depth;
    private readonly Shader _sky;
    private readonly Shader _smoothEdges;
    private readonly int _smoothTexel;
    private readonly Shader _smoothEdgesExact; // the same, for an image as large as the window
    private readonly int _smoothExactTexel;
    private Raylib_cs.Material _depthMaterial;
    private readonly Texture2D _particleTexture;
    private RenderTexture2D _shadowMap;
    private int _shadowSize;
    private RenderTexture2D _view;
    private bool _hasView;

    private readonly int _skyResolution, _skyRight, _skyUp, _skyForward, _skyTanHalf, _skyTop, _skyHorizon, _skyFog, _skySunDir, _skySunColor;

    private readonly List<(DrawItem Item, GpuMesh Mesh, float Distance)> _blended = new();
    private readonly List<(int Index, GpuMesh Mesh, LitProgram Program, float Key)> _opaque = new();
    private readonly List<ParticleQuad> _sortedParticles = new();
    private readonly List<float> _particleDistances = new();

    public SceneRenderer()
    {
        Meshes = new GpuMeshes();
        Textures = new GpuTextures();
        _lit = new LitProgram(LoadLit());
        _litPlain = new LitProgram(Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment.Replace("#version 330\n", "#version 330\n#define NO_SHADOWS\n", StringComparison.Ordinal)));
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _smoothEdges = Raylib.LoadShaderFromMemory(null, Shaders.SmoothEdgesFragment);
        _smoothTexel = Raylib.GetShaderLocation(_smoothEdges, "texel");
        _smoothEdgesExact = Raylib.LoadShaderFromMemory(null, Shaders.SmoothEdgesFragment.Replace("#version 330\n", "#version 330\n#define ONE_TO_ONE\n", StringComparison.Ordinal));
        _smoothExactTexel = Raylib.GetShaderLocation(_smoothEdgesExact, "texel");
        if (_lit.Shader.Id == Rlgl.GetShaderIdDefault() || _litPlain.Shader.Id == Rlgl.GetShaderIdDefault() || _depth.Id == Rlgl.GetShaderIdDefault() || _sky.Id == Rlgl.GetShaderIdDefault())
            DebugLog.LogError("[SceneRenderer].SceneRenderer() a scene shader failed to compile; see the window library's log");

        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;

        _skyResolution = Raylib.GetShaderLocation(_sky, "resolution");
        _skyRight = Raylib.GetShaderLocation(_sky, "camRight");
        _skyUp = Raylib.GetShaderLocation(_sky, "camUp");
        _skyForward = Raylib.GetShaderLocation(_sky, "camForward");
        _skyTanHalf = Raylib.GetShaderLocation(_sky, "tanHalf");
        _skyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyFog = Raylib.GetShaderLocation(_sky, "fogColor");
        _skySunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _skySunColor = Raylib.GetShaderLocation(_sky, "sunColor");

        _particleTexture = MakeParticleTexture();
    }

    /// <summary>
    /// The lit shader, its shadow lookups fetching four texels at a time where the driver can: the same picture with a
    /// quarter of the lookups, which are much of a software rasteriser's work on a lit pixel. The plain one elsewhere.
    /// </summary>
    private static Shader LoadLit()
    {
        var gather = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment.Replace("#version 330\n", "#version 330\n#extension GL_ARB_texture_gather : require\n#define GATHER\n", StringComparison.Ordinal));
        if (gather.Id != Rlgl.GetShaderIdDefault()) return gather;
        DebugLog.Log("[SceneRenderer].LoadLit() no four-texel fetches in this driver: shadows looked up one texel at a time");
        return Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
    }

    public GpuMeshes Meshes { get; }
    public GpuTextures Textures { get; }

    /// <summary>Meshes drawn in the last frame (after culling), shadow pass not counted.</summary>
    public int LastDrawn { get; private set; }

    public void Draw(in CameraView view, in SceneLighting lighting, IReadOnlyList<DrawItem> items, IReadOnlyList<ParticleQuad> particles, IReadOnlyList<LineItem> lines, int screenW, int screenH)
    {
        Meshes.Sweep();
        Textures.Sweep();

        var scale = Math.Clamp(RenderSettings.RenderScale, 0.25f, 1f);
        // Anti-aliasing is a pass over the finished image (measured on a software rasteriser: multisampling at ×4
        // about doubled the frame of the pile-up, the pass costs a few milliseconds), so the image goes to a target.
        var smooth = RenderSettings.AntiAliasing;
        var useTarget = scale < 0.999f || smooth;
        var w = screenW;
        var h = screenH;
        if (useTarget)
        {
            w = Math.Max(1, (int)MathF.Round(screenW * scale));
            h = Math.Max(1, (int)MathF.Round(screenH * scale));
            EnsureViewTarget(w, h);
        }

        var aspect = (float)w / Math.Max(1, h);
        var near = MathF.Max(0.01f, view.Near);
        var far = MathF.Max(near + 0.1f, view.Far);
        var fov = Math.Clamp(view.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        var camWorld = Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(view.Position);
        Matrix4x4.Invert(camWorld, out var worldToCam);
        var viewCol = Matrix4x4.Transpose(worldToCam * FlipZ);
        var projCol = PerspectiveGl(fov, aspect, near, far);
        var frustum = new Frustum(projCol * viewCol);

        // Shadow pass.
        var shadows = lighting.Shadows && lighting.ShadowQuality > 0;
        var lightVP = Matrix4x4.Identity;
        var shadowDistance = MathF.Min(far, lighting.ShadowQuality >= 2 ? 45f : 30f);
        if (shadows)
        {
            EnsureShadowMap(lighting.ShadowQuality >= 2 ? 2048 : 1024);
            // What can show a shadow: the view up to the shadows' reach.
            var receivers = new Frustum(PerspectiveGl(fov, aspect, near, MathF.Max(near + 0.1f, shadowDistance)) * viewCol);
            lightVP = DrawShadowMap(view, lighting, items, near, shadowDistance, fov, aspect, receivers);
        }

        if (useTarget) Raylib.BeginTextureMode(_view);
        Raylib.ClearBackground(ToRl(view.Background));

        Begin3D(projCol, viewCol);
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        SetFrameUniforms(_lit, view, lighting, shadows, lightVP, shadowDistance);
        SetFrameUniforms(_litPlain, view, lighting, false, lightVP, shadowDistance);
        _lit.Material.Maps[1].Texture = shadows ? _shadowMap.Depth : default;

        // Opaque meshes write alpha 1 and skip blending, so the 3D image stays solid when composed.
        _blended.Clear();
        var drawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _opaque.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var gpu = Meshes.Get(item.Mesh);
            if (gpu == null) continue;
            if (!InView(frustum, item, out var center, out var radius)) continue;
            if (item.Material.Blend != BlendMode.Opaque)
            {
                var pos = new Vector3(item.World.M41, item.World.M42, item.World.M43);
                _blended.Add((item, gpu, Vector3.DistanceSquared(pos, view.Position)));
                continue;
            }
            // What lies wholly past the reach of the shadows (where they have faded out) is lit without them.
            var program = shadows && !PastShadowReach(center, radius, view.Position, shadowDistance) ? _lit : _litPlain;
            _opaque.Add((i, gpu, program, OpaqueOrder(center, radius, view.Position)));
        }
        // Nearest first, so the depth test turns away the hidden pixels of what comes after before they are shaded
        // (a software rasteriser's main cost): a car's body before its interior and its passenger, the cars before
        // the ground. The picture is the same in any order.
        _opaque.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        foreach (var (index, gpu, program, _) in _opaque)
        {
            DrawLit(program, items[index], gpu, false);
            drawn++;
        }
        // The sky goes behind what is drawn, on the pixels nothing covers: its shader runs on those alone.
        DrawSky(view, lighting, w, h, fov, aspect);
        Rlgl.EnableColorBlend();

        if (lines.Count > 0)
        {
            Rlgl.Begin(DrawMode.Lines);
            foreach (var line in lines)
            {
                Rlgl.Color4ub(line.Color.R, line.Color.G, line.Color.B, line.Color.A);
                Rlgl.Vertex3f(line.A.X, line.A.Y, line.A.Z);
                Rlgl.Vertex3f(line.B.X, line.B.Y, line.B.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }

        if (_blended.Count > 0)
        {
            _blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (item, gpu, _) in _blended)
            {
                Raylib.BeginBlendMode(item.Material.Blend == BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha);
                DrawLit(shadows ? _lit : _litPlain, item, gpu, true);
                Raylib.EndBlendMode();
                drawn++;
            }
            Rlgl.EnableDepthMask();
        }
        LastDrawn = drawn;

        if (particles.Count > 0) DrawParticles(view, particles);

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();

        if (useTarget)
        {
            Raylib.EndTextureMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            if (smooth)
            {
                var exact = w == screenW && h == screenH;
                var shader = exact ? _smoothEdgesExact : _smoothEdges;
                Raylib.SetShaderValue(shader, exact ? _smoothExactTexel : _smoothTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
                Raylib.BeginShaderMode(shader);
            }
            Raylib.DrawTexturePro(_view.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            if (smooth) Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
        }
    }

    private void DrawLit(LitProgram p, in DrawItem item, GpuMesh gpu, bool blended)
    {
        var m = item.Material;
        var s = p.Shader;
        var loc = p.Loc;
        var cache = p.Cache;
        p.Material.Maps[0].Texture = Textures.Get(m.MainTexture);
        p.Material.Maps[0].Color = ToRl(m.Color);
        cache.Set(s, loc.Emission, new Vector3(m.Emission.Rf, m.Emission.Gf, m.Emission.Bf));
        cache.Set(s, loc.Specular, m.Specular);
        cache.Set(s, loc.Unlit, m.Unlit ? 1f : 0f);
        cache.Set(s, loc.TexScale, m.TextureScale);
        cache.Set(s, loc.DoubleSided, m.DoubleSided ? 1f : 0f);
        cache.Set(s, loc.AlphaMode, blended ? 1f : 0f);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu.Native, p.Material, Matrix4x4.Transpose(item.World));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void SetFrameUniforms(LitProgram p, in CameraView view, in SceneLighting l, bool shadows, Matrix4x4 lightVP, float shadowDistance)
    {
        var sunDir = MathUtil.SafeNormalize(l.SunDirection);
        if (sunDir == Vector3.Zero) sunDir = -Vector3.UnitY;
        SetVec3(p.Shader, p.Loc.SunDir, sunDir);
        SetVec3(p.Shader, p.Loc.SunColor, ToVec3(l.SunColor) * MathF.Max(0, l.SunIntensity));
        SetVec3(p.Shader, p.Loc.Ambient, ToVec3(l.Ambient));
        SetVec3(p.Shader, p.Loc.SkyTop, ToVec3(l.SkyTop));
        SetVec3(p.Shader, p.Loc.SkyHorizon, ToVec3(l.SkyHorizon));
        SetVec3(p.Shader, p.Loc.FogColor, ToVec3(l.Fog));
        Raylib.SetShaderValue(p.Shader, p.Loc.FogRange, new Vector2(l.FogStart > 0 ? l.FogStart : 0, MathF.Max(l.FogEnd, l.FogStart + 0.01f)), ShaderUniformDataType.Vec2);
        SetVec3(p.Shader, p.Loc.ViewPos, view.Position);
        Raylib.SetShaderValueMatrix(p.Shader, p.Loc.LightVP, lightVP);
        Raylib.SetShaderValue(p.Shader, p.Loc.ShadowsOn, shadows ? 1f : 0f, ShaderUniformDataType.Float);
        var texel = _shadowSize > 0 ? 1f / _shadowSize : 0f;
        Raylib.SetShaderValue(p.Shader, p.Loc.ShadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(p.Shader, p.Loc.ShadowDistance, shadowDistance, ShaderUniformDataType.Float);
        p.Cache.Clear();
    }

    // ---- shadows ------------------------------------------------------------------------

    private Matrix4x4 DrawShadowMap(in CameraView view, in SceneLighting lighting, IReadOnlyList<DrawItem> items, float near, float distance, float fov, float aspect, in Frustum receivers)
    {
        var sunDir = MathUtil.SafeNormalize(lighting.SunDirection);
        if (sunDir == Vector3.Zero) sunDir = -Vector3.UnitY;

        // A sphere around the part of the view that gets shadows: stable under camera rotation.
        var fwd = view.Forward;
        var up = view.Up;
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var tanV = MathF.Tan(fov / 2);
        var tanH = tanV * aspect;
        Span<Vector3> corners = stackalloc Vector3[8];
        var k = 0;
        foreach (var d in stackalloc float[] { near, distance })
        {
            for (var sx = -1; sx <= 1; sx += 2)
            {
                for (var sy = -1; sy <= 1; sy += 2)
                    corners[k++] = view.Position + fwd * d + right * (sx * d * tanH) + up * (sy * d * tanV);
            }
        }
        var center = Vector3.Zero;
        foreach (var c in corners) center += c;
        center /= 8;
        var radius = 0f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(c, center));
        radius = MathF.Ceiling(radius);

        var lightRot = MathUtil.LookRotation(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var lRight = Vector3.Transform(Vector3.UnitX, lightRot);
        var lUp = Vector3.Transform(Vector3.UnitY, lightRot);
        // Snap to whole shadow-map texels so edges do not crawl as the camera moves.
        var texel = 2 * radius / _shadowSize;
        var cx = Vector3.Dot(center, lRight);
        var cy = Vector3.Dot(center, lUp);
        center += lRight * (MathF.Floor(cx / texel) * texel - cx) + lUp * (MathF.Floor(cy / texel) * texel - cy);

        const float behind = 80f; // casters up-sun of the visible area still throw shadows into it
        var lightPos = center - sunDir * (radius + behind);
        var lightWorld = Matrix4x4.CreateFromQuaternion(lightRot) * Matrix4x4.CreateTranslation(lightPos);
        Matrix4x4.Invert(lightWorld, out var worldToLight);
        var viewCol = Matrix4x4.Transpose(worldToLight * FlipZ);
        var projCol = OrthoGl(-radius, radius, -radius, radius, 0.1f, 2 * radius + behind);
        var vp = projCol * viewCol;
        var frustum = new Frustum(vp);

        Raylib.BeginTextureMode(_shadowMap);
        Raylib.ClearBackground(RlColor.White);
        Begin3D(projCol, viewCol);
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.CastShadows || item.Material.Blend != BlendMode.Opaque || item.Material.Unlit) continue;
            if (!InView(frustum, item, out var c, out var r)) continue;
            // A caster whose shadow, however long, cannot fall on anything in view (beside or behind the camera, the
            // sun at its back) is left out; the margin covers the soft edge's reach.
            if (!receivers.Capsule(c, c + sunDir * (2 * radius + behind), r + 0.5f)) continue;
            var gpu = Meshes.Get(item.Mesh);
            if (gpu == null) continue;
            Raylib.DrawMesh(gpu.Native, _depthMaterial, Matrix4x4.Transpose(item.World));
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        Raylib.SetShaderValue(_lit.Shader, _lit.Loc.ShadowNormalOffset, texel * 1.5f, ShaderUniformDataType.Float);
        return vp;
    }

    private void EnsureShadowMap(int size)
    {
        if (_shadowSize == size) return;
        if (_shadowSize > 0) Rlgl.UnloadFramebuffer(_shadowMap.Id);
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        rt.Texture.Width = size;
        rt.Texture.Height = size;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        rt.Depth.Width = size;
        rt.Depth.Height = size;
        rt.Depth.Format = (PixelFormat)19;
        rt.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(rt.Id)) DebugLog.LogError($"[SceneRenderer].EnsureShadowMap() the {size}px shadow map framebuffer is incomplete");
        Rlgl.DisableFramebuffer();
        _shadowMap = rt;
        _shadowSize = size;
    }

    // ---- sky, particles -----------------------------------------------------------------

    private void DrawSky(in CameraView view, in SceneLighting l, int w, int h, float fov, float aspect)
    {
        var tanV = MathF.Tan(fov / 2);
        Raylib.SetShaderValue(_sky, _skyResolution, new Vector2(w, h), ShaderUniformDataType.Vec2);
        SetVec3(_sky, _skyRight, Vector3.Transform(Vector3.UnitX, view.Rotation));
        SetVec3(_sky, _skyUp, view.Up);
        SetVec3(_sky, _skyForward, view.Forward);
        Raylib.SetShaderValue(_sky, _skyTanHalf, new Vector2(tanV * aspect, tanV), ShaderUniformDataType.Vec2);
        SetVec3(_sky, _skyTop, ToVec3(l.SkyTop));
        SetVec3(_sky, _skyHorizon, ToVec3(l.SkyHorizon));
        SetVec3(_sky, _skyFog, ToVec3(l.Fog));
        var sunDir = MathUtil.SafeNormalize(l.SunDirection);
        SetVec3(_sky, _skySunDir, sunDir == Vector3.Zero ? -Vector3.UnitY : sunDir);
        SetVec3(_sky, _skySunColor, ToVec3(l.SunColor) * MathF.Max(0, l.SunIntensity));
        // A screen-filling quad on the far plane (its vertex shader puts it there), tested against the depth of the
        // opaque meshes already drawn and writing none.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(in CameraView view, IReadOnlyList<ParticleQuad> particles)
    {
        // Blended smoke back to front first, then additive fire and sparks (order does not matter for those).
        _sortedParticles.Clear();
        foreach (var p in particles) _sortedParticles.Add(p);
        var camPos = view.Position;
        _sortedParticles.Sort((a, b) =>
        {
            var ba = a.Blend == BlendMode.Additive ? 1 : 0;
            var bb = b.Blend == BlendMode.Additive ? 1 : 0;
            if (ba != bb) return ba.CompareTo(bb);
            return Vector3.DistanceSquared(b.Position, camPos).CompareTo(Vector3.DistanceSquared(a.Position, camPos));
        });

        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var up = view.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var current = (BlendMode)(-1);
        foreach (var p in _sortedParticles)
        {
            if (p.Blend != current)
            {
                Rlgl.DrawRenderBatchActive();
                current = p.Blend;
                Rlgl.SetBlendMode(current == BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha);
            }
            var half = p.Size * 0.5f;
            var (s, c) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
            var r = (right * c + up * s) * half;
            var u = (up * c - right * s) * half;
            var a = p.Position - r - u;
            var b = p.Position + r - u;
            var d = p.Position + r + u;
            var e = p.Position - r + u;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Texture2D MakeParticleTexture()
    {
        const int size = 64;
        var img = Raylib.GenImageColor(size, size, new RlColor(255, 255, 255, 0));
        var px = (RlColor*)img.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = MathUtil.Clamp01(1 - r);
                a = a * a * (3 - 2 * a);
                px[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255));
            }
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    // ---- helpers --------------------------------------------------------------------------

    private void EnsureViewTarget(int w, int h)
    {
        if (_hasView && _view.Texture.Width == w && _view.Texture.Height == h) return;
        if (_hasView) Raylib.UnloadRenderTexture(_view);
        _view = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        _hasView = true;
    }

    /// <summary>Like the library's 3D mode, but with our own (mirrored) view and GL projection.</summary>
    internal static void Begin3D(Matrix4x4 projCol, Matrix4x4 viewCol)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projCol);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(viewCol);
        Rlgl.EnableDepthTest();
    }

    private static bool InView(in Frustum frustum, in DrawItem item) => InView(frustum, item, out _, out _);

    /// <summary>Whether the item's bounding sphere (world centre and radius, given out) touches the frustum.</summary>
    private static bool InView(in Frustum frustum, in DrawItem item, out Vector3 center, out float radius)
    {
        var b = item.Mesh.Bounds;
        var ext = b.Extents;
        var w = item.World;
        center = new Vector3(w.M41, w.M42, w.M43);
        radius = float.PositiveInfinity;
        if (ext == Vector3.Zero) return true; // bounds never computed: draw it
        center = Vector3.Transform(b.Center, w);
        var sx = new Vector3(w.M11, w.M12, w.M13).Length();
        var sy = new Vector3(w.M21, w.M22, w.M23).Length();
        var sz = new Vector3(w.M31, w.M32, w.M33).Length();
        radius = ext.Length() * MathF.Max(sx, MathF.Max(sy, sz));
        return frustum.Sphere(center, radius);
    }

    /// <summary>
    /// Whether every point of a bounding sphere is at least the shadowed distance from the eye, where the lit shader
    /// has faded the shadows out completely: such a mesh looks the same lit without them.
    /// </summary>
    internal static bool PastShadowReach(Vector3 center, float radius, Vector3 eye, float shadowDistance) =>
        Vector3.Distance(center, eye) - radius >= shadowDistance;

    /// <summary>
    /// Where an opaque item goes in the drawing order: by the distance to the near side of its bounding sphere (of two
    /// things around one centre, the larger, outer one first); the ground and other very large pieces, which stand
    /// behind most of what is drawn, last.
    /// </summary>
    internal static float OpaqueOrder(Vector3 center, float radius, Vector3 eye)
    {
        const float large = 40f;
        var near = Vector3.Distance(center, eye) - radius;
        return radius > large ? 1e6f + Vector3.Distance(center, eye) : near;
    }

    /// <summary>GL perspective projection (right-handed eye space, depth -1..1), in the library's column-vector layout.</summary>
    internal static Matrix4x4 PerspectiveGl(float fovY, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovY / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
    }

    internal static Matrix4x4 OrthoGl(float l, float r, float b, float t, float n, float f) => new(
        2 / (r - l), 0, 0, -(r + l) / (r - l),
        0, 2 / (t - b), 0, -(t + b) / (t - b),
        0, 0, -2 / (f - n), -(f + n) / (f - n),
        0, 0, 0, 1);

    /// <summary>The view matrix of a camera in the library's layout (our camera's Z flipped into GL's -Z).</summary>
    internal static Matrix4x4 ViewGl(Vector3 position, Quaternion rotation)
    {
        var camWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camWorld, out var worldToCam);
        return Matrix4x4.Transpose(worldToCam * FlipZ);
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    private static Vector3 ToVec3(Platform.Rendering.Color c) => new(c.Rf, c.Gf, c.Bf);
    internal static RlColor ToRl(Platform.Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        Meshes.Dispose();
        Textures.Dispose();
        if (_shadowSize > 0) Rlgl.UnloadFramebuffer(_shadowMap.Id);
        if (_hasView) Raylib.UnloadRenderTexture(_view);
        Raylib.UnloadTexture(_particleTexture);
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_litPlain.Shader);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_smoothEdges);
        Raylib.UnloadShader(_smoothEdgesExact);
    }

    /// <summary>A lit shader with its uniform locations, its material (the mesh draw binds its maps) and its cache.</summary>
    private sealed class LitProgram
    {
        public LitProgram(Shader shader)
        {
            Shader = shader;
            Loc = new LitLocations(shader);
            // The shadow map rides in material map 1 so the mesh draw call binds it for us.
            shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
        }

        public readonly Shader Shader;
        public readonly LitLocations Loc;
        public Raylib_cs.Material Material;
        public readonly UniformCache Cache = new();
    }

    private sealed class LitLocations
    {
        public LitLocations(Shader s)
        {
            SunDir = Raylib.GetShaderLocation(s, "sunDir");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            SkyTop = Raylib.GetShaderLocation(s, "skyTop");
            SkyHorizon = Raylib.GetShaderLocation(s, "skyHorizon");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            Emission = Raylib.GetShaderLocation(s, "emission");
            Specular = Raylib.GetShaderLocation(s, "specular");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            TexScale = Raylib.GetShaderLocation(s, "texScale");
            DoubleSided = Raylib.GetShaderLocation(s, "doubleSided");
            AlphaMode = Raylib.GetShaderLocation(s, "alphaMode");
            LightVP = Raylib.GetShaderLocation(s, "lightVP");
            ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
            ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
            ShadowNormalOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset");
            ShadowDistance = Raylib.GetShaderLocation(s, "shadowDistance");
        }

        public int SunDir, SunColor, Ambient, SkyTop, SkyHorizon, FogColor, FogRange, ViewPos;
        public int Emission, Specular, Unlit, TexScale, DoubleSided, AlphaMode;
        public int LightVP, ShadowsOn, ShadowTexel, ShadowNormalOffset, ShadowDistance;
    }

    /// <summary>Skips setting a per-draw uniform to the value it already has.</summary>
    private sealed class UniformCache
    {
        private readonly Dictionary<int, Vector3> _values = new();

        public void Clear() => _values.Clear();

        public void Set(Shader s, int loc, float v)
        {
            if (loc < 0) return;
            var key = new Vector3(v, 0, 0);
            if (_values.TryGetValue(loc, out var old) && old == key) return;
            _values[loc] = key;
            Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);
        }

        public void Set(Shader s, int loc, Vector3 v)
        {
            if (loc < 0) return;
            if (_values.TryGetValue(loc, out var old) && old == v) return;
            _values[loc] = v;
            Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Six planes of a view-projection (column-vector layout) for sphere tests.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 _l, _r, _b, _t, _n, _f;

        public Frustum(Matrix4x4 m)
        {
            var r1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
            var r2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
            var r3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
            var r4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
            _l = Norm(r4 + r1);
            _r = Norm(r4 - r1);
            _b = Norm(r4 + r2);
            _t = Norm(r4 - r2);
            _n = Norm(r4 + r3);
            _f = Norm(r4 - r3);
        }

        private static Vector4 Norm(Vector4 p)
        {
            var len = new Vector3(p.X, p.Y, p.Z).Length();
            return len > 1e-12f ? p / len : p;
        }

        /// <summary>
        /// False only when a sphere swept from <paramref name="a"/> to <paramref name="b"/> lies wholly outside one of
        /// the planes (so it may say true for some capsules that miss the frustum, never false for one that touches it).
        /// </summary>
        public bool Capsule(Vector3 a, Vector3 b, float radius)
        {
            if (float.IsInfinity(radius)) return true;
            var pa = new Vector4(a, 1);
            var pb = new Vector4(b, 1);
            return Reaches(_l) && Reaches(_r) && Reaches(_b) && Reaches(_t) && Reaches(_n) && Reaches(_f);

            bool Reaches(Vector4 plane) => Vector4.Dot(plane, pa) >= -radius || Vector4.Dot(plane, pb) >= -radius;
        }

        public bool Sphere(Vector3 c, float radius)
        {
            var p = new Vector4(c, 1);
            return Vector4.Dot(_l, p) >= -radius && Vector4.Dot(_r, p) >= -radius
                && Vector4.Dot(_b, p) >= -radius && Vector4.Dot(_t, p) >= -radius
                && Vector4.Dot(_n, p) >= -radius && Vector4.Dot(_f, p) >= -radius;
        }
    }
}
