namespace CrumpleZone.Damage.Parts;

/// <summary>
/// One detachable part of a car (bumper, hood, trunk lid, door or wheel) with its own health.
///
/// Body parts: <c>assembled</c> (a fixed piece of the car) → <c>sway</c> once the health falls to
/// <see cref="sway_step"/> (a hinged part swings on its hinge within <see cref="MinLimit"/>..<see cref="MaxLimit"/>;
/// a part without a hinge falls off at once) → <c>disassembled</c> at 0 (it comes off, lies loose for ten seconds of
/// game time, then is parked hidden at its place until a repair). Wheels: <c>assembled</c> → <c>sway</c> (a bent
/// camber) → <c>disassembled</c> (gone; the car rides on a tiny wheel). <see cref="Repair"/> brings any state back.
///
/// While assembled a part is a plain child of the car. The hinge (with its light body) is made when the part first
/// works loose, connected to the car's main body.
/// </summary>
public sealed class DisassemblePart : Component
{
    public enum State
    {
        disassembled = 0,
        assembled = 1,
        sway = 2,
    }

    public const float LooseSeconds = 10f;
    public const float DefaultHealth = 25f;
    public const float DefaultSwayStep = 20f;
    public const float HingedMass = 1f;
    public const float UnhingedSwayMass = 500f;
    public const float UnhingedLooseMass = 50f;
    public const float LooseDrag = 5f;
    public const float BrokenWheelRadius = 0.02f;
    public const float MaxDamageCamber = 15f;

    private Coroutine? _cleanup;
    private bool _wheelMeasured;
    private readonly List<(Collider A, Collider B)> _ignored = new();

    // ---- settings ----

    /// <summary>Health now; what it is set to before creation is what a repair restores (doubled for wheels).</summary>
    public float part_health { get; set; } = DefaultHealth;
    /// <summary>Health at or below which the part works loose (doubled for wheels).</summary>
    public float sway_step { get; set; } = DefaultSwayStep;
    /// <summary>The part hangs on a hinge (doors, hoods, bumpers) rather than falling off at once.</summary>
    public bool useJoint { get; set; }
    /// <summary>Hinge place and axis in the part's frame (zero axis: its x axis).</summary>
    public Vector3 Anchor { get; set; }
    public Vector3 Axis { get; set; }
    /// <summary>Hinge limits while swinging (degrees; positive swings away from the body).</summary>
    public float MinLimit { get; set; }
    public float MaxLimit { get; set; }
    /// <summary>Force at which the swinging hinge gives way (infinite: it holds until the part's health runs out).</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;
    /// <summary>The part collides while it swings.</summary>
    public bool useColliderOnSway { get; set; }
    /// <summary>Turn rate (rad/s) a hinged part is given when it works loose, so that it visibly swings open.</summary>
    public float SwayKick { get; set; } = 2.5f;
    public List<CrashWindow> connectedWindows { get; set; } = new();
    /// <summary>Lamps that go dark when the part works loose.</summary>
    public List<GameObject> connectedLights { get; set; } = new();
    /// <summary>The part is a wheel (on the object of the vehicle package's wheel).</summary>
    public bool IsWheel { get; set; }
    /// <summary>The package wheel of a wheel part; unset, the one on the same object.</summary>
    public VehicleWheel? WheelCollider { get; set; }
    /// <summary>Box of the collider added when the part has none (in the part's frame); unset, from its meshes.</summary>
    public Bounds? ColliderBox { get; set; }
    /// <summary>Random source of the wheel's bent camber; unset, the manager's.</summary>
    public IDamageRandom? Random { get; set; }

    // ---- state ----

    public float originalPartHealth { get; private set; }
    public State currState { get; private set; } = State.assembled;
    public DisassembleManager? _disassembleManager { get; private set; }
    public Transform? CarPartsParent { get; private set; }
    public Vector3 origPosition { get; private set; }
    public Quaternion origRotation { get; private set; } = Quaternion.Identity;
    public Rigidbody? rb { get; private set; }
    public Collider? _collider { get; private set; }
    public HingeJoint? hj { get; private set; }
    public VehicleWheel? _wheelCollider => WheelCollider.Alive() ? WheelCollider : null;
    public float _originalWheelRadius { get; private set; }
    public bool _isWheel => IsWheel;

    /// <summary>A clean-up of the part lying loose is pending.</summary>
    public bool CleanupPending => _cleanup is { IsDone: false };

