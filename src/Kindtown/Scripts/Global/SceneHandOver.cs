using System.Collections;
using Kindtown.Engine;
using Kindtown.Engine.Platform;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>The scene names the code uses, and the sequence every departure from a scene runs.</summary>
public static class SceneHandOver
{
    public const string Title = "title";
    public const string Loading = "loading";
    public const string Neighborhood = "neighborhood";
    public const string NextSceneKey = "nextScene";

    /// <summary>
    /// The leave-scene sequence: the small busy indicator starts, the main camera's audio listener goes off (all
    /// sound of the scene stops at once), one frame passes; then "nextScene" is written when
    /// <paramref name="nextSceneForLoading"/> is given, and <paramref name="load"/> is loaded.
    /// </summary>
    public static IEnumerator Leave(Component from, string load, string? nextSceneForLoading = null)
    {
        var engine = from.engine;
        engine.Application.StartBusyIndicator(BusyIndicatorStyle.Small);
        DisableMainListener(engine);
        yield return new WaitForSeconds(0);
        if (nextSceneForLoading != null) engine.Store.SetString(NextSceneKey, nextSceneForLoading);
        engine.LoadScene(load);
    }

    /// <summary>Leaves through the loading scene for a named scene.</summary>
    public static IEnumerator LeaveVia(Component from, string target) => Leave(from, Loading, target);

    public static void DisableMainListener(GameEngine engine)
    {
        var listener = engine.MainCamera?.GetComponent<AudioListener>();
        if (listener != null) listener.enabled = false;
    }
}
