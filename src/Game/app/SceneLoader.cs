using CrumpleZone.Promo;

namespace CrumpleZone.App;

/// <summary>
/// The loading screen and the game's only way to change scenes. Created in the start-up scene and kept alive, it
/// runs the start-up sequence (service start, graphics level, then the garage; with or without a network), asks the age
/// question when the garage wants it, and loads scenes by name or build index behind a loading panel whose
/// progress bar creeps on even while the engine reports nothing. Requests made while a load is under way are
/// dropped. A load that fails leaves the current scene working: what the load switched off comes back.
/// </summary>
public sealed class SceneLoader : SceneInstance<SceneLoader>, ISceneLoading
{
    public enum LoadingSceneState
    {
        LOADING_STARTUP = 0,
        LOADING_INIT = 1,
        LOADING_ASSETBUNDLES = 2,
        LOADING_COMPLETE = 3,
    }

    /// <summary>The scene that start-up ends in.</summary>
    public const string GarageScene = SceneNavigation.GarageScene;
    /// <summary>Tag of the scene canvases a load by name switches off.</summary>
    public const string CanvasTag = "canvas";
    public const float FakeProgressStep = 0.005f;
    public const float FakeProgressInterval = 0.15f;
    public const float FakeProgressCeiling = 0.75f;
    /// <summary>Engine progress past which the bar jumps to full and the scene may activate.</summary>
    public const float ActivationProgress = 0.8f;

    private readonly List<GameObject> _switchedOff = new();
    private GameObject? _carSwitchedOff;
    private Coroutine? fakeProgressCoroutine;
    private float _fill;

    // ---- settings (the start-up scene sets them) ----

    /// <summary>The progress bar (its fill amount, 0..1).</summary>
    public UiImage? loadImg { get; set; }
    /// <summary>The loading screen shown over a load.</summary>
    public UiPanel? LoadPanel { get; set; }
    /// <summary>The age question, with a yes and a no button.</summary>
    public UiPanel? AgeConsentPopup { get; set; }

    // ---- state ----

    /// <summary>Build index of the scene being loaded by index.</summary>
    public int SceneID { get; private set; }
    /// <summary>Name of the scene being loaded by name.</summary>
    public string SceneName { get; private set; } = "";
    /// <summary>A load is under way; further requests are ignored.</summary>
    public bool Busy { get; private set; }
    public LoadingSceneState loadingSceneState { get; private set; } = LoadingSceneState.LOADING_STARTUP;
    /// <summary>The progress bar's value (kept here too when the screen has no bar).</summary>
    public float Progress => loadImg.Alive() ? loadImg!.FillAmount : _fill;
    public bool IsFakeProgressRunning => fakeProgressCoroutine is { IsDone: false };

