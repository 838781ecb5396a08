/*
 * Keeps two scene effects fitted to other objects, once a frame. Band places itself between the
 * two transforms set on it. WaterHeightManager needs InitCar first: until then, or once the car
 * object is destroyed, its Update returns before it touches the particles.
 */
namespace CrumpleZone.Freemode.Helpers;

/// <summary>The slingshot's band: kept halfway between its frame and the pouch, stretched to their distance.</summary>
public sealed class Band : Component
{
    public Transform? _attachmentFrame { get; set; }
    public Transform? _pouch { get; set; }
    /// <summary>
    /// NaN equals nothing, itself included, so the first Update with both ends set finds the pouch
    /// moved and fits the band.
    /// </summary>
    public Vector3 _pouchLastPosition { get; private set; } = new(float.NaN);

    public override void Update()
    {
        if (_attachmentFrame == null || _pouch == null || _pouch.Position == _pouchLastPosition) return;
        _pouchLastPosition = _pouch.Position;
        var frame = _attachmentFrame.Position;
        var d = Vector3.Distance(frame, _pouchLastPosition);
        Transform.Position = (frame + _pouchLastPosition) * 0.5f;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, s.Y, d);
        // With both ends at one point there is no direction to look along, so the last rotation
        // stays.
        if (d > 0.0001f) Transform.LookAt(frame);
    }
}

/// <summary>Splashes round the player's car while it drives through the water's surface band.</summary>
public sealed class WaterHeightManager : Component, Crash.IWaterHeightEffects
{
    public float _y { get; set; }
    public float _carYOffset { get; set; } = 2f;
    public List<ParticleSystem> _particlies { get; set; } = new();
    public Transform? _car { get; private set; }
    public float _carMinY { get; private set; }
    public bool _disabled { get; private set; } = true;

    public void InitCar(Transform car, float lowestBodyPoint)
    {
        _car = car;
        _carMinY = lowestBodyPoint;
    }

    public override void Update()
    {
        if (_car == null || _car.GameObject.IsDestroyed) return;
        var y = _car.Position.Y;
        var level = _y + _carYOffset;
        // With _y 0, _carYOffset 2 and _carMinY 1 the level is 2, and the car is in the band from
        // y 1.5 to y 3.
        var inBand = y - _carMinY <= level && y + _carMinY * 0.5f >= level;
        if (inBand)
        {
            Transform.SetPositionAndRotation(new Vector3(_car.Position.X, _y, _car.Position.Z), _car.Rotation);
            // Play is called on entering the band, not again on each frame spent inside it.
            if (_disabled) foreach (var p in _particlies) p.Play();
            _disabled = false;
        }
        else if (!_disabled)
        {
            foreach (var p in _particlies) p.Stop();
            _disabled = true;
        }
    }
}
