using System.Collections;
using Kindtown.Engine;
using Kindtown.Engine.Platform;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The loading scene: one frame after it starts, it loads the scene named by "nextScene".</summary>
public class loading : Component
{
    public Text? iOSLoadingText;
    public Text? centeredLoadingText;

    protected override void Start() => StartCoroutine(loadNext());

    public IEnumerator loadNext()
    {
        Application.StartBusyIndicator(BusyIndicatorStyle.Small);
        iOSLoadingText?.gameObject.SetActive(false);
        centeredLoadingText?.gameObject.SetActive(true);
        yield return new WaitForSeconds(0);
        engine.LoadScene(Store.GetString(SceneHandOver.NextSceneKey, SceneHandOver.Neighborhood));
    }
}
