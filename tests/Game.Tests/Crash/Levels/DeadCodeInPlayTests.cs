/*
 * Drives the repair icon, the prop sounds and the clearing of wall debris, and checks the state
 * each leaves behind. Three tests boot a level through CrashLevelRun and advance it frame by
 * frame; the other boots none and puts a recorder in LevelAudio.Sounds. Engine and audio state is
 * static, so runs are disposed, the recorder is removed in a finally block, and the Engine
 * collection keeps these tests from running in parallel with others that share it.
 */
using CrumpleZone.Audio;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Breakables;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Pieces that were built but never played: the repair icon, the prop sounds' volume, the many-walls debris clear.</summary>
[Collection("Engine")]
public sealed class DeadCodeInPlayTests
{
    [Fact]
    public void The_HUD_repair_icon_repairs_the_car_for_its_price()
    {
        // The seed runs inside the constructor after the boot and before the first frame here, so
        // play starts with 5000.
        using var run = new CrashLevelRun(CrashTestCatalog.SideImpactCrashTest, autopilot: null, seed: () => GameData.Money = 5000f);
        Engine.RunFrames(5);
        var health = CarContainer.Instance!.currCar!.GetComponent<CarHealth>()!;
        var full = health.CarHp;
        health.DamageCar(full / 2f);
        Assert.True(health.CarHp < full);
        // The health block comes with the rest of the driving screen at the start.
        GameObject.FindObjectOfType<StartControlMarker>()!.Press!();
        Engine.RunFrames(30);

        Assert.True(UiTestDriver.Click("RepairIcon"), "the repair icon cannot be clicked: " + UiTestDriver.LastFailure);
        Engine.RunFrames(2);
        // Health must be back at exactly its starting value, and 5000 - 4000 makes the price 1000.
        Assert.Equal(full, health.CarHp);
        Assert.Equal(4000f, GameData.Money);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_props_sound_plays_at_its_own_volume()
    {
        var sounds = new RecordingSounds();
        var prop = new GameObject("Prop");
        var sound = new PropSound("crash") { Volume = CollisionDestroy.EffectVolume };
        try
        {
            LevelAudio.Sounds = sounds;
            sound.Play();
            // Single demands exactly one recorded call. The overload without a volume records 1,
            // so the tuple also shows which volume was passed on.
            Assert.Equal(("crash", CollisionDestroy.EffectVolume), Assert.Single(sounds.Played));
        }
        finally
        {
            LevelAudio.Sounds = null;
            GameObject.Destroy(prop);
        }
    }

    [Fact]
    public void A_props_sound_is_heard_at_its_own_volume_from_its_first_sample_in_a_level()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.WallCrashTest, autopilot: null);
        Engine.RunFrames(2);
        var manager = SoundManager.Instance!;
        SoundManager.SetSoundVolume(1f);
        new PropSound("prop_hit_1") { Volume = CollisionDestroy.EffectVolume }.Play(new System.Numerics.Vector3(0, 1, 5));
        new PropSound("prop_hit_2") { Volume = CollisionDestroy.EffectVolume }.Play();

        // No frame runs between Play and these checks, so the volume has to be right when the
        // source starts, both with a position and without one.
        foreach (var name in new[] { "prop_hit_1", "prop_hit_2" })
        {
            var sound = manager.Sounds.Last(s => s.Name == name);
            Assert.True(sound.IsValid);
            Assert.Equal(CollisionDestroy.EffectVolume * SoundManager.CorrectedSoundVolume, sound.Source!.Volume, 4);
        }
    }

    [Fact]
    public void The_many_walls_debris_is_cleared_once_the_walls_are_counted()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.ManyWallsCrashTest);
        var walls = CrashLevelController.Instance!.GetComponent<WallsBroken>()!;
        // Taken before play so that the same object can be asked later whether it was destroyed.
        var root = walls.FractureRoot!;
        Assert.True(run.PlayToRoundEnd(9000));
        Assert.True(walls.CrashedWallsCount > 0);
        // The pieces must outlast the round's end and go within the next 200 frames.
        Assert.False(root.GameObject.IsDestroyed);
        Engine.RunFrames(200);
        Assert.True(root.GameObject.IsDestroyed, "the broken walls' pieces were never cleared");
        Assert.Equal(0, Engine.ExceptionCount);
    }

    private sealed class RecordingSounds : ILevelSounds
    {
        public List<(string, float)> Played { get; } = new();
        public void PlaySound(string name) => Played.Add((name, 1f));
        public void PlaySound(string name, float volume) => Played.Add((name, volume));
        public void SetLevelSoundVolume(float volume) { }
    }
}
