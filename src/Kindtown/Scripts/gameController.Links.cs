namespace Kindtown;

/// <summary>Outside links from the neighbourhood, always behind the parental gate.</summary>
public partial class gameController
{
    public parentalGate? gate;

    /// <summary>An activity's page for parents: the list hides, the gate asks, the list comes back, and the page
    /// opens only when the adult answered.</summary>
    public void gotoWebsiteFromIRL(string url)
    {
        inRealLifeDialog?.SetActive(false);
        gate?.Show(passed =>
        {
            if (inRealLifeDialog != null) presentDialog(inRealLifeDialog);
            if (passed) Application.OpenURL(url);
        });
    }

    public void gotoWebsite(string url)
    {
        gate?.Show(passed =>
        {
            if (passed) Application.OpenURL(url);
        });
    }
}
