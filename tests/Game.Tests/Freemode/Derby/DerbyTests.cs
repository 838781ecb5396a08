/*
 * Plays derbies headless to check which cars become bots, when a start is refused, and what a win
 * pays. Most tests boot a DerbyRunHost, set the bot count, seed or trial, and then start through
 * StartBots or the start panel. The setup has to come before the start, because the bots are
 * chosen there. WinTheDerby is the shared path from START to the results panel, and it checks the
 * gold and experience on the way. Two further tests leave the driving, or the boot into a trial,
 * to the game's own options.
 */
using CrumpleZone.UI;
using CrumpleZone.Tests.Core;
using CrumpleZone.Core;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode.Derby;
using CrumpleZone.Garage;

namespace CrumpleZone.Tests.Freemode.Derby;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The derby: who may be a bot, what a derby refuses, how it is won and what it pays.</summary>
[Collection("Engine")]
public sealed class DerbyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_one_player_meets_no_bot_above_level_six_and_never_the_own_model(int seed)
    {
        using var run = new DerbyRunHost(DerbyArenas.Construction, playerCar: "L06");
        var d = DerbyRunHost.Derby;
        // The seed and the count are set before StartBots, which picks the bots; each seed has to
        // satisfy the same limits, whatever cars it draws.
        d.Seed = seed;
        Assert.Equal(1, GameData.Level);
        d.BotsCount = 3;
        Assert.True(d.StartBots());
        Assert.Equal(3, d.Bots.Count);
        Assert.All(d.Bots, b =>
        {
            Assert.NotEqual("L06", b.Name);
            Assert.True(b.GetComponent<CarStats>()!.LevelRequired <= 6, $"{b.Name} is above level 6");
            Assert.True(b.ActiveSelf);
        });
        Assert.Equal(3, d.Bots.Distinct().Count());
    }

    [Fact]
    public void Three_bots_come_from_exactly_three_eligible_cars_each_once_and_the_candidates_are_gathered_once()
    {
        using var run = new DerbyRunHost(DerbyArenas.Sphere, playerCar: "L06");
        // The player's model, one far above the player's level and three the player may meet.
        DerbyRunHost.KeepOnly("L06", "Lambo", "Golf", "GAZ24", "L04");
        var d = DerbyRunHost.Derby;
        d.BotsCount = 3;
        Assert.True(d.StartBots());
        // Sorting by name makes the order of the draw irrelevant. Ordinal order puts GAZ24 before
        // Golf, since capital A sorts ahead of lower-case o.
        Assert.Equal(new[] { "GAZ24", "Golf", "L04" }, d.Bots.Select(b => b.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(3, d.CarHealths.Count);
        // The candidate list can still hold destroyed objects, so Alive() filters them out. What
        // remains is the player's own model and the car above the player's level.
        var left = d.cars.Where(c => c.Alive()).Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "L06", "Lambo" }, left);
        // A second start lists nothing twice and places nothing more.
        Assert.False(d.StartBots());
        Assert.Equal(left, d.cars.Where(c => c.Alive()).Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(d.cars.Count, d.cars.Distinct().Count());
        Assert.Equal(3, d.Bots.Count);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_free_derby_with_fewer_eligible_cars_spawns_those_there_are_and_says_so(int eligible, int spawned)
    {
        using var run = new DerbyRunHost(DerbyArenas.Airborne, playerCar: "L06");
        // The first two names, the player's model and a car above the player's level, are not
        // eligible, so Take(2 + eligible) leaves just the wanted number. With eligible = 1 the
        // arena keeps L06, Veyron and Golf, and Golf alone can join.
        DerbyRunHost.KeepOnly(new[] { "L06", "Veyron", "Golf", "GAZ24" }.Take(2 + eligible).ToArray());
        var d = DerbyRunHost.Derby;
        d.BotsCount = 3;
        // Started through the panel and not by StartBots directly, so that a refusal also shows in
        // the panel's own state.
        var panel = DerbyRunHost.StartPanel!;
        panel.StartDerby();
        Assert.Equal(spawned, d.Bots.Count);
        if (spawned == 0)
        {
            // Nothing to fight: refused before it starts, the start panel stays and says so.
            Assert.False(d.BotsStarted);
            Assert.False(panel.DerbyStarted);
            Assert.True(panel.Refused);
            Assert.False(panel.StartButton!.Interactable);
            Assert.Contains(DebugLog.Recent, l => l.StartsWith("[DerbyBotsContainer].StartBots() refused", StringComparison.Ordinal));
            // Half a second on there is still no result: a derby without bots must not count as
            // won because none is left standing.
            Engine.RunFrames(30);
            Assert.Null(d.Won);
            return;
        }
        // BotsCount drops to the number that joined, while BotsAsked keeps the three the player
        // wanted; the message and the HUD text depend on the difference.
        Assert.Equal(spawned, d.BotsCount);
        Assert.Equal(3, d.BotsAsked);
        Assert.Contains(DebugLog.Recent, l => l.Contains($"3 enemies asked, only {spawned} can join", StringComparison.Ordinal));
        Assert.NotNull(GameObject.Find(UiToast.ObjectName));
        Engine.RunFrames(5);
        Assert.Equal(Words.Get(WordIDs.enemies_alive, spawned, spawned), d.BotsCountText!.Text);
    }

    /// <summary>
    /// Each value stands for one bad list of bots. TooFewStartPlaces takes the default arm of the
    /// switch below: four different names, more than the arena has places for.
    /// </summary>
    public enum BadTrial { UnknownCar, SameCarTwice, TooFewStartPlaces }

    [Theory]
    [InlineData(BadTrial.UnknownCar)]
    [InlineData(BadTrial.SameCarTwice)]
    [InlineData(BadTrial.TooFewStartPlaces)]
    public void A_trial_naming_a_car_or_start_place_the_arena_lacks_is_refused_before_it_starts(BadTrial bad)
    {
        // The host first loads the arena with the trial as it stands. The bad one can only replace
        // it afterwards, once the session exists, and takes effect on the reload.
        using var run = new DerbyRunHost(DerbyArenas.Spin, trial: 0);
        var session = SessionData.Instance!;
        var names = bad switch
        {
            BadTrial.UnknownCar => new List<string> { "GAZ24", "NoSuchCar" },
            BadTrial.SameCarTwice => new List<string> { "GAZ24", "GAZ24" },
            _ => new List<string> { "GAZ24", "Golf", "L06", "Jero" },
        };
        session.derbyTrialDatas[0] = new DerbyTrialData { DerbyTialId = 0, DerbyMapName = DerbyArenas.Spin, DerbyTrialBotNames = names, Reward = 500 };
        // Emptied before the reload, so a message found afterwards must come from loading the bad
        // trial.
        DebugLog.Recent.Clear();
        run.Reload();
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[DerbyBotsContainer].Start() this derby cannot be played", StringComparison.Ordinal));
        var panel = DerbyRunHost.StartPanel!;
        Assert.True(panel.Refused);
        Assert.False(panel.StartButton!.Interactable);
        Assert.True(panel.RefusedText!.GameObject.ActiveSelf);
        // Calling the method goes past the greyed-out button, so the refusal must also hold inside
        // the start itself: no bots are placed, and a second message is logged.
        panel.StartDerby();
        Assert.False(DerbyRunHost.Derby.BotsStarted);
        Assert.Empty(DerbyRunHost.Derby.Bots);
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[DerbyBotsContainer].StartBots() refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_enemy_count_goes_from_one_to_three_and_the_buttons_grey_out_at_the_ends()
    {
        using var run = new DerbyRunHost(DerbyArenas.Gears);
        var panel = DerbyRunHost.StartPanel!;
        var d = DerbyRunHost.Derby;
        // The count starts at two. One plus reaches three, a further plus changes nothing, and two
        // minuses lead down to one, so both ends are reached and the upper one is also pushed
        // against.
        Assert.Equal(2, d.BotsCount);
        panel.PlusEnemyButtonClick();
        Assert.Equal(3, d.BotsCount);
        Assert.False(panel.plusEnemyButton!.Interactable);
        panel.PlusEnemyButtonClick();
        Assert.Equal(3, d.BotsCount);
        panel.MinusEnemyButtonClick();
        panel.MinusEnemyButtonClick();
        Assert.Equal(1, d.BotsCount);
        Assert.False(panel.minusEnemyButton!.Interactable);
        Assert.True(panel.plusEnemyButton.Interactable);
        Assert.Equal("1", panel.enemiesCountText!.Text);
    }

    [Fact]
    public void A_derby_trial_won_once_pays_its_reward_once_and_keeps_three_stars()
    {
        using var run = new DerbyRunHost(DerbyArenas.Airborne, trial: 0);
        var trial = SessionData.Instance!.derbyTrialDatas[0];
        var panel = DerbyRunHost.StartPanel!;
        Assert.True(panel.TrialThings!.ActiveSelf);
        Assert.Equal("500", panel.RewardText!.Text);
        Assert.False(panel.ChangeEnemiesCountThings!.ActiveSelf);

        var money = GameData.Money;
        var paid = WinTheDerby();
        // The trial has a single bot, which is why the experience sums below add 200 just once.
        Assert.Equal(new[] { "GAZ24" }, DerbyRunHost.Derby.Bots.Select(b => b.Name));
        Assert.Equal(money + trial.Reward, GameData.Money);
        Assert.Equal(3, GameData.GetDerbyTrialStarsCount(0));
        // A first win adds the reward to the experience as well as to the money. With a reward of
        // 500 and a fight of 40 seconds that makes 500 + 40 + 200 = 740.
        Assert.Equal(trial.Reward + paid.Time + 200f, paid.Exp, 2);

        // With the stars stored, the reloaded arena no longer offers the trial's reward. The
        // second win leaves the money unchanged and earns experience for time and bot alone, 240
        // for the same 40 seconds.
        run.Reload();
        Assert.False(DerbyRunHost.StartPanel!.TrialThings!.ActiveSelf);
        money = GameData.Money;
        var again = WinTheDerby();
        Assert.Equal(money, GameData.Money);
        Assert.Equal(3, GameData.GetDerbyTrialStarsCount(0));
        Assert.Equal(again.Time + 200f, again.Exp, 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(14)]
    public void The_trial_option_starts_derby_trial_n_on_its_arena_with_its_bots(int n)
    {
        // Booted without DerbyRunHost, which sets the trial index itself and reloads, and so would
        // hide whether the option did its work. The shutdown and engine reset must therefore be
        // done here, in the finally block, before the data folder is disposed.
        using var data = new TempDataFolder();
        GameHost.Boot(new GameOptions { DataDir = data.Path, Headless = true, Trial = "derby:" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), Autopilot = "ram" });
        try
        {
            var trial = SessionData.Instance!.derbyTrialDatas[n];
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == trial.DerbyMapName && DerbyBotsContainer.Instance is { BotsStarted: true }, 900),
                $"still in {SceneManager.ActiveScene.Name}");
            var session = SessionData.Instance!;
            Assert.True(session.IsStartDerbyTrial);
            Assert.Equal(n, session.DerbyTrial2StartIndex);
            Assert.Equal(LastMapChoosePosition.Trials_Derby, session.LastMap);
            var d = DerbyBotsContainer.Instance!;
            // The sequences are compared in order, so the bots must stand in the order the trial
            // names them.
            Assert.Equal(trial.DerbyTrialBotNames, d.Bots.Select(b => b.Name));
            Assert.Equal(n, d.Report().Trial);
            Assert.Null(d.Report().Won);
        }
        finally
        {
            GameHost.Shutdown();
            Engine.Reset();
        }
    }

    /// <summary>Ten minutes of game time: the ram driver has wrecked bots by then (it often wins).</summary>
    private const float TenMinutes = 600f;

    [Theory]
    [InlineData(DerbyArenas.Airborne)]
    [InlineData(DerbyArenas.Sphere)]
    public void A_free_derby_of_three_bots_played_by_the_ram_driver_wrecks_bots_and_pays_what_it_stores(string arena)
    {
        using var run = new DerbyRunHost(arena, autopilot: "ram");
        // The player asks for three enemies before the driver presses START.
        DerbyRunHost.StartPanel!.PlusEnemyButtonClick();
        var d = DerbyRunHost.Derby;
        Assert.Equal(3, d.BotsCount);
        var gold = GameData.Coins;
        var money = GameData.Money;

        // The autopilot presses START on its own, so the test only waits; the count of three had
        // to be chosen before this.
        Assert.True(Engine.RunUntil(() => d.BotsStarted, 120), "the ram driver did not press START");
        Assert.Equal(3, d.Bots.Count);
        // The outcome is not asserted, since an unfinished fight is allowed here. The limit of
        // 54,000 frames is fifteen minutes at sixty frames a second, beyond the ten minutes of
        // derby time that normally stop the wait.
        Engine.RunUntil(() => d.Won != null || d.time > TenMinutes, 60 * 60 * 15);
        Assert.True(d.botsCrashed >= 1, $"after {d.time:0} s the ram driver had wrecked no bot");
        // A fight still going at ten minutes is ended here, so the payment of a played derby is checked either way.
        if (d.Won == null) DerbyRunHost.WreckAllBots();
        Assert.True(Engine.RunUntil(() => d.Won != null, 60 * 30), "the derby did not end");
        Assert.True(Engine.RunUntil(() => GameOverPanel.Instance!.IsShown, 60 * 8), "no results");

        var r = d.Report();
        Assert.Equal(arena, r.Arena);
        Assert.Null(r.Trial);
        Assert.Equal(3, r.Bots);
        Assert.NotNull(r.Won);
        // The two sides must agree: a win means all three bots are wrecked, and a loss means at
        // least one is not.
        Assert.Equal(r.Won == true, r.BotsWrecked == 3);
        // Experience: the seconds fought and 200 a wrecked bot; gold: a piece a wrecked bot; no money of its own.
        Assert.Equal(r.Time + 200f * r.BotsWrecked, r.Exp, 1);
        Assert.Equal(r.BotsWrecked, r.Gold);
        Assert.Equal(gold + r.Gold, GameData.Coins);
        var panel = GameOverPanel.Instance!;
        // The results panel decides the money for a free derby, so the balance is checked against
        // the panel's own figure and not against the report.
        Assert.Equal(money + panel.moneyReward, GameData.Money, 1);
        // And it was stored at once.
        var stored = GameData.ReadStoredRecord();
        // Read back from storage and compared with the live values; the fractional figures are
        // rounded to one decimal place.
        Assert.Equal(GameData.Coins, stored.Coins);
        Assert.Equal(GameData.TotalExp, stored.TotalExp, 1);
        Assert.Equal(GameData.Money, stored.Money, 1);
    }

    /// <summary>Presses START, wrecks every bot and waits for the results panel; answers the report's figures.</summary>
    private static DerbyReport WinTheDerby()
    {
        // Both balances are read before START, so that the checks at the end measure what this one
        // derby added.
        var exp = GameData.TotalExp;
        var gold = GameData.Coins;
        DerbyRunHost.StartPanel!.StartDerby();
        Engine.RunFrames(60);
        DerbyRunHost.WreckAllBots();
        Assert.True(Engine.RunUntil(() => DerbyRunHost.Derby.allBotsCrashed, 30));
        // The win plays in slow motion for five real seconds, then the results panel stops the game.
        Assert.Equal(DerbyBotsContainer.WinTimeScale, Time.TimeScale);
        Assert.True(DerbyRunHost.Derby.Won);
        // 420 frames give the five-second win scene, about 300 frames, room to finish before the
        // results panel must be up.
        Assert.True(Engine.RunUntil(() => GameOverPanel.Instance!.IsShown, 60 * 7));
        Assert.True(GameOverPanel.Instance!.Won);
        Assert.Equal(0f, Time.TimeScale);
        var r = DerbyRunHost.Derby.Report();
        // Each bot was wrecked, so the gold equals the number of bots.
        Assert.Equal(r.BotsWrecked, r.Bots);
        Assert.Equal(r.Bots, r.Gold);
        Assert.Equal(gold + r.Gold, GameData.Coins);
        Assert.Equal(exp + r.Exp, GameData.TotalExp, 1);
        return r;
    }
}
