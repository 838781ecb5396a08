/*
 * Holds the GLSL text for drawing lit surfaces, a depth-only pass, the sky and a final
 * edge-smoothing pass; compiling and drawing happen elsewhere. Stages join by variable name, so an
 * "out" of a vertex source must match the "in" of the fragment source linked to it. The lit pass
 * reads a depth map, which must be filled before it runs, while edge smoothing reads a finished
 * picture. GATHER, NO_SHADOWS and ONE_TO_ONE choose variants and are not defined in these texts. A
 * define has to be inserted after the #version line, because GLSL wants that line first.
 */
namespace CrumpleZone.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene shaders. Attribute and matrix names are the window library's defaults.</summary>
internal static class Shaders
{
    /// <summary>
    /// Hands the fragment stage its position and normal in world space, the space in which
    /// LitFragment measures view distance, fog and shadows. The mvp matrix must contain the same
    /// model transform as matModel, or a surface would be lit and shadowed somewhere other than
    /// where it is drawn. Position takes w = 1.0 so that translation applies; cutting matNormal
    /// down to a mat3 keeps translation out of the normal. Unit length holds only at the vertices:
    /// halfway between the normals (1,0,0) and (0,1,0) interpolation gives (0.5,0.5,0), about 0.71
    /// long, which is why LitFragment normalises again.
    /// </summary>
    public const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shadow weights along one axis are 1-f, 1, 1 and f, which add up to 3, so the 4x4 sum is
    /// divided by 9. Points outside the map count as lit. The push along the normal grows from 0.5
    /// offsets facing the sun to 1.5 at grazing light, where a surface most easily shadows itself.
    /// With shadowDistance 100, shadows fade from 80 and are half gone at 90; it must be above zero
    /// because it divides. Highlights bend above 0.72: an input of 1.0 comes out near 0.90, and no
    /// channel passes 1.0. Unlit surfaces skip that bend but still take fog.
    /// </summary>
    public const string LitFragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;     // main texture (white when none)
        uniform sampler2D shadowMap;    // sun depth
        uniform vec4 colDiffuse;        // material colour

        uniform vec3 sunDir;            // direction the light travels
        uniform vec3 sunColor;          // colour x intensity
        uniform vec3 ambient;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec2 fogRange;          // start, end; start 0 = no fog
        uniform vec3 viewPos;

        uniform vec3 emission;
        uniform float specular;
        uniform float unlit;
        uniform float texScale;
        uniform float doubleSided;
        uniform float alphaMode;        // 0: opaque, write alpha 1; 1: blended

        uniform mat4 lightVP;
        uniform float shadowsOn;
        uniform float shadowTexel;      // 1 / shadow map size
        uniform float shadowNormalOffset;
        uniform float shadowDistance;

        out vec4 finalColor;

