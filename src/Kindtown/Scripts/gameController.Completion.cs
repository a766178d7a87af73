using Kindtown.Engine;
using Kindtown.Engine.Audio;

namespace Kindtown;

/// <summary>Quest completion and levels, and the neighbourhood's side of the return from a mini-game.</summary>
public partial class gameController
{
    public List<quest> levelCompleteQuests = new();
    public AudioSource? congrats;

    public void questComplete(string questID)
    {
        if (completedQuestIDs.Contains(questID)) return;
        completedQuestIDs.Add(questID);
        var q = questMatchingID(questID);
        if (q != null) completedQuests.Add(q);
        persistCompletedQuests();
        if (q != null && activeQuests.Contains(q))
        {
            activeQuests.Remove(q);
            deactivatePinsForQuest(q);
        }
        disabledQuests.RemoveAll(d => !isQuestDisabled(d));
        if (activeQuests.Count > 0) activatePinsForQuests(activeQuests);
        else levelComplete();
    }

    public void pinQuestComplete(quest pinQuest)
    {
        var id = pinQuest.id;
        if (completedPinQuestIDs.Contains(id)) return;
        completedPinQuestIDs.Add(id);
        persistCompletedPinQuests();
        if (currentLevel == 1) disableNeighborPins(true);
        if (isParentQuestCompleted(pinQuest)) questComplete(pinQuest.parentQuest!.id);
    }

    /// <summary>Completes the current level. Past the last level (the game played through) nothing completes: a quest
    /// completed for the first time there (one added to an earlier level after this game had passed it) is only
    /// recorded.</summary>
    public void levelComplete()
    {
        if (gameFinished) return;
        engine.Analytics.CustomData("Level_Completions", new Dictionary<string, object> { ["Level"] = currentLevel });
        congrats?.Play();
        if (currentLevel - 1 >= 0 && currentLevel - 1 < levelCompleteQuests.Count)
            displayDialogForQuest(levelCompleteQuests[currentLevel - 1]);
        enableAccessoryForLevel(currentLevel);
        currentLevel += 1;
        Store.SetInt("currentLevel", currentLevel);
        loadQuestInformation();
    }

    public void enableAccessoryForLevel(int level)
    {
        switch (level)
        {
            case 1: emblemEnabled = true; break;
            case 2: beltEnabled = true; break;
            case 3: bootEnabled = true; break;
            case 4: glovesEnabled = true; break;
            case 5: bandanaEnabled = true; break;
            case 6: maskEnabled = true; break;
            case 7: capeEnabled = true; break;
        }
    }

    public void checkForCompletedQuestOnLoad()
    {
        Store.SetString("minigamePinQuestID", "");
        var id = Store.GetString("completePinQuestID", "");
        if (id == "") return;
        Store.SetString("completePinQuestID", "");
        var q = questMatchingID(id);
        if (q == null) return; // a win for a quest this build does not know is dropped
        if (q.launchQuestOnReturn != null) q = q.launchQuestOnReturn;
        pinQuestComplete(q);
    }
}
