/*
 * Drives the race-start countdown frame by frame and checks its two clocks: the on-screen digits
 * and sounds run in unscaled real time, while the car's release and the start lamps run in scaled
 * game time. MakeLevel builds a small level in code, and the tests then start the countdown, step
 * the engine and read the resulting state. The engine clock, player data and level sounds are
 * static, so each test opens a PlayerSession before it touches them. The frame counts rely on 60
 * frames making one real second.
 */
using CrumpleZone.Audio;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters here because the engine,
/// its time scale and the current sounds are shared static state.
/// </summary>
[Collection("Engine")]
public sealed class CountdownTests
{
    private sealed class Level
    {
        public required CarContainer Container;
        public required Rigidbody Body;
        public required CountdownTimer Timer;
        public required UiText Digit;
        public required VehicleCamera Camera;
        public required SoundRecorder Sounds;
    }

    /// <summary>
    /// Needs an open PlayerSession. The recorder is installed before the timer exists, so the
    /// volume set during the first frame is already captured.
    /// </summary>
    private static Level MakeLevel()
    {
        GameData.PlayerCar = "L06";
        var sounds = new SoundRecorder();
        LevelAudio.Sounds = sounds;
        var cam = new GameObject("ChaseCam").AddComponent<VehicleCamera>();
        var (container, cars) = CarTestKit.Container(new[] { "L06" });
        var body = cars[0].AddComponent(new Rigidbody { UseGravity = false });
        var canvas = Ui.Canvas("Hud");
        var digit = Ui.Text(canvas, "Digit", "");
        var timer = new GameObject("Countdown").AddComponent(new CountdownTimer { timerText = digit });
        // One frame lets the new components start before a test calls them.
        Engine.RunFrames(1);
        // The camera is moved off ThirdPerson on purpose, so finding ThirdPerson later shows that
        // the countdown switched it.
        cam.ChangeCamera(VehicleCameraMode.Top);
        return new Level { Container = container, Body = body, Timer = timer, Digit = digit, Camera = cam, Sounds = sounds };
    }

    /// <summary>
    /// At scale 0.2 the three real seconds of digits cover only 0.6 s of game time, and at 0 none,
    /// so a release tied to the wrong clock would show up.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void Digits_run_in_real_time_while_the_release_follows_game_time(float timeScale)
    {
        using var run = new PlayerSession();
        var level = MakeLevel();
        Assert.Equal(new[] { 0.5f }, level.Sounds.LevelVolumes);
        Assert.False(level.Digit.Enabled && level.Digit.GameObject.ActiveSelf);
        // Lowering the level volume must not write the player's own sound setting.
        Assert.False(SettingsStore.HasKey("SM_SoundVolume"));

        Time.TimeScale = timeScale;
        var start = Time.UnscaledTime;
        var startGame = Time.GameTime;
        level.Timer.StartCountdown();
        level.Container.StartCountDown();
        Assert.True(level.Body.IsKinematic);

        var digits = new List<int>();
        // The ten-second limit ends the loop if the countdown never stops; the duration check
        // below then fails.
        while (level.Timer.IsRunning && Time.UnscaledTime - start < 10f)
        {
            // A digit is noted only when it changes, which reduces about 180 frames to 3, 2, 1.
            if (digits.Count == 0 || digits[^1] != level.Timer.CurrentDigit) digits.Add(level.Timer.CurrentDigit);
            Engine.RunFrames(1);
        }
        Assert.Equal(new[] { 3, 2, 1 }, digits);
        Assert.InRange(Time.UnscaledTime - start, 3f - 0.02f, 3f + 0.04f);
        Assert.Equal(new[] { "pip", "pip", "pip", "GO" }, level.Sounds.Played.Select(p => p.Name));
        var go = level.Sounds.Played[^1].At - level.Sounds.Played[0].At;
        Assert.InRange(go, 3f - 0.02f, 3f + 0.02f);
        Assert.False(level.Digit.GameObject.ActiveSelf);
        Assert.Equal(VehicleCameraMode.ThirdPerson, level.Camera.Mode);

        if (timeScale < 1f)
        {
            // The release needs 3.3 s of game time, far from reached yet.
            Assert.True(level.Body.IsKinematic);
            if (timeScale == 0f)
            {
                // With game time stopped, 300 more frames, five real seconds, must not release the
                // car.
                Engine.RunFrames(300);
                Assert.True(level.Body.IsKinematic);
            }
            // Game time goes on from where it stood, so the wait below covers just what is left of
            // the 3.3 s.
            Time.TimeScale = 1f;
        }
        Assert.True(Engine.RunUntil(() => !level.Body.IsKinematic, 1200));
        Assert.InRange(Time.GameTime - startGame, 3.3f - 0.02f, 3.3f + 0.04f);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_silent_countdown_shows_the_same_digits_without_sounds()
    {
        using var run = new PlayerSession();
        var level = MakeLevel();
        level.Timer.PauseCountdown();
        Engine.RunFrames(2);
        Assert.True(level.Digit.GameObject.ActiveSelf);
        Assert.Equal("3", level.Digit.Text);
        // Together with the two frames above this is 62 frames, just past one second, so the digit
        // is 2; the next 130 bring it to 3.2 s, past the end.
        Engine.RunFrames(60);
        Assert.Equal("2", level.Digit.Text);
        Engine.RunFrames(130);
        Assert.False(level.Timer.IsRunning);
        Assert.Empty(level.Sounds.Played);
        Assert.Equal(VehicleCameraMode.ThirdPerson, level.Camera.Mode);
    }

    [Fact]
    public void Start_lamps_go_red_red_yellow_green_in_game_time_and_stay_green()
    {
        using var run = new PlayerSession();
        CountdownLamp Lamp(string n) => new GameObject(n).AddComponent<CountdownLamp>();
        var lamps = new CountdownLamps
        {
            red = { Lamp("R1"), Lamp("R2") },
            yellow = { Lamp("Y") },
            green = { Lamp("G") },
        };
        // A range of 3 differs from both the unlit 0.5 and the lit 7, so the check after the first
        // frame proves that the lamps were reset.
        foreach (var l in lamps.red.Concat(lamps.yellow).Concat(lamps.green)) l.Range = 3f;
        new GameObject("Lamps").AddComponent(lamps);
        Engine.RunFrames(1);
        Assert.All(lamps.red.Concat(lamps.yellow).Concat(lamps.green), l => Assert.Equal(0.5f, l.Range));

        Time.TimeScale = 0.5f;
        lamps.StartCountdown();
        // One character per lamp in the order R1, R2, Y, G, so "0010" means that only yellow is
        // lit.
        string Lit() => string.Concat(lamps.red.Concat(lamps.yellow).Concat(lamps.green).Select(l => l.Range == 7f ? "1" : "0"));
        var states = new List<string>();
        for (var i = 0; i < 60 * 10; i++)
        {
            var s = Lit();
            // The second red step leaves the pattern at "1100" and adds no entry here, which is
            // why the counter is checked separately.
            if (states.Count == 0 || states[^1] != s) states.Add(s);
            if (i == 150) Assert.Equal(2, lamps.Counter); // 2.5 s real = 1.25 s game: the second red step
            Engine.RunFrames(1);
        }
        Assert.Equal(new[] { "1100", "0010", "0001" }, states);
        Assert.Equal(0, lamps.Counter);
    }
}
