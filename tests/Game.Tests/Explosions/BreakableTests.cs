/*
 * Runs small crashes in the physics engine and checks what breaks, what is heard and what is
 * cleared away afterwards. The engine is shared by the whole process, so each test resets it
 * before building its scene. The crash tests then run one step, set a body's velocity and advance
 * the simulation by a fixed time or until a condition holds. The last test covers the pool that
 * hands out effects and takes them back.
 */
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Platform;

namespace CrumpleZone.Tests.Explosions;

using Engine = CrumpleZone.Platform.Engine;
using static DestructionKit;

[Collection("Engine")]
public sealed class BreakableTests
{
    /// <summary>
    /// Pieces multiply to 3 * 2 * 1 = 6, the least number of loose pieces accepted below. MinSpeed
    /// 5 lies between the two test speeds, 1.5 and 14.
    /// </summary>
    private static readonly FractureShape SmallWall = new()
    {
        Size = new[] { 3f, 1.2f, 0.4f },
        Pieces = new[] { 3, 2, 1 },
        Mass = 120f,
        MinSpeed = 5f,
        PieceLifetime = 2f,
    };

    /// <summary>
    /// A pre-broken wall stands as one piece under a light push and falls apart under a real hit: its pieces become
    /// loose bodies under the debris holder, the car drives on through them instead of stopping dead, a hit by the
    /// player counts one broken wall, and the pieces are cleared once their time is up.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(14f, true)]
    public void Wall_holds_a_light_touch_and_breaks_under_a_hit_then_its_pieces_are_cleared(float speed, bool breaks)
    {
        Engine.Reset();
        var quests = RecordQuests();
        Tests.Physics.PhysicsFixtures.Ground();
        var holder = new GameObject("Fractures");
        holder.AddComponent<FracturesClear>();
        var debris = new GameObject("FractureRoot", holder.Transform);
        var wall = FractureBuilder.Build("Wall", SmallWall, new Vector3(0, 0, 0), 0f, debrisRoot: debris.Transform);
        var car = Car("Player", "Player", new Vector3(0, 0.6f, -2.6f), mass: 1200f);
        Steps(1);
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, 0, speed);
        Seconds(1.2f);

        Assert.Equal(breaks, wall.IsFractured);
        if (!breaks)
        {
            // Unhindered, the slow car would go from -2.6 to -2.6 + 1.5 * 1.2 = -0.8, so staying
            // below -2.0 shows that the wall held it.
            Assert.True(body.Position.Z < -2.0f, $"the car should stop at the wall, it is at z {body.Position.Z}");
            Assert.Empty(quests);
            Assert.Equal(0, debris.Transform.ChildCount);
            return;
        }

        Assert.True(body.Position.Z > 2f, $"the car should be through the wall, it is at z {body.Position.Z}");
        Assert.True(body.Velocity.Z > speed * 0.5f, $"the car should keep most of its speed, it has {body.Velocity.Z}");
        Assert.Equal(new[] { (QuestType.BreakTheWall, 1) }, quests);
        // The break adds one container under the debris root, and the loose pieces are that
        // container's children.
        var pieces = Assert.Single(debris.Transform.Children);
        Assert.Equal(wall.LoosePieces, pieces.ChildCount);
        Assert.True(wall.LoosePieces >= 6);
        Assert.All(pieces.Children, p =>
        {
            var rb = p.GameObject.GetComponent<Rigidbody>();
            Assert.NotNull(rb);
            Assert.False(rb!.IsKinematic);
        });
        Assert.Contains(pieces.Children, p => p.GameObject.GetComponent<Rigidbody>()!.Velocity.Z > 1f);
        // The wall's own colliders must be off, or the unbroken shape would go on blocking the
        // gap.
        Assert.All(wall.GetComponents<Collider>(), c => Assert.False(c.Enabled));

        // Their time is up after the lifetime and its spread.
        Seconds(SmallWall.PieceLifetime + 2.2f - 1.2f);
        // The 1.2 seconds already run are taken off the wait: 2 + 2.2 - 1.2 = 3 more, 4.2 in all
        // since the car was set moving.
        Assert.Equal(0, pieces.ChildCount);

