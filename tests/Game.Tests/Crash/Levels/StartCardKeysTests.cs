using CrumpleZone.App.LevelSelect;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The start card answers the keyboard at once: START has the focus, so Enter starts the level; Esc or Backspace goes
/// back to the level list, which opens on the level just left.
/// </summary>
[Collection("Engine")]
public sealed class StartCardKeysTests
{
    [Fact]
    public void Enter_starts_the_level_without_tabbing_to_START()
    {
        using var run = new CrashLevelRun(CrashTestCatalog.SideImpactCrashTest, autopilot: null);
        Engine.RunFrames(5);
        var view = GameObject.FindObjectOfType<StartView>()!;
        Assert.True(view.StartButton!.IsSelected);
        ((SyntheticInput)Input.Backend).TapWithinFrame(Key.Enter);
        Engine.RunFrames(3);
        Assert.True(view.Pressed);
        Assert.True(Engine.RunUntil(() => CrashLevelController.Instance!.Released, 600));
    }

    [Theory]
    [InlineData(CrashTestCatalog.RampCrashTest, Key.Escape)]
    [InlineData(CrashTestCatalog.ManyWallsCrashTest, Key.Backspace)]
    public void Esc_on_the_start_card_goes_back_to_the_list_on_that_level(string scene, Key key)
    {
        using var run = new CrashLevelRun(scene, autopilot: null, seed: () =>
        {
            // Every level open, so the list shows the one left whatever its lock.
            foreach (var entry in CrashTestCatalog.Levels)
            {
                if (entry.Rules.BestKind == BestKind.Float) SettingsStore.SetFloat(entry.BestKey, 300f);
                else SettingsStore.SetInt(entry.BestKey, 300);
            }
        });
        Engine.RunFrames(5);
        ((SyntheticInput)Input.Backend).TapWithinFrame(key);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == LevelSelectScene.Name && levelSelect.Instance != null, 600), "Esc did not lead back to the list");
        Engine.RunFrames(3);
        Assert.Equal(CrashTestCatalog.ByScene(scene)!.LevelId, levelSelect.Instance!.levelID);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
