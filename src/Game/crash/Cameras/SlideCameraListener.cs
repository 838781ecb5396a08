namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// A scene component told when a sliding crash camera (<see cref="CamSlide"/>)
/// arrives at its end point: the level controllers that show their results then implement it.
/// </summary>
public interface ISlideCameraListener
{
    /// <summary>The camera <paramref name="camera"/> has arrived at <paramref name="endPoint"/> (once per slide).</summary>
    void OnSlideCameraArrived(Component camera, Vector3 endPoint);
}

internal static class SlideCameraListeners
{
    /// <summary>Tells every active listener in the loaded scenes.</summary>
    public static void Notify(Component camera, Vector3 endPoint)
    {
        foreach (var listener in GameObject.FindObjectsOfType<ISlideCameraListener>())
        {
            try
            {
                listener.OnSlideCameraArrived(camera, endPoint);
            }
            catch (Exception ex)
            {
                Engine.ReportException(listener as Component, "OnSlideCameraArrived", ex);
            }
        }
    }
}
