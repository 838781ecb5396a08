namespace CrumpleZone.Damage.Breakables;

/// <summary>A sound a prop can play: a named effect of the sound system, its volume and whether it plays at start.</summary>
public sealed class PropSound
{
    public PropSound(string clip) => Clip = clip;

    public string Clip { get; }
    public float Volume { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }
    /// <summary>Times it was played (for tests and the report).</summary>
    public int Plays { get; private set; }

    /// <summary>Plays it, from <paramref name="at"/> when given.</summary>
    public void Play(System.Numerics.Vector3? at = null)
    {
        Plays++;
        if (at is { } p) LevelAudio.PlaySoundAt(Clip, p, Volume);
        else LevelAudio.PlaySound(Clip, Volume);
    }
}

/// <summary>One effect of a breakable prop: where it appears, what it shows and sounds; it plays at most once.</summary>
public sealed class uniqueEffects
{
    public bool hasPlayed { get; private set; }
    public Transform? effectTransform { get; set; }
    /// <summary>The effect shown (from the effect pool).</summary>
    public EffectTemplate? playEffect { get; set; }
    public PropSound? playSound { get; set; }

    public bool getPlayedStatus() => hasPlayed;

    public void setPlayedStatus() => hasPlayed = true;
}

/// <summary>
/// A street prop that breaks when the player's car drives through it. It stands still (its bodies kinematic) until
/// the car reaches the trigger in front of it (<see cref="PreCollisionTrigger"/>), then reacts physically. When the
/// car hits it, it may play a random sound (never for the first prop hit in a scene, however many of the car's
/// colliders touch it), and when the car was faster
/// than <see cref="minVelocityToDestroy"/> its effects play once each and <see cref="destroyObjects"/> are removed. Five
/// seconds of game time after the first hit the prop is switched off.
/// </summary>
public sealed class CollisionDestroy : Component
{
    public const float DeactivateDelay = 5f;
    public const float EffectVolume = 0.2f;

    /// <summary>The scene in which a prop has been hit (sounds play from the second prop on).</summary>
    private static Scene? _playNowScene;
    private bool _hit;
    private bool _mayPlay;

    static CollisionDestroy() => Engine.ResetHooks += () => _playNowScene = null;

    /// <summary>Some prop of the current scene has been hit already.</summary>
    public static bool playNow => _playNowScene != null && _playNowScene == SceneManager.ActiveScene;

    // ---- settings (scene data) ----

    /// <summary>Speed of the hitting body (m/s) above which the effects play and the objects go.</summary>
    public int minVelocityToDestroy { get; set; } = 5;
    public List<uniqueEffects> effects { get; set; } = new();
    public List<PropSound> defaultAudioToPlay { get; set; } = new();
    /// <summary>Objects removed by a hard enough hit (the intact lamp glass, a sign's face).</summary>
    public List<GameObject> destroyObjects { get; set; } = new();
    /// <summary>The trigger in front of the prop.</summary>
    public PreCollisionTrigger? triggerComponent { get; set; }
    /// <summary>Seed of the sound choice.</summary>
    public int Seed { get; set; } = 1;

    // ---- state ----

    public int i { get; private set; }
    public bool playedAudio { get; private set; }
    /// <summary>The prop's bodies.</summary>
    public List<Rigidbody> streetComponent { get; } = new();
    public int randomIndex { get; private set; }
    /// <summary>The hard hit happened (effects played, objects removed).</summary>
    public bool Destroyed { get; private set; }
    private Random _random = new(1);

    public override void Awake() => _random = new Random(Seed);

    public override void Start()
    {
        streetComponent.Clear();
        streetComponent.AddRange(GetComponentsInChildren<Rigidbody>(true));
        foreach (var body in streetComponent)
        {
            body.IsKinematic = true;
            body.DetectCollisions = true;
        }
    }

    /// <summary>The car is about to arrive: the prop's bodies react physically from now on.</summary>
    public void SetNonStatic()
    {
        foreach (var body in streetComponent)
        {
            if (!body.Alive()) continue;
            body.IsKinematic = false;
            body.DetectCollisions = true;
        }
        DebugLog.Log("setNonStatic");
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!DestructionTags.IsTagged(collision, DestructionTags.Player)) return;

        // A car touches a prop with several colliders at once; whether this prop may sound is settled at its first
        // contact, so the first prop of the scene stays silent however many contacts its hit brings.
        if (!_hit)
        {
            _hit = true;
            _mayPlay = playNow;
            StartCoroutine(DeactivateLater());
        }
        if (_mayPlay && !playedAudio) PlayRandomSound();
        _playNowScene = SceneManager.ActiveScene;

        // The speed it hit with: the velocity from before the step that resolved the contact.
        var speed = collision.RelativeVelocity.Length();
        if (speed <= minVelocityToDestroy) return;
        Destroyed = true;
        for (i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e == null || e.getPlayedStatus()) continue;
            e.setPlayedStatus();
            var at = e.effectTransform != null && !e.effectTransform.GameObject.IsDestroyed ? e.effectTransform : Transform;
            if (e.playEffect != null) EffectPool.Spawn(e.playEffect, at.Position, at.Rotation, 3f);
            if (e.playSound != null)
            {
                e.playSound.Volume = EffectVolume;
                e.playSound.Play(at.Position);
            }
        }
        foreach (var go in destroyObjects)
        {
            if (go.Alive()) GameObject.Destroy(go);
        }
    }

    private void PlayRandomSound()
    {
        if (defaultAudioToPlay.Count == 0)
        {
            DebugLog.Log("Please add Audio Source " + $"{Name}: no sounds to play");
            return;
        }
        randomIndex = _random.Next(defaultAudioToPlay.Count);
        var sound = defaultAudioToPlay[randomIndex];
        sound.PlayOnAwake = false;
        sound.Volume = EffectVolume;
        sound.Play(Transform.Position);
        playedAudio = true;
        DebugLog.Log(Name + " [CollisionDestroy].playAudio()");
    }

    private IEnumerator DeactivateLater()
    {
        yield return new WaitForSeconds(DeactivateDelay);
        GameObject.SetActive(false);
    }
}

/// <summary>
/// The trigger volume in front of a breakable prop: when the player's car enters it, the prop's bodies stop being
/// fixed, so the prop reacts physically when the car arrives.
/// </summary>
public sealed class PreCollisionTrigger : Component
{
    public CollisionDestroy? _collisionDestroy { get; private set; }

    public override void Start() => _collisionDestroy = GetComponentInParent<CollisionDestroy>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!DestructionTags.IsTagged(other, DestructionTags.Player)) return;
        if (_collisionDestroy.Alive()) _collisionDestroy!.SetNonStatic();
    }
}
