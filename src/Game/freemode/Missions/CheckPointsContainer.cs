namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// A mission's checkpoints: the anchors under its object, in order (children that carry no checkpoint themselves, nor
/// a slingshot pad, which stands on the mission's object but is no point of its route). Anchor 0 is the start, the
/// last one the finish; the trigger of a checkpoint sits under its anchor.
/// </summary>
public sealed class CheckPointsContainer : Component
{
    public List<Transform> checkpoints { get; } = new();

    public void Collect()
    {
        checkpoints.Clear();
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<Checkpoint>() == null && child.GameObject.GetComponent<ISlingshotPad>() == null) checkpoints.Add(child);
        }
    }
}
