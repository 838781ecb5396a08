using CrumpleZone.Core;
using CrumpleZone.Freemode;
using CrumpleZone.Freemode.Maps;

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
    }
}
