using CrumpleZone.Freemode.Collectibles;

namespace CrumpleZone.Freemode.Maps;

/// <summary>
/// Lays a map's pick-ups under their two containers: money coins (upright yellow discs) and gold pieces (amber
/// crystals), each a small trigger sphere. All share two meshes and two materials, and one spinner turns them all.
/// </summary>
public static class PickupBuilder
{
    public const string CoinsName = "CoinsContainer";
    public const string GoldName = "SecondCurrencyContainer";
    public const float TriggerRadius = 1.6f;

    public static (CoinsContainer Coins, SecondCurrencyContainer Gold) Build(MapLayout layout)
    {
        var coinsGo = new GameObject(CoinsName);
        var goldGo = new GameObject(GoldName);
        var coinMesh = MeshPrimitives.Cylinder(0.85f, 0.2f, 20, "Coin");
        var goldMesh = MeshPrimitives.Sphere(0.75f, 2, 4, "GoldPiece");
        var coinMat = new Material("Coin", new Color(255, 206, 40)) { Emission = new Color(120, 90, 10), Specular = 0.9f };
        var goldMat = new Material("Gold", new Color(255, 150, 30)) { Emission = new Color(150, 70, 10), Specular = 1f };
        var coinN = 0;
        var goldN = 0;
        foreach (var group in layout.Pickups)
        {
            var coin = group.Kind == PickupKind.Coin;
            foreach (var p in PickupPlacement.Positions(group, layout.Roads))
            {
                var go = new GameObject(coin ? "Coin" + coinN++ : "Gold" + goldN++, coin ? coinsGo.Transform : goldGo.Transform);
                go.Transform.Position = p;
                var model = new GameObject("Model", go.Transform);
                // The disc's axis lies along z, so it stands upright and shows its face as it turns.
                if (coin) model.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                else model.Transform.LocalScale = new Vector3(0.8f, 1.3f, 0.8f);
                model.AddComponent(new MeshRenderer { Mesh = coin ? coinMesh : goldMesh, Material = coin ? coinMat : goldMat, CastShadows = false });
                go.AddComponent(new SphereCollider { Radius = TriggerRadius, IsTrigger = true });
                if (coin) go.AddComponent<CoinTrigger>();
                else go.AddComponent<SecondCurrencyTrigger>();
            }
        }
        coinsGo.AddComponent(new PickupSpinner { DegreesPerSecond = 120f, TiltX = 90f });
        goldGo.AddComponent(new PickupSpinner { DegreesPerSecond = 90f, Bob = 0.25f });
        return (coinsGo.AddComponent<CoinsContainer>(), goldGo.AddComponent<SecondCurrencyContainer>());
    }
}

/// <summary>
/// Turns the model of every pick-up under it about the vertical, with a little bob, in game time (the trigger itself
/// stays put, so the physics world never has to move it).
/// </summary>
public sealed class PickupSpinner : Component
{
    private readonly List<(Transform Item, float Y)> _items = new();

    public float DegreesPerSecond { get; set; } = 120f;
    public float Bob { get; set; }

    public override void Start()
    {
        foreach (var c in Transform.Children)
        {
            var model = c.Find("Model");
            if (model != null) _items.Add((model, model.LocalPosition.Y));
        }
    }

    private Quaternion _tilt = Quaternion.Identity;

    /// <summary>Tilt of the models about x (coins stand upright).</summary>
    public float TiltX { get; set; }

    public override void Awake() => _tilt = MathUtil.FromEulerDegrees(TiltX, 0, 0);

    public override void Update()
    {
        var t = Time.GameTime;
        var rot = MathUtil.FromEulerDegrees(0, t * DegreesPerSecond % 360f, 0);
        for (var i = 0; i < _items.Count; i++)
        {
            var (item, y) = _items[i];
            if (item.GameObject.IsDestroyed) continue;
            item.LocalRotation = rot * _tilt;
            if (Bob > 0) item.LocalPosition = new Vector3(0, y + MathF.Sin(t * 2.2f + i) * Bob, 0);
        }
    }
}
