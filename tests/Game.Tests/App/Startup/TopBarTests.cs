/*
 * Checks the top bar by setting static GameData fields, calling TopBar.UpdateTopBar and reading
 * the drawn texts, slider and sprites back through UiTestDriver. Nothing refreshes by itself here:
 * a changed value counts only after that call. Nearly all tests start from InGarage, which boots
 * the game as far as the garage, so TopBar.Instance is the bar that scene made. GameData, TopBar
 * and Engine are static, so the shared xUnit collection keeps these tests from running in parallel
 * with others that use the engine.
 */
using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The top bar of the real garage screen, refreshed after the player's values change.</summary>
[Collection("Engine")]
public sealed class TopBarTests
{
    /// <summary>
    /// Hands over a running game that the caller owns and must dispose.
    /// </summary>
    private static StartupRun InGarage()
    {
        var run = new StartupRun(language: "ru");
        run.RunUntilIn("Garage");
        return run;
    }

    /// <summary>
    /// The rows imply level costs of 2000, 4000 and 6000 points, each counted from the level's own
    /// start. Exactly 2000 points still shows level 1 with a full bar; 2500 leaves 500 of level 2's
    /// 4000, a bar of 0.125; 6001 is one point past 2000 + 4000, so level 3 shows 1.
    /// </summary>
    [Theory]
    [InlineData(0f, "1", "0", "/2000", 0f)]
    [InlineData(2000f, "1", "2000", "/2000", 1f)]
    [InlineData(2500f, "2", "500", "/4000", 0.125f)]
    [InlineData(6001f, "3", "1", "/6000", 1f / 6000f)]
    public void The_level_block_shows_the_level_the_points_inside_it_and_the_bar(float totalExp, string level, string current, string need, float bar)
    {
        using var run = InGarage();

        GameData.TotalExp = totalExp;
        TopBar.UpdateTopBar();

        Assert.Equal(level, UiTestDriver.TextOf("LevelNumText"));
        Assert.Equal(current, UiTestDriver.TextOf("currentExpText"));
        Assert.Equal(need, UiTestDriver.TextOf("needExpText"));
        Assert.Equal(bar, TopBar.Instance!.LevelProgressSlider!.Value, 5);
    }

    /// <summary>
    /// 0.5 and 2.5 tell the rounding apart: Math.Round's default, half to even, would give 0 and 2
    /// where the bar must show 1 and 3.
    /// </summary>
    [Theory]
    [InlineData(1500.5f, "1501")]
    [InlineData(1500.49f, "1500")]
    [InlineData(0.5f, "1")]
    [InlineData(2.5f, "3")]
    [InlineData(125400f, "125400")]
    public void Money_and_gold_show_whole_numbers_a_half_going_up(float value, string shown)
    {
        using var run = InGarage();
        var textWhenRaised = "";
        // Copies the text at the moment the event is raised, so an event raised before the text
        // was written would leave an older number here.
        void Handler() => textWhenRaised = UiTestDriver.TextOf("MoneyValue")!;
        TopBar.onUpdateMoney += Handler;

        GameData.Money = value;
        GameData.Coins = value;
        TopBar.UpdateTopBar();
        // The event is static, so a handler left on it would outlive this test and run in later
        // ones.
        TopBar.onUpdateMoney -= Handler;

        Assert.Equal(shown, UiTestDriver.TextOf("MoneyValue"));
        Assert.Equal(shown, UiTestDriver.TextOf("CoinsValue"));
        Assert.Equal(shown, textWhenRaised); // raised after the text changed
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Car_health_reaches_the_bar_and_the_no_internet_popup_through_its_hooks()
    {
        using var run = InGarage();

        GameData.Money = 777;
        // The hooks are delegates invoked directly; one that start-up had not set would be null
        // and fail the test here.
        CrumpleZone.Damage.CarHealthHooks.UpdateTopBar!();
        CrumpleZone.Damage.CarHealthHooks.ShowNoInternetPopup!();

        Assert.Equal("777", UiTestDriver.TextOf("MoneyValue"));
        Assert.True(CrumpleZone.App.NoInternetPopup.IsShowing);
    }

    [Fact]
    public void The_money_pill_grows_with_its_number_in_the_same_frame()
    {
        using var run = InGarage();
        var pill = UiTestDriver.Find<UiRect>("MoneyPill")!;
        GameData.Money = 5;
        TopBar.UpdateTopBar();
        // Read with no frame run since the update, as is the second width below, so the new size
        // has to be there without waiting for a later frame.
        var narrow = pill.ScreenRect.Width;

        GameData.Money = 123456789;
        TopBar.UpdateTopBar();

        Assert.True(pill.ScreenRect.Width > narrow + 20, $"{narrow} -> {pill.ScreenRect.Width}");
    }

    [Fact]
    public void The_flag_follows_the_home_and_a_home_outside_the_table_keeps_the_last_flag()
    {
        using var run = InGarage();
        var flag = UiTestDriver.Find<UiImage>("HomeCountry")!;

        GameData.PlayerName = "Crash Tester";
        GameData.PlayerHome = GameConstants.HomeFr;
        TopBar.UpdateTopBar();
        Assert.Equal("Crash Tester", UiTestDriver.TextOf("PlayerNameText"));
        Assert.Same(FlagSprites.France, flag.Sprite);

        // France is on show from the step before, so an unknown home that cleared or replaced the
        // sprite would be noticed.
        GameData.PlayerHome = "home_atlantis";
        TopBar.UpdateTopBar();
        Assert.Same(FlagSprites.France, flag.Sprite);

        // PlayerHome can also name an avatar picture; this step shows too that the bar still
        // follows changes after an unknown value.
        GameData.PlayerHome = GameConstants.AvatarSmile;
        TopBar.UpdateTopBar();
        Assert.Same(FlagSprites.AvaSmile, flag.Sprite);
    }

    [Fact]
    public void Every_home_has_its_own_painted_picture()
    {
        var flags = FlagSprites.Names.Select(FlagSprites.Get).ToList();

        Assert.Equal(9, flags.Count);
        Assert.All(flags, f => Assert.True(f.Pixels!.Length == f.Width * f.Height && f.Pixels.Distinct().Count() > 2, f.Name + " is blank"));
        // Arrays compare by reference, so Distinct on them would count identical pictures as
        // different. Turning the pixel bytes into strings compares the content.
        Assert.Equal(flags.Count, flags.Select(f => Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(f.Pixels!.AsSpan()))).Distinct().Count());
    }