        // The level's reset clears the debris container itself two seconds later.
        FracturesClear.Instance!.ClearFractures();
        // The checks at 1.9 and 2.1 seconds bracket the two-second delay, so clearing too early
        // fails as well as clearing too late.
        Seconds(1.9f);
        Assert.False(debris.IsDestroyed);
        Seconds(0.2f);
        Assert.True(debris.IsDestroyed);
    }

    [Fact]
    public void Light_or_slow_bodies_never_break_a_wall_and_a_second_hit_breaks_nothing_more()
    {
        Engine.Reset();
        Tests.Physics.PhysicsFixtures.Ground();
        var wall = FractureBuilder.Build("Wall", SmallWall, Vector3.Zero, 0f);
        // At 30 the pebble is far above MinSpeed, so only its small mass can keep the wall whole.
        // Without gravity it flies level, and half a second is ample for the 2 units to the wall.
        var pebble = Tests.Physics.PhysicsFixtures.DynamicBox("Pebble", new Vector3(0, 0.6f, -2f), new Vector3(0.3f), mass: 5f, gravity: false);
        var fractured = 0;
        wall.Fractured += _ => fractured++;
        Steps(1);
        pebble.Velocity = new Vector3(0, 0, 30f);
        Seconds(0.5f);
        Assert.False(wall.IsFractured);

        // Calling Fracture directly needs no collision. The second, identical call must not raise
        // the event again.
        wall.Fracture(new Vector3(0, 0.6f, 0), new Vector3(0, 0, 10f));
        wall.Fracture(new Vector3(0, 0.6f, 0), new Vector3(0, 0, 10f));
        Assert.Equal(1, fractured);
        Assert.True(wall.IsFractured);
    }

    /// <summary>
    /// Street props: the first one hit in a scene stays silent and later ones play a sound; a hard hit plays the
    /// prop's effects once and removes its breakable parts, a soft one leaves them; either way the prop is switched
    /// off five seconds later.
    /// </summary>
    [Fact]
    public void Props_break_by_speed_play_sounds_from_the_second_hit_and_go_after_five_seconds()
    {
        Engine.Reset();
        // The props stand 20 apart, so each car meets only its own. The lamp must be hit first: it
        // uses up the scene's one silent hit, which lets the bench be heard.
        var fast = Prop("Lamp", new Vector3(0, 1f, 0), out var fastGlass, out var fastSound, out var fastEffect);
        var slow = Prop("Bench", new Vector3(20, 1f, 0), out var slowGlass, out var slowSound, out var slowEffect);
        var car1 = Car("Player", "Player", new Vector3(0, 1f, -4f), mass: 1000f);
        var car2 = Car("Player", "Player", new Vector3(20, 1f, -4f), mass: 1000f);
        Steps(1);
        car1.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 15f);
        Assert.True(Engine.RunUntil(() => fast.Destroyed, 60));
        Assert.Equal(0, fastSound.Plays);
        Assert.False(fastGlass.Alive());
        Assert.True(fastEffect.getPlayedStatus());
        Assert.False(fast.streetComponent[0].IsKinematic);

        car2.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 3f);
        // Waits for the sound and not for Destroyed, because a hit at 3 is below the prop's limit
        // of 5 and leaves it unbroken.
        Assert.True(Engine.RunUntil(() => slow.playedAudio, 120));
        Assert.Equal(1, slowSound.Plays);
        Assert.Equal(CollisionDestroy.EffectVolume, slowSound.Volume);
        Assert.True(slowGlass.Alive());
        Assert.False(slowEffect.getPlayedStatus());
        Assert.False(slow.Destroyed);

        // Counted from the bench's hit, the later of the two, so the lamp's delay has run out as
        // well.
        Seconds(CollisionDestroy.DeactivateDelay + 0.2f);
        Assert.False(fast.GameObject.ActiveSelf);
        Assert.False(slow.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a prop with a glass part to lose and a warning zone in front. It stays inactive until
    /// CollisionDestroy has its fields, children and trigger, and is switched on last.
    /// </summary>
    private static CollisionDestroy Prop(string name, Vector3 at, out GameObject glass, out PropSound sound, out uniqueEffects effect)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.5f, 0.4f) });
        go.AddComponent(new Rigidbody { Mass = 80f, UseGravity = false });
        glass = new GameObject("Glass", go.Transform);
        var front = new GameObject("Warning", go.Transform);
        // The zone reaches from 2.75 to 1.25 in front of the prop's centre, while the prop's own
        // box starts at 0.2. A car coming from -4 therefore enters the zone before it touches the
        // prop, and a trigger does not block it.
        front.Transform.LocalPosition = new Vector3(0, 0, -2f);
        front.AddComponent(new BoxCollider { Size = new Vector3(3f, 2f, 1.5f), IsTrigger = true });
        var trigger = front.AddComponent<PreCollisionTrigger>();
        sound = new PropSound("crash");
        // The effect has a sound of its own, so the plays counted on the prop's sound are not
        // mixed with the glass.
        effect = new uniqueEffects { effectTransform = glass.Transform, playEffect = DestructionEffects.Glass, playSound = new PropSound("glass") };
        var prop = go.AddComponent(new CollisionDestroy
        {
            minVelocityToDestroy = 5,
            defaultAudioToPlay = { sound },
            effects = { effect },
            destroyObjects = { glass },
            triggerComponent = trigger,
        });
        go.SetActive(true);
        return prop;
    }

    [Fact]
    public void Pooled_effect_is_taken_back_after_its_time_and_replays_when_handed_out_again()
    {
        Engine.Reset();
        var first = EffectPool.Spawn(DestructionEffects.Dust, new Vector3(1, 2, 3), Quaternion.Identity, reclaimAfter: 0.5f);
        Seconds(0.1f);
        Assert.True(first.ActiveSelf);
        Assert.Equal(1, first.GetComponent<BurstEffect>()!.Plays);
        Seconds(0.5f);
        // 0.6 seconds have passed by now, beyond the 0.5 given to Spawn; the check at 0.1 showed
        // that it was not taken back at once.
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, EffectPool.FreeCount(DestructionEffects.Dust));

        var second = EffectPool.Spawn(DestructionEffects.Dust, new Vector3(5, 0, 0), Quaternion.Identity);
        Seconds(0.1f);
        // The free object is handed out again, moved to the new place. Its play count goes on to 2
        // and Built stays at 1, so no second object was made.
        Assert.Same(first, second);
        Assert.Equal(new Vector3(5, 0, 0), second.Transform.Position);
        Assert.Equal(2, second.GetComponent<BurstEffect>()!.Plays);
        Assert.Equal(1, EffectPool.Built);
    }
}
