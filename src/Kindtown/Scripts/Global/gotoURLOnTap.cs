using Kindtown.Engine;

namespace Kindtown;

/// <summary>A tappable link element: the web address it leads to, opened only after the parental gate.</summary>
public class gotoURLOnTap : Component
{
    public string url = "";

    public void gotoWebsiteViaGameController() => gameController.sharedController?.gotoWebsiteFromIRL(url);

    public void gotoWebsiteViaGameControllerRaw() => gameController.sharedController?.gotoWebsite(url);
}
