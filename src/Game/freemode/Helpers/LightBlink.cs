namespace CrumpleZone.Freemode.Helpers;

/// <summary>Blinks a set of lamp objects for ever: all on and all off, or (alternating) even ones against odd ones.</summary>
public sealed class lightBlink : Component
{
    public List<GameObject?> blinkLight { get; set; } = new();
    public float blinkTime { get; set; } = 0.5f;
    public bool alternateBlink { get; set; }
    public int i { get; private set; }

    public override void Start() => StartCoroutine(Blink());

    private IEnumerator Blink()
    {
        var phase = true;
        while (true)
        {
            for (i = 0; i < blinkLight.Count; i++)
            {
                var lamp = blinkLight[i];
                if (!lamp.Alive()) continue;
                lamp!.SetActive(alternateBlink ? (i % 2 == 0) == phase : phase);
            }
            yield return new WaitForSeconds(blinkTime);
            phase = !phase;
        }
    }
}

/// <summary>The three lamps of a countdown light.</summary>
public sealed class lightBox : Component
{
    public GameObject? redLight { get; set; }
    public GameObject? yellowLight { get; set; }
    public GameObject? greenLight { get; set; }
}

/// <summary>Switches on one object of its list, chosen at random, on its first frame.</summary>
public sealed class ActivateRandomObject : Component
{
    public List<GameObject> gameObjects { get; set; } = new();
    public int Seed { get; set; } = 1;

    public override void Start()
    {
        if (gameObjects.Count == 0) return;
        gameObjects[new Random(Seed).Next(gameObjects.Count)].SetActive(true);
    }
}

/// <summary>Gives every collider object below it (inactive ones included) one tag.</summary>
public sealed class SetTagToAllChildrens : Component
{
    public string TagToSet { get; set; } = "car";

    public override void Start()
    {
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.GameObject.Tag = TagToSet;
    }
}

/// <summary>Moves its parent to its own local place and turn, then sits at the parent's origin.</summary>
public sealed class SetParentPosition : Component
{
    public override void Start()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        parent.SetPositionAndRotation(Transform.LocalPosition, Transform.LocalRotation);
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }
}