    public override void Awake()
    {
        BreakForce = float.PositiveInfinity;
        _disassembleManager = GetComponentInParent<DisassembleManager>();
        currState = State.assembled;
        if (IsWheel)
        {
            part_health *= 2f;
            sway_step *= 2f;
        }
        originalPartHealth = part_health;
        if (IsWheel)
        {
            WheelCollider ??= GetComponent<VehicleWheel>();
            return;
        }
        CarPartsParent = Transform.Parent;
        origPosition = Transform.LocalPosition;
        origRotation = Transform.LocalRotation;
        GameObject.Layer = DisassembleManager.AttachedLayer;
        _collider = GetComponent<Collider>();
        if (_collider == null)
        {
            var box = ColliderBox ?? MeshBounds();
            _collider = GameObject.AddComponent(new BoxCollider
            {
                Center = box.Center,
                Size = Vector3.Max(box.Size, new Vector3(0.05f)),
                Enabled = false,
            });
        }
        else
        {
            _collider.Enabled = false;
        }
    }

    public override void Start() => MeasureWheel();

    private void MeasureWheel()
    {
        if (!IsWheel || _wheelMeasured || !_wheelCollider.Alive()) return;
        _wheelMeasured = true;
        _originalWheelRadius = _wheelCollider!.Radius;
    }

    /// <summary>Sets the health a repair restores (and the health now), for set-ups after creation.</summary>
    public void SetHealth(float health, float swayStep)
    {
        part_health = health;
        originalPartHealth = health;
        sway_step = swayStep;
    }

    private IDamageRandom Rng => Random ?? _disassembleManager?.Random ?? (Random = new SeededDamageRandom(DamageSeeds.Next(GameObjectOrNull?.Name, 3)));

    // =====================================================================================
    // Damage
    // =====================================================================================

    /// <summary>Body damage: the health goes down, its windows crack, and the part works loose or comes off.</summary>
    public void Disassemble(float damage)
    {
        if (currState == State.disassembled || !float.IsFinite(damage)) return;
        part_health -= damage;
        foreach (var w in connectedWindows) if (w.Alive()) w.SetCrashedMaterial();
        if (part_health <= 0) Disassemble(State.disassembled);
        else if (part_health <= sway_step) Disassemble(State.sway);
    }

    /// <summary>Forces a state: <c>sway</c> loosens the part, <c>disassembled</c> takes it off; <c>assembled</c> changes nothing.</summary>
    public void Disassemble(State state)
    {
        if (IsWheel)
        {
            if (state == State.sway) BendWheel();
            else if (state == State.disassembled) RemoveWheel();
            return;
        }
        switch (state)
        {
            case State.sway:
                // A part that came off or already swings stays as it is.
                if (currState != State.assembled) return;
                Loosen();
                break;
            case State.disassembled:
                if (currState == State.disassembled) return;
                if (currState == State.assembled) Loosen();
                TakeOff();
                break;
        }
        DebugLog.Log($"[DisassemblePart] {Name}.Disassemble() currentState = {currState}");
    }

    /// <summary>Wheel damage: a bent camber at the sway step, the wheel gone at 0.</summary>
    public void DamageWheel(float damage)
    {
        if (currState == State.disassembled || !float.IsFinite(damage)) return;
        part_health -= damage;
        if (part_health <= 0) RemoveWheel();
        else if (currState != State.sway && part_health <= sway_step) BendWheel();
    }

    private void BendWheel()
    {
        if (currState != State.assembled) return;
        MeasureWheel();
        currState = State.sway;
        var wheel = _wheelCollider;
        if (wheel != null)
        {
            wheel.DamageCamber = Rng.Range(-MaxDamageCamber, MaxDamageCamber);
            wheel.IsDamaged = true;
        }
        DebugLog.Log($"[DisassemblePart] {Name}.DamageWheel() currentState = {currState}");
    }

    private void RemoveWheel()
    {
        if (currState == State.disassembled) return;
        MeasureWheel();
        currState = State.disassembled;
        var wheel = _wheelCollider;
        if (wheel != null)
        {
            wheel.SetModelVisible(false);
            wheel.Radius = BrokenWheelRadius;
        }
        DebugLog.Log($"[DisassemblePart] {Name}.DamageWheel() currentState = {currState}");
    }

    /// <summary>To <c>sway</c>: windows and lamps off; a hinged part swings, an unhinged one falls off.</summary>
    private void Loosen()
    {
        currState = State.sway;
        foreach (var w in connectedWindows) if (w.Alive()) w.TurnOff();
        foreach (var l in connectedLights) if (l.Alive()) l.SetActive(false);
        if (useJoint)
        {
            if (!MakeHinge()) return;
            if (useColliderOnSway && _collider.Alive()) _collider!.Enabled = true;
            SwingLimits();
            Kick();
        }
        else
        {
            GameObject.Layer = DisassembleManager.LooseLayer;
            currState = State.disassembled;
            var body = EnsureBody();
            body.Mass = UnhingedSwayMass;
            body.Drag = LooseDrag;
            body.AngularDrag = LooseDrag;
            Release();
        }
    }

