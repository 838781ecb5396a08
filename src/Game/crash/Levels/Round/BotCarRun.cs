using CrumpleZone.Crash.Cameras;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The head-on-car test's bot: let loose when the player's car is, it drives at the player. When the two are
/// <see cref="PreCrashDistance"/> apart the impact is called: the driving screen goes, the end camera takes over
/// beside the road <see cref="EndCameraLead"/> ahead of the player and slides towards the bot while watching the
/// player. At the round's end the camera slides back to the player's car and the bot's driver stops.
/// </summary>
public sealed class BotCarRun : Component, IRoundPart
{
    public float PreCrashDistance { get; set; } = 35f;
    /// <summary>How far ahead of the player's car (m, along z) the end camera is put at the crash.</summary>
    public float EndCameraLead { get; set; } = 25f;
    /// <summary>The end camera (its object), carrying a <see cref="CamSlide"/> and a <see cref="CameraFollow"/>.</summary>
    public GameObject? EndCamera { get; set; }

    public bool BotReleased { get; private set; }

    /// <summary>The bot car (its object), or null when the bot container found none.</summary>
    public static GameObject? BotCar => BotCarContainer.Instance?.currCar?.GameObject;

    public void OnReleased(CrashLevelController level)
    {
        var ai = BotCar?.GetComponent<VehicleAI>();
        if (ai == null) return;
        ai.Enabled = true;
        BotReleased = true;
    }

    public override void Update()
    {
        var level = GetComponent<CrashLevelController>();
        if (level == null || level.Impacted) return;
        var player = level.PlayerCar;
        var bot = BotCar;
        if (player == null || bot == null) return;
        if (Vector3.Distance(player.Transform.Position, bot.Transform.Position) < PreCrashDistance) level.Impact();
    }

    public void OnImpact(CrashLevelController level)
    {
        // The crash plays as a film: the rest of the driving screen (clock, round buttons, health) goes too.
        Hud.LevelCanvasController.PlayerEnteredTrigger();
        var player = level.PlayerCar;
        var chase = LevelLinks.ChaseCamera();
        if (chase != null) chase.GameObject.SetActive(false);
        if (!EndCamera.Alive()) return;
        EndCamera!.SetActive(true);
        if (player != null)
        {
            var p = EndCamera.Transform.Position;
            EndCamera.Transform.Position = new Vector3(p.X, p.Y, player.Transform.Position.Z + EndCameraLead);
        }
        var bot = BotCar;
        if (bot != null) EndCamera.GetComponent<CamSlide>()?.StartSlide(bot.Transform);
        var follow = EndCamera.GetComponent<CameraFollow>();
        if (follow != null && player != null) follow.target = player.Transform;
    }

    public void OnRoundEnd(CrashLevelController level)
    {
        var player = level.PlayerCar;
        if (EndCamera.Alive() && player != null) EndCamera!.GetComponent<CamSlide>()?.StartSlide(player.Transform);
        var ai = BotCar?.GetComponent<VehicleAI>();
        if (ai.Alive()) ai!.Enabled = false;
    }
}
