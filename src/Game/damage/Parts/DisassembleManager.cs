namespace CrumpleZone.Damage.Parts;

/// <summary>
/// The part manager of a car: spreads each hard collision over the car's detachable parts by the side it came from,
/// loosens or drops them all on request, swaps the body's scratch mask in three steps for the car's health, tells
/// how badly each side is damaged and puts everything back on a repair. It sits on the car's root, where the
/// vehicle controller finds it as its damage receiver.
/// </summary>
public sealed class DisassembleManager : Component, IVehicleDamageReceiver, ICarDamageParts
{
    /// <summary>Layer of parts on the car, and of parts lying loose.</summary>
    public const int AttachedLayer = LayerMask.CarParts;
    public const int LooseLayer = LayerMask.Debris;
    /// <summary>Impact vector component (car frame) from which a side counts as hit.</summary>
    public const float SideThreshold = 0.1f;
    public const float MinSpread = 0.5f;
    public const float MaxSpread = 1.5f;
    public const float SwayDelay = 3f;
    /// <summary>Detail masks of the three scratch steps.</summary>
    public const int ScratchStep1Mask = 3;
    public const int ScratchStep2Mask = 6;
    public const int ScratchStep3Mask = 9;

    /// <summary>The car's detachable parts; each may be unassigned. The first eight are the body parts.</summary>
    public sealed class DisassembleParts
    {
        public DisassemblePart? backBamper;
        public DisassemblePart? frontBamper;
        public DisassemblePart? frontHood;
        public DisassemblePart? backHood;
        public DisassemblePart? rightDoor;
        public DisassemblePart? leftDoor;
        public DisassemblePart? leftBackDoor;
        public DisassemblePart? rightBackDoor;
        public DisassemblePart? FR_Wheel;
        public DisassemblePart? FL_Wheel;
        public DisassemblePart? RR_Wheel;
        public DisassemblePart? RL_Wheel;

        /// <summary>Body parts in the order loosening and dropping go through them.</summary>
        public IEnumerable<DisassemblePart?> BodyParts() =>
            new[] { frontBamper, frontHood, backBamper, backHood, rightDoor, rightBackDoor, leftDoor, leftBackDoor };

        /// <summary>Every part in the order a repair goes through them.</summary>
        public IEnumerable<DisassemblePart?> RepairOrder() =>
            new[] { backBamper, frontBamper, backHood, frontHood, rightDoor, leftDoor, leftBackDoor, rightBackDoor, FL_Wheel, FR_Wheel, RR_Wheel, RL_Wheel };

        /// <summary>The assigned parts, each once.</summary>
        public IEnumerable<DisassemblePart> All() => RepairOrder().Where(p => p.Alive()).Select(p => p!).Distinct();
    }

    private Coroutine? _swaySequence;
    private VehicleChassis? _chassis;
    private BodyScratches? _scratches;
    private readonly List<CrashWindow> _windows = new();
    // Strength of the blows each side took since the last repair: front, back, left, right.
    private readonly float[] _sideHits = new float[4];

    /// <summary>
    /// Raised at the first crash of a car that loosens on its first crash, after control was taken away (the
    /// mode's driving buttons go with it).
    /// </summary>
    public event Action? FirstCrash;

    // ---- settings ----

    public DisassembleParts parts { get; set; } = new();
    /// <summary>Cleared on the first frame, before it is read: the manager never starts a sway by itself.</summary>
    public bool SwayOnStart { get; set; }
    /// <summary>The first collision loosens every body part (the ramp jump).</summary>
    public bool SwayOnFirstCrash { get; set; }
    /// <summary>The body material whose "_DetailMask" shows scratches.</summary>
    public Material? BodyProgDamageMaterial { get; set; }
    /// <summary>Paint meshes that show the scratches in their vertex colours (what our renderer draws).</summary>
    public List<MeshRenderer> ScratchMeshes { get; set; } = new();
    /// <summary>The detail masks, clean first; unset, the generated set.</summary>
    public List<Texture>? detailMasks { get; set; }
    /// <summary>Random source of the spread of damage over the parts; unset, one seeded by the car.</summary>
    public IDamageRandom? Random { get; set; }

    // ---- state ----

    /// <summary>The first collision has been handled.</summary>
    public bool isCrashed { get; private set; }
    public VehicleChassis? Chassis => _chassis.Alive() ? _chassis : null;
    /// <summary>Index of the detail mask shown now (0 clean).</summary>
    public int DetailMaskIndex { get; private set; }

