using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Garage.Trials;

/// <summary>
/// The map choice's figures, filled once on the page's first frame: the trials completed and stars of every family,
/// the crash-points quest (paid once, and saved at once, when the total crash score reaches its target), the best
/// crash, money earned, best combo and the arenas' coins; and the arena series tiles. A figure whose text the screen
/// does not have is skipped. Its two links open this game's store page and the featured app's page; each button shows
/// only while its address is set (a web address: nothing else is ever opened).
/// </summary>
public sealed class MapChoosePage : Component
{
    public static readonly Color DoneColor = Color.FromFloats(0.38f, 0.67f, 0f, 1f);
    public static readonly Color InProgressColor = Color.FromFloats(0.98f, 0.6f, 0.015f, 1f);

    /// <summary>The arena maps whose coins the page adds up.</summary>
    public static readonly IReadOnlyList<string> ArenaMaps = new[] { "Freemode_Acc", "Freemode_Acc_Crater", "Freemode_Acc_5", "Freemode_Acc_Knifes", "Freemode_Acc_4" };

    // ---- counters ----
    public int CrashArenaTrialsCompleted { get; private set; }
    public int CrashArenaTrialsStars { get; private set; }
    public int DerbyTrialsCompleted { get; private set; }
    public int DerbyTrialsStars { get; private set; }
    public int SlingshotTrialsCompleted { get; private set; }
    public int SlingshotTrialsStars { get; private set; }
    public int FreemodeAccTrialsCompleated { get; private set; }
    public int FreemodeAccTrialsStars { get; private set; }
    /// <summary>The crash-points quest was paid on this page.</summary>
    public bool PaidCrashQuest { get; private set; }

    // ---- settings: the series tiles and the texts ----
    public List<SeriesView> _seriesView { get; } = new();
    public UiImage? CrashPointsBack { get; set; }
    public UiText? CrashPointsProgress { get; set; }
    public UiText? CrashPointsTarget { get; set; }
    public UiText? CrashPointsReward { get; set; }
    public UiText? CrashPointsRewardTitle { get; set; }
    public UiText? MainPageTrialsCompletedMainPageText { get; set; }
    public UiText? MainPageTrialsTotalMainPageText { get; set; }
    public UiText? MainPageCurrentStarsCount { get; set; }
    public UiText? MainPageTotalStarsCount { get; set; }
    public UiText? SlingshotPageTrialsCompletedMainPageText { get; set; }
    public UiText? SlingshotPageTrialsTotalMainPageText { get; set; }
    public UiText? CrashArenaSeriesPageTrialsCompletedPercentText { get; set; }
    public UiText? NEWFREEMODESerieCompletedPercentText { get; set; }
    public UiText? CrashArenaSeriesPageCurrentStarsCount { get; set; }
    public UiText? NEWFREEMODESeriePageCurrentStarsCount { get; set; }
    public UiText? CrashArenaSeriesPageTotalStarsCount { get; set; }
    public UiText? NEWFREEMODESeriePageTotalStarsCount { get; set; }
    public UiText? CrashArenaSeriesPageCurrentTrialsCount { get; set; }
    public UiText? CrashArenaSeriesPageTotalTrialsCount { get; set; }
    public UiText? DerbySeriesPageTrialsCompletedPercentText { get; set; }
    public UiText? DerbySerieCompletedPercentText { get; set; }
    public UiText? DerbySeriesPageCurrentStarsCount { get; set; }
    public UiText? DerbySeriePageCurrentStarsCount { get; set; }
    public UiText? DerbySeriesPageTotalStarsCount { get; set; }
    public UiText? DerbySeriePageTotalStarsCount { get; set; }
    public UiText? DerbySeriesPageCurrentTrialsCount { get; set; }
    public UiText? DerbySeriesPageTotalTrialsCount { get; set; }
    public UiText? FreemodeAccPageCurrentTrialCount { get; set; }
    public UiText? FreemodeAccPageTotalTrialCount { get; set; }
    public UiText? FreemodeAccPageTrialCompleatedPercent { get; set; }
    public UiText? FreemodeAccSeriesPageCurrentStarsCount { get; set; }
    public UiText? FreemodeAccSeriesPageTotalStarsCount { get; set; }
    public UiText? TopCrashText { get; set; }
    public UiText? TotalMoneyEarnedText { get; set; }
    public UiText? BestComboText { get; set; }
    public UiText? CrashArenasTotalCollectedCoinsCountText { get; set; }
    public UiText? CrashArenasTotalAvailableCoinsCountText { get; set; }

