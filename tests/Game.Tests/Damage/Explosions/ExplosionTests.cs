using CrumpleZone.Crash;
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Explosions;

namespace CrumpleZone.Tests.Damage.Explosions;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using static DestructionKit;

[Collection("Engine")]
public sealed class ExplosionTests
{
    /// <summary>
    /// A wreck's blast pushes each car in reach once, by its mass and the blast's side: light cars always, heavy cars
    /// only by the player's blast (full force) or a bot's (mass × 1). The neighbour has three colliders and a loose
    /// door of its own, all in reach, and still gets exactly one push.
    /// </summary>
    [Theory]
    [InlineData(800f, "Untagged", 200f)]
    [InlineData(2000f, "Player", 200f)]
    [InlineData(2000f, "AI", 1f)]
    [InlineData(2000f, "Untagged", 0f)]
    public void Wreck_blast_pushes_each_car_once_by_mass_and_side(float neighbourMass, string blastTag, float perKilogram)
    {
        Engine.Reset();
        var wreck = Car("Wreck", blastTag, Vector3.Zero, mass: 900f);
        var explosion = CarExplosion.Attach(wreck);
        var neighbour = Car("Neighbour", "AI", new Vector3(6f, 0, 0), mass: neighbourMass);
        var door = new GameObject("Door", neighbour.Transform);
        door.Transform.LocalPosition = new Vector3(-1.2f, 0, 0.5f);
        door.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 0.9f, 1.1f) });
        door.AddComponent(new Rigidbody { Mass = 20f, UseGravity = false });
        Steps(2);

        var body = neighbour.GetComponent<Rigidbody>()!;
        var falloff = ExplosionForce.Falloff(DistanceToBody(body, explosion.Transform.Position), CarExplosion.radius);
        explosion.Detonation();
        explosion.Detonation();
        Steps(1);

        // A force of mass × k for one step of 0.01 s changes the speed by k × 0.01 × falloff.
        Assert.Equal(perKilogram * Time.FixedDeltaTime * falloff, body.Velocity.Length(), 3);
        Assert.Equal(perKilogram > 0 ? 1 : 0, explosion.Pushed.Count(b => b == body));
        Assert.DoesNotContain(door.GetComponent<Rigidbody>(), explosion.Pushed);
        // The exploding car is thrown as well (it is light), away from the blast's lowered centre: upwards.
        Assert.Contains(wreck.GetComponent<Rigidbody>(), explosion.Pushed);
        Assert.True(wreck.GetComponent<Rigidbody>()!.Velocity.Y > 0);
        Assert.True(explosion.explosionFX!.ActiveSelf);
    }

    /// <summary>
    /// The car's two chassis boxes reach the barrel in the same step: two contacts, one blast — one hit, one push,
    /// one quest step. The same holds when the two contacts are handed to the barrel one after the other.
    /// </summary>
    [Fact]
    public void Barrel_goes_off_once_when_two_colliders_of_a_car_touch_it_in_the_same_step()
    {
        // The fixture first, with a plain box where the barrel goes: both chassis boxes meet it in one step.
        Engine.Reset();
        BarrelFixture(out var plainProbe, barrel: false);
        Assert.True(Engine.RunUntil(() => plainProbe.CollisionEnters.Count >= 1, 60));
        Assert.Equal(2, plainProbe.CollisionEnters.Count);
        Assert.Equal(2, plainProbe.CollisionEnters.Select(c => c.Collider).Distinct().Count());

        Engine.Reset();
        var quests = RecordQuests();
        var barrelGo = BarrelFixture(out _, barrel: true);
        var barrel = barrelGo.GetComponent<ExplodeBarrel>()!;
        var car = GameObject.Find("Player")!;
        Assert.True(Engine.RunUntil(() => barrel.Exploded, 60));
        Steps(1);

        Assert.Equal(new[] { (QuestType.BlowUpBarrels, 1) }, quests);
        Assert.Single(barrel.Pushed);
        Assert.Single(barrel.Damaged);
        Assert.Equal(9f, car.GetComponent<CarHealth>()!.CarHp, 3);
        Assert.Equal(1, DebugLog.Recent.Count(l => l.Contains("[ExplodeBarrel].Detonation()", StringComparison.Ordinal)));
        Assert.False(barrel.Barrel!.ActiveSelf);
        Assert.True(barrel.ExplosionEffect!.ActiveSelf);
        Assert.Null(barrelGo.GetComponent<Rigidbody>());
        Assert.Null(barrelGo.GetComponent<Collider>());

        // Two contacts delivered by hand in one go (as a receiver whose collider stays would get them).
        Engine.Reset();
        quests = RecordQuests();
        var again = BarrelFixture(out _, barrel: true).GetComponent<ExplodeBarrel>()!;
        var player = GameObject.Find("Player")!;
        Steps(1);
        var boxes = player.GetComponentsInChildren<BoxCollider>();
        again.OnCollisionEnter(new Collision(boxes[0], Array.Empty<ContactPoint>(), new Vector3(0, 0, -4), Vector3.Zero));
        again.OnCollisionEnter(new Collision(boxes[1], Array.Empty<ContactPoint>(), new Vector3(0, 0, -4), Vector3.Zero));
        Steps(1);
        Assert.Equal(new[] { (QuestType.BlowUpBarrels, 1) }, quests);
        Assert.Equal(1, DebugLog.Recent.Count(l => l.Contains("[ExplodeBarrel].Detonation()", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A door swinging on its hinge (its own body, still hanging under the player's car) is the player's car to a
    /// barrel; the same door once it has come off and lies loose is not.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Barrel_goes_off_when_a_part_still_on_the_players_car_hits_it(bool onCar, bool explodes)
    {
        Engine.Reset();
        var barrel = BarrelFixture(out _, barrel: true).GetComponent<ExplodeBarrel>()!;
        var car = GameObject.Find("Player")!;
        car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        var door = new GameObject("Door", onCar ? car.Transform : null);
        door.Transform.Position = new Vector3(4f, 0.5f, -3f);
        door.AddComponent(new Rigidbody { Mass = 20f, UseGravity = false });
        var collider = door.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 1f, 1f) });
        Steps(1);

        barrel.OnCollisionEnter(new Collision(collider, Array.Empty<ContactPoint>(), new Vector3(0, 0, -4), Vector3.Zero));
        Assert.Equal(explodes, barrel.Exploded);
    }

    /// <summary>A player's car driving at 4 m/s into a barrel (or a plain box of its size) 2 m ahead.</summary>
    private static GameObject BarrelFixture(out Tests.Platform.Dynamics.PhysicsProbe probe, bool barrel)
    {
        var car = Car("Player", "Player", new Vector3(0, 0.5f, -3f), health: true, hp: 10f);
        var go = new GameObject("Barrel");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 0.5f, 0.4f);
        go.AddComponent(new Rigidbody { Mass = 40f, UseGravity = false });
        // Wide enough that both chassis boxes meet it at once.
        go.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 0.6f) });
        probe = go.AddComponent<Tests.Platform.Dynamics.PhysicsProbe>();
        if (barrel)
        {
            var look = new GameObject("Look", go.Transform);
            var fx = new GameObject("Fx", go.Transform);
            fx.SetActive(false);
            go.AddComponent(new ExplodeBarrel { Barrel = look, ExplosionEffect = fx });
        }
        go.SetActive(true);
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 4f);
        return go;
    }

    /// <summary>
    /// A bot's touch costs the bot 3.5 hit points and the player 5+ m away nothing; the player's car within reach is
    /// thrown with its mass × 500; the barrel is gone three real seconds later, slow motion or not.
    /// </summary>
    [Fact]
    public void Barrel_hurts_and_throws_what_is_in_reach_and_goes_in_three_real_seconds()
    {
        Engine.Reset();
        var quests = RecordQuests();
        var barrel = BarrelBuilder.Build("Barrel", Vector3.Zero);
        var bot = Car("Bot", "AI", new Vector3(2.5f, 0.5f, 0), health: true, hp: 10f);
        var farPlayer = Car("Player", "Player", new Vector3(-7.2f, 0.5f, 0), health: true, hp: 10f);
        Steps(2);
        var botBody = bot.GetComponent<Rigidbody>()!;
        var botFalloff = ExplosionForce.Falloff(DistanceToBody(botBody, barrel.Transform.Position), ExplodeBarrel.radius);

        Time.TimeScale = 0.2f;
        barrel.Detonation();
        Engine.RunUntil(() => botBody.Velocity != Vector3.Zero, 30);

        Assert.Equal(10f - CarHealth.BotDamageFactor, bot.GetComponent<CarHealth>()!.CarHp, 3);
        Assert.Equal(10f, farPlayer.GetComponent<CarHealth>()!.CarHp, 3);
        Assert.Equal(ExplodeBarrel.BotPower * Time.FixedDeltaTime * botFalloff, botBody.Velocity.Length(), 3);
        Assert.Empty(quests);
        Assert.Equal(Vector3.Zero, farPlayer.GetComponent<Rigidbody>()!.Velocity);

        var start = Time.UnscaledTime;
        Assert.True(Engine.RunUntil(() => barrel.GameObject.IsDestroyed, 400));
        Assert.InRange(Time.UnscaledTime - start, ExplodeBarrel.RemoveDelay - 0.1f, ExplodeBarrel.RemoveDelay + 0.1f);

        // A second barrel next to the player: the player's car gets mass × 500 and one quest step.
        Time.TimeScale = 1f;
        var near = BarrelBuilder.Build("Barrel2", new Vector3(-4.5f, 0, 0));
        Steps(2);
        var playerBody = farPlayer.GetComponent<Rigidbody>()!;
        var falloff = ExplosionForce.Falloff(DistanceToBody(playerBody, near.Transform.Position), ExplodeBarrel.radius);
        near.Detonation();
        Steps(1);
        Assert.Equal(ExplodeBarrel.power * Time.FixedDeltaTime * falloff, playerBody.Velocity.Length(), 3);
        Assert.Equal(new[] { (QuestType.BlowUpBarrels, 1) }, quests);
    }

    /// <summary>A garage car wrecked on the ground blows up: its body parts come off, its wheels vanish, the blast shows and throws it.</summary>
    [Fact]
    public void Wrecked_garage_car_loses_its_parts_and_wheels_and_is_thrown_by_its_blast()
    {
        Engine.Reset();
        Tests.Platform.Dynamics.PhysicsFixtures.Ground();
        var name = GameConstants.Cars[0].carName;
        var car = CrumpleZone.Crash.CarFactory.Build(name, null, "Player", runEngineAtAwake: false);
        car.Transform.Position = new Vector3(0, 0.3f, 0);
        Seconds(1f);
        var parts = car.GetComponent<CrumpleZone.Damage.Parts.DisassembleManager>();
        var explosion = car.GetComponentInChildren<CarExplosion>(true);
        Assert.NotNull(explosion);
        Assert.Equal("Player", explosion!.Tag);
        var wheels = car.GetComponent<VehicleController>()!.Wheels.ToList();

        car.GetComponent<CarHealth>()!.WreckCar();

        Assert.True(explosion.Detonated);
        Assert.True(explosion.explosionFX!.ActiveInHierarchy);
        Assert.Contains(car.GetComponent<Rigidbody>(), explosion.Pushed);
        // The wreck runs in slow motion: the push lands at the next physics step.
        Assert.True(Engine.RunUntil(() => car.GetComponent<Rigidbody>()!.Velocity.Y > 0.5f, 30));
        Assert.All(wheels, w => Assert.False(w.GameObject.ActiveSelf));
        if (parts != null) Assert.True(parts.DetachedPartCount > 0, "the blast should knock the body parts off");
    }

    [Fact]
    public void Parked_bomb_car_is_the_one_named_like_the_car_in_play_and_blows_up_when_the_player_hits_it()
    {
        Engine.Reset();
        SettingsStore.SetString(CrumpleZone.Crash.CarContainer.CarNameKey, "Bomb");
        var container = new GameObject("ParkedCars");
        var other = Car("Other", "Untagged", new Vector3(10, 0.5f, 0));
        other.Transform.SetParent(container.Transform);
        other.SetActive(false);
        var bomb = Car("Bomb", "Untagged", new Vector3(0, 0.5f, 0), health: true);
        bomb.Transform.SetParent(container.Transform);
        bomb.SetActive(false);
        var explosion = CarExplosion.Attach(bomb);
        var parked = container.AddComponent<ExplodeCarsContainer>();
        Steps(2);

        Assert.Same(bomb, parked.BombCar);
        Assert.True(bomb.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.Equal(ExplodeCarsContainer.BombMass, bomb.GetComponent<Rigidbody>()!.Mass);
        Assert.Null(bomb.GetComponent<CarHealth>());
        Assert.NotNull(bomb.GetComponent<ExplosionTrigger>());

        var player = Car("Player", "Player", new Vector3(0, 0.5f, -6f));
        Steps(1);
        player.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 8f);
        Assert.True(Engine.RunUntil(() => explosion.Detonated, 90));
        Assert.False(player.GetComponent<VehicleController>()!.CanControl);
        // The bomb's blast throws the 1300 kg car at full force (a blast of no side would leave it).
        Assert.Contains(player.GetComponent<Rigidbody>(), explosion.Pushed);
    }
}
