using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// Feelings words: faces on one side and their words (each with a small picture) on the other. The child draws a
/// line from a face to its word; a right line stays and locks the face, a wrong one goes. When
/// <see cref="maxMatches"/> right lines are drawn, the completion dialog shows.
/// </summary>
public class feelingsVocabGameController : miniGameController
{
    /// <summary>The number of right matches that completes the game.</summary>
    public int maxMatches;
    public List<feelingsVocabItem> sourceItems = new();
    public quest? completeQuest;
    public int currentMatches;

    public void itemMatched()
    {
        currentMatches += 1;
        if (currentMatches != maxMatches) return;
        gamePaused = true;
        gameWon = true;
        if (completeQuest != null) displayDialogForQuest(completeQuest);
    }

    public override void resetGame()
    {
        foreach (var item in sourceItems) item.free();
        currentMatches = 0;
        gamePaused = false;
        gameWon = false;
    }
}
