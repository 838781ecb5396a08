using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Crash.Slingshots;
using CrumpleZone.Freemode.Missions;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Trials;
using CrumpleZone.Tests.Core;
using CrumpleZone.Tests.Freemode.Missions;

namespace CrumpleZone.Tests.Freemode.Slingshot;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>A slingshot trial played headless end to end from a fresh data folder, and the garage's slingshot page after it.</summary>
[Collection("Engine")]
public sealed class SlingshotTrialTests
{
    [Fact]
    public void A_slingshot_trial_from_a_fresh_folder_is_fired_and_driven_to_its_stars_and_the_garage_reopens_its_page()
    {
        using var data = new TempDataFolder();
        TrialRun.Boot(data.Path, "slingshot:0", AutopilotModes.Route);
        try
        {
            var trial = TrialCatalog.Find(TrialFamilies.Slingshot, 0)!;
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == trial.Map && MissionsContainer.Current is { Prepared: true }, 900));
            var m = MissionsContainer.Current!;
            Assert.Equal(101, m.MissionId);
            Assert.Equal(TypeMission.Slingshot, m.TypeMission);
            // The pad stands on the mission but is no point of its route: the checkpoints are the file's.
            Assert.Equal(trial.Checkpoints.Count, m.ToPass);
            Assert.Equal(trial.Slingshot!.Force, m.Slingshot!._force);
            // Started as its page starts it: a fuel spent, the session told the mission and the page to reopen.
            Assert.Equal(9, SettingsStore.GetInt(GameConstants.PlayerFuel));
            Assert.Equal(LastMapChoosePosition.Trials_Slingshot, SessionData.Instance!.LastMap);
            var pad = Assert.IsType<CrumpleZone.Crash.Slingshots.Slingshot>(m.Slingshot);
            var moneyBefore = GameData.Money;

            // The car reaches the pad, is held there, and the driver fires it at full pull.
            Assert.True(Engine.RunUntil(() => pad.Holding, 60 * 60), $"never held; passed {m.currCheckpoint}");
            Assert.True(PlayerCar.Current!.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(Engine.RunUntil(() => pad.Fired || m.MissionFinished, 60 * 120), $"passed {m.currCheckpoint} of {m.ToPass}");
            Assert.True(m.SlingshotFired, $"not fired: finished {m.MissionFinished} cp {m.currCheckpoint} t {m.time}");
            Assert.Equal(100f * PlayerCar.Current!.GetComponent<Rigidbody>()!.Mass * pad._force, pad.LastLaunchForce, 0);
            Assert.True(Engine.RunUntil(() => m.MissionFinished || GameData.GetSlingshotTrialStarsCount(0) > 0, 60 * 120), $"passed {m.currCheckpoint} of {m.ToPass}");

            var stars = GameData.GetSlingshotTrialStarsCount(0);
            Assert.InRange(stars, 1, 3);
            Assert.Equal(stars, GameData.GetFreemodeAccTrialStarsCount(101));
            Assert.True(m.SlingshotFired);
            Assert.True(GameData.Money > moneyBefore);

            // After the finish the pad still reads fired, and a car rolling back onto it is not caught again.
            var body = PlayerCar.Current!.GetComponent<Rigidbody>()!;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.Position = m.Checkpoints[1].Position + new System.Numerics.Vector3(0, 0.5f, 0);
            Engine.RunFrames(60);
            Assert.True(pad.Fired);
            Assert.False(pad.Holding);
            Assert.False(body.IsKinematic);
            Assert.True(m.SlingshotFired);
            Assert.Equal(0, Engine.ExceptionCount);

            // Back in the garage the slingshot page is open again, trial 1 shows its stars and trial 2 opens by them.
            SceneLoader.Instance!.LoadLevelByName("Garage");
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage" && SceneLoader.Instance is { Busy: false } && GarageCanvas.Instance != null, 900));
            Engine.RunFrames(3);
            Assert.Equal(OpenedWindow.slingshot_map_choose, GarageCanvas.Instance!.MenuState);
            var page = GameObject.FindObjectOfType<SlingshotTrialsPage>()!;
            Assert.True(Engine.RunUntil(() => page.Items.Count == 10 && page.Items.All(i => i.GameObject.ActiveSelf), 300));
            var first = page.Items[0];
            Assert.Equal(TrialItem.StarOn, first.Star1!.Color);
            Assert.Equal(stars >= 2 ? TrialItem.StarOn : TrialItem.StarOff, first.Star2!.Color);
            Assert.Equal(stars < 2, page.Items[1].Locked);
            Assert.Equal("1", GameObject.FindObjectOfType<MapChoosePage>()!.SlingshotPageTrialsCompletedMainPageText!.Text);
        }
        finally
        {
            TrialRun.Close();
        }
    }

    /// <summary>
    /// Each trial's pad is strong enough to help and no stronger than its route takes: the route driver's shot
    /// (straight ahead at full pull) lands the car where the route goes on, and its time earns the two stars the
    /// trial's times were set from (three want a better driver).
    /// </summary>
    public static TheoryData<int> SlingshotTrialIds => new(Enumerable.Range(0, GameConstants.SlingshotTrialsCount));

    [Theory]
    [MemberData(nameof(SlingshotTrialIds))]
    public void Every_slingshot_trials_full_pull_lands_on_its_route_and_the_steady_driver_earns_two_stars(int id)
    {
        using var data = new TempDataFolder();
        TrialRun.Boot(data.Path, "slingshot:" + id, AutopilotModes.Route);
        try
        {
            var trial = TrialCatalog.Find(TrialFamilies.Slingshot, id)!;
            Assert.True(Engine.RunUntil(() => MissionsContainer.Current is { Prepared: true }, 900));
            var m = MissionsContainer.Current!;
            Assert.Equal(trial.Slingshot!.Force, m.Slingshot!._force);
            Assert.True(Engine.RunUntil(() => m.MissionFinished, 60 * 60), $"passed {m.currCheckpoint} of {m.ToPass} in {m.time:0.00} s");
            Assert.True(m.SlingshotFired);
            Assert.True(m.time > m.Mission_Time3 && m.time <= m.Mission_Time2, $"{m.time:0.00} s; two stars at {m.Mission_Time2} s, three at {m.Mission_Time3} s ({trial.Measured})");
            Assert.Equal(2, GameData.GetSlingshotTrialStarsCount(id));
        }
        finally
        {
            TrialRun.Close();
        }
    }
}
