/*
 * Plays crash levels headless and checks what must hold around the end of a round: one results
 * panel, one count in the session and normal time afterwards, even when the trigger fires again or
 * the level runs on. Most tests start a level, step the engine to a known moment, act on the live
 * controller, trigger or camera, and then read the run's static counters and the settings store.
 * Two tests switch the autopilot off because they need the level but no crash. The last ones leave
 * or reload a level and wait for the scene loader to settle before looking again.
 */
using CrumpleZone.Crash;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The round ends once, at the right moment, whatever happens after.</summary>
[Collection("Engine")]
public sealed class CrashLevelMendTests
{
    [Fact]
    public void The_wall_test_results_come_when_the_slide_camera_arrives_and_only_once()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.WallCrashTest);
        var wasSliding = false;
        // Starts as NaN so that a distance never measured can't pass for an arrival at 0.
        var distance = float.NaN;
        // Steps one frame at a time so that the distance kept is the one from the frame in which
        // the round ended; larger steps would let the camera move on. A run that doesn't exist yet
        // counts as not ended.
        for (var f = 0; f < CrashLevelRun.FrameBudget && !(LevelRun.Current?.RoundEnded ?? false); f++)
        {
            Engine.RunFrames(1);
            var slide = CamSlide.Instance;
            if (slide is { sliding: true } && slide.EndPoint is { } end)
            {
                wasSliding = true;
                // Measured along z alone and overwritten while the camera slides, so the last
                // value is what remains.
                distance = MathF.Abs(slide.Transform.Position.Z - end.Z);
            }
        }
        Assert.True(LevelRun.Current!.RoundEnded, "no results within the frame budget");
        Assert.True(wasSliding, "the results came without the camera sliding after the dummy");
        // In the frame the results came, the camera was at the point it slides to (the dummy less its distance), within
        // the tolerance; it never reaches the dummy's own z, which is where an exact test would wait for it for ever.
        Assert.InRange(distance, 0f, CrashTestCatalog.Levels[0].Rules.RoundEnd.ArrivalTolerance);
        var cam = CamSlide.Instance!;
        Assert.True(MathF.Abs(cam.Transform.Position.Z - cam.endPos!.Position.Z) > 1f);
        Assert.True(LevelRun.DummyEjectedReader?.Invoke());

        // The camera stays at its end point (and the dummy may tumble on); the results do not come again.
        Engine.RunFrames(600);
        Assert.Equal(1, LevelRun.ResultsShown);
        Assert.Equal(1, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));
        // Slow motion must be over: the time scale is back at 1.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_glass_wall_round_ends_once_however_often_a_body_enters_the_jump_trigger()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.GlassWallCrashTest);
        // The recorded speed shows that the car has passed the trigger once by itself, so the
        // entries made below are repeats.
        Assert.True(Engine.RunUntil(() => LevelRun.Current is { SpeedRecorded: true }, CrashLevelRun.FrameBudget));
        var level = CrashLevelController.Instance!;
        var first = level.RecordedSpeed;
        var trigger = GameObject.FindObjectOfType<ImpactTrigger>()!;
        var car = CarContainer.Instance!.currCar!;
        var body = car.GetComponent<Rigidbody>()!;
        var collider = car.GetComponentInChildren<Collider>()!;

        // The car comes back through (or the dummy, or a piece): twice more, a little apart.
        Engine.RunFrames(20);
        // Calls the handler directly with the car's own body and collider, which repeats an entry
        // without having to drive the car back.
        trigger.OnBodyTriggerEnter(body, collider);
        Engine.RunFrames(40);
        trigger.OnBodyTriggerEnter(body, collider);

        Assert.True(run.PlayToRoundEnd());
        Engine.RunFrames(900);
        // One real entry and two made by hand give 3. Other bodies may enter on their own, hence
        // at least.
        Assert.True(trigger.Entries >= 3);
        // The speed of the first entry stands; later ones must not overwrite it.
        Assert.Equal(first, level.RecordedSpeed);
        Assert.Equal(1, LevelRun.ResultsShown);
        Assert.Equal(1, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_parked_cars_are_walls_with_no_health_and_no_health_bar()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.SideImpact2CarsCrashTest, autopilot: null);
        Engine.RunFrames(3);
        // Takes root objects alone, so a child with a similar name isn't counted as another car.
        var parked = Engine.AllObjects().Where(o => o.Name.StartsWith("Parked ", StringComparison.Ordinal) && o.Transform.Parent == null).ToList();
        Assert.Equal(2, parked.Count);
        foreach (var car in parked)
        {
            Assert.Equal("wall", car.Tag);
            Assert.Null(car.GetComponent<CrumpleZone.Damage.CarHealth>());
            // The true includes inactive children, so a health bar that is merely hidden would
            // fail the test too.
            Assert.Empty(car.GetComponentsInChildren<CrumpleZone.Damage.BotHPSlider>(true));
        }
    }

    [Fact]
    public void In_the_glass_wall_test_the_follow_camera_turns_to_the_dummy_when_it_is_thrown_out()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.GlassWallCrashTest);
        var dummy = CarContainer.Instance!.currCar!.GetComponent<CrumpleZone.Damage.Dummy.CarManeken>()!.EjectManeken!;
        // Stops as soon as the dummy is released, so the camera must already have its new target
        // by then, not some time later.
        Assert.True(Engine.RunUntil(() => dummy.Released, CrashLevelRun.FrameBudget));
        var follow = GameObject.FindObjectOfType<CameraFollow>()!;
        Assert.True(follow.GameObject.ActiveInHierarchy);
        Assert.Same(dummy.hips!.Transform, follow.target);
        Assert.True(run.PlayToRoundEnd());
        Assert.Equal(1, LevelRun.ResultsShown);
    }

    [Fact]
    public void Leaving_a_level_reaches_the_garage_through_its_old_names()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.SideImpactCrashTest, autopilot: null);
        Engine.RunFrames(3);
        CrashLevelController.Instance!.Quit2Garage();
        // The scene name alone isn't enough: the loader must also be idle before the next load is
        // asked of it.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage" && CrumpleZone.App.SceneLoader.Instance is { Busy: false }, 600));

        CrumpleZone.App.SceneLoader.Instance!.LoadLevelByName(CrashTestCatalog.WallCrashTest);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == CrashTestCatalog.WallCrashTest && CrumpleZone.App.SceneLoader.Instance is { Busy: false }, 600));
        // The second way out, under the menu's name, must end in the garage just like the first.
        CrashLevelController.Instance!.Quit2Menu();
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage" && CrumpleZone.App.SceneLoader.Instance is { Busy: false }, 600));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Restart_reloads_the_level_keeping_only_the_best_and_the_round_count()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.HeadOnCrashTest);
        Assert.True(run.PlayToRoundEnd());
        // Read after the first round has stored it, so the comparison after the restart shows that
        // reloading leaves it alone.
        var best = SettingsStore.GetFloat("HeadOnCrashSpeed");
        CrashLevelController.Instance!.Restart();
        // The old controller already has a recorded speed, so one without it must be the reloaded
        // level's. This keeps the wait from ending on the controller that is about to go.
        Assert.True(Engine.RunUntil(() => CrashLevelController.Instance is { } c && !c.SpeedRecorded && CrumpleZone.App.SceneLoader.Instance is { Busy: false }, 600));
        var fresh = CrashLevelController.Instance!;
        Assert.False(fresh.RoundEnded);
        Assert.Equal(0f, fresh.RecordedSpeed);
        Assert.Equal(best, SettingsStore.GetFloat("HeadOnCrashSpeed"));
        Assert.Equal(1, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));
        // The run's count of round-end panels goes on across the reload.
        Assert.Equal(1, LevelRun.ResultsShown);
        Assert.True(run.PlayToRoundEnd());
        // The second round adds one to both counters, from 1 to 2, which shows that the reloaded
        // level can end a round again.
        Assert.Equal(2, LevelRun.ResultsShown);
        Assert.Equal(2, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));
    }
}
