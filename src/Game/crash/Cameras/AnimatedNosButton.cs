namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// The nitro button and gauge: pressing sets the animator's bool "pressing" (releasing clears it), and after every
/// frame the gauge's fill shows the nitro above the reserve of 5 units: (nitro − 5) / (full − 5), clamped by the
/// image to 0..1. With <see cref="PressesNitro"/> the button also holds the nitro action while pressed.
/// </summary>
public sealed class AnimatedNosButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string PressingBool = "pressing";

    public UiImage? NoSFILLImage { get; set; }
    public UiAnimator? Animator { get; set; }
    /// <summary>The car shown; unset, the car the driving screen shows (<see cref="CarContainer.ShownCar"/>).</summary>
    public VehicleController? Car { get; set; }
    /// <summary>Pressing the button also presses the nitro action (on-screen controls).</summary>
    public bool PressesNitro { get; set; }

    public bool Pressing { get; private set; }

    /// <summary>The gauge's share for a nitro amount: (nitro − reserve) / (full − reserve), unclamped; 0 when full is at or below the reserve.</summary>
    public static float GaugeShare(float nitro, float fullNitro)
    {
        var span = fullNitro - VehicleController.NitroReserve;
        return span > 0 ? (nitro - VehicleController.NitroReserve) / span : 0f;
    }

    public override void Awake() => Animator ??= GetComponent<UiAnimator>();

    public override void Start() => Car ??= CarContainer.ShownCar();

    public override void OnDisable()
    {
        if (Pressing) SetPressing(false);
    }

    public void OnPointerDown(PointerEventData e) => SetPressing(true);

    public void OnPointerUp(PointerEventData e) => SetPressing(false);

    private void SetPressing(bool down)
    {
        Pressing = down;
        if (Animator.Alive()) Animator!.SetBool(PressingBool, down);
        if (PressesNitro) Input.SetVirtualButton(InputAction.Nitro, down);
    }

    public override void LateUpdate()
    {
        if (!Car.Alive())
        {
            Car = CarContainer.ShownCar();
            if (Car == null) return;
        }
        if (NoSFILLImage.Alive()) NoSFILLImage!.FillAmount = GaugeShare(Car!.Nitro, Car.FullNitro);
    }
}
