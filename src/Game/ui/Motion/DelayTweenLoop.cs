namespace CrumpleZone.UI;

/// <summary>
/// Plays an animation again after a pause: <see cref="RestartWithDelay"/> waits the given seconds of real time, while
/// its object is active, then restarts <see cref="State"/> of the animator. Switching the object off drops the wait.
/// Bound to the animation's end, it makes a loop with a rest between the rounds.
/// </summary>
public sealed class DelayTweenLoop : Component
{
    private Coroutine? _wait;

    /// <summary>The animation; unset, the animator on this object.</summary>
    public UiAnimator? Animation { get; set; }
    /// <summary>The state to restart; unset, the animator's default state.</summary>
    public string? State { get; set; }
    /// <summary>Restarts the animation this long after each of its ends (s of real time); 0 or less: only when asked.</summary>
    public float LoopDelay { get; set; }

    public bool Waiting => _wait is { IsDone: false };

    public override void Awake()
    {
        Animation ??= GetComponent<UiAnimator>();
        if (Animation.Alive() && LoopDelay > 0f) Animation!.StateEnded += OnEnded;
    }

    public override void OnDestroy()
    {
        if (Animation.Alive()) Animation!.StateEnded -= OnEnded;
    }

    public override void OnDisable()
    {
        if (_wait != null) StopCoroutine(_wait);
        _wait = null;
    }

    private void OnEnded(string state)
    {
        if (state == (State ?? Animation?.DefaultState)) RestartWithDelay(LoopDelay);
    }

    public void RestartWithDelay(float delay)
    {
        if (GameObjectOrNull is not { ActiveInHierarchy: true }) return;
        if (_wait != null) StopCoroutine(_wait);
        _wait = StartCoroutine(Restart(delay));
    }

    private IEnumerator Restart(float delay)
    {
        yield return new WaitForSecondsRealtime(MathF.Max(0f, delay));
        _wait = null;
        var state = State ?? Animation?.DefaultState;
        if (Animation.Alive() && state != null) Animation!.Play(state);
    }
}
