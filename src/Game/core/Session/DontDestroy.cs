namespace CrumpleZone.Core;

/// <summary>Keeps its object alive across every later scene load.</summary>
public sealed class DontDestroy : Component
{
    public override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
