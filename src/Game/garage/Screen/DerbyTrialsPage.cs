using System.Globalization;
using CrumpleZone.Core;
using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The derby trials page of the garage: a numbered tile for each of the 15 derby trials with its stars, locked until
/// the player has three derby stars per trial before it (a trial with stars of its own stays open). A tile starts its
/// trial: the tank full, the session told which trial runs, the trial's arena loaded.
/// </summary>
public sealed class DerbyTrialsPage : Component
{
    public const string TileNamePrefix = "DerbyTrial_";
    /// <summary>Derby stars needed per trial id before a trial opens (trial 4 needs 12).</summary>
    public const int StarsPerTrial = 3;
    /// <summary>The fuel a derby trial leaves in the tank.</summary>
    public const int TrialFuel = 9;

    private readonly List<DerbyTrialItem> _tiles = new();

    public IReadOnlyList<DerbyTrialItem> Tiles => _tiles;

    /// <summary>The sum of the stars of every derby trial.</summary>
    public static int OverallStars()
    {
        var sum = 0;
        for (var id = 0; id < GameConstants.DerbyTrialsCount; id++) sum += GameData.GetDerbyTrialStarsCount(id);
        return sum;
    }

    /// <summary>Stars needed to open a trial.</summary>
    public static int RequiredStars(int id) => StarsPerTrial * id;

    public static bool IsLocked(int id, int overall) => GameData.GetDerbyTrialStarsCount(id) <= 0 && overall < RequiredStars(id);

    /// <summary>
    /// Starts derby trial <paramref name="id"/> on its arena (the derby family's starter, so the tiles and
    /// <c>--trial derby:N</c> start trials alike); answers false (and changes nothing) for an id outside the trials or
    /// a trial whose arena is not in the game.
    /// </summary>
    public static bool StartTrial(int id)
    {
        var session = SessionData.Instance;
        if (!session.Alive() || id < 0 || id >= GameConstants.DerbyTrialsCount) return false;
        var trial = session!.GetDerbyTrial(id);
        if (trial == null || SceneManager.GetBuildIndex(trial.DerbyMapName) < 0)
        {
            DebugLog.Log($"[DerbyTrialsPage].StartTrial() derby trial {id} has no arena to play in; not started");
            return false;
        }
        SoundManager.StopMusic();
        GameData.Fuel = TrialFuel;
        session.StartMission = false;
        session.IsStartDerbyTrial = true;
        session.DerbyTrial2StartIndex = id;
        session.LastMap = LastMapChoosePosition.Trials_Derby;
        SceneNavigation.Load(trial.DerbyMapName, nameof(DerbyTrialsPage));
        InterstitialTimer.ShowIfReady();
        return true;
    }

    public override void OnEnable()
    {
        // The stars may have changed since the page was built (the garage is built anew after a trial anyway).
        var overall = OverallStars();
        foreach (var tile in _tiles) tile.Refresh(overall);
    }

    /// <summary>Builds the page with its tiles under <paramref name="parent"/>.</summary>
    public static DerbyTrialsPage Build(UiRect parent)
    {
        var t = UiTheme.Current;
        var root = Ui.Create("DerbyTrialsPage", parent);
        root.Stretch();
        var title = Ui.Text(root, "DerbyTrialsTitle", "", 60, GameLook.HazardYellow, bold: true).At(UiAnchor.Top, 0, 30, 1200, 80);
        title.BindWord(WordIDs.derby_trialspage);
        var stars = Ui.Text(root, "DerbyStarsCount", "", t.SmallSize + 6, t.Text, bold: true).At(UiAnchor.Top, 0, 110, 600, 44);
        var page = root.GameObject.AddComponent(new DerbyTrialsPage());
        var grid = Ui.Create("Content", root).Place(UiAnchor.Top, 0, 170, 1500, 720);
        var session = SessionData.Instance;
        for (var id = 0; id < GameConstants.DerbyTrialsCount; id++)
        {
            var x = (id % 5 - 2) * 296f;
            var y = (id / 5) * 236f;
            var trial = session.Alive() ? session!.GetDerbyTrial(id) : null;
            page._tiles.Add(DerbyTrialItem.Build(grid, id, trial, x, y));
        }
        stars.BindWord(() => OverallStars().ToString(CultureInfo.InvariantCulture) + "/" + (GameConstants.DerbyTrialsCount * 3).ToString(CultureInfo.InvariantCulture));
        return page;
    }
}

