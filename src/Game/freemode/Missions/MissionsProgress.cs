using CrumpleZone.UI;

namespace CrumpleZone.Freemode.Missions;

/// <summary>The label counting the missions finished in this visit of the map ("MISSIONS 1/51"); hidden until one is.</summary>
public sealed class MissionsProgress : SceneInstance<MissionsProgress>
{
    public UiText? progressText { get; private set; }

    public override void Awake()
    {
        base.Awake();
        progressText = GetComponentInChildren<UiText>(includeInactive: true);
        GameObject.SetActive(false);
    }

    public void RefreshMissionsProgress()
    {
        var c = MissionsContainer.Instance;
        if (c == null) return;
        GameObject.SetActive(true);
        if (progressText.Alive())
            progressText!.Text = "MISSIONS " + c.GetFinishedMissionsCount().ToString(CultureInfo.InvariantCulture) + "/" + c.GetTotalMissionsCount().ToString(CultureInfo.InvariantCulture);
    }
}
