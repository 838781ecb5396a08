namespace CrumpleZone.Freemode;

/// <summary>What free mode asks of the layers above it (the app sets these at boot; unset, the call is only logged).</summary>
public static class FreemodeHooks
{
    static FreemodeHooks() => Engine.ResetHooks += () => CustomEvent = null;

    /// <summary>Sends a named analytics event.</summary>
    public static Action<string>? CustomEvent { get; set; }
}