/// <summary>One derby trial's tile: its number, arena, stars, and a lock with the stars still needed.</summary>
public sealed class DerbyTrialItem : Component
{
    public int TrialId { get; set; }
    public UiButton? Button { get; set; }
    public UiText? TrialIdText { get; set; }
    public List<UiImage> Stars { get; set; } = new();
    public GameObject? LockItem { get; set; }
    public UiText? LockStarsValue { get; set; }
    public UiImage? NumBackImage { get; set; }

    public bool Locked { get; private set; }

    public static readonly Color StarOn = new(255, 196, 22);
    public static readonly Color StarOff = new(60, 64, 74);
    public static readonly Color NumBackBlack = new(16, 18, 24, 230);
    public static readonly Color NumBackGreen = new(40, 150, 70, 240);

    public void SetTrialId(int id) => TrialId = id;

    /// <summary>Shows the tile's stars and its lock for the player's overall derby stars.</summary>
    public void Refresh(int overall)
    {
        var own = GameData.GetDerbyTrialStarsCount(TrialId);
        for (var i = 0; i < Stars.Count; i++) Stars[i].Color = own is >= 1 and <= 3 && i < own ? StarOn : StarOff;
        if (NumBackImage.Alive()) NumBackImage!.Color = own == 3 ? NumBackGreen : NumBackBlack;
        Locked = DerbyTrialsPage.IsLocked(TrialId, overall);
        foreach (var s in Stars) s.GameObject.SetActive(!Locked);
        if (LockItem.Alive()) LockItem!.SetActive(Locked);
        if (LockStarsValue.Alive()) LockStarsValue!.Text = DerbyTrialsPage.RequiredStars(TrialId).ToString(CultureInfo.InvariantCulture);
        if (Button.Alive()) Button!.Interactable = !Locked;
    }

    public void StartMission()
    {
        if (Locked) return;
        TrialFamilies.Start(TrialFamilies.Derby, TrialId);
    }

    internal static DerbyTrialItem Build(UiRect grid, int id, DerbyTrialData? trial, float x, float y)
    {
        var t = UiTheme.Current;
        var item = new DerbyTrialItem();
        var tile = Ui.Button(grid, DerbyTrialsPage.TileNamePrefix + id.ToString(CultureInfo.InvariantCulture), "", () => item.StartMission(), ButtonStyle.Secondary)
            .At(UiAnchor.Top, x, y, 276, 216);
        var back = Ui.Image(tile, "NumBack", NumBackBlack, 36).At(UiAnchor.Top, 0, 16, 96, 72);
        back.RaycastTarget = false;
        var num = Ui.Text(back, "TrialIdText", (id + 1).ToString(CultureInfo.InvariantCulture), 48, Color.White, bold: true);
        num.RaycastTarget = false;
        var arena = Ui.Text(tile, "ArenaName", ArenaWord(trial?.DerbyMapName), t.SmallSize - 2, t.TextDim, bold: true).At(UiAnchor.Top, 0, 96, 260, 34);
        arena.RaycastTarget = false;
        var starRow = Ui.Create("Stars", tile).Place(UiAnchor.Bottom, 0, -22, 170, 44);
        for (var i = 0; i < 3; i++)
        {
            var star = Ui.Image(starRow, "Star" + (i + 1), StarOff, 12).At(UiAnchor.Left, i * 60f, 0, 44, 44);
            star.RaycastTarget = false;
            item.Stars.Add(star);
        }
        var lockItem = Ui.Image(tile, "LockItem", new Color(6, 8, 12, 200), 14).At(UiAnchor.Bottom, 0, -18, 220, 56);
        lockItem.RaycastTarget = false;
        var lockText = Ui.Text(lockItem, "LockStarsValue", "", 30, GameLook.HazardYellow, bold: true);
        lockText.RaycastTarget = false;
        item.Button = tile;
        item.TrialIdText = num;
        item.NumBackImage = back;
        item.LockItem = lockItem.GameObject;
        item.LockStarsValue = lockText;
        tile.Label!.GameObject.SetActive(false);
        var comp = tile.GameObject.AddComponent(item);
        comp.SetTrialId(id);
        comp.Refresh(DerbyTrialsPage.OverallStars());
        return comp;
    }

    private sealed record ArenaName
    {
        public string Word { get; init; } = "";
        public string Title { get; init; } = "";
    }

    /// <summary>The arena's name from its file (its word, in the player's language, else its title).</summary>
    private static string ArenaWord(string? scene)
    {
        if (string.IsNullOrEmpty(scene)) return "";
        var name = DataFiles.ReadJson<ArenaName>(DataFiles.Asset("derby/" + scene + ".json")).ValueOr(() => new ArenaName(), "[DerbyTrialItem].ArenaWord()", "no arena name");
        return Enum.TryParse<WordIDs>(name.Word, out var word) ? Words.Get(word) : name.Title;
    }
}
