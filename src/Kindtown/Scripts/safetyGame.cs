using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The home-safety quiz inside its quest's dialog: picture answers, several of them right. Each tap marks its
/// answer with its result image and plays the quest's success or failure sound, once per answer; the dialog's
/// continue button comes alive the moment the last right answer is found, whatever wrong ones were tapped before
/// (a wrong answer is never held against the child). A star lights for each right answer found, so a child who
/// cannot read sees how many are left. The quiz starts clean every time its page comes up.
/// </summary>
public class safetyGame : Component
{
    public gameController? gameController;
    /// <summary>Every answer button, in the order of the indices the buttons pass.</summary>
    public List<Button> allButtons = new();
    /// <summary>Per answer, at the same index, the image shown once it is chosen.</summary>
    public List<GameObject> resultImages = new();
    public int totalCorrectAnswers;
    public List<Button> selectedCorrect = new();
    public List<Button> selectedIncorrect = new();
    /// <summary>The quest whose dialog holds the quiz: its sounds and its continue button.</summary>
    public quest? safetyAtHomeQuest;
    /// <summary>One star per right answer to find, lit in turn as they are found.</summary>
    public List<GameObject> foundStars = new();
    /// <summary>The kind words a wrong answer brings, if the page has them; gone again when the quiz starts clean.</summary>
    public GameObject? tryAgain;

    protected override void Start()
    {
        safetyAtHomeQuest = GetComponent<quest>();
        selectedCorrect = new List<Button>();
        selectedIncorrect = new List<Button>();
    }

    public void correctButtonSelected(int buttonIndex)
    {
        if (buttonIndex < 0 || buttonIndex >= allButtons.Count) return;
        var b = allButtons[buttonIndex];
        if (selectedCorrect.Contains(b)) return;
        selectedCorrect.Add(b);
        safetyAtHomeQuest?.success?.Play();
        if (buttonIndex < resultImages.Count) resultImages[buttonIndex].SetActive(true);
        if (selectedCorrect.Count <= foundStars.Count) foundStars[selectedCorrect.Count - 1].SetActive(true);
        if (selectedCorrect.Count == totalCorrectAnswers && safetyAtHomeQuest?.enableButtonAfterCheckbox is { } next) next.interactable = true;
    }

    public void incorrectButtonSelected(int buttonIndex)
    {
        if (buttonIndex < 0 || buttonIndex >= allButtons.Count) return;
        var b = allButtons[buttonIndex];
        if (selectedIncorrect.Contains(b)) return;
        selectedIncorrect.Add(b);
        safetyAtHomeQuest?.failure?.Play();
        if (buttonIndex < resultImages.Count) resultImages[buttonIndex].SetActive(true);
    }

    /// <summary>The dialog's continue: the quiz is cleared, then the neighbourhood goes on with the quest.</summary>
    public void dismissDialog(GameObject dialog)
    {
        resetGame();
        (gameController ?? gameController.sharedController)?.dismissDialog(dialog);
    }

    public void resetGame()
    {
        selectedCorrect.Clear();
        selectedIncorrect.Clear();
        foreach (var image in resultImages) image.SetActive(false);
        foreach (var star in foundStars) star.SetActive(false);
        tryAgain?.SetActive(false);
    }

    /// <summary>The quiz's page has come up: nothing chosen, and continue waits for every right answer again.</summary>
    public void pageShown()
    {
        resetGame();
        if (safetyAtHomeQuest?.enableButtonAfterCheckbox is { } next) next.interactable = false;
    }
}
