namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// Per-car view settings: how far and how high the chase cameras sit, where the hood view is, and the car's
/// measured size (length, width, the lowest point of the body). Values left at 0 are measured from the car's
/// meshes when the component is created.
/// </summary>
public sealed class CarViewConfig : Component
{
    private bool _measured;
    private float _length;
    private float _width;
    private float _height;
    private float _lowest;
    private Vector3 _centre;

    // ---- settings ----

    /// <summary>Third-person distance behind the car (m); 0 = from the car's length.</summary>
    public float ThirdPersonDistance { get; set; }
    /// <summary>Third-person height above the car's origin (m); 0 = from the car's height.</summary>
    public float ThirdPersonHeight { get; set; }
    /// <summary>Hood / first-person eye point in the car's frame; zero = measured (over the hood, in front of the windscreen).</summary>
    public Vector3 HoodOffset { get; set; }
    /// <summary>Height of the top view above the car (m); 0 = 14 m plus the car's length.</summary>
    public float TopHeight { get; set; }
    /// <summary>Name of the child whose meshes define the body (measured first when present).</summary>
    public string BodyName { get; set; } = "Body";

    // ---- measured ----

    /// <summary>Length of the car along its forward axis (m).</summary>
    public float Length { get { Measure(); return _length; } }
    public float Width { get { Measure(); return _width; } }
    public float Height { get { Measure(); return _height; } }
    /// <summary>Height of the bottom of the body above the car's origin, in the car's frame (usually a little above 0).</summary>
    public float BodyLowestPoint { get { Measure(); return _lowest; } }
    /// <summary>Centre of the body's bounds in the car's frame.</summary>
    public Vector3 BodyCentre { get { Measure(); return _centre; } }

    /// <summary>World height of the bottom of the body now.</summary>
    public float WorldLowestPoint => Transform.TransformPoint(new Vector3(BodyCentre.X, BodyLowestPoint, BodyCentre.Z)).Y;

    public float EffectiveThirdPersonDistance => ThirdPersonDistance > 0 ? ThirdPersonDistance : MathF.Max(4.5f, Length * 1.35f);
    public float EffectiveThirdPersonHeight => ThirdPersonHeight > 0 ? ThirdPersonHeight : MathF.Max(1.6f, Height * 1.25f);
    public float EffectiveTopHeight => TopHeight > 0 ? TopHeight : 14f + Length;

    public Vector3 EffectiveHoodOffset
    {
        get
        {
            if (HoodOffset != Vector3.Zero) return HoodOffset;
            var c = BodyCentre;
            // Over the hood, just in front of the windscreen.
            return new Vector3(c.X, _lowest + Height * 0.78f, c.Z + Length * 0.3f);
        }
    }

    public override void Awake() => Measure();

    /// <summary>Measures again (after the body was changed).</summary>
    public void Remeasure()
    {
        _measured = false;
        Measure();
    }

    private void Measure()
    {
        if (_measured || GameObjectOrNullSafe() == null) return;
        _measured = true;
        var root = Transform;
        var bodyTf = root.FindDeep(BodyName);
        var renderers = (bodyTf?.GameObject ?? GameObject).GetComponentsInChildren<MeshRenderer>(true);
        if (renderers.Count == 0 && bodyTf != null) renderers = GameObject.GetComponentsInChildren<MeshRenderer>(true);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        foreach (var r in renderers)
        {
            if (r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            if (IsWheel(r.Transform, root)) continue;
            var b = r.Mesh.Bounds;
            if (b.Size == Vector3.Zero) { r.Mesh.RecalculateBounds(); b = r.Mesh.Bounds; }
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var local = root.InverseTransformPoint(r.Transform.TransformPoint(corner));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
                any = true;
            }
        }
        if (!any)
        {
            min = new Vector3(-0.9f, 0.3f, -2.1f);
            max = new Vector3(0.9f, 1.4f, 2.1f);
        }
        _length = max.Z - min.Z;
        _width = max.X - min.X;
        _height = max.Y - min.Y;
        _lowest = min.Y;
        _centre = (min + max) * 0.5f;
    }

    private GameObject? GameObjectOrNullSafe()
    {
        try { return GameObject; }
        catch (InvalidOperationException) { return null; }
    }

    private static bool IsWheel(Transform t, Transform root)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
        {
            if (p.GameObject.Name.StartsWith("Wheel", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
