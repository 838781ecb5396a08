/*
 * Boots the game headless on the level list, steps to a level with the list's own next action, and
 * checks that it is offered with START and that loading it ends in the expected scene with a run
 * in place. The stars are stored after the boot and before the first frames are run.
 */
using CrumpleZone.App;
using CrumpleZone.App.LevelSelect;
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Tests.Crash.ManyWalls;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The crash-test list opens the many-walls (level 1) and head-on-car (level 3) tests now that their scenes exist.</summary>
[Collection("Engine")]
public sealed class SecondTemplateSelectionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cz-select-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance per case and disposes it even after a failed assertion, so each
    /// case has its own folder and leaves no running host behind. A folder that is still in use
    /// does not fail the test.
    /// </summary>
    public void Dispose()
    {
        GameHost.Shutdown();
        Engine.Reset();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(1, CrashTestCatalog.ManyWallsCrashTest)]
    [InlineData(3, CrashTestCatalog.HeadOnCarCrashTest)]
    public void Level_list_starts_the_test_instead_of_saying_coming_soon(int levelId, string scene)
    {
        GameHost.Boot(new GameOptions { DataDir = _dir, Headless = true, Scene = LevelSelectScene.Name });
        // Six stars elsewhere, enough for the head-on-car test (five needed).
        SettingsStore.SetInt(CrashTestCatalog.CrashTestWallMaxSpeed, 200);
        SettingsStore.SetFloat(CrashTestCatalog.RampImpactSpeed, 300f);
        Engine.RunFrames(2);
        var list = levelSelect.Instance!;
        // One step per level from 0: three steps must land on level 3.
        for (var i = 0; i < levelId; i++) list.NextLevel();

        Assert.Equal(levelId, list.levelID);
        Assert.True(levelSelect.IsAvailable(levelId));
        Assert.Equal("START", list.SelectButtonText!.Text);
        Assert.True(list.SelectButton!.Interactable);
        list.LoadLevel();
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && SceneLoader.Instance is not { Busy: true }, 900));
        Assert.NotNull(LevelRun.Current);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