    /// <summary>To <c>disassembled</c> from <c>sway</c>: the part comes off the car.</summary>
    private void TakeOff()
    {
        GameObject.Layer = DisassembleManager.LooseLayer;
        currState = State.disassembled;
        foreach (var w in connectedWindows) if (w.Alive()) w.TurnOff();
        if (useJoint)
        {
            if (useColliderOnSway && _collider.Alive()) _collider!.Enabled = true;
            if (hj.Alive())
            {
                SwingLimits();
                GameObject.Destroy(hj);
            }
            hj = null;
            OnJointBreak();
        }
        else
        {
            var body = EnsureBody();
            body.Mass = UnhingedLooseMass;
            Release();
        }
    }

    /// <summary>The hinge gave way (or the part's health ran out): it comes off the car.</summary>
    public void OnJointBreak()
    {
        DebugLog.Log($"[DisassemblePart] {Name} OnJointBreak()");
        Audio.LevelAudio.PlaySoundAt("part_off", Transform.Position, 0.7f);
        currState = State.disassembled;
        hj = null;
        Release();
    }

    /// <summary>The physics world broke the hinge.</summary>
    public override void OnJointBreak(float breakForce)
    {
        GameObject.Layer = DisassembleManager.LooseLayer;
        foreach (var w in connectedWindows) if (w.Alive()) w.TurnOff();
        OnJointBreak();
    }

    /// <summary>Collider on, off the car, clean-up pending. The part no longer meets its own car.</summary>
    private void Release()
    {
        var body = EnsureBody();
        if (_collider.Alive())
        {
            _collider!.Enabled = true;
            IgnoreOwnCar(_collider);
        }
        if (Transform.Parent != null) Transform.SetParent(null, true);
        body.WakeUp();
        StartCleanup();
    }

    private void StartCleanup()
    {
        if (_cleanup != null) StopCoroutine(_cleanup);
        _cleanup = IsActiveAndEnabled ? StartCoroutine(Cleanup()) : null;
    }

    private IEnumerator Cleanup()
    {
        yield return new WaitForSeconds(LooseSeconds);
        _cleanup = null;
        if (CarPartsParent == null || CarPartsParent.GameObject.IsDestroyed)
        {
            // The car is gone: so is the part.
            GameObject.Destroy(GameObject);
            yield break;
        }
        PutBack();
        if (_collider.Alive()) _collider!.Enabled = false;
        GameObject.SetActive(false);
    }

    // =====================================================================================
    // Repair
    // =====================================================================================

    /// <summary>Back on the car, whole, with its windows and lamps; any pending clean-up is dropped.</summary>
    public void Repair()
    {
        if (_cleanup != null) StopCoroutine(_cleanup);
        _cleanup = null;
        StopAllCoroutines();
        part_health = originalPartHealth;
        if (IsWheel)
        {
            MeasureWheel();
            var wheel = _wheelCollider;
            if (wheel != null)
            {
                wheel.SetModelVisible(true);
                if (_wheelMeasured) wheel.Radius = _originalWheelRadius;
                wheel.IsDamaged = false;
                wheel.DamageCamber = 0f;
            }
            currState = State.assembled;
            return;
        }
        GameObject.Layer = DisassembleManager.AttachedLayer;
        if (hj.Alive()) GameObject.Destroy(hj);
        hj = null;
        PutBack();
        if (_collider.Alive()) _collider!.Enabled = false;
        GameObject.SetActive(true);
        foreach (var w in connectedWindows)
        {
            if (!w.Alive()) continue;
            w.TurnOn();
            w.SetNormalMaterial();
        }
        foreach (var l in connectedLights) if (l.Alive()) l.SetActive(true);
        currState = State.assembled;
    }

    /// <summary>
    /// Shows a state without physics, for a replay that moves the part itself: <c>assembled</c> is a repair; <c>sway</c>
    /// and <c>disassembled</c> take its windows and lamps off, and a part that came off leaves the car, its collider off
    /// and no body of its own. A wheel shows its bend (<paramref name="camber"/>) or is gone.
    /// </summary>
    public void ShowState(State state, float camber = 0f)
    {
        if (state == currState && !(IsWheel && state == State.sway)) return;
        if (state == State.assembled)
        {
            Repair();
            return;
        }
        if (IsWheel)
        {
            var wheel = _wheelCollider;
            MeasureWheel();
            if (wheel != null)
            {
                wheel.IsDamaged = true;
                wheel.DamageCamber = float.IsFinite(camber) ? Math.Clamp(camber, -MaxDamageCamber, MaxDamageCamber) : 0f;
                wheel.SetModelVisible(state != State.disassembled);
                if (state == State.disassembled) wheel.Radius = BrokenWheelRadius;
            }
            currState = state;
            return;
        }
        StopAllCoroutines();
        _cleanup = null;
        foreach (var w in connectedWindows) if (w.Alive()) w.TurnOff();
        foreach (var l in connectedLights) if (l.Alive()) l.SetActive(false);
        if (rb.Alive()) rb!.IsKinematic = true;
        if (_collider.Alive()) _collider!.Enabled = false;
        if (state == State.disassembled)
        {
            GameObject.Layer = DisassembleManager.LooseLayer;
            if (Transform.Parent != null) Transform.SetParent(null, true);
        }
        currState = state;
    }

