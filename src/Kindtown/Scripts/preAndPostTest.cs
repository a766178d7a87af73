using Kindtown.Engine;
using Kindtown.Engine.Storage;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The six-question questionnaire on two pages of the general dialog, each answered with four faces from sad to
/// happy. Taken at level 1 it is the pre-test, whose answers are kept; later it is the post-test, compared with them.
/// The post-test is reported once for a game: a second showing (the game closed between the answers and the quest's
/// completion, or a save put back) is answered and closes as the first did, and sends nothing.
/// </summary>
public class preAndPostTest : Component
{
    public generalDialog? dialogScript;
    public Button[] answers0 = new Button[4], answers1 = new Button[4], answers2 = new Button[4],
        answers3 = new Button[4], answers4 = new Button[4], answers5 = new Button[4];
    public int[] selections = new int[6];

    public static readonly Color SelectedColor = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color UnselectedColor = new(1, 1, 1, 1);
    public static readonly string[] QuestionKeys =
        ["a_Get_Support", "b_Keep_Home_Safe", "c_Help_Others", "d_Stay_Healthy", "e_Help_Community", "f_Awesome_About_Me"];

    /// <summary>Set to 1, before its events go, once a game's post-test has been reported.</summary>
    public const string PostTestSentKey = "posttestSent";

    protected override void Start() => resetAnswers();

    public void resetAnswers()
    {
        selections = [-1, -1, -1, -1, -1, -1];
        for (int row = 0; row < 6; row++) selectButtonInRow(row, -1);
    }

    public Button[]? answerButtonRow(int rowIndex) => rowIndex switch
    {
        0 => answers0, 1 => answers1, 2 => answers2, 3 => answers3, 4 => answers4, 5 => answers5, _ => null,
    };

    public void selectButtonInRow(int rowIndex, int buttonIndex)
    {
        var row = answerButtonRow(rowIndex);
        if (row == null) return;
        for (int i = 0; i < 4; i++)
        {
            var image = row[i]?.GetComponent<Image>();
            if (image != null) image.color = i == buttonIndex ? SelectedColor : UnselectedColor;
        }
    }

    /// <summary>Every answer button passes 10 × row + answer.</summary>
    public void selectionMade(int combinedIndex)
    {
        int row = combinedIndex / 10, answer = combinedIndex % 10;
        selectButtonInRow(row, answer);
        if (row is >= 0 and < 6) selections[row] = answer;
    }

    public void nextPage()
    {
        if (selections[0] >= 0 && selections[1] >= 0 && selections[2] >= 0) dialogScript?.nextPage();
    }

    public void dismissDialog(GameObject dialog)
    {
        if (selections[3] < 0 || selections[4] < 0 || selections[5] < 0) return;
        var gc = dialogScript?.gameController;
        if (gc == null) return;
        if (gc.currentLevel == 1) persistAnswers();
        updateGA();
        resetAnswers();
        gc.dismissDialog(dialog);
        if (gc.currentLevel == 1) gc.questBookButton?.GetComponent<spriteAndTextLerper>()?.pullTrigger(false);
    }

    public void persistAnswers() => Store.SetString("pretestAnswers", SavedLists.EncodeDigits(selections));

    public int[] persistedSelections()
    {
        var result = new[] { -1, -1, -1, -1, -1, -1 };
        var s = Store.GetString("pretestAnswers", "");
        for (int i = 0; i < s.Length && i < 6; i++)
            if (s[i] is >= '0' and <= '9') result[i] = s[i] - '0';
        return result;
    }

    public static string answerTranslationForGA(int answerIndex) => answerIndex switch
    {
        0 => "1_Sad", 1 => "2_Fairly Sad", 2 => "3_Fairly Happy", 3 => "4_Happy", _ => "",
    };

    public static float averageForIntArray(int[] intArray)
    {
        float sum = 0;
        foreach (var v in intArray) sum += v;
        return sum / intArray.Length;
    }

    public void updateGA()
    {
        int level = dialogScript?.gameController?.currentLevel ?? 1;
        var analytics = engine.Analytics;
        if (level != 1)
        {
            // Marked first: a game closed while the events go loses them rather than sending them twice.
            if (Store.GetInt(PostTestSentKey, 0) == 1) return;
            Store.SetInt(PostTestSentKey, 1);
        }
        string name = level == 1 ? "Pre_Test" : "Post_Test";
        for (int row = 0; row < 6; row++)
            analytics.CustomData(name, new Dictionary<string, object> { [QuestionKeys[row]] = answerTranslationForGA(selections[row]) });
        float post = averageForIntArray(selections);
        analytics.CustomData(name, new Dictionary<string, object> { ["Average"] = post });
        if (level == 1) return;
        var pre = persistedSelections();
        for (int row = 0; row < 6; row++)
            analytics.CustomData("Test_Change", new Dictionary<string, object> { [QuestionKeys[row]] = answerTranslationForGA(selections[row] - pre[row]) });
        analytics.CustomData("Test_Change", new Dictionary<string, object> { ["Average"] = post - averageForIntArray(pre) });
    }
}
