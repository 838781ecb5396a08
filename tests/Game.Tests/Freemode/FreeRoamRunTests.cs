/*
 * Covers the parts of a free run that are not tied to driving: the clock's text, stored fuel,
 * respawn volumes, leaving by the pause panel and the pointer to secret rooms. Except for the
 * clock, each test boots a map in its own FreeRoamRunHost and steps the engine between actions,
 * because clicks and physics show their effect over later frames. Some calls go straight to a
 * component, such as the respawn trigger or the pointer's placement, to reach a case without
 * driving there.
 */
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Navigation;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Freemode.Traffic;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The free-mode run: its clock, its fuel, the respawn volume, leaving, and the secret-room pointer.</summary>
[Collection("Engine")]
public sealed class FreeRoamRunTests
{
    /// <summary>
    /// 75.5 seconds is 1 minute, 15 seconds and 50 hundredths. There is no hours field, so a full
    /// hour reads as zero again, and a negative time also shows zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(75.5f, "01:15:50")]
    [InlineData(3599.99f, "59:59:99")]
    [InlineData(3600f, "00:00:00")]
    [InlineData(-3f, "00:00:00")]
    public void The_clock_shows_minutes_seconds_and_hundredths(float seconds, string shown) =>
        Assert.Equal(shown, MissionCanvas.FormatTime(seconds));

    public enum FuelAction { RefillCompleted, PauseRestart }

    [Theory]
    [InlineData(FuelAction.RefillCompleted, 5, 7)]
    [InlineData(FuelAction.PauseRestart, 3, 9)]
    public void Fuel_changes_as_the_table_says_and_the_tank_always_reads_full(FuelAction action, int stored, int after)
    {
        using var run = new FreeRoamRunHost(MapScenes.FreemodeAccCity);
        Engine.RunFrames(5);
        // Written straight to the store, because the GameData.Fuel setter would add the number to
        // a full tank.
        SettingsStore.SetInt(GameConstants.PlayerFuel, stored);
        if (action == FuelAction.RefillCompleted)
        {
            OutOfFuelPopup.Instance!.ShowOutOfFuelPopup();
            // The setter stores what it is given on top of the full tank the getter reads.
            GameData.Fuel = stored;
            OutOfFuelPopup.Instance.CompleteMethod();
            Assert.False(OutOfFuelPopup.Instance.IsShown);
            // The raw store is read here, since the getter would show a full tank whatever was
            // saved.
            Assert.Equal(GameConstants.MaxFuel + GameConstants.FreeFuelReward, SettingsStore.GetInt(GameConstants.PlayerFuel));
        }
        else
        {
            // Restarting without a break keeps an ad out of the way; the stored 3 becomes 9, while
            // the getter still reads full.
            HudNavigation.RestartLevel(interstitial: false);
            Assert.Equal(after, SettingsStore.GetInt(GameConstants.PlayerFuel));
        }
        Assert.Equal(GameConstants.MaxFuel, GameData.Fuel);
    }

