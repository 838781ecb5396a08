namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// The car's way to its sound sink (an <see cref="IVehicleAudio"/> on the car, looked up on first use): silent
/// without one, and for good once the car's sounds were stopped, until the audio layer asks for a fresh look-up.
/// </summary>
public sealed class VehicleSound
{
    private IVehicleAudio? _sink;
    private bool _lookedUp;
    private bool _stopped;

    /// <summary>The car's sink, or none (no sink, or the sounds were stopped).</summary>
    public IVehicleAudio? For(Component car)
    {
        if (_stopped) return null;
        if (!_lookedUp && car.GameObjectOrNull != null)
        {
            _lookedUp = true;
            _sink = car.GetComponent<IVehicleAudio>() ?? car.GetComponentInChildren<IVehicleAudio>(true);
        }
        return _sink;
    }

    /// <summary>Stops and forgets every sound; the car stays silent.</summary>
    public void StopAll()
    {
        _stopped = true;
        _sink?.StopAll();
    }

    /// <summary>The car is gone: its sounds end unless they were stopped already.</summary>
    public void End()
    {
        if (_sink != null && !_stopped) _sink.StopAll();
    }

    /// <summary>Looks the sink up again on next use (the audio layer added one).</summary>
    public void Refresh()
    {
        _lookedUp = false;
        _stopped = false;
    }
}
