namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// What a car shows of its driving: skid marks and tyre smoke at sliding wheels, and the headlight meshes that glow
/// with the low beams. The controller owns one and calls it every frame.
/// </summary>
public sealed class VehicleEffects
{
    /// <summary>Colour of the lit headlight meshes.</summary>
    private static readonly Color HeadlightGlow = new(255, 240, 200);

    // Skid marks: the slide fades in from the skid threshold to this many times it; marks float just off the ground.
    private const float FullSkidFactor = 4f;
    private const float MarkLift = 0.02f;
    private const float MarkMinWidth = 0.16f;
    private const float MarkWidthShare = 0.6f;

    // Smoke: puffs rise from just above the contact, more and thicker the harder the slide.
    private const float SmokeLift = 0.15f;
    private const float SmokeRateLow = 18f;
    private const float SmokeRateRange = 70f;
    private const float SmokeAlphaLow = 0.35f;
    private const float SmokeAlphaRange = 0.65f;

    private readonly List<ParticleSystem?> _smoke = new();
    private readonly List<int> _skidIndex = new();
    private readonly List<MeshRenderer> _headlights = new();
    private bool _ready;

    public bool HeadlightsOn { get; private set; }

    /// <summary>The wheels changed: the per-wheel effects are set up again on the next update.</summary>
    public void Invalidate() => _ready = false;

    /// <summary>Finds the car's headlight meshes (by name) and gives each its own material to light.</summary>
    public void FindHeadlights(Component car)
    {
        _headlights.Clear();
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true))
        {
            var n = r.GameObject.Name;
            if (n.Contains("Headlight", StringComparison.OrdinalIgnoreCase) || n.Contains("HeadLamp", StringComparison.OrdinalIgnoreCase)
                || n.StartsWith("Lamp_F", StringComparison.OrdinalIgnoreCase) || n.Contains("FrontLight", StringComparison.OrdinalIgnoreCase))
            {
                if (r.Material != null) r.Material = r.Material.Clone();
                _headlights.Add(r);
            }
        }
    }

    public void SetHeadlights(bool on)
    {
        HeadlightsOn = on;
        foreach (var r in _headlights)
        {
            if (!r.Alive() || r.Material == null) continue;
            r.Material.Emission = on ? HeadlightGlow : Color.Black;
        }
    }

    /// <summary>Sets up one (not yet created) smoke and skid trail per wheel.</summary>
    public void Setup(int wheels)
    {
        _smoke.Clear();
        _skidIndex.Clear();
        for (var i = 0; i < wheels; i++)
        {
            _smoke.Add(null);
            _skidIndex.Add(-1);
        }
        _ready = true;
    }

    /// <summary>One frame of marks and smoke for the car's wheels.</summary>
    public void Update(IReadOnlyList<VehicleWheel> wheels, Transform car, float skidThreshold, Color smokeColor)
    {
        if (!_ready || _smoke.Count != wheels.Count) Setup(wheels.Count);
        var particles = VehicleSettings.UseParticles;
        var marks = VehicleSettings.UseSkidmarks && RenderSettings.SkidMarks;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.Alive()) continue;
            var skid = w.IsGrounded ? w.SkidSpeed : 0f;
            var intensity = MathUtil.InverseLerp(skidThreshold, skidThreshold * FullSkidFactor, skid);
            var contact = w.IsGrounded ? w.GroundHit.Point : w.WheelCentre;
            var normal = w.IsGrounded ? w.GroundHit.Normal : Vector3.UnitY;

            if (marks && skid > skidThreshold)
                _skidIndex[i] = VehicleSkidmarks.Instance.Add(contact + normal * MarkLift, normal, MathF.Max(MarkMinWidth, w.Radius * MarkWidthShare), intensity, _skidIndex[i]);
            else
                _skidIndex[i] = -1;

            var ps = _smoke[i];
            if (particles && skid > skidThreshold)
            {
                if (ps == null || !ps.Alive()) _smoke[i] = ps = CreateSmoke(w, car, smokeColor);
                ps.Transform.Position = contact + normal * SmokeLift;
                ps.Rate = SmokeRateLow + SmokeRateRange * intensity;
                ps.StartColor = smokeColor.WithAlpha(smokeColor.Af * (SmokeAlphaLow + SmokeAlphaRange * intensity));
                if (!ps.IsPlaying) ps.Play();
            }
            else if (ps != null && ps.Alive() && ps.IsPlaying)
            {
                ps.Stop();
            }
        }
    }

    /// <summary>Stops the smoke and ends the skid trails.</summary>
    public void Stop()
    {
        foreach (var ps in _smoke) if (ps.Alive() && ps!.IsPlaying) ps.Stop();
        for (var i = 0; i < _skidIndex.Count; i++) _skidIndex[i] = -1;
    }

    private static ParticleSystem CreateSmoke(VehicleWheel w, Transform car, Color color)
    {
        var go = new GameObject("TyreSmoke", car);
        go.Transform.Position = w.WheelCentre;
        var ps = new ParticleSystem
        {
            Kind = ParticleKind.Smoke,
            Rate = 30,
            Lifetime = 1.8f,
            StartSize = 0.5f,
            EndSize = 2.6f,
            StartSpeed = 0.8f,
            Spread = 0.7f,
            Gravity = new Vector3(0, 0.35f, 0),
            StartColor = color,
            EndColor = color.WithAlpha(0),
            WorldSpace = true,
            PlayOnAwake = false,
        };
        return go.AddComponent(ps);
    }
}
