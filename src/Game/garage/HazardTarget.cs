using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>The crash-test target: a disc in four quarters, yellow and black, in a white ring, on a clear ground.</summary>
public static class HazardTarget
{
    /// <summary>
    /// A 128 pixel target whose white ring starts at <paramref name="ringFrom"/> of the radius, with a black line
    /// inside it from <paramref name="lineFrom"/> (none when the two are equal).
    /// </summary>
    public static Texture Build(float ringFrom, float lineFrom)
    {
        const int size = 128;
        var px = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - size / 2f;
                var dy = y + 0.5f - size / 2f;
                var d = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
                Color c;
                if (d > 1f) c = Color.Clear;
                else if (d > ringFrom) c = Color.White;
                else if (d > lineFrom) c = GameLook.HazardBlack;
                else c = (dx >= 0) == (dy >= 0) ? GameLook.HazardYellow : GameLook.HazardBlack;
                px[y * size + x] = c;
            }
        }
        return new Texture("CrashTarget", size, size, px);
    }
}
