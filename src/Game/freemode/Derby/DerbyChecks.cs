using System.Numerics;
using System.Collections;

namespace CrumpleZone.Freemode.Derby;

/// <summary>
/// Developer scenes of the derby, to look at it in one shot: "DerbyFightCheck" is a free derby on the construction
/// site with three bots, two of them wrecked (burning hulks) a moment after START while the third fights on;
/// "DerbyWinCheck" wrecks every bot, so the slow-motion win and its results panel follow.
/// </summary>
public static class DerbyChecks
{
    public const string FightCheck = "DerbyFightCheck";
    public const string WinCheck = "DerbyWinCheck";

    [GameScene(FightCheck, 9510)]
    public static void Fight(Scene scene) => Build(2);

    [GameScene(WinCheck, 9511)]
    public static void Win(Scene scene) => Build(3);

    private static void Build(int wreck)
    {
        if (SessionData.Instance is { } session) session.IsStartDerbyTrial = false;
        DerbyArenaBuilder.Build(DerbyArenas.Construction);
        new GameObject("DerbyCheckDriver").AddComponent(new DerbyCheckDriver { Wreck = wreck });
    }

    private sealed class DerbyCheckDriver : Component
    {
        public int Wreck { get; set; }

        public override void Start() => StartCoroutine(Show());

        private IEnumerator Show()
        {
            yield return null;
            var derby = DerbyBotsContainer.Instance;
            if (derby == null) yield break;
            derby.BotsCount = 3;
            GameObject.FindObjectOfType<StartDerbyPanel>()?.StartDerby();
            yield return new WaitForSeconds(1.5f);
            var healths = derby.CarHealths.ToList();
            var wrecked = Math.Min(Wreck, healths.Count);
            for (var i = 0; i < wrecked; i++)
            {
                healths[i].WreckCar();
                yield return new WaitForSecondsRealtime(0.2f);
            }
            if (wrecked >= healths.Count) yield break;
            // The fight check then lays the burning hulks in front of the scene camera once the bots' own death
            // shots are over, and the camera stays and keeps them in view while the fight goes on around them.
            yield return new WaitForSecondsRealtime(Damage.CarHealth.BotDeathLookTime + 0.5f);
            var cam = SceneCameraController.Instance;
            if (cam == null) yield break;
            var at0 = cam.Transform.Position;
            var fwd = cam.Transform.Forward;
            fwd = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            for (var i = 0; i < wrecked; i++)
            {
                var at = new Vector3(at0.X, 0.6f, at0.Z) + fwd * 16f + right * (i == 0 ? -4.5f : 4.5f);
                healths[i].Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0, i == 0 ? 60f : -70f, 0));
                var body = healths[i].GetComponent<Rigidbody>();
                if (body == null) continue;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            cam.EnableLookAt(healths[0].Transform);
        }
    }
}
