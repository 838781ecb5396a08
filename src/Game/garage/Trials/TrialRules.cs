using CrumpleZone.Promo;

namespace CrumpleZone.Garage.Trials;

/// <summary>
/// What the map choice and the trial pages count and lock by: each family's stars and completed trials (each trial
/// of the family once, from its first id to its last), the stars a tile needs, the ad unlocks, an arena trial's car
/// class and loot boxes, and how a record time is written.
/// </summary>
public static class TrialRules
{
    /// <summary>The loot boxes a trial can hold (0 to 8).</summary>
    public const int LootBoxesPerTrial = 9;
    /// <summary>Prefix of an arena trial's ad unlock ("TrialId_" + id, 1 = unlocked).</summary>
    public const string TrialUnlockKey = "TrialId_";
    /// <summary>Prefix of a series tile's ad unlock ("series_" + series number).</summary>
    public const string SeriesUnlockKey = "series_";
    /// <summary>The series of arena trials the map choice shows.</summary>
    public const int ArenaSeriesCount = 7;

    /// <summary>A tile's rewarded break for an unlock: the garage's no-internet popup without a network, else the break.</summary>
    public static void RequestUnlockBreak(IShowAd tile)
    {
        if (!GameData.CheckInternetAvailability())
        {
            GarageHooks.ShowNoInternetPopup?.Invoke();
            return;
        }
        RewardedBreak.Request(tile);
    }

    public static TrialFamily Family(string name) => TrialFamilies.Find(name) ?? throw new ArgumentException($"no trial family '{name}'", nameof(name));

    /// <summary>The stars stored for one trial of a family.</summary>
    public static int Stars(string family, int id) => family switch
    {
        TrialFamilies.FreeRoam => GameData.GetTrialStarsCount(id),
        TrialFamilies.Arena => GameData.GetFreemodeAccTrialStarsCount(id),
        TrialFamilies.Slingshot => GameData.GetSlingshotTrialStarsCount(id),
        TrialFamilies.Derby => GameData.GetDerbyTrialStarsCount(id),
        _ => 0,
    };

    /// <summary>The trials of a family with stars, and their stars summed, each trial counted once.</summary>
    public static (int Completed, int Stars) Count(string family) => Count(family, Family(family).FirstId, Family(family).LastId);

    /// <summary>The same over the ids <paramref name="first"/> to <paramref name="last"/>, kept inside the family.</summary>
    public static (int Completed, int Stars) Count(string family, int first, int last)
    {
        var f = Family(family);
        first = Math.Max(first, f.FirstId);
        last = Math.Min(last, f.LastId);
        var completed = 0;
        var stars = 0;
        for (var id = first; id <= last; id++)
        {
            var s = Stars(family, id);
            if (s <= 0) continue;
            completed++;
            stars += s;
        }
        return (completed, stars);
    }

    /// <summary>
    /// The overall stars a tile of an arena series page is locked by: ids 1 to 11 × series − 1 (series 1 counts 1 to
    /// 10, series 2 to 21), never past the family's last trial.
    /// </summary>
    public static int ArenaSeriesOverallStars(int serieNumber) => Count(TrialFamilies.Arena, 1, 11 * serieNumber - 1).Stars;

    /// <summary>Stars a tile needs: 2 × id − 2 for the free-roam and arena trials, 3 × id for the derby, 2 × id for the slingshot (numbered from 0).</summary>
    public static int RequiredStars(string family, int id) => family switch
    {
        TrialFamilies.Derby => 3 * id,
        TrialFamilies.Slingshot => 2 * id,
        _ => Math.Max(0, 2 * id - 2),
    };

    public static bool IsTrialAdUnlocked(int id) => SettingsStore.GetInt(TrialUnlockKey + id.ToString(CultureInfo.InvariantCulture)) != 0;

    public static void UnlockTrialByAd(int id) => SettingsStore.SetInt(TrialUnlockKey + id.ToString(CultureInfo.InvariantCulture), 1);

    /// <summary>A tile is locked while its own trial has no stars, it is not ad-unlocked (arena tiles) and the overall stars are short.</summary>
    public static bool IsTileLocked(string family, int id, int overallStars)
    {
        if (Stars(family, id) > 0) return false;
        if (family == TrialFamilies.Arena && IsTrialAdUnlocked(id)) return false;
        return overallStars < RequiredStars(family, id);
    }

    /// <summary>How many of a trial's loot boxes (0 to 8) are collected.</summary>
    public static int LootBoxesCollected(int missionId)
    {
        var n = 0;
        for (var box = 0; box < LootBoxesPerTrial; box++) if (GameData.GetCollectedLootBoxes(missionId, box) > 0) n++;
        return n;
    }

    /// <summary>The car class an arena trial is laid out for ("serieD" for an id no table names; null outside 1 to 70).</summary>
    public static string? ClassSprite(int id)
    {
        if (id < 1 || id > 70) return null;
        if (id is 4 or 34) return "serieG";
        if (id is >= 9 and <= 13 or 19 or 26 or >= 39 and <= 43 or 49 or 56) return "serieC";
        if (id is 17 or 18 or 22 or 27 or 47 or 48 or 52 or 57 or 63) return "serieB";
        if (id is 20 or 21 or 25 or 29 or 50 or 51 or 55 or 59 or 61 or 62) return "serieA";
        if (id is 24 or 30 or 54 or 60 or >= 65 and <= 70) return "serieS";
        return "serieD";
    }

    /// <summary>A best time as minutes within the hour, seconds and hundredths (95.5 s: 01:35:50); empty for no time.</summary>
    public static string RecordText(float seconds)
    {
        if (!(seconds > 0) || !float.IsFinite(seconds)) return "";
        var hundredths = (long)MathF.Round(seconds * 100f);
        var m = hundredths / 6000 % 60;
        var s = hundredths / 100 % 60;
        var h = hundredths % 100;
        return string.Create(CultureInfo.InvariantCulture, $"{m:00}:{s:00}:{h:00}");
    }

    /// <summary>a × 100 / b in whole numbers, 0 when b is not positive.</summary>
    public static int Percent(int a, int b) => b > 0 ? a * 100 / b : 0;
}
