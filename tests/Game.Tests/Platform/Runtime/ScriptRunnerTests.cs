/*
 * Parses short play scripts and runs them through a ScriptRunner against crash levels without a
 * window. The path is PlayScript.Parse, then Attach, then one engine frame after another until the
 * runner reports Finished or a Failure. Mistakes in the text surface in Parse as a
 * ScriptException, while steps that cannot be done surface later in Failure. The remaining tests
 * pin down timing: how many frames steps take, and what must be over before the next step starts.
 */
using CrumpleZone.Crash.Levels;
using CrumpleZone.Tests.Crash.Levels;

namespace CrumpleZone.Tests.Platform.Runtime;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Play scripts on real crash levels, headless, as --script runs them.</summary>
[Collection("Engine")]
public sealed class ScriptRunnerTests
{
    private const string WallTest =
        """
        # The wall crash test as a player plays it
        wait 30
        expect StartCard
        click START
        wait 240
        key Escape
        wait 5
        expect PausePanel
        click Resume
        hold W 1900
        wait 400
        expect RoundRestartButton
        click RESTART
        wait 200
        expect StartCard
        """;

    [Fact]
    public void A_script_plays_the_wall_crash_test_from_the_start_card_through_pause_crash_results_and_restart()
    {
        using var run = new CrashLevelRun("WallCrashTest", autopilot: null);
        var runner = Play(WallTest, out var frames);

        Assert.Null(runner.Failure);
        Assert.True(runner.Finished);
        // Waits and holds take the frames they name, a click or key takes one, and an expect or
        // comment takes none. The sum is 2779, well below the limit in Play.
        Assert.Equal(30 + 1 + 240 + 1 + 5 + 1 + 1900 + 400 + 1 + 200, frames);
        // The restart reloaded the level; the crash before it set the record.
        Assert.True(GameObject.FindObjectOfType<CrumpleZone.Crash.Hud.StartView>() is { Pressed: false });
        Assert.InRange(LevelRun.Current!.StoredBest, 100, 200);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    public static TheoryData<string, string> FailingSteps => new()
    {
        { "wait 10\nclick NoSuchButton\nhold W 50", "script line 2: click NoSuchButton: no control" },
        { "wait 5\n# the results are not up yet\n\nexpect RoundEndPanel\nhold W 50", "script line 4: expect RoundEndPanel: not visible" },
        { "key NoSuchKey\nhold W 50", "script line 1: key NoSuchKey: no key or input action" },
        { "wait 2\nscene NoSuchScene\nhold W 50", "script line 2: scene NoSuchScene: no scene" },
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_step_that_cannot_be_done_stops_the_script_naming_the_step_and_its_line(string script, string expected)
    {
        using var run = new CrashLevelRun("WallCrashTest", autopilot: null);
        var runner = Play(script, out _);

        Assert.StartsWith(expected, runner.Failure);
        Assert.DoesNotContain('\n', runner.Failure!);
        // The runner is still attached, so these frames give it the chance to start the next step.
        Engine.RunFrames(5);
        Assert.False(Input.GetKey(Key.W)); // nothing after the failed step runs
    }

    [Theory]
    [InlineData("jump 3", "script line 1: jump 3: unknown step")]
    [InlineData("# fine\nwait ten", "script line 2: wait ten: needs a whole number")]
    [InlineData("hold W", "script line 1: hold W: needs a key and a number of frames")]
    [InlineData("wait 1\nclick", "script line 2: click: needs a name")]
    public void A_mistake_in_the_script_is_found_before_it_runs(string script, string expected)
    {
        // Parsing alone must throw; no level is loaded and no runner exists.
        var ex = Assert.Throws<ScriptException>(() => PlayScript.Parse(script));
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void The_scripts_keys_add_to_the_autopilots_driving()
    {
        using var run = new CrashLevelRun("WallCrashTest", autopilot: "straight");
        // Steps run one after another: D is held for about frames 400 to 460 and Space for 460 to
        // 490. The checks at 410, 470 and 510 frames fall inside the first hold, inside the second
        // and after both.
        var runner = new ScriptRunner(PlayScript.Parse("wait 400\nhold D 60\nhold Space 30"), null);
        runner.Attach();

        Engine.RunFrames(410);
        // The script holds no throttle key, so full throttle comes from the autopilot and must
        // survive the script's steering.
        Assert.Equal(1f, Input.GetAxis(InputAction.Throttle));
        Assert.True(Input.GetAxis(InputAction.Steer) > 0.5f, $"steer {Input.GetAxis(InputAction.Steer)}");
        Engine.RunFrames(60);
        Assert.True(Input.GetButton(InputAction.Handbrake)); // an action's key, held by name
        Assert.Equal(1f, Input.GetAxis(InputAction.Throttle));
        Engine.RunFrames(40);
        Assert.False(Input.GetButton(InputAction.Handbrake));
        Assert.True(runner.Finished);
    }

    [Fact]
    public void A_scene_step_waits_for_the_scene_before_the_next_step()
    {
        using var run = new CrashLevelRun("WallCrashTest", autopilot: null);
        var runner = Play("wait 5\nscene SideImpactCrashTest\nexpect StartCard", out _);

        Assert.Null(runner.Failure);
        // The first level has a start card too, so the expect alone could pass too early; the
        // scene name shows that the change really happened.
        Assert.Equal("SideImpactCrashTest", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_screenshot_shows_the_frame_before_the_next_step_acts()
    {
        using var run = new CrashLevelRun("WallCrashTest", autopilot: null);
        var shotFrame = -1;
        // The callback stands in for taking the picture and only notes the frame in which it was
        // asked for.
        var runner = new ScriptRunner(PlayScript.Parse("wait 3\nscreenshot start.png\nkey Escape\nwait 5"), _ => shotFrame = Time.FrameCount);
        runner.Attach();
        var keyFrame = -1;
        for (var i = 0; i < 20 && keyFrame < 0; i++)
        {
            Engine.RunFrames(1);
            // The frame counter has already moved on when RunFrames returns, so the frame that saw
            // the key is one less.
            if (Input.GetKeyDown(Key.Escape)) keyFrame = Time.FrameCount - 1;
        }

        Assert.True(shotFrame >= 0, "no screenshot was asked for");
        // Strictly later: a key in the same frame could already change what the picture shows.
        Assert.True(keyFrame > shotFrame, $"the key went down in frame {keyFrame}, the frame of the screenshot ({shotFrame})");
    }

    /// <summary>Runs the script to its end or its failure (at most 5000 frames); counts the frames.</summary>
    private static ScriptRunner Play(string script, out int frames)
    {
        var runner = new ScriptRunner(PlayScript.Parse(script), screenshot: null);
        runner.Attach();
        frames = 0;
        // The limit keeps a script that never ends from hanging the tests; the caller then sees
        // Finished still false.
        while (!runner.Finished && runner.Failure == null && frames < 5000)
        {
            Engine.RunFrames(1);
            frames++;
        }
        // The frame in which the last step found nothing left to do counts the steps' frames exactly.
        frames--;
        return runner;
    }
}