    /// <summary>Opens this game's page in the store (<see cref="OpenAppPage"/>).</summary>
    public UiButton? AppPageButton { get; set; }
    /// <summary>Opens the featured app's page (<see cref="OpenCrossPromoAppPage"/>).</summary>
    public UiButton? CrossPromoAppPageButton { get; set; }

    private bool _filled;

    /// <summary>This game's store page: the store's app-details address followed by the app's id, or "" when not set.</summary>
    public static string AppPage => PromoLinks.Current.OwnStorePage;

    /// <summary>The featured app's page the cross-promotion names, or "" when not set.</summary>
    public static string CrossPromoAppPage => PromoLinks.Current.FeaturedAppUrl;

    /// <summary>Opens this game's page in the store; false (one log line) when no address is set or it is not a web address.</summary>
    public bool OpenAppPage() => Open(AppPage, nameof(OpenAppPage), "store address");

    /// <summary>Opens the featured app's page; false (one log line) when no address is set or it is not a web address.</summary>
    public bool OpenCrossPromoAppPage() => Open(CrossPromoAppPage, nameof(OpenCrossPromoAppPage), "cross-promotion address");

    private static bool Open(string address, string method, string what)
    {
        if (address.Length == 0)
        {
            DebugLog.Log($"[MapChoosePage].{method}() no {what} is set; nothing opened");
            return false;
        }
        return SystemActions.OpenLink(address, nameof(MapChoosePage));
    }

    /// <summary>A link's button shows only while its address is a web address.</summary>
    private static void ShowLink(UiButton? button, string address)
    {
        if (button.Alive()) button!.GameObject.SetActive(SystemActions.IsWebAddress(address));
    }

    public override void Start() => Fill();

    /// <summary>Computes the counters, pays the crash-points quest when due and fills the texts (once).</summary>
    public void Fill()
    {
        if (_filled) return;
        _filled = true;
        (CrashArenaTrialsCompleted, CrashArenaTrialsStars) = TrialRules.Count(TrialFamilies.FreeRoam);
        (DerbyTrialsCompleted, DerbyTrialsStars) = TrialRules.Count(TrialFamilies.Derby);
        (SlingshotTrialsCompleted, SlingshotTrialsStars) = TrialRules.Count(TrialFamilies.Slingshot);
        (FreemodeAccTrialsCompleated, FreemodeAccTrialsStars) = TrialRules.Count(TrialFamilies.Arena);

        CrashPointsQuest();
        var total = GameData.TotalCrashScore;
        Put(CrashPointsProgress, N(total));
        Put(CrashPointsTarget, "/" + N((int)GameConstants.CrashQuestTarget));
        Put(CrashPointsReward, N((int)GameConstants.CrashQuestReward));

        var n = GameConstants.FreemodeAccTrialCount;
        Put(MainPageTrialsCompletedMainPageText, N(FreemodeAccTrialsCompleated));
        Put(MainPageTrialsTotalMainPageText, "/" + N(_seriesView.Count * n));
        Put(MainPageCurrentStarsCount, N(CrashArenaTrialsStars + DerbyTrialsStars));
        Put(MainPageTotalStarsCount, "/" + N((GameConstants.NEWFREEMODETrialsCount + GameConstants.DerbyTrialsCount) * 3));
        Put(SlingshotPageTrialsCompletedMainPageText, N(SlingshotTrialsCompleted));
        Put(SlingshotPageTrialsTotalMainPageText, "/" + N(GameConstants.SlingshotTrialsCount));

        PutFamily(GameConstants.NEWFREEMODETrialsCount, CrashArenaTrialsCompleted, CrashArenaTrialsStars,
            new[] { CrashArenaSeriesPageTrialsCompletedPercentText, NEWFREEMODESerieCompletedPercentText },
            new[] { CrashArenaSeriesPageCurrentStarsCount, NEWFREEMODESeriePageCurrentStarsCount },
            new[] { CrashArenaSeriesPageTotalStarsCount, NEWFREEMODESeriePageTotalStarsCount },
            CrashArenaSeriesPageCurrentTrialsCount, CrashArenaSeriesPageTotalTrialsCount);
        PutFamily(GameConstants.DerbyTrialsCount, DerbyTrialsCompleted, DerbyTrialsStars,
            new[] { DerbySeriesPageTrialsCompletedPercentText, DerbySerieCompletedPercentText },
            new[] { DerbySeriesPageCurrentStarsCount, DerbySeriePageCurrentStarsCount },
            new[] { DerbySeriesPageTotalStarsCount, DerbySeriePageTotalStarsCount },
            DerbySeriesPageCurrentTrialsCount, DerbySeriesPageTotalTrialsCount);

        var accTrials = TrialRules.ArenaSeriesCount * n;
        Put(FreemodeAccPageCurrentTrialCount, N(FreemodeAccTrialsCompleated));
        Put(FreemodeAccPageTotalTrialCount, "/" + N(accTrials));
        // Out of the stars the seventy trials can give (three each), so a player who has them all reads 100%.
        var accStars = accTrials * 3;
        Put(FreemodeAccPageTrialCompleatedPercent, TrialRules.Percent(FreemodeAccTrialsStars, accStars) + "%");
        Put(FreemodeAccSeriesPageCurrentStarsCount, N(FreemodeAccTrialsStars));
        Put(FreemodeAccSeriesPageTotalStarsCount, "/" + N(accStars));

        Put(TopCrashText, N(GameData.BestCrash));
        Put(TotalMoneyEarnedText, ((long)MathF.Round(GameData.TotalMoney)).ToString(CultureInfo.InvariantCulture));
        Put(BestComboText, "X" + N(GameData.BestCombo));
        Put(CrashArenasTotalCollectedCoinsCountText, N(ArenaMaps.Sum(GameData.GetCoinsCollectedOnMap)));
        Put(CrashArenasTotalAvailableCoinsCountText, "/" + N(ArenaMaps.Sum(GameData.GetTotalCoinsOnMap)));

        SetFreemodeAccSeriesPages();
        ShowLink(AppPageButton, AppPage);
        ShowLink(CrossPromoAppPageButton, CrossPromoAppPage);
    }

