namespace CrumpleZone.Core;

/// <summary>Small helpers for the UI.</summary>
public static class ExtensionMethods
{
    /// <summary>Adds to the trigger a new entry for the event type whose callback hands the pointer data to the listener.</summary>
    public static void AddListener(this EventTrigger trigger, EventTriggerType eventType, Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(listener);
        var entry = new EventTrigger.Entry(eventType);
        entry.Callback.AddListener(data => listener(data));
        trigger.Triggers.Add(entry);
    }
}