    /// <summary>The car's main body: the body on the chassis' parent, else on the manager's object.</summary>
    public Rigidbody? MainBody
    {
        get
        {
            var fromChassis = Chassis?.Transform.Parent?.GameObject.GetComponent<Rigidbody>();
            if (fromChassis.Alive()) return fromChassis;
            var own = GetComponent<Rigidbody>();
            return own.Alive() ? own : null;
        }
    }

    /// <summary>Every window of the car (those of its parts and any others under it).</summary>
    public IReadOnlyList<CrashWindow> Windows => _windows;

    public override void Awake()
    {
        Random ??= new SeededDamageRandom(DamageSeeds.Next(Transform.Root.GameObject.Name, 1));
        detailMasks ??= DamageTextures.DetailMasks.ToList();
    }

    public override void Start()
    {
        if (!parts.FL_Wheel.Alive()) AdoptFrontLeftWheel();
        SwayOnStart = false;
        _chassis = GetComponentInChildren<VehicleChassis>(true);
        CollectWindows();
        _scratches = new BodyScratches(ScratchMeshes, Transform);
        ResetScratches();
    }

    /// <summary>A car without a front-left wheel part gets one on its front-left package wheel.</summary>
    private void AdoptFrontLeftWheel()
    {
        var wheel = GetComponent<VehicleController>()?.FrontLeftWheel;
        if (!wheel.Alive()) return;
        var part = wheel!.GetComponent<DisassemblePart>() ?? wheel.GameObject.AddComponent(new DisassemblePart { IsWheel = true });
        part.IsWheel = true;
        part.WheelCollider ??= wheel;
        part.SetHealth(100f, 70f);
        parts.FL_Wheel = part;
    }

    private void CollectWindows()
    {
        _windows.Clear();
        foreach (var p in parts.All())
            foreach (var w in p.connectedWindows)
                if (w.Alive() && !_windows.Contains(w)) _windows.Add(w);
        foreach (var w in GetComponentsInChildren<CrashWindow>(true))
            if (!_windows.Contains(w)) _windows.Add(w);
    }

    // =====================================================================================
    // Collisions
    // =====================================================================================

