namespace CrumpleZone.Damage.Parts;

/// <summary>
/// The look of a spray of glass splinters (a car window that cracks or bursts, a pane of a crash ground): how long
/// they live, their size from start to end, how fast they fly out and fall, their colour as they fade, and how long
/// the effect object stays.
/// </summary>
public sealed record ShardBurst(float Lifetime, float StartSize, float EndSize, float StartSpeed, float Gravity,
    Color StartColor, Color EndColor, float RemoveAfter)
{
    /// <summary>Sprays <paramref name="count"/> splinters from a new effect object at <paramref name="position"/> (turned by <paramref name="rotation"/> when given), removed after <see cref="RemoveAfter"/> s.</summary>
    public void Emit(string name, Transform? parent, Vector3 position, Quaternion? rotation, int count)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        var ps = go.AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Shards,
            PlayOnAwake = false,
            Rate = 0f,
            Lifetime = Lifetime,
            StartSize = StartSize,
            EndSize = EndSize,
            StartSpeed = StartSpeed,
            Spread = 1f,
            Gravity = new Vector3(0, Gravity, 0),
            StartColor = StartColor,
            EndColor = EndColor,
        });
        ps.Emit(count);
        GameObject.Destroy(go, RemoveAfter);
    }
}
