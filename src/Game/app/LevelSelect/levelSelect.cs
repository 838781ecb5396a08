using CrumpleZone.Crash.Levels;

using CrumpleZone.Promo;

namespace CrumpleZone.App.LevelSelect;

/// <summary>
/// The crash-test list: the player pages through the eight tests, sees each one's name, task, best result and stars
/// (worked out from the best that each level keeps), the stars earned over all tests, and starts one. Later tests
/// open once enough stars have been earned; a locked test can be opened with a rewarded video. Tests whose scene
/// the game does not have yet say "Coming soon" and do not start.
/// </summary>
#pragma warning disable CS8981 // the game's own name for the level list
public sealed class levelSelect : SceneInstance<levelSelect>
#pragma warning restore CS8981
{
    public const string ComingSoonText = "Coming soon";
    public const string UnderConstruction = "under construction";
    public const string LoadFailedMessage = "This test could not be loaded. Try again, or pick another test.";

    public static readonly Color NotCompletedColor = Color.FromFloats(1f, 0f, 0f, 1f);
    public static readonly Color PoorColor = Color.FromFloats(1f, 0f, 0f, 1f);
    public static readonly Color GoodColor = Color.FromFloats(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color ExcellentColor = Color.FromFloats(0f, 1f, 0f, 1f);

    static levelSelect() => Engine.ResetHooks += () => SceneRegistered = null;

    /// <summary>Answers whether a scene is in the game (tests stand in for a build without some tests); unset, the scene manager answers.</summary>
    internal static Func<string, bool>? SceneRegistered { get; set; }

    /// <summary>Settings key prefix of crash tests opened for good by sitting through a rewarded break (int 1).</summary>
    public const string UnlockedKeyPrefix = "CrashTestUnlocked_";

    /// <summary>True when the level was opened by a rewarded break.</summary>
    public static bool UnlockedByBreak(string scene) => SettingsStore.GetInt(UnlockedKeyPrefix + scene) == 1;

    // ---- settings (scene data) ----

    /// <summary>The level shown, 0..7 (8 is the "under construction" page).</summary>
    public int levelID { get; set; }
    /// <summary>One picture per level and one more for the page after the last; its length bounds paging.</summary>
    public List<Texture?> LevelImages { get; set; } = new();
    public List<UiImage> Stars { get; set; } = new();
    public Texture? fullStar { get; set; }
    public Texture? emptyStar { get; set; }
    public Texture? _select { get; set; }
    public Texture? _watchAd { get; set; }
    public UiSlider? slider { get; set; }
    public new UiText? Name { get; set; }
    public UiText? Description { get; set; }
    public UiText? Progress { get; set; }
    public UiText? LevelNumberText { get; set; }
    public UiText? starsRating { get; set; }
    public UiText? starsReqiuredCountText { get; set; }
    public UiText? starsGlobalProgress { get; set; }
    public UiImage? level_image { get; set; }
    public UiImage? SelectButtonImage { get; set; }
    /// <summary>The locked level's note, saying how it can be opened now.</summary>
    public UiText? AdsWarningText { get; set; }

    public const string UnlockFreeNote = "Earn more stars in the open tests to unlock it, or unlock it now: free today.";
    public const string UnlockVideoNote = "Earn more stars in the open tests to unlock it, or sit through a short break to unlock it for good.";

    /// <summary>A locked level opens at once when asked (ads are off, or the run has no ads manager).</summary>
    public static bool UnlockFreeToday => !RemoteConfig.ShowAds || !AdsManager.Instance.Alive();

    /// <summary>The start button's label on a locked level: what opening it costs.</summary>
    public static string UnlockLabel => UnlockFreeToday ? "UNLOCK FREE" : "WATCH A BREAK TO UNLOCK";

    /// <summary>The start button's label (START, UNLOCK FREE / WATCH A BREAK TO UNLOCK, or COMING SOON).</summary>
    public UiText? SelectButtonText { get; set; }
    public UiButton? SelectButton { get; set; }
    public UiButton? previous { get; set; }
    public UiButton? next { get; set; }
    public GameObject? IconblockObj { get; set; }
    public GameObject? AdBlockPanel { get; set; }
    public GameObject? progressThings { get; set; }
    public GameObject? AdsWarning { get; set; }
    /// <summary>Shown over the page of a test that is not in the game yet.</summary>
    public GameObject? ComingSoonObj { get; set; }
    /// <summary>Shown on the page of a test whose scene could not be built, until it is started again.</summary>
    public UiText? LoadFailedText { get; set; }

    private int? _failedLevel;

    /// <summary>Number of pages (levels plus the "under construction" page); 9 when the scene gives no pictures.</summary>
    public int PageCount => LevelImages.Count > 0 ? LevelImages.Count : CrashTestCatalog.Levels.Count + 1;

    /// <summary>The last scene this list asked the loader for (tests read it).</summary>
    public string? LastRequestedScene { get; private set; }

    public override void Awake()
    {
        base.Awake();
        SceneManager.SceneLoadFailed += OnSceneLoadFailed;
    }

    public override void OnDestroy()
    {
        SceneManager.SceneLoadFailed -= OnSceneLoadFailed;
        base.OnDestroy();
    }

    /// <summary>A test that cannot be built leaves the player on its page with a message, not on a silent button.</summary>
    private void OnSceneLoadFailed(string scene)
    {
        var entry = CrashTestCatalog.ByScene(scene);
        if (entry == null) return;
        _failedLevel = entry.LevelId;
        levelID = entry.LevelId;
        ShowLevel();
    }

    public override void OnEnable()
    {
        if (starsGlobalProgress.Alive())
            starsGlobalProgress!.Text = ImpactRules.Int(TotalStarsCount()) + "/" + ImpactRules.Int(3 * (PageCount - 1));
        GetCurrLevel();
        if (_failedLevel is { } failed) levelID = failed;
        if (slider.Alive())
        {
            slider!.MinValue = 0;
            slider.MaxValue = PageCount - 1;
            slider.Value = levelID;
        }
        ShowLevel();
    }

    // ---- the arithmetic of the list ----------------------------------------------------------

    /// <summary>Stars over all levels (the pictures' count less the "under construction" one bounds the levels).</summary>
    public int TotalStarsCount()
    {
        var total = 0;
        for (var i = 0; i <= PageCount - 2; i++) total += LevelStarCount(i);
        return total;
    }

    /// <summary>Stars of one level from its stored best; 0 for any other number.</summary>
    public static int LevelStarCount(int levelNumber)
    {
        var entry = CrashTestCatalog.ById(levelNumber);
        if (entry == null) return 0;
        return entry.Stars();
    }

    /// <summary>Stars needed in total to start a level (0 for numbers outside the list).</summary>
    public static int RequiredStarsOf(int levelNumber) => CrashTestCatalog.ById(levelNumber)?.RequiredStars ?? 0;

    /// <summary>The rating word of a level's stars, with its colour.</summary>
    public static (string Text, Color Color) Rating(int stars) => stars switch
    {
        <= 0 => ("not completed", NotCompletedColor),
        1 => ("poor", PoorColor),
        2 => ("good", GoodColor),
        _ => ("excellent", ExcellentColor),
    };

    /// <summary>Whether the game has the scene of a level yet.</summary>
    public static bool IsAvailable(int levelNumber)
    {
        var entry = CrashTestCatalog.ById(levelNumber);
        if (entry == null) return false;
        return SceneRegistered?.Invoke(entry.Scene) ?? SceneManager.GetBuildIndex(entry.Scene) >= 0;
    }

    // ---- showing a level ---------------------------------------------------------------------

    /// <summary>Picks the level of the active scene (any other scene gives 0).</summary>
    public void GetCurrLevel()
    {
        var scene = SceneManager.ActiveScene.Name;
        DebugLog.Log("scene name: " + scene);
        // Outside a level (the list's own screen) the list opens on the level played last.
        levelID = CrashTestCatalog.ByScene(scene)?.LevelId ?? CrashTestCatalog.ByScene(LevelNavigation.LastPlayed)?.LevelId ?? 0;
        DebugLog.Log("levelID: " + ImpactRules.Int(levelID));
    }

    public void NextLevel()
    {
        if (levelID >= PageCount - 1) return;
        levelID++;
        ShowLevel();
    }

    public void PreviousLevel()
    {
        if (levelID <= 0) return;
        levelID--;
        ShowLevel();
    }

    /// <summary>Shows the page of <see cref="levelID"/>.</summary>
    public void ShowLevel()
    {
        SetText(Name, UnderConstruction);
        SetText(Description, UnderConstruction);
        SetText(Progress, UnderConstruction);
        foreach (var s in Stars) if (s.Alive()) s.Sprite = emptyStar;
        if (next.Alive()) next!.GameObject.SetActive(levelID < PageCount - 1);
        if (previous.Alive()) previous!.GameObject.SetActive(levelID != 0);
        SetText(LevelNumberText, "#" + ImpactRules.Int(levelID + 1));
        if (slider.Alive()) slider!.Value = levelID;
        if (level_image.Alive() && levelID >= 0 && levelID < LevelImages.Count) level_image!.Sprite = LevelImages[levelID];
        var locked = BlockCheck();
        var entry = CrashTestCatalog.ById(levelID);
        var available = IsAvailable(levelID);
        if (ComingSoonObj.Alive()) ComingSoonObj!.SetActive(entry != null && !available);
        if (LoadFailedText.Alive())
        {
            LoadFailedText!.Text = LoadFailedMessage;
            LoadFailedText.GameObject.SetActive(_failedLevel == levelID);
        }
        if (SelectButton.Alive()) SelectButton!.Interactable = entry != null && available;
        SetText(SelectButtonText, entry == null || !available ? ComingSoonText.ToUpperInvariant() : locked ? UnlockLabel : "START");
        SetText(AdsWarningText, UnlockFreeToday ? UnlockFreeNote : UnlockVideoNote);
        if (entry == null) return;
        SetText(Name, entry.Name);
        SetText(Description, entry.Description);
        SetText(Progress, entry.ProgressText());
        var stars = entry.Stars();
        for (var i = 0; i < Stars.Count && i < stars; i++) if (Stars[i].Alive()) Stars[i].Sprite = fullStar;
        var (word, color) = Rating(stars);
        if (starsRating.Alive())
        {
            starsRating!.Text = word;
            starsRating.Color = color;
        }
    }

    /// <summary>Whether the shown level is locked (too few stars in total); also shows or hides the lock.</summary>
    public bool BlockCheck()
    {
        var required = RequiredStarsOf(levelID);
        var total = TotalStarsCount();
        DebugLog.Log("total stars count: " + ImpactRules.Int(total) + "\nrequired stars count: " + ImpactRules.Int(required));
        if (total < required && !(CrashTestCatalog.ById(levelID) is { } shown && UnlockedByBreak(shown.Scene)))
        {
            Show(IconblockObj, true);
            SetText(starsReqiuredCountText, ImpactRules.Int(total) + "/" + ImpactRules.Int(required));
            if (SelectButtonImage.Alive() && _watchAd != null) SelectButtonImage!.Sprite = _watchAd;
            Show(progressThings, false);
            Show(AdsWarning, true);
            return true;
        }
        Show(IconblockObj, false);
        if (SelectButtonImage.Alive() && _select != null) SelectButtonImage!.Sprite = _select;
        Show(progressThings, true);
        Show(AdsWarning, false);
        return false;
    }

    // ---- starting ------------------------------------------------------------------------------

    /// <summary>The start button: a locked level asks for a rewarded video, an open one loads.</summary>
    public void LoadLevel()
    {
        if (BlockCheck())
        {
            ShowRewardedAd();
            return;
        }
        var entry = CrashTestCatalog.ById(levelID);
        if (entry == null) return;
        _failedLevel = null;
        LoadScene(entry.Scene);
    }

    /// <summary>
    /// Opening a locked level. With ads switched off remotely ("ShowAds" false) the shown level loads at once; with
    /// ads on, a rewarded break is shown and, once it was sat through, the level is opened for good and loads. A
    /// skipped break opens nothing. A run without the ads manager (a developer scene) opens the level at once.
    /// </summary>
    public void ShowRewardedAd()
    {
        var scene = levelID >= 1 && levelID < CrashTestCatalog.Levels.Count ? CrashTestCatalog.Levels[levelID].Scene : CrashTestCatalog.WallCrashTest;
        if (!RemoteConfig.ShowAds || !AdsManager.Instance.Alive())
        {
            if (RemoteConfig.ShowAds) DebugLog.Log("[levelSelect].ShowRewardedAd() no ads manager; the level opens");
            LoadScene(scene);
            return;
        }
        if (!GameData.CheckInternetAvailability())
        {
            var panel = BlockAdPanel.Instance;
            if (panel.Alive()) panel!.NoInternet();
            else NoInternetPopup.Show();
            return;
        }
        AdsManager.Instance!.ShowRewardedVideo(new CallbackRequester(() =>
        {
            SettingsStore.SetInt(UnlockedKeyPrefix + scene, 1);
            LoadScene(scene);
        }, this, nameof(levelSelect)));
    }

    /// <summary>From a level: starts the next test (wrapping to the first after the last, skipping tests the game does not have yet).</summary>
    public void PlayNext()
    {
        GetCurrLevel();
        var locked = BlockCheck();
        var start = levelID;
        do
        {
            levelID++;
            if (levelID >= PageCount - 1) levelID = 0;
        }
        while (!IsAvailable(levelID) && levelID != start);
        if (locked)
        {
            // Inside a level there is no unlock popup: the request goes straight to the video (or is granted).
            if (AdBlockPanel.Alive()) Show(AdBlockPanel, true);
            else ShowRewardedAd();
            return;
        }
        LoadLevel();
    }

    /// <summary>The scene of the test after <paramref name="scene"/> that the player may start now, or null.</summary>
    public static string? NextOpenLevelAfter(string scene)
    {
        var current = CrashTestCatalog.ByScene(scene);
        if (current == null) return null;
        var total = 0;
        for (var i = 0; i < CrashTestCatalog.Levels.Count; i++) total += LevelStarCount(i);
        var id = current.LevelId;
        for (var step = 0; step < CrashTestCatalog.Levels.Count; step++)
        {
            id = (id + 1) % CrashTestCatalog.Levels.Count;
            if (id == current.LevelId) break;
            if (IsAvailable(id) && total >= RequiredStarsOf(id)) return CrashTestCatalog.Levels[id].Scene;
        }
        return null;
    }

    private void LoadScene(string scene)
    {
        var entry = CrashTestCatalog.ByScene(scene);
        if (entry != null ? !IsAvailable(entry.LevelId) : SceneManager.GetBuildIndex(scene) < 0)
        {
            DebugLog.Log($"[levelSelect].LoadLevel() '{scene}' is not in the game yet");
            return;
        }
        LastRequestedScene = scene;
        // The choice sounds as the load starts (a menu sound: it plays on through the loading screen).
        CrumpleZone.Audio.LevelAudio.PlaySoundUI("levelselect");
        var loader = SceneLoader.Instance;
        if (loader.Alive()) loader!.LoadLevelByName(scene);
        else SceneManager.LoadSceneAsync(scene);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text.Alive()) text!.Text = value;
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.Alive()) go!.SetActive(on);
    }
}

/// <summary>The popup over a locked level: open it with a rewarded video, or be told there is no internet.</summary>
public sealed class BlockAdPanel : SceneInstance<BlockAdPanel>
{
    public GameObject? noInternetPanel { get; set; }
    public GameObject? blockAdPanelContent { get; set; }

    public void OpenLvlWithRewardedAd() => levelSelect.Instance?.ShowRewardedAd();

    public void NoInternet()
    {
        if (noInternetPanel.Alive()) noInternetPanel!.SetActive(true);
        if (blockAdPanelContent.Alive()) blockAdPanelContent!.SetActive(false);
    }
}
