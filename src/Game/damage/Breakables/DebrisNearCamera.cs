namespace CrumpleZone.Damage.Breakables;

/// <summary>
/// On a debris container: a loose piece that comes closer to the drawing camera than <see cref="HideWithin"/> is not
/// drawn until it is farther again, so a chase camera that follows a car through a wall it broke does not fill the
/// screen with the face of a brick flying past. Physics is untouched; only the piece's renderers are switched.
/// </summary>
public sealed class DebrisNearCamera : Component
{
    /// <summary>Metres from the camera to the nearest point of a piece's box.</summary>
    public float HideWithin { get; set; } = 1.8f;

    /// <summary>Pieces not drawn in the last check (for tests and the report).</summary>
    public int Hidden { get; private set; }

    public override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var eye = cam.Transform.Position;
        var limit = HideWithin * HideWithin;
        var hidden = 0;
        // The container holds one object per broken thing, and under it the pieces.
        foreach (var group in Transform.Children)
        {
            if (!group.GameObject.ActiveSelf) continue;
            foreach (var piece in group.Children)
            {
                var box = piece.GameObject.GetComponent<BoxCollider>();
                var renderer = piece.GameObject.GetComponent<MeshRenderer>();
                if (box == null || renderer == null) continue;
                var near = System.Numerics.Vector3.DistanceSquared(box.ClosestPointOnBounds(eye), eye) < limit;
                renderer.Enabled = !near;
                if (near) hidden++;
            }
        }
        Hidden = hidden;
    }
}
