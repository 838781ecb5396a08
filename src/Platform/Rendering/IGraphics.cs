using System.Numerics;

namespace CrumpleZone.Platform.Rendering;

/// <summary>What the camera sees this frame.</summary>
public readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, Color Background)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}

/// <summary>The sun and the scene-wide lighting of this frame.</summary>
public readonly record struct SceneLighting(Vector3 SunDirection, Color SunColor, float SunIntensity, bool Shadows, Color Ambient, Color SkyTop, Color SkyHorizon, Color Fog, float FogStart, float FogEnd, int ShadowQuality);

/// <summary>One mesh to draw at a world matrix.</summary>
public readonly record struct DrawItem(Mesh Mesh, Material Material, Matrix4x4 World, bool CastShadows);

/// <summary>One camera-facing particle quad.</summary>
public readonly record struct ParticleQuad(Vector3 Position, float Size, float Rotation, Color Color, BlendMode Blend);

/// <summary>A line in the world (skid marks, gizmos).</summary>
public readonly record struct LineItem(Vector3 A, Vector3 B, Color Color);

/// <summary>Which font a text is drawn with.</summary>
public enum FontStyle
{
    Regular,
    Bold,
}

/// <summary>
/// The drawing back end. The window host implements it with the window library; headless runs use
/// <see cref="NullGraphics"/>, which draws nothing but measures text the same way every time.
/// </summary>
public interface IGraphics
{
    /// <summary>Size of the drawable area in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>
    /// False for a back end that shows nothing (headless): the frame then skips collecting renderers, particles and
    /// the 2D layers, and the UI lays itself out only when something asks where its controls are.
    /// </summary>
    bool Draws => true;

    void BeginFrame();
    void DrawScene(in CameraView view, in SceneLighting lighting, IReadOnlyList<DrawItem> items, IReadOnlyList<ParticleQuad> particles, IReadOnlyList<LineItem> lines);

    // 2D, in pixels, origin top-left, drawn in call order over the scene.
    void DrawRect(Rect rect, Color color);
    void DrawRectRounded(Rect rect, float radius, Color color);
    void DrawRectGradientV(Rect rect, Color top, Color bottom);
    void DrawRectOutline(Rect rect, float thickness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    /// <summary>A ring sector from startAngle to endAngle in degrees (0 = up, clockwise).</summary>
    void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>Draws a part of a texture (source in texels) into a rectangle, rotated around its centre.</summary>
    void DrawTexture(Texture texture, Rect source, Rect dest, float rotationDegrees, Color tint);
    void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular);
    Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Regular);
    void PushClip(Rect rect);
    void PopClip();

    void EndFrame();
}
