namespace CrumpleZone.Audio;

/// <summary>
/// A thrown dummy thuds when a body part lands or hits something, louder the harder: a part whose speed changes
/// by more than <see cref="MinChange"/> m/s in one physics step has hit something. It only watches the bodies, so
/// the dummy's physics stay as they are.
/// </summary>
public sealed class DummyHitSound : Component
{
    public const float MinChange = 3f;
    private const float Gap = 0.2f;

    private readonly List<(Rigidbody Body, Vector3 Velocity)> _parts = new();
    private float _lastHit = -10f;

    /// <summary>The thrown dummy gets one on its root object.</summary>
    public static void AddTo(GameObject dummy)
    {
        if (dummy.IsDestroyed || dummy.GetComponent<DummyHitSound>() != null) return;
        dummy.AddComponent<DummyHitSound>();
    }

    public override void Start()
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>(true)) _parts.Add((body, body.Velocity));
    }

    public override void FixedUpdate()
    {
        var strongest = 0f;
        var at = Vector3.Zero;
        for (var i = 0; i < _parts.Count; i++)
        {
            var (body, before) = _parts[i];
            if (!body.Alive()) continue;
            var now = body.Velocity;
            var change = (now - before).Length();
            if (change > strongest)
            {
                strongest = change;
                at = body.Transform.Position;
            }
            _parts[i] = (body, now);
        }
        if (strongest < MinChange || Time.GameTime - _lastHit < Gap) return;
        _lastHit = Time.GameTime;
        SoundManager.PlaySoundAt("dummy_hit", at, Math.Clamp(strongest / 12f, 0.3f, 1f));
    }
}
