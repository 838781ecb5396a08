namespace CrumpleZone.Freemode.Missions;

/// <summary>
/// One file of trials (data/trials/&lt;family&gt;.json): the trials of one family, each a checkpoint mission placed
/// on a free-roam map, and a note on how their star times were set.
/// </summary>
public sealed record TrialCatalogFile
{
    public string Comment { get; init; } = "";
    [DataRange(0, 200)] public List<TrialLayout> Trials { get; init; } = new();
}

/// <summary>
/// A trial: its id in its family (the garage tile's number), the mission id it carries on its map (the key of its
/// stars, best time and loot boxes; the trial id unless given), where it starts, its checkpoints (the last is the
/// finish), the times for two and three stars, the money for one, two and three stars, and its loot boxes.
/// Positions are metres (x, y, z) on the map, y up.
/// </summary>
public sealed record TrialLayout
{
    [DataRange(0, 200)] public int Id { get; init; }
    /// <summary>0 = the same as <see cref="Id"/>.</summary>
    [DataRange(0, 1000)] public int MissionId { get; init; }
    public string Map { get; init; } = "";
    public TypeMission Type { get; init; } = TypeMission.Normal;
    public float[] Start { get; init; } = { 0, 0.3f, 0 };
    [DataRange(-360, 360)] public float Yaw { get; init; }
    [DataRange(0, 60)] public List<float[]> Checkpoints { get; init; } = new();
    /// <summary>At or under this many seconds: two stars.</summary>
    [DataRange(1, 3600)] public int Time2 { get; init; } = 90;
    /// <summary>At or under this many seconds: three stars.</summary>
    [DataRange(1, 3600)] public int Time3 { get; init; } = 60;
    /// <summary>Money for one, two and three stars.</summary>
    public float[] Rewards { get; init; } = { 0, 0, 0 };
    [DataRange(0, 9)] public List<LootBoxLayout> LootBoxes { get; init; } = new();
    /// <summary>Slingshot missions: the pad, at the first checkpoint after the start.</summary>
    public SlingshotPadLayout? Slingshot { get; init; }
    /// <summary>What the route was measured with (kept beside the times).</summary>
    public string Measured { get; init; } = "";

    /// <summary>The mission id on the map.</summary>
    public int Mission => MissionId > 0 ? MissionId : Id;
}

/// <summary>What a loot box holds: "money", "experience" or "coins" (gold), and how much.</summary>
public sealed record LootBoxLayout
{
    public string Type { get; init; } = LootBoxRewards.Money;
    [DataRange(0, 1_000_000)] public int Sum { get; init; }
}

/// <summary>Where a slingshot pad stands, which way it fires, and how hard (about the car's speed in m/s after a full pull).</summary>
public sealed record SlingshotPadLayout
{
    public const float DefaultForce = 75f;

    public float[] At { get; init; } = { 0, 0, 0 };
    [DataRange(-360, 360)] public float Yaw { get; init; }
    /// <summary>The pouch's launch strength for this trial: a full pull sends the car off at about this many m/s.</summary>
    [DataRange(5, 150)] public float Force { get; init; } = DefaultForce;
}

/// <summary>The kinds of loot-box reward, by the names the boxes carry.</summary>
public static class LootBoxRewards
{
    public const string Money = "money";
    public const string Experience = "experience";
    public const string Coins = "coins";

    public static bool IsKnown(string type) => type is Money or Experience or Coins;
}
