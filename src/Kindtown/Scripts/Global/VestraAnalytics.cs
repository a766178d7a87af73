using Kindtown.Engine;
using Kindtown.Engine.Analytics;

namespace Kindtown;

/// <summary>Starts the analytics client once at launch: initialise, then the consent check.</summary>
public class InitVestraAnalytics : Component
{
    public const string ErrorPrefix = "Error initializing Vestra Analytics: ";

    protected override async void Start()
    {
        try
        {
            await engine.Analytics.InitializeAsync();
            await engine.Analytics.CheckForRequiredConsentsAsync();
        }
        catch (ConsentCheckException e)
        {
            engine.Log.Log(ErrorPrefix + e);
        }
    }
}

/// <summary>
/// The one analytics component that lives from launch to quit: it reports the opening, going to the background
/// and coming back, and quitting. A second one (its scene loaded again) removes itself at once.
/// </summary>
public class VestraAnalytics : Component
{
    private static VestraAnalytics? Instance;

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance.engine == engine)
        {
            DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => engine.Analytics.CustomData("Game_Open");

    protected override void OnApplicationPause(bool paused) => engine.Analytics.CustomData(paused ? "Enter_Background" : "Enter_Foreground");

    protected override void OnApplicationQuit() => engine.Analytics.CustomData("Quit");

    /// <summary>Makes a text safe as an event or parameter name: spaces and hyphens become underscores, and
    /// runs of up to four underscores collapse into one.</summary>
    public static string cleanString(string stringToClean) =>
        stringToClean.Replace(" ", "_").Replace("-", "_").Replace("__", "_").Replace("__", "_");
}
