namespace CrumpleZone.Freemode.TestRange;

/// <summary>The pictures of the test-range buttons that cannot be chosen, painted once: hazard stripes for a level coming soon, a padlock for a closed one.</summary>
public static class TestRangeArt
{
    private const int Size = 96;
    private static Texture? _comingSoon;
    private static Texture? _closed;

    public static Texture ComingSoon => _comingSoon ??= Paint("TestRangeComingSoon", (x, y) =>
        ((x + y) / 12) % 2 == 0 ? new Color(255, 196, 22) : new Color(30, 30, 34));

    public static Texture Closed => _closed ??= Paint("TestRangeClosed", (x, y) =>
    {
        var slate = new Color(54, 60, 74);
        var metal = new Color(150, 158, 172);
        // The shackle: a ring above the body.
        float cx = Size / 2f, cy = 40f;
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        if (y < 48 && d is > 13f and < 20f) return metal;
        // The body with its keyhole.
        if (x is >= 28 and < 68 && y is >= 46 and < 78)
        {
            var keyhole = (x - cx) * (x - cx) + (y - 58f) * (y - 58f) < 20f || (MathF.Abs(x - cx) < 2.5f && y is > 58 and < 70);
            return keyhole ? new Color(30, 32, 40) : new Color(200, 206, 216);
        }
        return slate;
    });

    private static Texture Paint(string name, Func<int, int, Color> at)
    {
        var px = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                px[y * Size + x] = at(x, y);
        return new Texture(name, Size, Size, px);
    }
}
