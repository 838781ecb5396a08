using CrumpleZone.Crash.Score;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Navigation;

namespace CrumpleZone.Freemode.Run;

/// <summary>
/// "FreeRoamHudCheck", a developer scene: the city map already started, with the waypoint arrow pointing at a
/// mission zone, the secret-room pointer on and a drift combo on the screen, to look at the free-roam HUD in one shot.
/// </summary>
public static class FreeRoamHudCheck
{
    public const string Name = "FreeRoamHudCheck";

    [GameScene(Name, 9500)]
    public static void Build(Scene scene)
    {
        MapBuilder.Build(MapScenes.FreemodeAccCity);
        new GameObject("HudCheckDriver").AddComponent<HudCheckDriver>();
    }

    private sealed class HudCheckDriver : Component
    {
        public override void Start() => StartCoroutine(Show());

        private IEnumerator Show()
        {
            yield return null;
            StartFreemodePanel.Instance?.StartFreemode();
            yield return new WaitForSeconds(1f);
            var zone = GameObject.FindObjectOfType<MissionStartZone>();
            WaypointArrow.ShowArrow();
            if (WaypointArrow.Instance != null && zone != null) WaypointArrow.Instance.Target = zone.Transform.Position;
            while (true)
            {
                ScoreCanvas.ShowScore(1260, ScoreType.drift, 3, 0.7f);
                yield return new WaitForSeconds(0.5f);
            }
        }
    }
}
