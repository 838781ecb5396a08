using System.Runtime.CompilerServices;

namespace CrumpleZone.Platform.Vehicles;

/// <summary>How many active wheels stand under a body (their share of its weight), remembered until the hierarchy
/// or a wheel changes.</summary>
internal static class WheelCounts
{
    private static readonly ConditionalWeakTable<Rigidbody, Entry> Counts = new();

    /// <summary>Number of active wheels under a body, at least 1.</summary>
    public static int On(Rigidbody body)
    {
        var version = Transform.HierarchyVersion;
        var wheels = VehicleWheel.ChangeCount;
        if (Counts.TryGetValue(body, out var c) && c.Version == version && c.Wheels == wheels) return c.Count;
        var n = 0;
        foreach (var w in body.GetComponentsInChildren<VehicleWheel>()) if (w.Enabled) n++;
        Counts.AddOrUpdate(body, new Entry { Count = Math.Max(1, n), Version = version, Wheels = wheels });
        return Math.Max(1, n);
    }

    /// <summary>Forgets a body's count (its wheels were collected again).</summary>
    public static void Forget(Rigidbody body) => Counts.Remove(body);

    private sealed class Entry
    {
        public int Count;
        public int Version;
        public int Wheels;
    }
}
