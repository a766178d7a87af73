/*
 * Keeps track of which quests are done and derives from that what the map offers. Only ids are
 * saved; loadQuestInformation turns them back into quests, sorts the current level's unfinished
 * ones into activeQuests and disabledQuests, and then switches on the pins of those that are open.
 * Completed ids must be loaded before the sorting, since isQuestDisabled and the pin methods read
 * the results from fields. Pin quests are tracked by id alone, in a list of their own.
 */
using Kindtown.Engine;
using Kindtown.Engine.Storage;

namespace Kindtown;

/// <summary>Quests and their availability: which quests of the current level are open, disabled or completed,
/// and which pins show.</summary>
public partial class gameController
{
    public quest? welcomeQuest;
    public List<GameObject> pins = new();
    public int currentLevel = 1;
    public List<quest> level1Quests = new(), level2Quests = new(), level3Quests = new(), level4Quests = new(),
        level5Quests = new(), level6Quests = new(), level7Quests = new(), level8Quests = new();
    /// <summary>
    /// Holds the quests that completedQuestIDs resolves to. Dependency checks read this list while
    /// saving writes the ids, so a completion has to reach both.
    /// </summary>
    public List<quest> completedQuests = new();
    public List<string> completedQuestIDs = new();
    public List<string> completedPinQuestIDs = new();
    public List<quest> activeQuests = new();
    /// <summary>
    /// A subset of activeQuests: a quest waiting for others is still listed as active.
    /// </summary>
    public List<quest> disabledQuests = new();

    /// <summary>The quest list of a level, 1 to 8; none for any other level.</summary>
    public List<quest>? levelQuests(int level) => level switch
    {
        1 => level1Quests, 2 => level2Quests, 3 => level3Quests, 4 => level4Quests,
        5 => level5Quests, 6 => level6Quests, 7 => level7Quests, 8 => level8Quests,
        _ => null,
    };

    /// <summary>
    /// Level 0 searches all levels, and null ids means no filter. The result is a new list in level
    /// order, not in the order of ids, and an id that no quest has is dropped. A level past the
    /// last, such as 9, gives an empty list.
    /// </summary>
    public List<quest> questsMatching(int level, List<string>? ids)
    {
        var candidates = level == 0
            ? Enumerable.Range(1, QuestBook.Levels).SelectMany(l => levelQuests(l)!).ToList()
            : levelQuests(level) ?? new List<quest>();
        if (ids == null) return candidates.ToList();
        var wanted = new HashSet<string>(ids);
        return candidates.Where(q => wanted.Contains(q.id)).ToList();
    }

    public quest? questMatchingID(string questID) => questsMatching(0, null).FirstOrDefault(q => q.id == questID);

    /// <summary>
    /// One unfinished dependency is enough: with two dependencies and one completed, the quest
    /// stays disabled.
    /// </summary>
    public bool isQuestDisabled(quest q) => q.dependentOnQuests.Count > 0 && q.dependentOnQuests.Any(d => !completedQuests.Contains(d));

    /// <summary>
    /// Each required quest may be finished as an ordinary quest or as a pin quest, so both id lists
    /// count.
    /// </summary>
    public bool isParentQuestCompleted(quest q) =>
        q.parentQuest != null && q.questsToCompleteParent.All(c => completedQuestIDs.Contains(c.id) || completedPinQuestIDs.Contains(c.id));

    public void loadQuestInformation()
    {
        var completed = loadCompletedQuests();
        loadCompletedPinQuests();
        currentLevel = Store.GetInt("currentLevel", 1);
        var active = new List<quest>();
        var disabled = new List<quest>();
        foreach (var q in questsMatching(currentLevel, null))
        {
            if (completed.Contains(q)) continue;
            active.Add(q);
            if (isQuestDisabled(q)) disabled.Add(q);
        }
        // Both fields are set before the pins, because activatePinsForQuests reads disabledQuests
        // to skip quests that must wait.
        activeQuests = active;
        disabledQuests = disabled;
        activatePinsForQuests(activeQuests);
    }

    public List<quest> loadCompletedQuests()
    {
        completedQuestIDs = new List<string>();
        // With nothing saved, id 001 already counts as completed; a saved empty string means none.
        var s = Store.GetString("completedQuestIDArray", "001");
        if (s != "") completedQuestIDs.AddRange(SavedLists.DecodeIds(s));
        completedQuests = questsMatching(0, completedQuestIDs);
        return completedQuests;
    }

    public void loadCompletedPinQuests()
    {
        completedPinQuestIDs = new List<string>();
        var s = Store.GetString("completedPinQuestIDArray", "");
        if (s != "") completedPinQuestIDs.AddRange(SavedLists.DecodeIds(s));
    }

    public void persistCompletedQuests() => Store.SetString("completedQuestIDArray", SavedLists.EncodeIds(completedQuestIDs));

    public void persistCompletedPinQuests() => Store.SetString("completedPinQuestIDArray", SavedLists.EncodeIds(completedPinQuestIDs));

    public void activatePinsForQuests(List<quest> quests)
    {
        // Loops over a copy, so the caller's list may change meanwhile. It only shows pins and
        // hides none.
        foreach (var q in quests.ToList())
            if (q.activatePin && !completedQuests.Contains(q) && !disabledQuests.Contains(q))
                foreach (var p in q.associatedPins) p.SetActive(true);
    }

    public void deactivatePinsForQuest(quest q)
    {
        if (!q.deactivatePin) return;
        foreach (var p in q.associatedPins) p.SetActive(false);
    }

    public void disableAllPins()
    {
        foreach (var p in pins) p.SetActive(false);
    }

    public void disableNeighborPins(bool onlyIfPinQuestCompleted)
    {
        foreach (var lot in homeColliders)
        {
            var b = lot.GetComponent<buildingController>();
            if (b == null) continue;
            foreach (var p in b.neighborPins)
            {
                var id = pinQuestID(p);
                // With false, every neighbour pin is hidden, even one without a quest; with true,
                // only those whose pin quest is completed.
                if (!onlyIfPinQuestCompleted || id != null && completedPinQuestIDs.Contains(id)) p.SetActive(false);
            }
        }
    }

    /// <summary>The id of the pin quest a map pin opens. A pin is shown and hidden as a whole, while the tappable
    /// part that knows its quest may sit on a child (the part that bobs).</summary>
    public static string? pinQuestID(GameObject pinObject) => pinObject.GetComponentInChildren<pin>(true)?.associatedQuest?.id;
}