        float sampleShadow(vec3 worldPos, vec3 n, float ndl)
        {
            vec3 p = worldPos + n * shadowNormalOffset * (1.5 - ndl);
            vec4 lp = lightVP * vec4(p, 1.0);
            vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = 0.0006;
            // 3x3 texel PCF with bilinear weights (a 4x4 texel footprint): soft edges without stair steps.
            vec2 texel = c.xy / shadowTexel - 0.5;
            vec2 f = fract(texel);
            vec2 base = (floor(texel) + 0.5) * shadowTexel;
            float lit = 0.0;
        #ifdef GATHER
            // The same sixteen texels fetched four at a time (each gather taken at the corner its four share) and
            // summed in the same order: a quarter of the lookups.
            float ref = c.z - bias;
            vec4 g00 = textureGather(shadowMap, base + vec2(-0.5, -0.5) * shadowTexel);
            vec4 g10 = textureGather(shadowMap, base + vec2(1.5, -0.5) * shadowTexel);
            vec4 g01 = textureGather(shadowMap, base + vec2(-0.5, 1.5) * shadowTexel);
            vec4 g11 = textureGather(shadowMap, base + vec2(1.5, 1.5) * shadowTexel);
            // A gather's x, y, z, w are its texels (left, upper row), (right, upper row), (right, lower row), (left, lower
            // row), the upper row being the one further along the map's second axis.
            float rows[16] = float[16](g00.w, g00.z, g10.w, g10.z, g00.x, g00.y, g10.x, g10.y,
                                       g01.w, g01.z, g11.w, g11.z, g01.x, g01.y, g11.x, g11.y);
            for (int y = -1; y <= 2; y++)
            {
                float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    float d = rows[(y + 1) * 4 + (x + 1)];
                    lit += ((ref > d) ? 0.0 : 1.0) * wx * wy;
                }
            }
        #else
            for (int y = -1; y <= 2; y++)
            {
                float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    float d = texture(shadowMap, base + vec2(x, y) * shadowTexel).r;
                    lit += ((c.z - bias > d) ? 0.0 : 1.0) * wx * wy;
                }
            }
        #endif
            lit /= 9.0;
            // Fade out towards the edge of the shadowed distance so the cut is not visible.
            float dist = length(worldPos - viewPos);
            float fade = clamp((dist - shadowDistance * 0.8) / (shadowDistance * 0.2), 0.0, 1.0);
            return mix(lit, 1.0, fade);
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord * texScale);
            vec4 albedo = tex * colDiffuse * fragColor;
            vec3 color;
            if (unlit > 0.5)
            {
                color = albedo.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                // The view is mirrored to turn our left-handed world into the right-handed GL one,
                // so GL calls our back faces "front". Double-sided surfaces light the side we see.
                if (doubleSided > 0.5 && gl_FrontFacing) n = -n;
                vec3 l = normalize(-sunDir);
                vec3 v = normalize(viewPos - fragPosition);
                float ndl = max(dot(n, l), 0.0);

                float shadow = 1.0;
        #ifndef NO_SHADOWS
                if (shadowsOn > 0.5 && ndl > 0.0) shadow = sampleShadow(fragPosition, n, ndl);
        #endif

                // Hemisphere ambient: sky tint from above, warm ground bounce from below.
                float up = n.y * 0.5 + 0.5;
                vec3 skyTint = mix(skyHorizon, skyTop, 0.6);
                vec3 ground = ambient * vec3(0.66, 0.62, 0.56);
                vec3 amb = mix(ground, ambient * 0.82 + skyTint * 0.18, up);

                vec3 h = normalize(l + v);
                // Whole powers by repeated squaring: the same values as pow() for a fraction of a software
                // rasteriser's work (pow is a logarithm and an exponential there).
                float nh = max(dot(n, h), 0.0);
                float nh2 = nh * nh;
                float nh4 = nh2 * nh2;
                float nh8 = nh4 * nh4;
                float nh16 = nh8 * nh8;
                float shine = nh16 * nh16 * nh16 * specular * 1.6;
                // A little Fresnel so glossy paint picks up the sky at grazing angles.
                float rim = 1.0 - max(dot(n, v), 0.0);
                rim *= rim;
                float fres = rim * rim * specular * 0.35;

                vec3 diffuse = albedo.rgb * (amb + sunColor * ndl * shadow);
                color = diffuse + sunColor * shine * shadow + skyTint * fres + emission;
                // Roll the highlights off instead of clipping them: a pale car in full sun keeps its shading.
                vec3 over = max(color - vec3(0.72), vec3(0.0));
                color = min(color, vec3(0.72)) + 0.28 * (vec3(1.0) - exp(-over / 0.28));
            }

            if (fogRange.x > 0.0)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, alphaMode > 0.5 ? albedo.a : 1.0);
        }
        """;

    /// <summary>
    /// Needs only positions, so it passes nothing on and pairs with a fragment stage that has no
    /// inputs. When this pass fills the shadowMap that LitFragment reads, mvp must be the object's
    /// model transform followed by the same matrix given there as lightVP. sampleShadow projects
    /// the world position with lightVP and compares the resulting depth with the stored one, so a
    /// differing matrix would shift shadows or drop them. Any change to how LitVertex places a
    /// vertex has to be repeated here too, or an object's shadow would no longer match its shape.
    /// </summary>
    public const string DepthVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The white colour carries no information; what counts is the depth the GPU writes by itself
    /// from gl_Position. With the default depth range, a clip-space z of 0 at w = 1 is stored as
    /// 0.5, the same "* 0.5 + 0.5" mapping that sampleShadow applies before comparing. Since
    /// gl_FragDepth is left alone and nothing is discarded, each triangle is recorded as solid over
    /// its whole area, and a texture's transparent parts still block light.
    /// </summary>
    public const string DepthFragment =
        """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Full-screen sky: a gradient from the horizon to the zenith, a haze below and a glow around the sun.</summary>
    public const string SkyVertex =
        """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            // Corners in clip space, on the far plane: behind everything, and only where nothing was drawn.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Rebuilds a view ray per pixel: on an 800-wide target, x = 400 gives ndc 0 and looks along
    /// camForward, while the right edge adds camRight * tanHalf.x. So resolution must be the size
    /// of the target being drawn, and the camera axes unit vectors at right angles. Both branches
    /// give skyHorizon at y = 0, so no seam shows; the exponent 0.55 puts much of the change low
    /// down (y = 0.25 is already about 47% skyTop), and the lower haze is complete by y = -1/6.
    /// Clamping s at zero matters because even powers would otherwise paint a second glow opposite
    /// the sun.
    /// </summary>
    public const string SkyFragment =
        """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;        // x: horizontal, y: vertical
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float y = dir.y;
            vec3 col;
            if (y >= 0.0)
            {
                float t = pow(clamp(y, 0.0, 1.0), 0.55);
                col = mix(skyHorizon, skyTop, t);
            }
            else
            {
                col = mix(skyHorizon, fogColor * 0.92, clamp(-y * 6.0, 0.0, 1.0));
            }
            vec3 toSun = normalize(-sunDir);
            float s = max(dot(dir, toSun), 0.0);
            // s^4, s^24 and s^900 by repeated squaring (900 = 512 + 256 + 128 + 4), cheaper than pow() on a software
            // rasteriser, on every pixel of the sky.
            float s2 = s * s;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float s16 = s8 * s8;
            float s128 = s16 * s16;
            s128 *= s128;
            s128 *= s128;
            float s256 = s128 * s128;
            float s900 = s256 * s256 * s256 * s128 * s4;
            col += sunColor * (s900 * 1.4 + s16 * s8 * 0.18 + s4 * 0.05);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing as a pass over the finished 3D image (fast approximate anti-aliasing): where the brightness
    /// changes sharply, the pixel is blended along the edge's direction. On a software rasteriser this costs a
    /// fraction of multisampling, whose cost grows with every triangle drawn.
    /// </summary>
    public const string SmoothEdgesFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
        #ifdef ONE_TO_ONE
            // The image is as large as the window: every neighbour lies on a texel's centre, where a filtered lookup
            // gives that texel alone, so it is read directly (a plain read costs a software rasteriser a fraction of
            // a filtered one).
            // (Both have their first row at the bottom.) Past the border the nearest edge texel is read.
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 lo = max(p - 1, ivec2(0));
            ivec2 hi = min(p + 1, textureSize(texture0, 0) - 1);
            vec3 nw = texelFetch(texture0, lo, 0).rgb;
            vec3 ne = texelFetch(texture0, ivec2(hi.x, lo.y), 0).rgb;
            vec3 sw = texelFetch(texture0, ivec2(lo.x, hi.y), 0).rgb;
            vec3 se = texelFetch(texture0, hi, 0).rgb;
            vec3 m = texelFetch(texture0, p, 0).rgb;
        #else
            vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
            vec3 m = texture(texture0, uv).rgb;
        #endif
            float lNW = luma(nw), lNE = luma(ne), lSW = luma(sw), lSE = luma(se), lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // Flat areas (most of the picture: sky, ground, panels) have no edge to smooth: they keep their pixel and
            // skip the four fetches along the edge.
            if (lMax - lMin < max(1.0 / 24.0, lMax * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
