/*
 * Glides the pre-start camera along a list of checkpoints and then gives the view back to the race
 * camera. Start lines the two cameras up and swaps them. MoveToCheckPoints then starts the
 * coroutine that does the whole flight, with Flying set until it ends.
 */
namespace CrumpleZone.Freemode.Navigation;

/// <summary>
/// The fly-over before a mission: a camera glides from checkpoint to checkpoint, rests at each, then hands back to
/// the race camera.
/// </summary>
public sealed class ShowCheckPoints : SceneInstance<ShowCheckPoints>
{
    public const float ArriveDistance = 5f;
    public const float RestSeconds = 1.5f;
    public const float EndSeconds = 3f;

    public GameObject? preStartCamera { get; set; }
    public GameObject? raceCamera { get; set; }
    public List<Transform> currentCheckPoints { get; set; } = new();
    public int currentCP { get; private set; }
    public float movementSpeed { get; set; } = 60f;
    public bool Flying { get; private set; }

    public override void Start()
    {
        // Without both cameras nothing is swapped, so the race camera stays on.
        if (!preStartCamera.Alive() || !raceCamera.Alive()) return;
        preStartCamera!.Transform.SetPositionAndRotation(raceCamera!.Transform.Position, raceCamera.Transform.Rotation);
        preStartCamera.SetActive(true);
        raceCamera.SetActive(false);
    }

    public void MoveToCheckPoints()
    {
        // The Flying check keeps two coroutines from pulling at the same camera.
        if (Flying || !preStartCamera.Alive()) return;
        StartCoroutine(FlyOver());
    }

    private IEnumerator FlyOver()
    {
        Flying = true;
        var cam = preStartCamera!.Transform;
        for (; currentCP < currentCheckPoints.Count; currentCP++)
        {
            var cp = currentCheckPoints[currentCP];
            // A checkpoint destroyed on the way ends its glide; the rest that follows still runs.
            while (!cp.GameObject.IsDestroyed && Vector3.Distance(cam.Position, cp.Position) > ArriveDistance)
            {
                var to = cp.Position - cam.Position;
                // Capped at the remaining distance so a long frame cannot overshoot: 0.2 s at 60
                // gives 12, cut to 8 when 8 remain.
                var step = MathF.Min(to.Length(), movementSpeed * Time.DeltaTime);
                if (to.LengthSquared() > 1e-6f) cam.Position += Vector3.Normalize(to) * step;
                yield return null;
            }
            yield return new WaitForSecondsRealtime(RestSeconds);
        }
        yield return new WaitForSecondsRealtime(EndSeconds);
        preStartCamera.SetActive(false);
        if (raceCamera.Alive()) raceCamera!.SetActive(true);
        Flying = false;
    }
}