    /// <summary>Done at 50000 total crash points: paid once, saved at once so a quit right after keeps it.</summary>
    private void CrashPointsQuest()
    {
        var done = GameData.TotalCrashScore >= GameConstants.CrashQuestTarget;
        var colour = done ? DoneColor : InProgressColor;
        if (CrashPointsProgress.Alive()) CrashPointsProgress!.Color = colour;
        if (CrashPointsRewardTitle.Alive())
        {
            CrashPointsRewardTitle!.Color = colour;
            CrashPointsRewardTitle.Text = Words.Get(done ? WordIDs.earned : WordIDs.reward) + ":";
        }
        if (CrashPointsBack.Alive()) CrashPointsBack!.Color = done ? new Color(24, 52, 20, 230) : new Color(44, 30, 10, 230);
        if (!done || GameData.IsCrashPointsQuestCompleted) return;
        GameData.IsCrashPointsQuestCompleted = true;
        GameData.Money += GameConstants.CrashQuestReward;
        GameData.Save(false);
        PaidCrashQuest = true;
        TopBar.UpdateTopBar();
    }

    /// <summary>Each series tile with its trials' stars and loot boxes.</summary>
    public void SetFreemodeAccSeriesPages()
    {
        var n = GameConstants.FreemodeAccTrialCount;
        for (var k = 0; k < _seriesView.Count; k++)
        {
            int stars = 0, completed = 0, boxes = 0;
            for (var i = 1; i <= n; i++)
            {
                var t = k * n + i;
                var s = GameData.GetFreemodeAccTrialStarsCount(t);
                stars += s;
                if (s > 0) completed++;
                boxes += TrialRules.LootBoxesCollected(t);
            }
            if (_seriesView[k].Alive()) _seriesView[k].UpdateView(k + 1, completed, stars, boxes, FreemodeAccTrialsStars, GameConstants.TotalTargetsInSerie);
        }
    }

    /// <summary>
    /// One family's figures on its page and its preview: the share of its stars (out of three a trial), the stars and
    /// their total, and the trials completed of all (each text may stand in more than one place).
    /// </summary>
    private static void PutFamily(int trials, int completed, int stars, UiText?[] percent, UiText?[] current, UiText?[] total, UiText? completedText, UiText? trialsText)
    {
        var starsTotal = trials * 3;
        foreach (var t in percent) Put(t, TrialRules.Percent(stars, starsTotal) + "%");
        foreach (var t in current) Put(t, N(stars));
        foreach (var t in total) Put(t, "/" + N(starsTotal));
        Put(completedText, N(completed));
        Put(trialsText, "/" + N(trials));
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Put(UiText? text, string value)
    {
        if (text.Alive()) text!.Text = value;
    }
}