    [Fact]
    public void A_body_in_a_respawn_volume_comes_back_upright_and_a_loose_collider_goes()
    {
        using var run = new FreeRoamRunHost(MapScenes.FreemodeAccCrater);
        Engine.RunFrames(5);
        var zone = GameObject.Find("RespawnZone0")!.GetComponent<TriggerRespawner>()!;
        var boxGo = new GameObject("FallingBox");
        // The box starts 12 units above the zone and tilted on all three axes, so it can only end
        // upright at the spawn position if the respawn puts it there.
        boxGo.Transform.SetPositionAndRotation(zone.Transform.Position + new Vector3(0, 12, 0), MathUtil.FromEulerDegrees(30, 40, 10));
        boxGo.AddComponent(new BoxCollider { Size = Vector3.One });
        var body = boxGo.AddComponent(new Rigidbody { Mass = 50f });
        var loose = new GameObject("LooseCollider");
        loose.Transform.Position = zone.Transform.Position + new Vector3(3, 0, 3);
        var looseCollider = loose.AddComponent(new SphereCollider { Radius = 0.5f });
        // This collider has no Rigidbody, so there is no body to put back and the object is
        // switched off. The trigger is called directly, without waiting for a physics contact.
        zone.OnTriggerEnter(looseCollider);
        Assert.False(loose.ActiveSelf);

        Assert.True(Engine.RunUntil(() => Vector3.Distance(boxGo.Transform.Position, zone.spawnPosition) < 1.5f, 300), "the box was not put back");
        // A dot product above 0.99 allows a tilt of about eight degrees.
        Assert.True(Vector3.Dot(boxGo.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.False(body.IsKinematic);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Leaving_from_the_pause_panel_asks_first_and_yes_ends_the_run_as_a_loss()
    {
        using var run = new FreeRoamRunHost(MapScenes.NEWFREEMODE);
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click(FreeRoamHud.StartButtonName));
        Engine.RunFrames(30);
        Assert.True(MissionCanvas._missionCanvas!.CoinsProgressBack!.ActiveSelf);
        PausePanel.RequestPause();
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click("PauseGarageButton"));
        Engine.RunFrames(5);
        // The garage button must only open the question: the scene is unchanged until YES is
        // clicked.
        Assert.Equal(MapScenes.NEWFREEMODE, SceneManager.ActiveScene.Name);
        Assert.True(GameObject.Find("ExitPanel")!.ActiveSelf);
        Assert.True(UiTestDriver.Click(FreeRoamHud.ExitYesButtonName));
        Engine.RunFrames(5);
        Assert.True(GameOverPanel.Instance!.IsShown);
        Assert.False(GameOverPanel.Instance.Won);
        Assert.False(MissionCanvas._missionCanvas!.CoinsProgressBack!.ActiveSelf);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_pointer_leads_to_a_room_behind_the_camera_from_a_screen_edge_and_lets_go_when_every_room_is_found()
    {
        using var run = new FreeRoamRunHost(MapScenes.NEWFREEMODE);
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click(FreeRoamHud.StartButtonName));
        Engine.RunFrames(80);
        var camGo = new GameObject("TestCamera");
        // An unrotated camera behind the car looks along positive Z, so the target at Z -200 lies
        // behind it and the one at Z 100 ahead.
        camGo.Transform.SetPositionAndRotation(new Vector3(0, 3, -10), Quaternion.Identity);
        var cam = camGo.AddComponent(new Camera { FieldOfView = 60f });
        var half = new Vector2(60, 50);
        var car = new Vector3(0, 0.5f, 0);
        var behind = PointerManager.ScreenPlace(cam, car, new Vector3(0, 1, -200), half);
        // On the host's 1280 by 720 screen, an edge means X up to 61 or from 1219, or Y up to 51
        // or from 669: the half size kept clear, plus one pixel of tolerance.
        var onEdge = behind.X <= half.X + 1 || behind.X >= Screen.Width - half.X - 1 || behind.Y <= half.Y + 1 || behind.Y >= Screen.Height - half.Y - 1;
        Assert.True(onEdge, $"pointer at {behind}");
        var ahead = PointerManager.ScreenPlace(cam, car, new Vector3(0, 1, 100), half);
        // A target straight ahead must land near the middle, between 576 and 704 of 1280 pixels.
        Assert.InRange(ahead.X, Screen.Width * 0.45f, Screen.Width * 0.55f);

        var pointer = GameObject.FindObjectOfType<PointerManager>()!;
        Assert.NotNull(pointer._currentTarget);
        // Its badge pulses every two seconds.
        var badge = pointer.Transform.FindDeep("PointerBadge")!.GameObject;
        // The set keeps each distinct state once, so a count of two means the badge was seen both
        // playing and at rest. 180 frames, three seconds, are longer than one two-second cycle.
        var states = new HashSet<bool>();
        for (var f = 0; f < 180; f++)
        {
            Engine.RunFrames(1);
            states.Add(badge.GetComponent<UiAnimator>()!.IsPlaying);
        }
        Assert.Equal(2, states.Count);
        Assert.Equal(FreeRoamHud.PointerNudge, badge.GetComponent<UiAnimator>()!.CurrentState);
        Assert.EndsWith(" M", UiTestDriver.TextOf("PointerDistance"));
        // Each room is removed as if found. ChooseTarget then has nothing left to pick and must
        // clear the target instead of keeping the last room.
        foreach (var room in GameObject.FindObjectsOfType<SecretRoomQuestTrigger>()) pointer.DeleteTarget(room);
        pointer.ChooseTarget();
        Assert.Null(pointer._currentTarget);
    }
}