    /// <summary>The bend a damaged wheel shows (degrees), 0 for a part or a whole wheel.</summary>
    public float ShownCamber => IsWheel && _wheelCollider is { IsDamaged: true } w ? w.DamageCamber : 0f;

    /// <summary>Under its car at its place, without a body of its own.</summary>
    private void PutBack()
    {
        if (rb.Alive()) GameObject.Destroy(rb);
        rb = null;
        UnignoreOwnCar();
        if (CarPartsParent != null && !CarPartsParent.GameObject.IsDestroyed && Transform.Parent != CarPartsParent)
            Transform.SetParent(CarPartsParent, false);
        Transform.LocalPosition = origPosition;
        Transform.LocalRotation = origRotation;
    }

    // =====================================================================================
    // Hinge and body
    // =====================================================================================

    private Rigidbody? CarBody()
    {
        var body = _disassembleManager?.MainBody;
        if (body.Alive()) return body;
        for (var t = CarPartsParent ?? Transform.Parent; t != null; t = t.Parent)
        {
            var rbody = t.GameObject.GetComponent<Rigidbody>();
            if (rbody.Alive() && rbody != rb) return rbody;
        }
        return null;
    }

    /// <summary>The part's own light body, moving as the car does at its place.</summary>
    private Rigidbody EnsureBody()
    {
        if (rb.Alive()) return rb!;
        var car = CarBody();
        var box = ColliderBox ?? (_collider is BoxCollider bc ? new Bounds(bc.Center - bc.Size / 2, bc.Center + bc.Size / 2) : MeshBounds());
        rb = GameObject.AddComponent(new Rigidbody
        {
            Mass = HingedMass,
            CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative,
            Interpolation = RigidbodyInterpolation.None,
            CenterOfMass = box.Center,
        });
        if (car != null)
        {
            rb.Velocity = car.GetPointVelocity(Transform.TransformPoint(box.Center));
            rb.AngularVelocity = car.AngularVelocity;
        }
        if (IsActiveAndEnabled) StartCoroutine(InterpolateAfterAStep(rb));
        return rb;
    }

    private static IEnumerator InterpolateAfterAStep(Rigidbody body)
    {
        yield return WaitForFixedUpdate.Instance;
        yield return WaitForFixedUpdate.Instance;
        if (body.Alive()) body.Interpolation = RigidbodyInterpolation.Interpolate;
    }

    /// <summary>A locked hinge to the car's main body.</summary>
    private bool MakeHinge()
    {
        if (hj.Alive()) return true;
        var car = CarBody();
        if (car == null)
        {
            DebugLog.Log($"[DisassemblePart] {Name}.MakeHinge() no car body to hang on");
            return false;
        }
        EnsureBody();
        hj = GameObject.AddComponent(new HingeJoint
        {
            ConnectedBody = car,
            Anchor = Anchor,
            Axis = Axis,
            UseLimits = true,
            Limits = new JointLimits(),
            BreakForce = float.PositiveInfinity,
        });
        return true;
    }

    private void SwingLimits()
    {
        if (!hj.Alive()) return;
        hj!.Limits = new JointLimits { Min = MinLimit, Max = MaxLimit, Bounciness = 0.5f, BounceMinVelocity = 0.5f };
        hj.UseLimits = true;
        hj.BreakForce = BreakForce;
    }

    /// <summary>A push that swings the part open towards its far limit.</summary>
    private void Kick()
    {
        if (!rb.Alive() || SwayKick <= 0) return;
        var axis = Axis.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(Axis);
        var open = MathF.Abs(MaxLimit) >= MathF.Abs(MinLimit) ? MathF.Sign(MaxLimit) : MathF.Sign(MinLimit);
        rb!.AngularVelocity += Transform.TransformDirection(axis) * (SwayKick * open);
    }

    private void IgnoreOwnCar(Collider own)
    {
        var car = CarBody();
        if (car == null) return;
        foreach (var c in car.AttachedColliders)
        {
            if (c == own || c.IsDestroyed) continue;
            Physics.IgnoreCollision(own, c);
            _ignored.Add((own, c));
        }
    }

    private void UnignoreOwnCar()
    {
        foreach (var (a, b) in _ignored) Physics.IgnoreCollision(a, b, false);
        _ignored.Clear();
    }

    private Bounds MeshBounds() =>
        MeshRenderer.LocalBoundsUnder(GameObject) ?? new Bounds(new Vector3(-0.2f), new Vector3(0.2f));
}
