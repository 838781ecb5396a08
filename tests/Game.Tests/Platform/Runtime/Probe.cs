/*
 * Gives the lifecycle tests something to observe: most callbacks append their name to Calls in the
 * order they arrive. Update and FixedUpdate only raise counters, so they never show up in that
 * list.
 */
using System.Collections;

namespace CrumpleZone.Tests.Platform.Runtime;

/// <summary>A component that records every call it gets.</summary>
internal sealed class Probe : Component
{
    public readonly List<string> Calls = new();
    public int Updates;
    public int FixedUpdates;
    public Action? OnUpdate;

    public override void Awake() => Calls.Add("Awake");
    public override void OnEnable() => Calls.Add("OnEnable");
    public override void OnDisable() => Calls.Add("OnDisable");
    public override void Start() => Calls.Add("Start");
    public override void Update()
    {
        // Counted before the delegate runs, so an update that throws still counts.
        Updates++;
        OnUpdate?.Invoke();
    }

    public override void LateUpdate() => Calls.Add("LateUpdate");
    public override void FixedUpdate() => FixedUpdates++;
    public override void OnDestroy() => Calls.Add("OnDestroy");

    public IEnumerator Record(string tag, object? wait, List<string> log)
    {
        log.Add(tag + ":start");
        yield return wait;
        // Reached only if the coroutine is advanced again after its wait.
        log.Add(tag + ":resumed");
    }
}
