using CrumpleZone.App.Checks;
using CrumpleZone.Crash;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Damage.Explosions;

namespace CrumpleZone.Tests.Damage.Explosions;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The destruction yard played by the autopilot from a fresh data folder, from the start line into the bomb car.</summary>
[Collection("Engine")]
public sealed class DestructionYardTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cz-yard-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Autopilot_drives_through_every_kind_of_breakable_into_the_bomb_car()
    {
        GameHost.Boot(new GameOptions { DataDir = _dir, Headless = true, Scene = DestructionYardScene.Name, Autopilot = "straight" });
        Engine.RunFrames(2);
        var (_, setup) = DestructionYardScene.Load();
        var props = GameObject.FindObjectsOfType<CollisionDestroy>(includeInactive: true).ToList();
        var crates = GameObject.FindObjectsOfType<Fracturable>().Where(f => f.Name.StartsWith("Crate", StringComparison.Ordinal)).ToList();
        var walls = GameObject.FindObjectsOfType<Fracturable>().Where(f => f.Name.StartsWith("Wall", StringComparison.Ordinal)).ToList();
        var barrels = GameObject.FindObjectsOfType<ExplodeBarrel>().ToList();
        var bombs = GameObject.FindObjectOfType<ExplodeCarsContainer>();
        Assert.Equal(setup.LampPosts.Count + setup.Fences.Count, props.Count);
        Assert.Equal(setup.Crates.Count, crates.Count);
        Assert.Equal(setup.Walls.Count, walls.Count);
        Assert.Equal(setup.Barrels.Count, barrels.Count);
        Assert.NotNull(bombs);
        var bomb = bombs!.BombCar;
        Assert.NotNull(bomb);
        Assert.Equal(CarContainer.Instance!.currCar!.Name, bomb!.Name);
        var blast = bomb.GetComponentInChildren<CarExplosion>(true)!;

        Assert.True(Engine.RunUntil(() => blast.Detonated, 3600), $"the bomb never went off; the car is at {CarContainer.Instance.currCar.Transform.Position}");
        Assert.Equal(0, Engine.ExceptionCount);
        // The props on the car's line were hit hard (the lamp post beside the road may stand), every crate and the
        // wall broke, the barrels on the line went off, and the player's hit set the bomb off.
        Assert.Contains(props, p => p.Destroyed);
        Assert.All(crates, c => Assert.True(c.IsFractured, c.Name + " should have broken"));
        Assert.All(walls, w => Assert.True(w.IsFractured, w.Name + " should have broken"));
        Assert.Contains(barrels, b => b.Exploded);
        Assert.True(bomb.GetComponent<ExplosionTrigger>()!.Triggered);
        Assert.False(CarContainer.Instance.GetCurrCarControllerV3()!.CanControl);
        // The wall's pieces lie under the yard's debris holder.
        var holder = FracturesClear.Instance;
        Assert.NotNull(holder);
        Assert.True(holder!.Transform.GetChild(0).ChildCount >= crates.Count + walls.Count);
    }
}
