using CrumpleZone.Core;
using CrumpleZone.Freemode;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Navigation;

namespace CrumpleZone.Tests.Freemode.Quests;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>A free-roam map played by the roam driver: the money it picks up and the way it drives count for the day's quests.</summary>
[Collection("Engine")]
public sealed class QuestRoamTests
{
    [Fact]
    public void Roaming_collects_money_and_drives_for_the_quests_shown_on_the_driving_screen()
    {
        using var run = new QuestScene(MapScenes.CRASHARENA1, "CollectMoney,Freemode,100000,0,0,20000,10000,Money,0,0;DriveDistance,Freemode,50,0,0,500,100,Money,0,0", AutopilotModes.Roam);
        Engine.RunFrames(2400);
        Assert.Equal(0, Engine.ExceptionCount);

        var taken = (int)RunReport.Build(0)["freeroam"]!["coinsCollected"]!;
        Assert.True(taken >= 1, "the roam driver took no money");
        var quests = QuestRun.Manager.ActiveQuests;
        Assert.Equal(taken * GameConstants.CoinCollectedReward, quests[0].Progress);
        Assert.True(quests[1].Progress >= 0.1f, $"drove {quests[1].Progress} km");
        var list = GameObject.FindObjectsOfType<QuestListView>().Single();
        Assert.Equal(new[] { QuestType.CollectMoney, QuestType.DriveDistance }, list.Items.Select(i => i.Quest!.Type));
        Assert.Equal($"{quests[0].Progress}/100000", list.Items[0]._progressText!.Text);

        // The secret-room pointer, which runs round the screen's edges, is drawn over the list, not hidden under it;
        // the list's items still take a click, which pauses the run on its quest panel.
        var pointer = GameObject.FindObjectOfType<PointerManager>()!.pointerRect!.Canvas!;
        Assert.True(pointer.SortOrder > list.GetComponentInParent<Canvas>()!.SortOrder);
        Assert.True(UiTestDriver.Click("QuestItem"), UiTestDriver.LastFailure);
        Engine.RunFrames(2);
        Assert.True(PausePanel.Instance!.IsOpen);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