    public override void Awake()
    {
        if (!TakeInstance("[SceneLoader].Awake() a loader already exists; the second copy is removed")) return;
        SceneNavigation.Loader = this;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(SceneNavigation.Loader, this)) SceneNavigation.Loader = null;
    }

    /// <inheritdoc />
    public bool ShowNoInternetPopup()
    {
        if (!NoInternetPopup.Instance.Alive()) return false;
        NoInternetPopup.Show();
        return true;
    }

    /// <summary>The start-up sequence, on the loader's first frame.</summary>
    public override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        StartFakeProgress();
        // The console log goes quiet for players; a --log file still gets every line, and --dev keeps the console.
        DebugLog.Enabled = GameHost.Options.DevMode;
        Time.TargetFrameRate = 60;
        Time.ScreenSleepAllowed = false;
        // Nothing needed to play reaches the network (ads and promotions are local), so start-up never waits for
        // one; the no-internet popup is left to the buttons of features that do need it.
        if (!GameData.CheckInternetAvailability()) DebugLog.Log("[SceneLoader].Start() no network; starting all the same");
        SetLoadingSceneState(LoadingSceneState.LOADING_INIT);
        AgeConsentPopup?.Hide();
    }

    // ---- start-up states ----------------------------------------------------------------------

    public void SetLoadingSceneState(LoadingSceneState newState)
    {
        if (newState == loadingSceneState) return;
        loadingSceneState = newState;
        switch (newState)
        {
            case LoadingSceneState.LOADING_INIT:
                GameData.GraphicQuality = GameData.GraphicQuality;
                SetLoadingSceneState(LoadingSceneState.LOADING_ASSETBUNDLES);
                break;
            case LoadingSceneState.LOADING_ASSETBUNDLES:
                StartFakeProgress();
                SetLoadingSceneState(LoadingSceneState.LOADING_COMPLETE);
                break;
            case LoadingSceneState.LOADING_COMPLETE:
                if (SceneManager.ActiveScene.BuildIndex == 0)
                {
                    if (!TrialLaunch.StartPending()) LoadLevelByName(GarageScene);
                }
                else
                {
                    // Started in another scene (a developer run): it is the game's screen already.
                    LoadPanel?.Hide();
                    Busy = false;
                    TrialLaunch.StartPending();
                }
                break;
        }
    }

    // ---- progress bar ---------------------------------------------------------------------------

    public void StartFakeProgress()
    {
        if (IsFakeProgressRunning) return;
        SetFill(0);
        fakeProgressCoroutine = StartCoroutine(FakeProgress());
    }

    public void StopFakeProgress()
    {
        if (fakeProgressCoroutine != null) StopCoroutine(fakeProgressCoroutine);
        fakeProgressCoroutine = null;
    }

    private IEnumerator FakeProgress()
    {
        while (Progress <= FakeProgressCeiling)
        {
            SetFill(Progress + FakeProgressStep);
            yield return new WaitForSecondsRealtime(FakeProgressInterval);
        }
    }

    private void SetFill(float value)
    {
        _fill = Math.Clamp(value, 0f, 1f);
        if (loadImg.Alive()) loadImg!.FillAmount = _fill;
    }

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>Loads a scene by name behind the loading panel; no name reloads the active scene.</summary>
    public void LoadLevelByName(string? sceneName = null)
    {
        if (Busy) return;
        Busy = true;
        _switchedOff.Clear();
        foreach (var canvas in GameObject.FindGameObjectsWithTag(CanvasTag))
        {
            if (canvas.Scene != SceneManager.ActiveScene) continue;
            canvas.SetActive(false);
            _switchedOff.Add(canvas);
        }
        SceneName = string.IsNullOrEmpty(sceneName) ? SceneManager.ActiveScene.Name : sceneName;
        StartCoroutine(AsyncLoadByName());
    }

    /// <summary>Loads a scene by build index behind the loading panel (canvases and the car stay as they are).</summary>
    public void LoadLevelByID(int sceneID)
    {
        if (Busy) return;
        Busy = true;
        SceneID = sceneID;
        StartCoroutine(AsyncLoadByID());
    }

    /// <summary>Loads the scene whose build index is one above the active one's.</summary>
    public void LoadNextScene() => LoadLevelByID(SceneManager.ActiveScene.BuildIndex + 1);

    /// <summary>Loads the scene whose build index is one below the active one's.</summary>
    public void LoadPreviousScene() => LoadLevelByID(SceneManager.ActiveScene.BuildIndex - 1);

    public string GetCurrSceneName() => SceneManager.ActiveScene.Name;

    private IEnumerator AsyncLoadByName()
    {
        Time.TimeScale = 1f;
        _carSwitchedOff = null;
        var car = PlayerCar.Source is Component { IsDestroyed: false } container ? container.GameObject : null;
        if (car.Alive() && car!.ActiveSelf)
        {
            car.SetActive(false);
            _carSwitchedOff = car;
        }
        LoadPanel?.Show();
        StartFakeProgress();
        yield return WaitForEndOfFrame.Instance;

        var op = SceneManager.LoadSceneAsync(SceneName);
        yield return Activate(op);

        DebugLog.Log("[SceneLoader].AsyncLoadByName()");
        if (op == null || op.Failed) RestoreAfterFailedLoad();
        _switchedOff.Clear();
        _carSwitchedOff = null;
        GameData.SubmitLevelAchieveNow();
        StopFakeProgress();
        LoadPanel?.Hide();
        Busy = false;
    }

    private IEnumerator AsyncLoadByID()
    {
        Time.TimeScale = 1f;
        LoadPanel?.Show();
        StartFakeProgress();
        yield return WaitForEndOfFrame.Instance;

        var op = SceneManager.LoadSceneAsync(SceneID);
        yield return Activate(op);
        if (op == null || op.Failed)
            DebugLog.Log($"[SceneLoader].AsyncLoadByID() scene #{SceneID.ToString(CultureInfo.InvariantCulture)} could not be loaded; the current scene stays");
        StopFakeProgress();
        LoadPanel?.Hide();
        Busy = false;
    }

    /// <summary>Holds a load back until it is nearly done, fills the bar, then lets the scene activate.</summary>
    private IEnumerator Activate(AsyncOperation? op)
    {
        if (op == null) yield break;
        op.AllowSceneActivation = false;
        while (!op.IsDone)
        {
            if (op.Progress > ActivationProgress)
            {
                SetFill(1f);
                op.AllowSceneActivation = true;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>The scene stays: give back the canvases and the car this load switched off, so the screen still works.</summary>
    private void RestoreAfterFailedLoad()
    {
        foreach (var canvas in _switchedOff)
        {
            if (canvas.Alive()) canvas.SetActive(true);
        }
        if (_carSwitchedOff.Alive()) _carSwitchedOff!.SetActive(true);
        DebugLog.Log($"[SceneLoader].AsyncLoadByName() scene '{SceneName}' could not be loaded; the current scene stays");
    }

    // ---- the age question -------------------------------------------------------------------------

    /// <summary>Asks the age question; on a Russian or Ukrainian system the answer is yes without asking.</summary>
    public static void ShowAgeConsentPopup()
    {
        var loader = Instance;
        if (!loader.Alive())
        {
            DebugLog.Log("[SceneLoader].ShowAgeConsentPopup() no loader in this run");
            return;
        }
        var language = DeviceInfo.SystemLanguage;
        if (language is "ru" or "uk")
        {
            loader!.SetAgeConsentAndContinue(true);
            return;
        }
        loader!.AgeConsentPopup?.Show();
    }

    /// <summary>The age question's buttons: yes (true) or no (false).</summary>
    public void SetAgeConsentAndContinue(bool age_consent)
    {
        Analytics.CustomEvent(string.Format(CultureInfo.InvariantCulture, "Age consent : {0}", age_consent ? "True" : "False"));
        AgeConsentPopup?.Hide();
        GameData.AgeConsentAsked = true;
        GameData.AgeConsent = age_consent;
        GameData.ShowSessionFirstDailyRewardPopup();
    }

    /// <summary>Shows the daily-reward popup of the run (and nothing else).</summary>
    public void InitAds() => GameData.ShowSessionFirstDailyRewardPopup();
}