    /// <summary>
    /// One collision (a vector in the car's frame, a strength): each hit side's parts lose their share of
    /// |component| × strength, every share spread by a random factor 0.5..1.5.
    /// </summary>
    public void DisassembleCar(Vector3 collisionVector, float magnitude)
    {
        var v = collisionVector;
        var m = magnitude;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Z) || !float.IsFinite(m)) return;
        if (v.Z <= -SideThreshold)
        {
            var b = -v.Z * m;
            _sideHits[0] += MathF.Max(0f, b);
            Body(parts.frontBamper, b);
            Body(parts.frontHood, b);
            Body(parts.backBamper, 0.5f * b);
            Body(parts.backHood, 0.5f * b);
            Body(parts.rightDoor, 0.25f * b);
            Body(parts.leftDoor, 0.25f * b);
            Wheel(parts.FR_Wheel, b);
            Wheel(parts.FL_Wheel, b);
        }
        if (v.Z >= SideThreshold)
        {
            var b = v.Z * m;
            _sideHits[1] += MathF.Max(0f, b);
            Body(parts.frontBamper, 0.5f * b);
            Body(parts.frontHood, 0.5f * b);
            Body(parts.backBamper, b);
            Body(parts.backHood, b);
            Body(parts.rightBackDoor, 0.25f * b);
            Body(parts.leftBackDoor, 0.25f * b);
            Wheel(parts.RR_Wheel, b);
            Wheel(parts.RL_Wheel, b);
        }
        if (v.X <= -SideThreshold)
        {
            var b = -v.X * m;
            _sideHits[3] += MathF.Max(0f, b);
            Body(parts.rightDoor, b);
            Body(parts.rightBackDoor, b);
            Wheel(parts.FR_Wheel, b);
            Wheel(parts.RR_Wheel, b);
        }
        if (v.X >= SideThreshold)
        {
            var b = v.X * m;
            _sideHits[2] += MathF.Max(0f, b);
            Body(parts.leftDoor, b);
            Body(parts.leftBackDoor, b);
            Wheel(parts.FL_Wheel, b);
            Wheel(parts.RL_Wheel, b);
        }
    }

    private float Spread() => (Random ??= new SeededDamageRandom(1)).Range(MinSpread, MaxSpread);

    private void Body(DisassemblePart? part, float amount)
    {
        if (!part.Alive()) return;
        part!.Disassemble(amount * Spread());
    }

    private void Wheel(DisassemblePart? part, float amount)
    {
        if (!part.Alive()) return;
        part!.DamageWheel(amount * Spread());
    }

    /// <summary>The first collision of a car that loosens on its first crash.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (!SwayOnFirstCrash || isCrashed) return;
        var own = GetComponent<Rigidbody>();
        if (own != null && collision.Rigidbody == own) return;
        var controller = GetComponent<VehicleController>();
        if (controller.Alive()) controller!.CanControl = false;
        FirstCrash?.Invoke();
        isCrashed = true;
        SwayInstant();
    }

    // =====================================================================================
    // Operations on all parts
    // =====================================================================================

    /// <summary>Body damage to the eight body parts (a hard blow from above or below); wheels untouched.</summary>
    public void DamageAllParts(float dmg)
    {
        foreach (var p in parts.BodyParts()) if (p.Alive()) p!.Disassemble(dmg);
    }

    /// <summary>Every body part works loose now (a pending delayed sway is dropped).</summary>
    public void SwayInstant()
    {
        if (_swaySequence != null) StopCoroutine(_swaySequence);
        _swaySequence = null;
        foreach (var p in parts.BodyParts()) if (p.Alive()) p!.Disassemble(DisassemblePart.State.sway);
    }

    /// <summary>Every body part works loose after three seconds of real time.</summary>
    public Coroutine Sway()
    {
        if (_swaySequence != null) StopCoroutine(_swaySequence);
        _swaySequence = StartCoroutine(SwaySequence());
        return _swaySequence;
    }

    private IEnumerator SwaySequence()
    {
        yield return new WaitForSecondsRealtime(SwayDelay);
        _swaySequence = null;
        SwayInstant();
    }

    /// <summary>Every body part comes off (the car's explosion).</summary>
    public void DisassembleEverything()
    {
        foreach (var p in parts.BodyParts()) if (p.Alive()) p!.Disassemble(DisassemblePart.State.disassembled);
    }

    /// <summary>Clean paint, then every part back on the car, whole.</summary>
    public void Repair()
    {
        Array.Clear(_sideHits);
        ResetScratches();
        foreach (var p in parts.RepairOrder()) if (p.Alive()) p!.Repair();
    }

    // =====================================================================================
    // Stages and scratches
    // =====================================================================================

    /// <summary>0 unassigned or on the car, 1 swinging (or a bent wheel), 2 off.</summary>
    public static int GetPartStage(DisassemblePart? part)
    {
        if (!part.Alive()) return 0;
        return part!.currState switch
        {
            DisassemblePart.State.sway => 1,
            DisassemblePart.State.disassembled => 2,
            _ => 0,
        };
    }

    public int GetFrontStage() => GetPartStage(parts.frontBamper) + GetPartStage(parts.frontHood);
    public int GetBackStage() => GetPartStage(parts.backBamper) + GetPartStage(parts.backHood);
    public int GetLeftStage() => GetPartStage(parts.leftDoor) + GetPartStage(parts.leftBackDoor);
    public int GetRightStage() => GetPartStage(parts.rightDoor) + GetPartStage(parts.rightBackDoor);

    /// <summary>Parts off the car (wheels included).</summary>
    public int DetachedPartCount => parts.All().Count(p => p.currState == DisassemblePart.State.disassembled);

    /// <summary>Parts swinging loose, and bent wheels.</summary>
    public int SwayingPartCount => parts.All().Count(p => p.currState == DisassemblePart.State.sway);

    /// <summary>Windows cracked or gone.</summary>
    public int BrokenWindowCount => _windows.Count(w => w.Alive() && w.IsBroken);

    /// <summary>How hard each side was hit since the last repair, the hardest-hit side 1 (the scratches gather there).</summary>
    public SideWear Wear
    {
        get
        {
            var max = _sideHits.Max();
            return max > 0f ? new SideWear(_sideHits[0] / max, _sideHits[1] / max, _sideHits[2] / max, _sideHits[3] / max) : default;
        }
    }

    public void ResetScratches() => SetDetailMask(0);
    public void SetScratchesStep1() => SetDetailMask(ScratchStep1Mask);
    public void SetScratchesStep2() => SetDetailMask(ScratchStep2Mask);
    public void SetScratchesStep3() => SetDetailMask(ScratchStep3Mask);

    /// <summary>Shows a detail mask; an index beyond the loaded masks takes the last one there is.</summary>
    private void SetDetailMask(int index)
    {
        var masks = detailMasks;
        if (masks == null || masks.Count == 0)
        {
            DetailMaskIndex = 0;
            return;
        }
        index = Math.Clamp(index, 0, masks.Count - 1);
        DetailMaskIndex = index;
        var mask = masks[index];
        BodyProgDamageMaterial?.SetTexture(Material.DetailMask, mask);
        _scratches ??= new BodyScratches(ScratchMeshes, GameObjectOrNull != null ? Transform : null);
        _scratches.Apply(index == 0 ? null : mask, Wear);
    }
}
