using System.Collections;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// A small, calm notice for the grown-ups when the saved game cannot be written (a full disk, a folder that became
/// read-only): shown once each time writing starts failing, for a few seconds or until it is tapped. Play goes on;
/// the store keeps trying, and the next write that works saves everything.
/// </summary>
public class saveNotice : Component
{
    public GameObject? notice;
    public float shownSeconds = 6;

    protected override void Start()
    {
        Store.WritesFailingChanged += writesFailingChanged;
        if (Store.WritesFailing) show();
    }

    protected override void OnDestroy() => Store.WritesFailingChanged -= writesFailingChanged;

    private void writesFailingChanged(bool failing)
    {
        if (failing) show();
        else hide();
    }

    public void show()
    {
        if (notice == null || !isActiveAndEnabled) return;
        notice.SetActive(true);
        StopCoroutine(nameof(hideAfterAWhile));
        StartCoroutine(hideAfterAWhile());
    }

    public void hide() => notice?.SetActive(false);

    private IEnumerator hideAfterAWhile()
    {
        yield return new WaitForSeconds(shownSeconds);
        hide();
    }
}
