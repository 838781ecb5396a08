using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Audio.Cars;

/// <summary>
/// A car's sounds, fed by its controller: the engine stream at the car, tyre squeal and scraping beside it, and
/// one-shot sounds for the starter, gear changes, the nitro and impacts (a light knock or a heavy metal crunch,
/// louder with speed). The streams follow the effects volume and mute of the settings.
/// </summary>
public sealed class CarAudio : Component, IVehicleAudio
{
    public const float LightImpactSpeed = 2.5f;
    public const float HeavyImpactSpeed = 9f;
    private const float ImpactGap = 0.12f;

    private readonly EngineSound _engine = new();
    private readonly TyreSound _tyres = new();
    private AudioSource? _engineSource;
    private AudioSource? _tyreSource;
    private int _gear = -1;
    private float _lastImpact = -10f;
    private float _scrape;
    private bool _stopped;

    /// <summary>Share of the effects volume the engine plays at.</summary>
    public float EngineVolume { get; set; } = 0.4f;
    public float TyreVolume { get; set; } = 0.6f;

    public EngineSound Engine => _engine;
    public TyreSound Tyres => _tyres;

    public override void Awake()
    {
        // On the car itself: a child object would be one more part of the car for everything that walks its children.
        _engineSource = Stream(_engine);
        _tyreSource = Stream(_tyres);
    }

    private AudioSource Stream(IAudioGenerator generator) =>
        GameObject.AddComponent(new AudioSource { Generator = generator, Loop = true, SpatialBlend = 1f, MinDistance = 10f });

    public override void Update()
    {
        if (_stopped) return;
        var volume = SoundManager.CorrectedSoundVolume;
        var muted = SoundManager.SoundMuted || SoundManager.Instance == null;
        SetLevel(_engineSource, volume * EngineVolume, muted);
        SetLevel(_tyreSource, volume * TyreVolume, muted);
        _scrape = Math.Max(0, _scrape - Time.DeltaTime * 4f);
        _tyres.Scrape = _scrape;
    }

    private static void SetLevel(AudioSource? s, float volume, bool muted)
    {
        if (!s.Alive()) return;
        s!.Volume = volume;
        s.Mute = muted;
    }

    public void UpdateEngine(bool running, float revs01, float throttle, int gear)
    {
        if (_stopped) return;
        _engine.Running = running;
        _engine.Revs01 = revs01;
        _engine.Throttle = throttle;
        if (running && _engineSource.Alive() && !_engineSource!.IsPlaying) _engineSource.Play();
        if (_gear >= 0 && gear != _gear && running)
        {
            _engine.Shift();
            SoundManager.PlaySoundAt("gear_shift", Transform.Position, 0.5f);
        }
        _gear = gear;
    }

    public void UpdateTyres(float skid01, bool grounded)
    {
        if (_stopped) return;
        _tyres.Skid = grounded ? skid01 : 0;
        if (_tyreSource.Alive() && !_tyreSource!.IsPlaying && !_tyres.Silent) _tyreSource.Play();
    }

    public void EngineStarting()
    {
        if (_stopped) return;
        SoundManager.PlaySoundAt("engine_start", Transform.Position, 0.45f);
    }

    public void EngineStopped() => _engine.Running = false;

    public void Nitro(bool on)
    {
        if (_stopped) return;
        _engine.NitroOn = on;
        if (on) SoundManager.PlaySoundAt("nitro_on", Transform.Position, 0.8f).Follow(Transform);
    }

    public void Impact(float speed)
    {
        if (_stopped || speed < LightImpactSpeed) return;
        if (Time.GameTime - _lastImpact < ImpactGap) return;
        _lastImpact = Time.GameTime;
        var heavy = speed >= HeavyImpactSpeed;
        var volume = heavy ? Math.Clamp(0.55f + (speed - HeavyImpactSpeed) / 25f, 0.55f, 1f) : Math.Clamp(speed / HeavyImpactSpeed, 0.25f, 0.8f);
        SoundManager.PlaySoundAt(heavy ? "impact_heavy" : "impact_light", Transform.Position, volume);
    }

    /// <summary>Sliding contact with the world grinds: the scrape follows the tangential speed.</summary>
    public override void OnCollisionStay(Collision collision)
    {
        if (_stopped || collision.ContactCount == 0) return;
        var n = collision.GetContact(0).Normal;
        var v = collision.RelativeVelocity;
        var tangential = (v - Vector3.Dot(v, n) * n).Length();
        _scrape = Math.Max(_scrape, Math.Clamp((tangential - 1.5f) / 12f, 0f, 1f));
    }

    public void StopAll()
    {
        _stopped = true;
        _engine.Running = false;
        if (_engineSource.Alive()) _engineSource!.Stop();
        if (_tyreSource.Alive()) _tyreSource!.Stop();
    }
}
