/*
 * Shows a quest's dialog one page at a time by switching game objects on and off. loadQuest takes
 * over a quest and opens page 1, and nextPage and previousPage step from there. All of them go
 * through loadPage, which hides the elements on show before asking the quest for the next set.
 */
using Kindtown.Engine;

namespace Kindtown;

/// <summary>The paged quest dialog: each quest names the elements shown on each of its pages.</summary>
public class generalDialog : Component
{
    public gameController? gameController;
    public quest? associatedQuest;
    public List<GameObject>? currentPageElements;
    public List<GameObject>? disableOnQuestExit;
    public int currentPage = 1;

    public void loadQuest(quest q)
    {
        // Must come before the fields are replaced, because disableOnQuestExit still holds the
        // list of the quest being left.
        disablePreviousQuestLevelObjects();
        associatedQuest = q;
        disableOnQuestExit = q.disableOnQuestExit;
        if (q.enableButtonAfterCheckbox != null) q.enableButtonAfterCheckbox.interactable = false;
        currentPage = 1;
        loadPage(1);
    }

    public void disablePreviousQuestLevelObjects()
    {
        if (disableOnQuestExit == null) return;
        foreach (var go in disableOnQuestExit) go.SetActive(false);
    }

    public void loadPage(int pageNumber)
    {
        unloadCurrentPageElements();
        currentPageElements = associatedQuest?.elementsForPage(pageNumber);
        // A page outside 1 to 10 gives null, so stepping past an end shows nothing while
        // currentPage still moves.
        if (currentPageElements == null) return;
        foreach (var go in currentPageElements) go.SetActive(true);
    }

    public void nextPage()
    {
        currentPage += 1;
        loadPage(currentPage);
    }

    public void previousPage()
    {
        currentPage -= 1;
        loadPage(currentPage);
    }

    public void unloadCurrentPageElements()
    {
        if (currentPageElements == null) return;
        foreach (var go in currentPageElements) go.SetActive(false);
    }

    protected override void OnDisable() => unloadCurrentPageElements();
}
