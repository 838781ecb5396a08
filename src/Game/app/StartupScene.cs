using CrumpleZone.Damage;
using CrumpleZone.Freemode;
using CrumpleZone.Promo;
using CrumpleZone.UI;

namespace CrumpleZone.App;

/// <summary>
/// The start-up scene (build index 0, where a normal start begins). It creates the objects that live for the whole
/// run (player data, session data, the no-internet popup, the loader with the loading screen and the age question,
/// the developer switches); the loader then runs the start-up sequence and ends by loading "Garage".
/// A run started in another scene (<c>--scene NAME</c>) gets the same objects, kept alive from the start, so every
/// service is there and the loader takes its "started in another scene" path.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    [GameScene(Name, 0)]
    public static void Build(Scene scene)
    {
        if (SceneLoader.Instance.Alive())
        {
            // Entered again later in the run (the previous scene of build index 1): the services exist already.
            new GameObject("StartupRelay").AddComponent<StartupRelay>();
            return;
        }
        CreateRunObjects(keepAliveNow: false);
    }

    /// <summary>A run that starts in another scene builds the start-up objects first, straight into the kept-alive scene.</summary>
    [BootStep(60)]
    internal static void PrepareOtherSceneStart(GameOptions options)
    {
        SceneCatalog.BeforeStartInOtherScene = _ =>
        {
            if (!SceneLoader.Instance.Alive()) CreateRunObjects(keepAliveNow: true);
        };
    }

    /// <summary>Car health reaches the top bar and the no-internet popup through its hooks.</summary>
    [BootStep(61)]
    internal static void ConnectCarHealth(GameOptions options)
    {
        CarHealthHooks.UpdateTopBar = TopBar.UpdateTopBar;
        CarHealthHooks.ShowNoInternetPopup = () => NoInternetPopup.Show();
    }

    /// <summary>
    /// Creates the run's kept-alive objects in creation order (each publishes itself at creation). Inside the
    /// start-up scene they keep themselves alive as they are created; with <paramref name="keepAliveNow"/> (no
    /// start-up scene) they are moved to the kept-alive scene at once.
    /// </summary>
    public static void CreateRunObjects(bool keepAliveNow)
    {
        var roots = new List<GameObject>();

        var gameData = new GameObject("GameData");
        gameData.AddComponent<DontDestroy>();
        gameData.AddComponent<GameData>();
        roots.Add(gameData);

        var session = new GameObject("SessionData");
        session.AddComponent<DontDestroy>();
        session.AddComponent(new SessionData { derbyTrialDatas = DerbyTrialData.LoadList(GamePaths.Asset(DerbyTrialData.AssetPath)) });
        roots.Add(session);

        var popupObject = new GameObject("NoInternetPopup");
        popupObject.AddComponent<DontDestroy>();
        var (popupPanel, popupCard) = StartupScreens.BuildNoInternetPopup(popupObject);
        popupObject.AddComponent(new NoInternetPopup { popup = popupPanel, card = popupCard });
        roots.Add(popupObject);

        var sound = GameObject.Beside("SoundManager");
        sound.AddComponent<Audio.SoundManager>();
        roots.Add(sound);

        var loaderObject = new GameObject("SceneLoader");
        var (loadPanel, bar, agePopup) = StartupScreens.BuildLoaderScreens(loaderObject);
        loaderObject.AddComponent(new SceneLoader { LoadPanel = loadPanel, loadImg = bar, AgeConsentPopup = agePopup });
        roots.Add(loaderObject);

        var ads = new GameObject("AdsManager");
        ads.AddComponent<AdsManager>();
        ads.AddComponent<InterstitialTimer>();
        ads.AddComponent<AnalyticsInitializer>();
        roots.Add(ads);

        var quests = new GameObject("QuestManager");
        quests.AddComponent<QuestManager>();
        roots.Add(quests);

        var dev = new GameObject("DevModeManager");
        dev.AddComponent(new DevModeManager { hideObjectsOnAndroid = !GameHost.Options.DevMode, hideObjectsOnIOS = !GameHost.Options.DevMode });
        dev.AddComponent<ResetAll>();
        roots.Add(dev);

        if (!keepAliveNow) return;
        foreach (var root in roots)
        {
            if (root.Alive()) GameObject.DontDestroyOnLoad(root);
        }
    }
}

/// <summary>In the start-up scene entered again: hands over to the garage through the loader that already runs.</summary>
public sealed class StartupRelay : Component
{
    public override void Start() => StartCoroutine(Relay());

    private static System.Collections.IEnumerator Relay()
    {
        // The load that brought us here finishes at the end of this frame.
        yield return new WaitWhile(() => SceneLoader.Instance.Alive() && SceneLoader.Instance!.Busy);
        SceneLoader.Instance?.LoadLevelByName(SceneLoader.GarageScene);
    }
}
