using System.Numerics;
using CrumpleZone.Desktop.Rendering;

namespace CrumpleZone.Tests.Desktop;

/// <summary>
/// The scene renderer's choices that change no pixel but what a frame costs: the order opaque meshes are drawn in
/// (nearest first, so the depth test turns away hidden pixels before they are shaded) and which meshes are lit
/// without the shadow lookups.
/// </summary>
public sealed class DrawOrderTests
{
    private static readonly Vector3 Eye = Vector3.Zero;

    public static TheoryData<string, float[], int[]> Orders => new()
    {
        // name, (distance along the view, radius) pairs, the expected drawing order (indices)
        { "a car's body before its passenger and its interior, all around one centre", [10, 0.8f, 10, 2.5f, 10, 1.2f], [1, 2, 0] },
        { "a near box before a far one", [60, 1, 5, 1, 30, 1], [1, 2, 0] },
        { "the ground after everything, however near its centre", [3, 500, 90, 1, 20, 3], [2, 1, 0] },
        { "of two large pieces, the nearer first", [200, 300, 50, 600], [1, 0] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Opaque_meshes_are_drawn_nearest_first_and_the_large_ones_last(string name, float[] spheres, int[] expected)
    {
        var keys = new List<(int Index, float Key)>();
        for (var i = 0; i < spheres.Length / 2; i++)
            keys.Add((i, SceneRenderer.OpaqueOrder(new Vector3(0, 0, spheres[2 * i]), spheres[2 * i + 1], Eye)));
        var order = keys.OrderBy(k => k.Key).Select(k => k.Index).ToArray();
        Assert.True(expected.SequenceEqual(order), $"{name}: drawn as {string.Join(", ", order)}");
    }

    [Theory]
    [InlineData(100f, 2f, 45f, true)]
    [InlineData(47f, 2f, 45f, true)] // its near side exactly where the shadows have faded out
    [InlineData(46f, 2f, 45f, false)] // its near side still within reach
    [InlineData(10f, 500f, 45f, false)] // the ground around the eye
    [InlineData(80f, float.PositiveInfinity, 45f, false)] // bounds never computed: anywhere
    public void Only_meshes_wholly_past_the_shadows_reach_are_lit_without_them(float distance, float radius, float shadowDistance, bool past)
    {
        Assert.Equal(past, SceneRenderer.PastShadowReach(new Vector3(distance, 0, 0), radius, Eye, shadowDistance));
    }
}
