namespace CrumpleZone.Core;

/// <summary>
/// Whether the level's pause panel is open, and the one safe way for a timed sequence to change the time scale.
/// The pause panel sets <see cref="IsPausePanelOpen"/> (or calls <see cref="OpenPausePanel"/> /
/// <see cref="ClosePausePanel"/>). While it is open, <see cref="SetTimeScale"/> does not touch the clock (the
/// game would otherwise run on behind the panel); it keeps the value in <see cref="TimeScaleAfterPause"/> for the
/// panel to apply when it closes. Sequences that resume the game wait with <see cref="WaitWhilePaused"/> first.
/// </summary>
public static class PauseState
{
    static PauseState() => Engine.ResetHooks += Reset;

    /// <summary>The pause panel is showing.</summary>
    public static bool IsPausePanelOpen { get; set; }

    /// <summary>A time scale asked for while the panel was open; null when none was.</summary>
    public static float? TimeScaleAfterPause { get; private set; }

    /// <summary>Opens the pause: time stops.</summary>
    public static void OpenPausePanel()
    {
        IsPausePanelOpen = true;
        Time.TimeScale = 0f;
    }

    /// <summary>Closes the pause and resumes at <paramref name="resumeScale"/>, or at the scale a sequence asked for meanwhile.</summary>
    public static void ClosePausePanel(float resumeScale = 1f)
    {
        IsPausePanelOpen = false;
        Time.TimeScale = TimeScaleAfterPause ?? resumeScale;
        TimeScaleAfterPause = null;
    }

    /// <summary>
    /// Sets the game's time scale, unless the pause panel is open: then the wish is kept for when it closes.
    /// Answers whether the clock was changed now.
    /// </summary>
    public static bool SetTimeScale(float scale)
    {
        if (IsPausePanelOpen)
        {
            TimeScaleAfterPause = scale;
            DebugLog.Log($"[PauseState].SetTimeScale() pause panel open; {scale.ToString(System.Globalization.CultureInfo.InvariantCulture)} kept for later");
            return false;
        }
        Time.TimeScale = scale;
        return true;
    }

    /// <summary>A wait that lasts while the pause panel is open (yield it before resuming the game).</summary>
    public static YieldInstruction WaitWhilePaused() => new WaitWhile(() => IsPausePanelOpen);

    internal static void Reset()
    {
        IsPausePanelOpen = false;
        TimeScaleAfterPause = null;
    }
}
