using CrumpleZone.Garage;

namespace CrumpleZone.App;

/// <summary>
/// Scenes that hold one start-up screen open for looking at it in a window (<c>--scene LoadingCheck</c>,
/// <c>NoInternetCheck</c>, <c>AgeQuestionCheck</c>); the screens themselves come from the run's start-up objects.
/// </summary>
public static class StartupChecks
{
    public const string LoadingCheck = "LoadingCheck";
    public const string NoInternetCheck = "NoInternetCheck";
    public const string AgeQuestionCheck = "AgeQuestionCheck";

    [GameScene(LoadingCheck, 9100)]
    public static void BuildLoadingCheck(Scene scene) =>
        new GameObject("LoadingCheck").AddComponent(new StartupScreenCheck { Screen = StartupScreenCheck.Which.Loading });

    [GameScene(NoInternetCheck, 9101)]
    public static void BuildNoInternetCheck(Scene scene)
    {
        GarageScene.Build(scene);
        new GameObject("NoInternetCheck").AddComponent(new StartupScreenCheck { Screen = StartupScreenCheck.Which.NoInternet });
    }

    [GameScene(AgeQuestionCheck, 9102)]
    public static void BuildAgeQuestionCheck(Scene scene)
    {
        GarageScene.Build(scene);
        new GameObject("AgeQuestionCheck").AddComponent(new StartupScreenCheck { Screen = StartupScreenCheck.Which.AgeQuestion });
    }
}

/// <summary>Opens one start-up screen on its first frame and keeps it open.</summary>
public sealed class StartupScreenCheck : Component
{
    public enum Which
    {
        Loading,
        NoInternet,
        AgeQuestion,
    }

    public Which Screen { get; set; }

    public override void Start()
    {
        var loader = SceneLoader.Instance;
        switch (Screen)
        {
            case Which.Loading when loader.Alive():
                loader!.StopFakeProgress();
                loader.LoadPanel?.Show();
                if (loader.loadImg.Alive()) loader.loadImg!.FillAmount = 0.62f;
                break;
            case Which.NoInternet:
                NoInternetPopup.Show();
                break;
            case Which.AgeQuestion when loader.Alive():
                loader!.AgeConsentPopup?.Show();
                break;
        }
    }
}
