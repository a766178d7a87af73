using System.Collections;
using Kindtown.Engine;
using Kindtown.Engine.Platform;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The boot scene: keeps the screen awake, shows the centred loading text for a second, then opens the title.</summary>
public class initLoading : Component
{
    public Text? iOSLoadingText;
    public Text? centeredLoadingText;

    protected override void Awake() => Application.sleepTimeout = Engine.Platform.Application.NeverSleep;

    protected override void Start()
    {
        Application.sleepTimeout = Engine.Platform.Application.NeverSleep;
        StartCoroutine(boot());
    }

    public IEnumerator boot()
    {
        Application.StartBusyIndicator(BusyIndicatorStyle.Small);
        iOSLoadingText?.gameObject.SetActive(false);
        centeredLoadingText?.gameObject.SetActive(true);
        yield return new WaitForSeconds(1);
        engine.LoadScene(SceneHandOver.Title);
    }
}
