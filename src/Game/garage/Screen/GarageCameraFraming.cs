using System.Numerics;
using CrumpleZone.Core;

namespace CrumpleZone.Garage;

/// <summary>
/// Slides the showroom camera sideways so the car stays in the open part of the screen: centred on the main window
/// and in the browser, to the left of the upgrade window and its pages on the right.
/// </summary>
public sealed class GarageCameraFraming : Component
{
    /// <summary>How far the camera moves to its right (metres) while a window covers the right of the screen.</summary>
    public float SideShift { get; set; } = 1.9f;
    public float Speed { get; set; } = 4f;

    private Vector3 _base;
    private float _shift;

    public override void Start() => _base = Transform.Position;

    public override void LateUpdate()
    {
        var state = GarageCanvas.Instance?.MenuState ?? OpenedWindow.main;
        var target = state is OpenedWindow.upgradespanel or OpenedWindow.upgradesitems ? SideShift : 0f;
        var k = Math.Clamp(Time.UnscaledDeltaTime * Speed, 0f, 1f);
        _shift += (target - _shift) * k;
        if (MathF.Abs(target - _shift) < 0.001f) _shift = target;
        Transform.Position = _base + Transform.Right * _shift;
    }

    public float Shift => _shift;
}
