using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Damage.Breakables;

namespace CrumpleZone.Tests.Damage.Explosions;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using static DestructionKit;

[Collection("Engine")]
public sealed class BreakableTests
{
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
        Tests.Platform.Dynamics.PhysicsFixtures.Ground();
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
            Assert.True(body.Position.Z < -2.0f, $"the car should stop at the wall, it is at z {body.Position.Z}");
            Assert.Empty(quests);
            Assert.Equal(0, debris.Transform.ChildCount);
            return;
        }

        Assert.True(body.Position.Z > 2f, $"the car should be through the wall, it is at z {body.Position.Z}");
        Assert.True(body.Velocity.Z > speed * 0.5f, $"the car should keep most of its speed, it has {body.Velocity.Z}");
        Assert.Equal(new[] { (QuestType.BreakTheWall, 1) }, quests);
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
        Assert.All(wall.GetComponents<Collider>(), c => Assert.False(c.Enabled));

        // Their time is up after the lifetime and its spread.
        Seconds(SmallWall.PieceLifetime + 2.2f - 1.2f);
        Assert.Equal(0, pieces.ChildCount);

        // The level's reset clears the debris container itself two seconds later.
        FracturesClear.Instance!.ClearFractures();
        Seconds(1.9f);
        Assert.False(debris.IsDestroyed);
        Seconds(0.2f);
        Assert.True(debris.IsDestroyed);
    }

    [Fact]
    public void Light_or_slow_bodies_never_break_a_wall_and_a_second_hit_breaks_nothing_more()
    {
        Engine.Reset();
        Tests.Platform.Dynamics.PhysicsFixtures.Ground();
        var wall = FractureBuilder.Build("Wall", SmallWall, Vector3.Zero, 0f);
        var pebble = Tests.Platform.Dynamics.PhysicsFixtures.DynamicBox("Pebble", new Vector3(0, 0.6f, -2f), new Vector3(0.3f), mass: 5f, gravity: false);
        var fractured = 0;
        wall.Fractured += _ => fractured++;
        Steps(1);
        pebble.Velocity = new Vector3(0, 0, 30f);
        Seconds(0.5f);
        Assert.False(wall.IsFractured);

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
        Assert.True(Engine.RunUntil(() => slow.playedAudio, 120));
        Assert.Equal(1, slowSound.Plays);
        Assert.Equal(CollisionDestroy.EffectVolume, slowSound.Volume);
        Assert.True(slowGlass.Alive());
        Assert.False(slowEffect.getPlayedStatus());
        Assert.False(slow.Destroyed);

        Seconds(CollisionDestroy.DeactivateDelay + 0.2f);
        Assert.False(fast.GameObject.ActiveSelf);
        Assert.False(slow.GameObject.ActiveSelf);
    }

    private static CollisionDestroy Prop(string name, Vector3 at, out GameObject glass, out PropSound sound, out uniqueEffects effect)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.5f, 0.4f) });
        go.AddComponent(new Rigidbody { Mass = 80f, UseGravity = false });
        glass = new GameObject("Glass", go.Transform);
        var front = new GameObject("Warning", go.Transform);
        front.Transform.LocalPosition = new Vector3(0, 0, -2f);
        front.AddComponent(new BoxCollider { Size = new Vector3(3f, 2f, 1.5f), IsTrigger = true });
        var trigger = front.AddComponent<PreCollisionTrigger>();
        sound = new PropSound("crash");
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

    /// <summary>
    /// The street props the yard and the maps stand along the road: each stands fixed until the car enters the
    /// trigger in front of it, then falls as a loose body. A hit above its break speed plays its effects once and
    /// takes its breakable part away (the lamp's glass, the fence's boards); a slower one only knocks it over.
    /// </summary>
    [Theory]
    [InlineData("lamp", 14f, true)]
    [InlineData("lamp", 3.5f, false)]
    [InlineData("fence", 12f, true)]
    [InlineData("fence", 2.5f, false)]
    public void Built_street_prop_comes_loose_at_its_trigger_and_breaks_only_under_a_hard_hit(string kind, float speed, bool breaks)
    {
        Engine.Reset();
        Tests.Platform.Dynamics.PhysicsFixtures.Ground();
        var prop = kind == "lamp"
            ? StreetPropBuilder.LampPost("Lamp", Vector3.Zero)
            : StreetPropBuilder.FencePanel("Fence", Vector3.Zero);
        var breakable = prop.destroyObjects.Single();
        var car = Car("Player", "Player", new Vector3(0, 0.7f, -12f), mass: 1300f);
        Steps(2);
        Assert.NotEmpty(prop.streetComponent);
        Assert.All(prop.streetComponent, b => Assert.True(b.IsKinematic));

        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, 0, speed);
        // Still fixed while the car is far, loose by the time it arrives.
        Assert.True(Engine.RunUntil(() => !prop.streetComponent[0].IsKinematic, 600), "the trigger never let the prop go");
        Assert.True(body.Position.Z < -3f, $"the prop came loose too late, the car is at z {body.Position.Z}");
        // The car's nose is 9.9 m from the prop: let it arrive and push on a little.
        Seconds(9.9f / speed + 0.6f);

        Assert.Equal(breaks, prop.Destroyed);
        Assert.Equal(!breaks, breakable.Alive());
        Assert.All(prop.effects, e => Assert.Equal(breaks, e.getPlayedStatus()));
        if (breaks) Assert.All(prop.effects.Where(e => e.playSound != null), e => Assert.Equal(1, e.playSound!.Plays));
        // Knocked out of place either way.
        Assert.True(prop.Transform.Position.Z > 0.2f || Vector3.Dot(prop.Transform.Up, Vector3.UnitY) < 0.95f,
            $"the prop should have been knocked away, it is at {prop.Transform.Position}");

        Seconds(CollisionDestroy.DeactivateDelay);
        Assert.False(prop.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The clean-up of loose pieces counts game time from the moment the piece is switched on: a piece kept switched
    /// off lasts, and in slow motion it lasts longer in real time.
    /// </summary>
    [Theory]
    [InlineData("pieces", 0f, 1f)]
    [InlineData("pieces", 0f, 0.25f)]
    [InlineData("timer", 2.5f, 1f)]
    [InlineData("timer", 2.5f, 0.4f)]
    [InlineData("timer", 0f, 1f)]
    public void Loose_pieces_go_their_game_time_after_they_are_switched_on(string kind, float autoTime, float timeScale)
    {
        Engine.Reset();
        var go = new GameObject("Piece");
        go.SetActive(false);
        var lifetime = kind == "pieces" ? FracturedPieces.Lifetime : autoTime;
        if (kind == "pieces") go.AddComponent<FracturedPieces>();
        else go.AddComponent(new SelfDestructionByTimer { AutoDestrTime = autoTime });
        Seconds(2f);
        Assert.False(go.IsDestroyed);

        Time.TimeScale = timeScale;
        go.SetActive(true);
        // Two frames of slack on either side: the wait starts in the frame the piece comes on.
        Seconds(MathF.Max(0f, lifetime / timeScale - 2f / 60f));
        if (lifetime > 0f) Assert.False(go.IsDestroyed);
        Seconds(4f / 60f);
        Assert.True(go.IsDestroyed);
        Time.TimeScale = 1f;
    }

    /// <summary>A loose piece right in front of the drawing camera is not drawn, and is drawn again once it is away.</summary>
    [Fact]
    public void Debris_next_to_the_camera_is_hidden_until_it_moves_away()
    {
        Engine.Reset();
        var cam = new GameObject("Cam");
        cam.AddComponent(new Camera());
        var debris = new GameObject("FractureRoot");
        var cull = debris.AddComponent<DebrisNearCamera>();
        var wall = FractureBuilder.Build("Wall", SmallWall, new Vector3(0, -0.6f, 3f), 0f, debrisRoot: debris.Transform);
        Steps(1);
        wall.Fracture(new Vector3(0, 0, 3f), Vector3.Zero);
        var pieces = debris.Transform.GetChild(0).Children.Select(t => t.GameObject).ToList();
        var near = pieces[0];
        near.GetComponent<Rigidbody>()!.IsKinematic = true;
        near.Transform.Position = new Vector3(0.2f, 0.1f, 0.9f);
        Engine.RunFrames(1);

        Assert.False(near.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(1, cull.Hidden);
        Assert.All(pieces.Skip(1), p => Assert.True(p.GetComponent<MeshRenderer>()!.Enabled));

        near.Transform.Position = new Vector3(0, 0, 6f);
        Engine.RunFrames(1);
        Assert.True(near.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(0, cull.Hidden);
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
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, EffectPool.FreeCount(DestructionEffects.Dust));

        var second = EffectPool.Spawn(DestructionEffects.Dust, new Vector3(5, 0, 0), Quaternion.Identity);
        Seconds(0.1f);
        Assert.Same(first, second);
        Assert.Equal(new Vector3(5, 0, 0), second.Transform.Position);
        Assert.Equal(2, second.GetComponent<BurstEffect>()!.Plays);
        Assert.Equal(1, EffectPool.Built);
    }
}
