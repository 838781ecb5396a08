namespace CrumpleZone.Crash;

/// <summary>
/// One lamp of a start gantry: its <see cref="Range"/> says how far it shines (0.5 dark, 7 lit) and its renderer
/// glows with it.
/// </summary>
public sealed class CountdownLamp : Component
{
    private float _range = 0.5f;

    /// <summary>Colour of the lamp when lit.</summary>
    public Color LitColor { get; set; } = new(255, 60, 40);
    /// <summary>The lamp's visible glass (found on the object when not set).</summary>
    public MeshRenderer? Renderer { get; set; }

    public float Range
    {
        get => _range;
        set
        {
            _range = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            Apply();
        }
    }

    public bool IsLit => _range > 1f;

    public override void Awake()
    {
        Renderer ??= GetComponent<MeshRenderer>();
        Apply();
    }

    private void Apply()
    {
        var r = Renderer;
        if (!r.Alive() || r!.Material == null) return;
        r.Material.Emission = IsLit ? LitColor : LitColor.Scale(0.08f);
    }
}

/// <summary>
/// The start-lamp countdown: red, red, yellow, green, one second of game time each (it follows slow motion and
/// pause). The green lamps stay lit at the end.
/// </summary>
public sealed class CountdownLamps : Component
{
    public const float DarkRange = 0.5f;
    public const float LitRange = 7f;
    public const float StepSeconds = 1f;

    public List<CountdownLamp> green { get; set; } = new();
    public List<CountdownLamp> yellow { get; set; } = new();
    public List<CountdownLamp> red { get; set; } = new();

    /// <summary>The step on show: 3, 2, 1, 0, or -1 before the countdown.</summary>
    public int Counter { get; private set; } = -1;

    public override void Start() => Normalise();

    /// <summary>Every lamp dark.</summary>
    public void Normalise()
    {
        foreach (var l in green.Concat(yellow).Concat(red))
        {
            if (l.Alive()) l.Range = DarkRange;
        }
    }

    public void StartCountdown()
    {
        StopAllCoroutines();
        StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        for (var counter = 3; counter >= 0; counter--)
        {
            Counter = counter;
            Normalise();
            var group = counter >= 2 ? red : counter == 1 ? yellow : green;
            foreach (var l in group)
            {
                if (l.Alive()) l.Range = LitRange;
            }
            yield return new WaitForSeconds(StepSeconds);
        }
    }
}
