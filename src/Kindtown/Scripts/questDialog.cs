using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The quest book: the current level's quests, or the completed ones, each with a button that starts it.</summary>
public class questDialog : Component
{
    public gameController? gameController;
    public Image? title;
    public List<Sprite> titleSprites = new();
    public GameObject? backButton;
    public GameObject? pastQuestsButton;
    public GameObject? scrollView;
    public GameObject? contentGrid;
    public GameObject? questCellPrefab;
    public List<GameObject>? questCells;
    /// <summary>The words beside the title picture for the two states (a reading aid; the picture tells it too).</summary>
    public Text? titleText;
    public List<string> titleWords = new();
    /// <summary>The heading shown instead of the title's words once every level is done (the past quests are then
    /// all there is, to play again).</summary>
    public GameObject? finishedHeading;

    /// <summary>Whether the book shows the past quests at the end of the game (with no current quests to go back to).</summary>
    private bool _finished;

    protected override void OnEnable()
    {
        questCells ??= new List<GameObject>();
        switchState(true);
    }

    public void switchState(bool active)
    {
        // Every level done: no quest is current, and the book is the list of adventures to play again.
        _finished = gameController?.gameFinished == true;
        if (_finished) active = false;
        backButton?.SetActive(!active && !_finished);
        pastQuestsButton?.SetActive(active);
        titleText?.gameObject.SetActive(!_finished);
        finishedHeading?.SetActive(_finished);
        if (title != null && titleSprites.Count > 1) title.sprite = titleSprites[active ? 0 : 1];
        if (titleText != null && titleWords.Count > 1) titleText.text = titleWords[active ? 0 : 1];
        removeAllQuestCells();
        if (gameController != null) addQuestCells(active ? gameController.activeQuests : gameController.completedQuests);
    }

    public void removeAllQuestCells()
    {
        questCells ??= new List<GameObject>();
        foreach (var c in questCells) Destroy(c);
        questCells.Clear();
    }

    public void addQuestCells(List<quest> quests)
    {
        if (gameController == null || questCellPrefab == null) return;
        questCells ??= new List<GameObject>();
        var disabled = gameController.disabledQuests.ToList();
        foreach (var q in quests.ToList())
        {
            var cell = Instantiate(questCellPrefab, contentGrid);
            questCells.Add(cell);
            cell.name = q.id;
            var icon = cell.Find("questIcon")?.GetComponent<Image>();
            if (icon != null) icon.sprite = q.icon;
            var t = cell.Find("questTitle")?.GetComponent<Text>();
            if (t != null) t.text = q.title;
            var d = cell.Find("questDescription")?.GetComponent<Text>();
            if (d != null) d.text = q.description;
            bool past = _finished || backButton != null && backButton.activeSelf;
            bool isDisabled = disabled.Contains(q) || past && !q.replayable;
            cell.Find("questCellOverlay")?.SetActive(isDisabled);
            Action go = q.pin == null || past ? () => goTapped(cell) : () => pinTapped(cell);
            var goButton = cell.Find("questGoButton");
            if (goButton != null)
            {
                goButton.SetActive(true);
                var b = goButton.GetComponent<Button>();
                if (b != null)
                {
                    b.interactable = !isDisabled;
                    b.onClick.AddListener(go);
                }
            }
        }
        var scroll = scrollView?.GetComponent<ScrollRect>();
        var grid = contentGrid?.GetComponent<GridLayoutGroup>();
        if (scroll != null && grid != null)
            scroll.SetContentHeight(Math.Max(scroll.viewportHeight, (grid.cellSize.Y + grid.spacing.Y) * questCells.Count));
    }

    public void closeTapped()
    {
        removeAllQuestCells();
        gameController?.dismissDialog(gameObject);
    }

    public void goTapped(GameObject questCell) => gameController?.goQuest(questCell.name);

    public void pinTapped(GameObject questCell)
    {
        var gc = gameController;
        if (gc == null) return;
        var p = gc.questMatchingID(questCell.name)?.activePin();
        var cam = engine.MainCamera;
        if (p != null && cam != null)
            cam.transform.position = gc.cameraPositionInBounds(new Vector3(p.position.X, p.position.Y, cam.transform.position.Z), gc.cameraBounds);
        goTapped(questCell);
    }
}
