/*
 * Checks Mesh.RecalculateNormals when it is given only the indices of moved vertices. One test
 * compares its result with a full pass over an identical mesh; the other measures allocations and
 * looks at who owns the Normals array. Both start from Grid, which returns a mesh whose normals
 * have already had one full pass.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.Rendering;

public sealed class MeshNormalsTests
{
    /// <summary>A wavy grid of n×n vertices (shared between neighbouring triangles), with one degenerate triangle.</summary>
    private static Mesh Grid(int n)
    {
        var v = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++) v[z * n + x] = new Vector3(x * 0.1f, MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.4f) * 0.05f, z * 0.1f);
        }
        var t = new List<int>();
        for (var z = 0; z + 1 < n; z++)
        {
            for (var x = 0; x + 1 < n; x++)
            {
                var i = z * n + x;
                // Two triangles per cell, sharing the edge from i + 1 to i + n. With n = 20, cell
                // 0 gives (0, 20, 1) and (1, 20, 21).
                t.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
            }
        }
        // Vertex 5 appears twice, so this triangle has no area and its cross product gives no
        // direction.
        t.AddRange([5, 5, 6]);
        var mesh = new Mesh("grid") { Vertices = v, Triangles = t.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    [Theory]
    [InlineData(new[] { 0 })]                 // a corner
    [InlineData(new[] { 210, 211, 230, 231 })] // a patch in the middle
    [InlineData(new[] { 5, 6, 399 })]         // the degenerate triangle's corners and the last vertex
    public void Normals_of_moved_vertices_match_a_full_pass_to_the_bit(int[] moved)
    {
        var partial = Grid(20);
        partial.RecalculateNormals(ReadOnlySpan<int>.Empty); // builds the table
        var full = Grid(20);
        foreach (var i in moved)
        {
            // The product is taken before the remainder, so vertex 210 moves 2.1 along X and
            // vertex 399 moves 3.99 % 3 = 0.99.
            var push = new Vector3(0.01f * i % 3, -0.07f, 0.02f);
            partial.Vertices[i] += push;
            full.Vertices[i] += push;
        }
        partial.RecalculateNormals(moved);
        full.RecalculateNormals();
        // No tolerance is given. Floating-point sums depend on their order, so a partial pass that
        // adds face normals in another order can fail here.
        Assert.Equal(full.Normals, partial.Normals);
    }

    [Fact]
    public void A_second_dent_allocates_nothing_and_a_shared_normals_array_is_never_written()
    {
        var mesh = Grid(30);
        // A first partial pass comes before the measurement, so one-time setup is not counted.
        mesh.RecalculateNormals([1]);
        // In rows of 30, 100 and 101 are neighbours and 130 lies one row on from 100, so their
        // triangles overlap.
        int[] moved = [100, 101, 130];
        foreach (var i in moved) mesh.Vertices[i] += new Vector3(0, 0.05f, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        mesh.RecalculateNormals(moved);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Normals handed in from outside may belong to another mesh too: they are replaced, not overwritten.
        var shared = (Vector3[])mesh.Normals.Clone();
        var keep = (Vector3[])shared.Clone();
        mesh.Normals = shared;
        mesh.Vertices[100] += new Vector3(0, 0.05f, 0);
        mesh.RecalculateNormals([100]);
        Assert.Equal(keep, shared);
        Assert.NotSame(shared, mesh.Normals);
    }
}
