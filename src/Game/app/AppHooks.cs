
namespace CrumpleZone.App;

/// <summary>
/// Where start-up and scene loading reach systems that come later: the analytics custom-event channel, the
/// cross-promotion package. Each hook does nothing until its
/// system sets it; the engine's reset clears them.
/// </summary>
public static class AppHooks
{
    static AppHooks()
    {
        Engine.ResetHooks += () =>
        {
            SendCustomEvent = null;
            InitCrossPromotion = null;
        };
    }

    /// <summary>Sends a named custom event to analytics (the analytics system sets it).</summary>
    public static Action<string>? SendCustomEvent { get; set; }

    /// <summary>Initialises the cross-promotion package, without a callback.</summary>
    public static Action? InitCrossPromotion { get; set; }

    /// <summary>Sends a custom event (and writes it to the debug log).</summary>
    public static void CustomEvent(string name)
    {
        DebugLog.Log($"[Analytics].CustomEvent() {name}");
        SendCustomEvent?.Invoke(name);
    }

    /// <summary>The object of the scene's car container, or null when the scene has none.</summary>
    public static GameObject? CarContainerObject()
    {
        return PlayerCar.Source is Component { IsDestroyed: false } container ? container.GameObject : null;
    }
}
