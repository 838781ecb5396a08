namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The general ejector on every car with a dummy: a hit on a "wall" throws the dummy out along the car's heading
/// at half the car's speed (km/h read as m/s) with a lift of 0.7 of it; a wreck throws it out lower, with no camera
/// change. In a finish level whose sliding camera exists, a wall ejection hands the view to that camera following
/// the dummy. The dummy is thrown out once per round: further wall contacts and a later wreck leave it be.
/// </summary>
public sealed class EjectableManeken : DummyEjector, ICarDriverEjector
{
    private bool _ejected;
    private bool _wreckEjected;

    /// <summary>This ejector has thrown (or tried to throw) the dummy out on a wall hit.</summary>
    public bool HasEjected => _ejected;

    public override void OnCollisionEnter(Collision collision)
    {
        if (_ejected || !DummyEjection.IsWall(collision)) return;
        DebugLog.Log("[EjectableManeken].OnCollisionEnter() EJECT COLLISION");
        EjectDriver();
    }

    /// <summary>Throws the dummy out after a wall hit (once per round).</summary>
    public void EjectDriver()
    {
        if (_ejected) return;
        _ejected = true;
        TakeDummy();
        GetComponent<CarManeken>()?.HideManeken();
        var hips = ejectedDriver.Alive() ? ejectedDriver!.hips : null;
        var chase = DummyEjection.ActiveVehicleCamera();
        var finishCam = GameObject.FindObjectOfType<IDummyFinishCamera>(true);
        if (chase != null && finishCam != null && hips.Alive())
        {
            chase.GameObject.SetActive(false);
            finishCam.Follow(hips!.Transform);
        }
        if (driver.Alive()) driver!.SetActive(false);
        Throw(DummyEjection.WallLift, force_mult);
    }

    /// <summary>Throws the dummy out of a wrecked car: lower, at half the speed, without a camera change.</summary>
    public void EjectDriverWOFallDetection()
    {
        if (_wreckEjected) return;
        _wreckEjected = true;
        TakeDummy();
        GetComponent<CarManeken>()?.HideManeken();
        // The fall sensor may sit on the seated figure or on the ragdoll; either way it must not end the run.
        if (driver.Alive()) DisableFallSensors(driver!);
        if (ejectedDriver.Alive()) DisableFallSensors(ejectedDriver!.GameObject);
        if (driver.Alive()) driver!.SetActive(false);
        Throw(DummyEjection.WreckLift, 0.5f);
    }

    private void Throw(float lift, float mult)
    {
        if (!ejectedDriver.Alive() || ejectedDriver!.Released) return;
        ejectedDriver.Release(DummyEjection.LaunchVelocity(Heading, ImpactSpeed, lift, mult));
    }

    private static void DisableFallSensors(GameObject figure)
    {
        foreach (var sensor in figure.GetComponentsInChildren<IDummyFallSensor>(true))
        {
            if (sensor is Component c) c.Enabled = false;
        }
    }
}
