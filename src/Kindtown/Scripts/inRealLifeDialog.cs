/*
 * Builds one cell for each activity in the game controller's inRealLifeAvailable list and passes
 * ticks back to the controller. Enabling the dialog starts a coroutine that resets the scroll and
 * then, after a wait, fills the list through addCells. Each cell carries its activity's id as its
 * name, which is how checkboxTapped tells the controller what was ticked. closeTapped destroys the
 * cells, so the next opening builds them afresh.
 */
using System.Collections;
using System.Globalization;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The list of real-life activities made available, each with its tick box.</summary>
public class inRealLifeDialog : Component
{
    public gameController? gameController;
    public GameObject? scrollView;
    public GameObject? contentGrid;
    public GameObject? inRealLifeCellPrefab;
    public quest? associatedQuest;
    public List<GameObject>? inRealLifeCells;

    public const string PointsSuffix = " POINTS";

    protected override void OnEnable()
    {
        inRealLifeCells ??= new List<GameObject>();
        // Cells left from an earlier showing are kept, since filling again would add the
        // activities a second time.
        if (inRealLifeCells.Count == 0) StartCoroutine(scrollToTopAndAddCells());
    }

    public IEnumerator scrollToTopAndAddCells()
    {
        // An empty list adds no cells, but it still sizes the content and puts the scroll back to
        // the top.
        addCells(new List<inRealLife>());
        yield return new WaitForSeconds(0);
        if (gameController != null) addCells(gameController.inRealLifeAvailable);
    }

    public void removeAllCells()
    {
        inRealLifeCells ??= new List<GameObject>();
        foreach (var c in inRealLifeCells) Destroy(c);
        inRealLifeCells.Clear();
    }

    public void addCells(List<inRealLife> irls)
    {
        inRealLifeCells ??= new List<GameObject>();
        foreach (var a in irls.ToList())
        {
            if (inRealLifeCellPrefab == null || gameController == null) break;
            var cell = Instantiate(inRealLifeCellPrefab, contentGrid);
            inRealLifeCells.Add(cell);
            cell.name = a.id;
            var icon = cell.Find("inRealLifeIcon")?.GetComponent<Image>();
            if (icon != null) icon.sprite = a.icon;
            SetText(cell, "inRealLifePoints", a.points.ToString(CultureInfo.InvariantCulture) + PointsSuffix);
            SetText(cell, "inRealLifeTitle", a.title);
            SetText(cell, "inRealLifeDescription", a.description);
            if (a.url != "")
            {
                var link = cell.Find("inRealLifeDescription/inRealLifeWebsiteLink");
                if (link != null)
                {
                    link.SetActive(true);
                    var tap = link.GetComponent<gotoURLOnTap>() ?? link.AddComponent<gotoURLOnTap>();
                    tap.url = a.url;
                    link.GetComponent<Button>()?.onClick.AddListener(tap.gotoWebsiteViaGameController);
                }
            }
            cell.Find("inRealLifeCheckbox/inRealLifeCheck")?.SetActive(gameController.isInRealLifeCompleted(a));
            var box = cell.Find("inRealLifeCheckbox");
            if (box != null)
            {
                box.SetActive(true);
                box.GetComponent<Button>()?.onClick.AddListener(() => checkboxTapped(cell));
            }
        }
        var scroll = scrollView?.GetComponent<ScrollRect>();
        var grid = contentGrid?.GetComponent<GridLayoutGroup>();
        if (scroll == null || grid == null) return;
        // The height counts the cells held, not only those added by this call, and never drops
        // below the viewport: with cells 90 high, spacing 10 and a viewport of 450, 3 cells give
        // 450 and 6 give 600.
        scroll.SetContentHeight(Math.Max(scroll.viewportHeight, (grid.cellSize.Y + grid.spacing.Y) * inRealLifeCells.Count));
        if (irls.Count == 0) scroll.scrollOffset = 0;
    }

    private static void SetText(GameObject cell, string path, string text)
    {
        var t = cell.Find(path)?.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    public void checkboxTapped(GameObject cell)
    {
        var tick = cell.Find("inRealLifeCheckbox/inRealLifeCheck");
        if (tick == null || gameController == null) return;
        // The tick image is itself the state: it is flipped first, and its new activeSelf is what
        // the controller is told.
        tick.SetActive(!tick.activeSelf);
        gameController.toggleInRealLife(cell.name, tick.activeSelf);
    }

    public void closeTapped()
    {
        removeAllCells();
        gameController?.dismissDialogInternal(gameObject, false);
    }
}
