namespace CrumpleZone.Platform.Audio;

/// <summary>
/// The ears of the game: at the camera that draws the scene, and a global pause that holds every source which
/// does not ignore it.
/// </summary>
public static class AudioListener
{
    static AudioListener() => Engine.ResetHooks += () =>
    {
        Pause = false;
        Volume = 1f;
    };

    /// <summary>Holds every pausable source where it is (it neither sounds nor advances).</summary>
    public static bool Pause { get; set; }

    /// <summary>Master volume of the whole mix.</summary>
    public static float Volume { get; set; } = 1f;

    /// <summary>Where the listener is and which way is its right, read when a block is mixed.</summary>
    internal static (Vector3 Position, Vector3 Right) Pose()
    {
        var cam = Camera.Main;
        if (cam == null) return (Vector3.Zero, Vector3.UnitX);
        var t = cam.Transform;
        return (t.Position, t.Right);
    }
}
