using System.Collections;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The trigger volume in front of the obstacle of the side-impact, two-car side-impact and ramp tests. The first body
/// to enter it makes the level of the active scene record the impact; 7 s of real time later (slow motion does not
/// stretch the wait) the time scale goes back to 1, the round-end panel opens and driving is taken away.
/// Later entries are ignored.
/// </summary>
public sealed class ImpactTrigger : Component, IBodyTriggerReceiver
{
    public const float RoundEndDelay = 7f;

    public bool triggered { get; private set; }

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        if (body == null || triggered) return;
        Controller()?.Impact();
        triggered = true;
        StartCoroutine(EndRound());
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }

    private static IEnumerator EndRound()
    {
        yield return new WaitForSecondsRealtime(RoundEndDelay);
        PauseState.SetTimeScale(1f);
        var level = Controller();
        level?.ShowRoundStat();
        level?.TakeControlAway();
    }

    /// <summary>The controller this trigger serves, picked by the active scene's name; none for any other scene.</summary>
    public static ImpactTestController? Controller() => SceneManager.ActiveScene.Name switch
    {
        CrashTestCatalog.SideImpactCrashTest => SideImpactGameController.Instance,
        CrashTestCatalog.SideImpact2CarsCrashTest => SideImpact2CarsGameController.Instance,
        CrashTestCatalog.RampCrashTest => RampCrashTestGameController.Instance,
        _ => null,
    };
}

/// <summary>
/// The trigger just before the head-on test's block: on the first body's entry the level records the impact and
/// driving is taken away; 3 s of game time later the round-end panel opens.
/// </summary>
public sealed class HeadOnWallPreImpactTrigger : Component, IBodyTriggerReceiver
{
    public const float RoundEndDelay = 3f;

    public bool triggered { get; private set; }

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        if (body == null || triggered) return;
        triggered = true;
        var level = HeadOnWallCrashTestGameController.Instance;
        level?.Impact();
        level?.TakeControlAway();
        StartCoroutine(EndRound());
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }

    private static IEnumerator EndRound()
    {
        yield return new WaitForSeconds(RoundEndDelay);
        PauseState.SetTimeScale(1f);
        var level = HeadOnWallCrashTestGameController.Instance;
        level?.ShowRoundStat();
        level?.TakeControlAway();
    }
}

/// <summary>The jump trigger of the glass-wall test: every body entering reports the jump (the level takes the first).</summary>
#pragma warning disable CS8981 // the level's own name for its jump trigger
public sealed class trampolinetrigger : Component, IBodyTriggerReceiver
#pragma warning restore CS8981
{
    public int Entries { get; private set; }

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        if (body == null) return;
        Entries++;
        glassWallGameController.Instance?.Jump();
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }
}
