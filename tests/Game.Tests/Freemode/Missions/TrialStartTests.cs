/*
 * Follows a trial from its FAMILY:ID text to the loaded map. TrialFamilies.TryParse is tested
 * alone and through the command line, then a full boot shows what an accepted trial does to the
 * scene, the session and the fuel. The last test calls TrialFamilies.Start with ids outside the
 * family and compares the session before and after.
 */
using CrumpleZone.Core;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Freemode.Missions;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Starting trials by family and id: what the command line accepts, where each trial runs, and refusals that change nothing.</summary>
[Collection("Engine")]
public sealed class TrialStartTests
{
    /// <summary>
    /// Family names are read without regard to case and come back in lower case, spaces around
    /// either part are dropped, and 0 is a valid id where the family starts there.
    /// </summary>
    [Theory]
    [InlineData("freeroam:1", "freeroam", 1)]
    [InlineData("FreeRoam:51", "freeroam", 51)]
    [InlineData("arena:70", "arena", 70)]
    [InlineData(" slingshot : 0 ", "slingshot", 0)]
    [InlineData("derby:14", "derby", 14)]
    public void A_trial_in_its_family_is_read(string text, string family, int id)
    {
        Assert.True(TrialFamilies.TryParse(text, out var f, out var n, out var error), error);
        Assert.Equal(family, f);
        Assert.Equal(id, n);
    }

    /// <summary>
    /// An id that is not a number gets the same message as one out of range, so the user sees the
    /// accepted range either way.
    /// </summary>
    [Theory]
    [InlineData("freeroam:0", "the freeroam trials are 1 to 51")]
    [InlineData("freeroam:52", "the freeroam trials are 1 to 51")]
    [InlineData("arena:71", "the arena trials are 1 to 70")]
    [InlineData("slingshot:10", "the slingshot trials are 0 to 9")]
    [InlineData("derby:-1", "the derby trials are 0 to 14")]
    [InlineData("derby:x", "the derby trials are 0 to 14")]
    [InlineData("quest:1", "unknown trial family 'quest'")]
    [InlineData("freeroam", "needs FAMILY:ID")]
    [InlineData("freeroam:1:2", "needs FAMILY:ID")]
    public void A_trial_outside_its_family_is_refused_in_one_line(string text, string expected)
    {
        Assert.False(TrialFamilies.TryParse(text, out _, out _, out var error));
        Assert.Contains(expected, error);
        // The command line must pass the same message on, with the option's name in front of it.
        var parsed = CrumpleZone.Desktop.CommandLine.Parse(new[] { "--headless", "--trial", text });
        Assert.Contains("--trial: " + expected, parsed.Error);
    }

    /// <summary>
    /// Arena ids 40 and 41 sit on either side of a change of map, which pins the boundary between
    /// the two. The page is the one the map menu goes back to for that family.
    /// </summary>
    [Theory]
    [InlineData("freeroam:1", "NEWFREEMODE", 1, LastMapChoosePosition.Trials_CrashArena)]
    [InlineData("freeroam:51", "NEWFREEMODE", 51, LastMapChoosePosition.Trials_CrashArena)]
    [InlineData("arena:40", MapScenes.FreemodeAcc, 40, LastMapChoosePosition.Trials_FreemodeAcc)]
    [InlineData("arena:41", MapScenes.FreemodeAcc5, 41, LastMapChoosePosition.Trials_FreemodeAcc)]
    [InlineData("arena:61", MapScenes.FreemodeAccCrater, 61, LastMapChoosePosition.Trials_FreemodeAcc)]
    public void The_trial_option_spends_fuel_sets_the_session_and_loads_the_map(string trial, string scene, int id, LastMapChoosePosition page)
    {
        using var data = new TempDataFolder();
        GameHost.Boot(new GameOptions { DataDir = data.Path, Headless = true, Trial = trial });
        try
        {
            // The boot passes through other scenes first, so the map is waited for; on a timeout
            // the message names the scene it stopped in.
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene, 600), $"still in {SceneManager.ActiveScene.Name}");
            var session = SessionData.Instance!;
            Assert.True(session.StartMission);
            Assert.Equal(id, session.Mission2Start);
            Assert.Equal(page, session.LastMap);
            // The folder is new, so fuel starts full, and one start costs one unit.
            Assert.Equal(GameConstants.MaxFuel - 1, SettingsStore.GetInt(GameConstants.PlayerFuel));
        }
        finally
        {
            GameHost.Shutdown();
            Engine.Reset();
        }
    }

    /// <summary>
    /// Ids 0 and 71 lie just outside the arena range and 52 just above the free roam one; 85 lies
    /// well beyond.
    /// </summary>
    [Theory]
    [InlineData(TrialFamilies.FreeRoam, 52)]
    [InlineData(TrialFamilies.Arena, 71)]
    [InlineData(TrialFamilies.Arena, 85)]
    [InlineData(TrialFamilies.Arena, 0)]
    public void A_trial_id_beyond_the_family_spends_nothing_and_leaves_the_session_alone(string family, int id)
    {
        using var run = new FreeRoamRunHost("Garage");
        Engine.RunFrames(5);
        var session = SessionData.Instance!;
        // Taken after a few frames in the garage, so that the scene's own start-up is not mistaken
        // for a change made by the refused start.
        var before = (session.StartMission, session.Mission2Start, session.LastMap);

        Assert.False(TrialFamilies.Start(family, id));
        // Half a second of frames gives a scene load or a delayed write time to show, had the
        // refusal let one through.
        Engine.RunFrames(30);

        Assert.Equal(before, (session.StartMission, session.Mission2Start, session.LastMap));
        // The key must be missing altogether: a refusal does not even write the fuel back
        // unchanged.
        Assert.False(SettingsStore.HasKey(GameConstants.PlayerFuel));
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);
    }
}
