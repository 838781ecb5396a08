using CrumpleZone.Freemode.Collectibles;

namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// A checkpoint placed with the map (the slingshot pad's): hidden in a mission run until the mission shows it, it
/// hands its start delay to whoever listens (the pad), then counts once for its mission.
/// </summary>
public sealed class PropCheckpoint : Checkpoint
{
    public float _delayCheckpointActivation { get; set; } = 1f;
    public bool NeedToDestroy { get; set; }
    public bool IsMission { get; set; } = true;
    public GameObject? Renderer { get; set; }
    /// <summary>Raised on entry with the start delay.</summary>
    public event Action<int>? PlayerEnteredCheckPoint;

    public bool _checked { get; private set; }
    public bool _coroutineStarted { get; private set; }

    public override void Awake()
    {
        if (IsMission) _missionController = GetComponentInParent<MissionController>();
        if (SessionData.Instance is { StartMission: true }) GameObject.SetActive(false);
    }

    /// <summary>Ready to be passed again (the mission is played once more in the same visit).</summary>
    public void ResetForRun()
    {
        _checked = false;
        StartDelay = 0;
        if (Renderer.Alive()) Renderer!.SetActive(true);
        GameObject.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (_coroutineStarted || !PickupTrigger.IsPlayer(other)) return;
        if (Renderer.Alive()) Renderer!.SetActive(false);
        var delay = StartDelay;
        StartDelay = 0;
        PlayerEnteredCheckPoint?.Invoke(delay);
        if (IsMission && SessionData.Instance is { StartMission: true } && !_checked)
        {
            _checked = true;
            Mission?.PlayerEnteredCheckPoint();
        }
        if (NeedToDestroy) GameObject.Destroy(GameObject);
    }

    public void ExitOnCheckpoint()
    {
        if (_coroutineStarted) return;
        StartCoroutine(ShowAgain());
    }

    private System.Collections.IEnumerator ShowAgain()
    {
        _coroutineStarted = true;
        yield return new WaitForSecondsRealtime(_delayCheckpointActivation);
        _coroutineStarted = false;
        if (Renderer.Alive()) Renderer!.SetActive(true);
    }
}