    [Fact]
    public void The_bar_shows_and_hides_a_second_bar_removes_itself_and_a_scene_without_a_bar_ignores_updates()
    {
        using var run = InGarage();
        var first = TopBar.Instance!;

        var canvas = Ui.Canvas("SecondCanvas");
        var second = TopBarBuilder.Build(canvas, pauseButton: true);
        // The second bar is checked only after a frame, by which time it must have destroyed
        // itself and left Instance alone.
        Engine.RunFrames(1);
        Assert.Same(first, TopBar.Instance);
        Assert.True(second.IsDestroyed);

        Assert.Contains("TopBar", UiTestDriver.VisiblePanels());
        TopBar.HideTopBar();
        Assert.DoesNotContain("TopBar", UiTestDriver.VisiblePanels());
        TopBar.ShowTopBar();
        Assert.Contains("TopBar", UiTestDriver.VisiblePanels());

        // UiGallery has no top bar, so Instance must become null and the static calls below must
        // do nothing instead of throwing.
        run.Loader.LoadLevelByName("UiGallery");
        run.RunUntilIdle();
        Assert.Null(TopBar.Instance);
        TopBar.UpdateTopBar();
        TopBar.HideTopBar();
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_pause_button_hides_itself_and_opens_the_pause_panel_until_unpaused()
    {
        using var run = InGarage();
        // The garage's bar has to go first, since a bar built while another is the Instance
        // removes itself.
        GameObject.Destroy(TopBar.Instance!.GameObject);
        Engine.RunFrames(1);
        var bar = TopBarBuilder.Build(Ui.Canvas("DrivingCanvas"), pauseButton: true);
        // Counts opens minus closes: 1 after the click and 0 after Unpause, so a hook called twice
        // or not at all shows up.
        var paused = 0;
        TopBarHooks.ShowPausePanel = () => paused++;
        TopBarHooks.HidePausePanel = () => paused--;
        Engine.RunFrames(2);

        Assert.True(UiTestDriver.Click("PauseButton"), UiTestDriver.LastFailure);
        Assert.Equal(1, paused);
        Assert.False(bar.PauseButton!.ActiveSelf);

        bar.Unpause();
        Assert.Equal(0, paused);
        Assert.True(bar.PauseButton.ActiveSelf);
    }
}
