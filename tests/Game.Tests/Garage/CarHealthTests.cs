/*
 * Checks the life of a car's hit points: capped damage, the immune period, smoke and fire,
 * wrecking, healing, repair and the displays that follow them. The helper Car builds a minimal car
 * whose PartsProbe records calls to the body parts, and the tests then call DamageCar, HealCar or
 * WreckCar and run frames. Waiting times are in real seconds at 60 frames each, even while the
 * game is in slow motion. CarHealthHooks, PauseState, Time and the settings store are static, so a
 * test sets up what it needs before it builds the car.
 */
using CrumpleZone.Tests.Promo;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Damage;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class CarHealthTests
{
    /// <summary>18 headless frames: the immune period in real time.</summary>
    private const int ImmuneFrames = 18;

    /// <summary>
    /// Builds a car with only what CarHealth needs: a body without gravity, a controller, the probe
    /// and the two effect objects. It is assembled while switched off, so that the components wake
    /// together, with hit points and effects already set. Only the tag "AI" adds a VehicleAI. One
    /// frame runs before the car is handed over.
    /// </summary>
    private static (CarHealth Health, PartsProbe Parts) Car(string tag, float maxHp, string name = "GT", Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.SetActive(false);
        go.AddComponent(new Rigidbody { UseGravity = false });
        go.AddComponent(new VehicleController { RunEngineAtAwake = false });
        if (tag == "AI") go.AddComponent<VehicleAI>();
        var parts = go.AddComponent<PartsProbe>();
        var smoke = new GameObject("DeadSmoke", go.Transform);
        var fire = new GameObject("DeadFire", go.Transform);
        var health = go.AddComponent(new CarHealth { originalCarHP = maxHp, DeadSmoke = smoke, DeadFire = fire });
        go.SetActive(true);
        Engine.RunFrames(1);
        return (health, parts);
    }

    /// <summary>
    /// Writes the graphics level to the settings store; the tests do this before building the car.
    /// </summary>
    private static void Quality(int level) => SettingsStore.SetInt(GameConstants.GraphicQuality, level);

    /// <summary>
    /// A hit is first cut to 1 and then multiplied by 3.5 for bots. So 25 costs the player 1 and a
    /// bot 3.5, while 0.4 stays under the cap and costs 0.4 and 1.4.
    /// </summary>
    [Theory]
    [InlineData("Player", 25f, 1f)]
    [InlineData("AI", 25f, 3.5f)]
    [InlineData("Player", 0.4f, 0.4f)]
    [InlineData("AI", 0.4f, 1.4f)]
    public void Damage_is_capped_per_hit_and_bots_lose_three_and_a_half_times_more(string tag, float damage, float loss)
    {
        using var run = new PlayerSession();
        var (health, _) = Car(tag, 50f);
        health.DamageCar(damage);
        Assert.Equal(50f - loss, health.CarHp, 4);
        Assert.Equal(tag == "Player", health.IsPlayer);
    }

    /// <summary>
    /// At a time scale of 0.2 the 18 frames are only 0.06 seconds of game time; a period counted in
    /// game time would still swallow the last hit.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void The_immune_period_is_three_tenths_of_real_time_also_in_slow_motion(float timeScale)
    {
        using var run = new PlayerSession();
        var (health, _) = Car("Player", 50f);
        Time.TimeScale = timeScale;
        health.DamageCar(1f);
        Engine.RunFrames(12); // 0.2 s
        health.DamageCar(1f);
        // The second hit, 0.2 seconds after the first, is lost completely and not saved up for
        // later.
        Assert.Equal(49f, health.CarHp);
        Engine.RunFrames(ImmuneFrames - 12); // 0.3 s after the first hit
        health.DamageCar(1f);
        Assert.Equal(48f, health.CarHp);
        // The hit that got through starts a new immune period at once.
        Assert.True(health.IsImmune);
    }

    [Fact]
    public void Smoke_fire_and_scratches_follow_the_share_of_hit_points()
    {
        using var run = new PlayerSession();
        Quality(2);
        var (health, parts) = Car("Player", 10f);
        var smoke = health.DeadSmoke!;
        var fire = health.DeadFire!;
        Assert.False(smoke.ActiveSelf);
        Assert.False(fire.ActiveSelf);

        var seen = new List<(float Hp, bool Smoke, bool Fire, string? Scratch)>();
        for (var i = 0; i < 9; i++)
        {
            // Cleared before the hit, so that a scratch found afterwards belongs to this hit; null
            // means that none was asked for.
            parts.Calls.Clear();
            // The 5 is cut to 1, so the nine hits step from 9 down to 1 hit points, which are 90
            // to 10 percent.
            health.DamageCar(5f);
            seen.Add((health.CarHp, smoke.ActiveSelf, fire.ActiveSelf, parts.Calls.FirstOrDefault(c => c.StartsWith("scratch"))));
            Engine.RunFrames(ImmuneFrames);
        }
        // The limits include their exact value: 80 percent starts scratch1, 60 scratch2 and 40
        // scratch3. Smoke and fire exclude each other.
        Assert.Equal(new (float, bool, bool, string?)[]
        {
            (9, false, false, null),
            (8, false, false, "scratch1"),
            (7, false, false, "scratch1"),
            (6, false, false, "scratch2"),
            (5, false, false, "scratch2"),
            (4, true, false, "scratch3"),   // exactly 40 %: smoke
            (3, true, false, "scratch3"),
            (2, false, true, "scratch3"),   // exactly 20 %: fire instead of smoke
            (1, false, true, "scratch3"),
        }, seen);
    }

    [Fact]
    public void At_the_lowest_graphics_quality_neither_smoke_nor_fire_is_shown_even_on_a_wreck()
    {
        using var run = new PlayerSession();
        Quality(0);
        var (health, _) = Car("AI", 3f);
        var smoke = health.DeadSmoke!;
        var fire = health.DeadFire!;
        // A bot loses 0.2 times 3.5, or 0.7, which leaves 0.6 of 3: the share at which fire would
        // start at a higher quality.
        health.CarHp = 1.3f;
        health.DamageCar(0.2f);          // 0.6 of 3 hp: 20 %
        Assert.False(smoke.ActiveSelf || fire.ActiveSelf);
        Engine.RunFrames(ImmuneFrames);
        health.DamageCar(1f);
        Assert.True(health.IsCarWrecked());
        Assert.False(smoke.ActiveSelf || fire.ActiveSelf);
    }

    [Fact]
    public void A_bot_hit_to_zero_is_wrecked_once_and_taken_out_of_play()
    {
        using var run = new PlayerSession();
        Quality(2);
        var camera = new GameObject("SceneCam").AddComponent<SceneCameraController>();
        var wrecks = 0;
        CarHealthHooks.CarWrecked += _ => wrecks++;
        var (health, parts) = Car("AI", 3f);
        Assert.NotNull(health.BotCanvas);
        var bar = health.CarHealthSlider!;
        var go = health.GameObject;

        // One hit costs a bot 3.5, more than its 3 hit points; the value must stop at 0 and not go
        // negative.
        health.DamageCar(1f);
        Assert.Equal(0f, health.CarHp);
        Assert.True(health.IsCarWrecked());
        // Controller and AI are removed, not just switched off, so code that keeps a reference to
        // them must cope with their absence.
        Assert.Null(go.GetComponent<VehicleController>());
        Assert.Null(go.GetComponent<VehicleAI>());
        Assert.Equal(500f, go.GetComponent<Rigidbody>()!.Mass);
        // The health bar counts as gone when either the slider or its object has been destroyed.
        Assert.False(bar.Alive() && bar.GameObject.Alive());
        Assert.Contains("hide", parts.Calls);
        Assert.Contains("detonation", parts.Calls);
        Assert.True(health.DeadFire!.ActiveSelf);
        // The wreck is shown in slow motion with the camera on it; both are undone together at the
        // end of the sequence.
        Assert.Equal(0.4f, Time.TimeScale);
        Assert.Same(go.Transform, camera.LookAtTarget);

        // Further damage and wrecking change nothing.
        Engine.RunFrames(ImmuneFrames);
        health.DamageCar(1f);
        // WreckCar is called directly as well, because it does not pass through the damage check
        // and needs its own guard against a second wreck.
        health.WreckCar();
        Assert.Equal(0f, health.CarHp);
        Assert.Equal(1, wrecks);
        Assert.Equal(1, parts.Calls.Count(c => c == "detonation"));

        // Three real seconds later the game goes on.
        Engine.RunFrames(3 * 60 + 2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(camera.IsLookAtMode);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_wrecked_player_car_ends_the_attempt_after_five_real_seconds_once()
    {
        using var run = new PlayerSession();
        Quality(2);
        var results = new List<bool>();
        var quests = new List<(QuestType, int)>();
        // Both hooks are replaced by recorders before the car is built; the lists show how often
        // and with what values they were called.
        CarHealthHooks.ShowGameOverPanel = win => results.Add(win);
        CarHealthHooks.IncrementQuestProgress = (q, n) => quests.Add((q, n));
        var (health, parts) = Car("Player", 2f);
        health.DamageCar(1f);
        Engine.RunFrames(ImmuneFrames);
        health.DamageCar(1f);
        // The second hit has already wrecked the car, so this call must add no quest progress and
        // eject no one again.
        health.WreckCar();
        Assert.True(health.IsCarWrecked());
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(new[] { (QuestType.CrashTheCar, 1) }, quests);
        Assert.Equal(1, parts.Calls.Count(c => c == "eject"));
        Assert.Null(health.GetComponent<VehicleController>());

        // 290 frames are 4.8 seconds and must show nothing; 20 more make 5.2 seconds, by which
        // time the result must have come.
        Engine.RunFrames(5 * 60 - 10);
        Assert.Empty(results);
        Engine.RunFrames(20);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(1f, Time.TimeScale);
        // Ten further seconds show that the panel is not opened a second time.
        Engine.RunFrames(600);
        Assert.Single(results);
    }

    [Fact]
    public void The_game_over_sequence_never_resumes_the_game_behind_the_pause_panel()
    {
        using var run = new PlayerSession();
        var results = new List<bool>();
        CarHealthHooks.ShowGameOverPanel = win => results.Add(win);
        var (health, _) = Car("Player", 1f);
        health.DamageCar(1f);
        // The panel opens one second into the five-second sequence and stays for ten, so the
        // sequence would have ended behind it.
        Engine.RunFrames(60);
        PauseState.OpenPausePanel();
        Engine.RunFrames(10 * 60);
        Assert.Equal(0f, Time.TimeScale);
        // The result is held back while the panel is open, and two frames after closing are enough
        // for it to appear.
        Assert.Empty(results);
        PauseState.ClosePausePanel();
        Engine.RunFrames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { false }, results);

        // A sequence asking for a time scale while the panel is open only leaves its wish.
        PauseState.OpenPausePanel();
        // False tells the caller that the scale was not applied now; it is remembered and takes
        // effect when the panel closes.
        Assert.False(PauseState.SetTimeScale(0.4f));
        Assert.Equal(0f, Time.TimeScale);
        PauseState.ClosePausePanel();
        Assert.Equal(0.4f, Time.TimeScale);
    }

    [Fact]
    public void Healing_fills_up_to_the_maximum_keeps_the_fire_and_repairs_the_body()
    {
        using var run = new PlayerSession();
        Quality(1);
        var (health, parts) = Car("Player", 10f, parent: null);
        health.CarHp = 2f;
        // 2 minus 1 leaves 1 of 10 hit points, below the 20 percent at which fire starts.
        health.DamageCar(1f); // 10 %
        Assert.True(health.DeadFire!.ActiveSelf);
        parts.Calls.Clear();
        health.HealCar(50f);
        Assert.Equal(10f, health.CarHp);
        // Healing to the full value does not put out the fire; only the repair in the next test
        // clears the effects.
        Assert.True(health.DeadFire.ActiveSelf);
        Assert.Equal(2, parts.Calls.Count(c => c == "repair")); // the body and the parts
        // The immune period does not hold healing back, and healing never goes above the maximum.
        health.HealCar(1f);
        Assert.Equal(10f, health.CarHp);
    }

    [Fact]
    public void Repair_after_a_wreck_leaves_the_removed_controller_alone_and_the_hud_skips_it()
    {
        using var run = new PlayerSession();
        Quality(2);
        GameData.PlayerCar = "GT";
        var root = new GameObject("CarContainer");
        var (health, parts) = Car("Player", 4f, "GT", root.Transform);
        // The container is added after its car is in place under the root, so that it can find it
        // there.
        var container = root.AddComponent<CarContainer>();
        var hud = CarHealthUI.Create(Ui.Canvas("Hud"));
        Engine.RunFrames(1);
        Assert.NotNull(hud.controllerV3);

        health.WreckCar();
        Assert.Null(container.GetCurrCarControllerV3());
        Engine.RunFrames(5);
        // The HUD held the controller before the wreck; within these frames it has to let go of
        // the removed one instead of reading from it.
        Assert.Null(hud.controllerV3);

        var button = new GameObject("Repair").AddComponent<RepairButton>();
        // Calls the completion step directly, so neither price nor video plays a part. It lifts
        // the wrecked state, fills the hit points and clears smoke and fire.
        button.CompleteMethod();
        Assert.False(health.IsCarWrecked());
        Assert.Equal(4f, health.CarHp);
        Assert.False(health.DeadFire!.ActiveSelf);
        Assert.False(health.DeadSmoke!.ActiveSelf);
        Engine.RunFrames(10);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// The share is (nitro - 5) / (full - 5), held at 0 from below: 52.5 of 100 gives 47.5 / 95 =
    /// 0.5, and 3 gives 0. A full value of 5 leaves nothing to divide by and must show 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(5f, 100f, 0f)]
    [InlineData(100f, 100f, 1f)]
    [InlineData(52.5f, 100f, 0.5f)]
    [InlineData(3f, 100f, 0f)]
    [InlineData(5f, 5f, 0f)]
    public void The_nitro_slider_shows_the_share_above_the_reserve(float nitro, float full, float share)
    {
        using var run = new PlayerSession();
        GameData.PlayerCar = "GT";
        var root = new GameObject("CarContainer");
        Car("Player", 4f, "GT", root.Transform);
        var container = root.AddComponent<CarContainer>();
        var hud = CarHealthUI.Create(Ui.Canvas("Hud"));
        Engine.RunFrames(1);
        var c = container.GetCurrCarControllerV3()!;
        // Nitro use is off before the values are set, and one frame then lets the HUD pick them
        // up.
        c.UseNitro = false;
        c.FullNitro = full;
        c.Nitro = nitro;
        Engine.RunFrames(1);
        Assert.Equal(share, hud.CarNitroSlider!.Value, 3);
    }

    [Fact]
    public void The_health_bar_and_the_repair_icon_follow_the_hit_points()
    {
        using var run = new PlayerSession();
        var hud = CarHealthUI.Create(Ui.Canvas("Hud"));
        var (health, _) = Car("Player", 10f);
        // The HUD exists before the car, so the slider has to be set when the car appears, not
        // when the HUD is made.
        Assert.Equal(10f, hud.CarHealthSlider!.Value);
        health.CarHp = 6f;
        health.DamageCar(1f);
        Assert.Equal(5f, hud.CarHealthSlider.Value);
        Assert.True(hud.RepairIcon!.IsPlaying);
        Engine.RunFrames(30);
        // Half a second after the hit the trailing bar is still full; after one and a half seconds
        // it has caught up with 5 of 10.
        Assert.Equal(1f, hud._damageImage!.FillAmount); // the trailing bar waits a second
        Engine.RunFrames(60);
        Assert.Equal(0.5f, hud._damageImage.FillAmount, 3);
        health.HealCar(3f);
        // 5 + 3 gives 8 of 10 hit points, enough for the repair icon to stop playing.
        Assert.False(hud.RepairIcon.IsPlaying);
        Assert.Equal(0.8f, hud.RepairIcon.Transform.LocalScale.X);
    }

    [Fact]
    public void The_repair_button_charges_when_it_can_and_asks_for_a_video_when_it_cannot()
    {
        using var run = new PlayerSession();
        // The override is static and would reach later tests, so the finally block sets it back to
        // null whatever happens in between.
        Reachability.Override = true;
        try
        {
            GameData.PlayerCar = "GT";
            var root = new GameObject("CarContainer");
            var (health, _) = Car("Player", 10f, "GT", root.Transform);
            root.AddComponent<CarContainer>();
            var adFace = new GameObject("Ad");
            var priceFace = new GameObject("Price");
            var text = Ui.Text(Ui.Canvas("Hud"), "PriceText", "");
            var button = new GameObject("Repair").AddComponent(new RepairButton { _adObj = adFace, _priceObj = priceFace, _priceText = text });
            var ads = ManualAds.Install();
            Assert.Equal("1000", text.Text);

            GameData.Money = 700;
            // No frame runs after the money is set: the button has to react to the change itself.
            // With 700 against a price of 1000 it offers the video.
            Assert.True(adFace.ActiveSelf);
            Assert.False(priceFace.ActiveSelf);
            health.CarHp = 3f;
            button.RepairButtonClick();
            Assert.Equal(700f, GameData.Money);
            // Showing the video gives nothing yet; the hit points are filled only when it is
            // completed, and the money stays as it was.
            Assert.Equal(3f, health.CarHp);
            Assert.Equal(new[] { AdKind.Rewarded }, ads.Shown);
            ads.Complete();
            Assert.Equal(10f, health.CarHp);

            GameData.Money = 1500;
            Assert.True(priceFace.ActiveSelf);
            Assert.False(adFace.ActiveSelf);
            health.CarHp = 3f;
            button.RepairButtonClick();
            // 1500 minus the price of 1000; the repair follows at once, without a video.
            Assert.Equal(500f, GameData.Money);
            Assert.Equal(10f, health.CarHp);

            Reachability.Override = false;
            var popups = 0;
            CarHealthHooks.ShowNoInternetPopup = () => popups++;
            ads.Shown.Clear();
            // The 500 left are below the price, so the click takes the video path; without a
            // connection it shows the popup and neither plays nor charges anything.
            button.RepairButtonClick();
            Assert.Equal(1, popups);
            Assert.Empty(ads.Shown);
            Assert.Equal(500f, GameData.Money);
        }
        finally
        {
            Reachability.Override = null;
        }
    }

    [Fact]
    public void A_health_kit_heals_the_player_once_and_ignores_bots()
    {
        using var run = new PlayerSession();
        var (player, _) = Car("Player", 100f, "GT");
        var (bot, _) = Car("AI", 100f, "L06");
        player.CarHp = 10f;
        bot.CarHp = 10f;
        var kit = new GameObject("Kit").AddComponent<HealthKit>();
        var collider = new GameObject("Bumper").AddComponent<BoxCollider>();
        // The bot touches the kit first: had the kit been used up here, the player would find
        // nothing.
        kit.OnBodyTriggerEnter(bot.GetComponent<Rigidbody>(), collider);
        Assert.Equal(10f, bot.CarHp);
        Assert.True(kit.Alive());
        // A collider without a rigidbody, such as a piece of scenery, arrives as null and must
        // leave the kit in place.
        kit.OnBodyTriggerEnter(null, collider);
        Assert.True(kit.Alive());
        kit.OnBodyTriggerEnter(player.GetComponent<Rigidbody>(), collider);
        // The kit adds 50 to the 10 hit points and is then destroyed, so it cannot heal twice.
        Assert.Equal(60f, player.CarHp);
        Assert.False(kit.GameObject.Alive());
    }
}
