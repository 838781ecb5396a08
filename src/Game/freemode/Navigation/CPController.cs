namespace CrumpleZone.Freemode.Navigation;

/// <summary>The guided route: checkpoints switched on one after the other, with an instruction for each.</summary>
public sealed class CPController : SceneInstance<CPController>
{
    public const string FirstText = "exit the garage";
    public const string NextText = "drive to the checkpoint";
    public const string ChangeTrigger = "MissionChange";

    public List<Transform> CheckPoints { get; set; } = new();
    public Transform? currCP { get; private set; }
    public int CPCounter { get; private set; }
    public UiText? missionText { get; set; }
    public GameObject? MissionTextBack { get; set; }

    public override void Awake()
    {
        base.Awake();
        MissionTextBack?.SetActive(false);
    }

    public void StartCP()
    {
        if (CheckPoints.Count == 0) return;
        CPCounter = 0;
        currCP = CheckPoints[0];
        currCP.GameObject.SetActive(true);
        DebugLog.Log($"[CPController].StartCP() {currCP.GameObject.Name}");
        MissionTextBack?.SetActive(true);
        if (missionText.Alive()) missionText!.Text = FirstText;
    }

    public void NextCP()
    {
        if (currCP == null || CPCounter + 1 >= CheckPoints.Count) return;
        MissionTextBack?.GetComponent<UiAnimator>()?.SetTrigger(ChangeTrigger);
        if (missionText.Alive()) missionText!.Text = NextText;
        currCP.GameObject.SetActive(false);
        CPCounter++;
        currCP = CheckPoints[CPCounter];
        currCP.GameObject.SetActive(true);
    }
}

/// <summary>The arrow of the guided route: hidden at first; while shown it looks at the route's active checkpoint.</summary>
public sealed class ArrowScript : Component
{
    public override void Awake() => GameObject.SetActive(false);

    public override void LateUpdate()
    {
        var cp = CPController.Instance?.currCP;
        if (cp != null) Transform.LookAt(cp.Position);
    }
}

/// <summary>A checkpoint of the guided route: driving through it moves the route on.</summary>
public sealed class GuideCheckpoint : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!Collectibles.PickupTrigger.IsPlayer(other)) return;
        if (CPController.Instance?.currCP == Transform) CPController.Instance.NextCP();
    }
}
