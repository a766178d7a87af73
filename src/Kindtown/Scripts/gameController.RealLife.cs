/*
 * Tracks which real-life activities are on offer and which are ticked off, and adds up the points
 * of the ticked ones. At start-up the available list is loaded before the completed one, because
 * the first sets inRealLifeInitiated and the second uses it to show the buttons. Each change to a
 * list is saved at once as ids. irlRewardIndex compares the points with the total to pick a
 * reward, and showIRLReward plays it and records it as seen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Storage;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>Kind things to do in real life: their lists, the super points and the three rewards.</summary>
public partial class gameController
{
    public GameObject? inRealLifeDialog;
    public GameObject? inRealLifeButton;
    public bool inRealLifeInitiated;
    public List<inRealLife> inRealLifeAll = new();
    public List<inRealLife> inRealLifeAvailable = new();
    public List<inRealLife> inRealLifeCompleted = new();
    public List<GameObject> irlAchievements = new();
    public int superPointsTotal;
    public GameObject? superPointsDisplay;
    public Text? superPointsText;
    public int superPoints;

    public inRealLife? irlMatchingID(string irlID) => inRealLifeAll.FirstOrDefault(a => a.id == irlID);

    /// <summary>
    /// Keeps one entry per id, in the same order, with null where no activity has that id.
    /// </summary>
    public List<inRealLife?> irlMatching(List<string> ids) => ids.Select(irlMatchingID).ToList();

    public void loadAvailableIRLInformation()
    {
        var s = Store.GetString("availableIrlIDArray", "");
        var list = new List<inRealLife>();
        // Judged by the saved text, not by how many of its ids are still found.
        inRealLifeInitiated = s != "";
        foreach (var id in SavedLists.DecodeIds(s))
            if (irlMatchingID(id) is { } a) list.Add(a);
        inRealLifeAvailable = list;
    }

    public void loadCompletedIRLInformation()
    {
        var list = new List<inRealLife>();
        foreach (var id in SavedLists.DecodeIds(Store.GetString("completedIrlIDArray", "")))
            if (irlMatchingID(id) is { } a) list.Add(a);
        inRealLifeCompleted = list;
        calcSuperPoints();
        // While the quest book button is hidden, the map's buttons are put away, so these two stay
        // as they are.
        if (questBookButton != null && questBookButton.activeSelf)
        {
            superPointsDisplay?.SetActive(inRealLifeInitiated);
            inRealLifeButton?.SetActive(inRealLifeInitiated);
        }
    }

    public void calcSuperPoints()
    {
        // Counts every entry, so an activity must be in the list only once; toggleInRealLife
        // checks this before adding.
        superPoints = inRealLifeCompleted.Sum(a => a.points);
        if (superPointsText != null) superPointsText.text = superPoints.ToString(CultureInfo.InvariantCulture);
    }

    public void makeInRealLifesAvailable(List<inRealLife> irls)
    {
        // New activities go in front, without repeats: with A, B available, passing B, C, C gives
        // C, A, B.
        var fresh = irls.Where(a => !inRealLifeAvailable.Contains(a)).Distinct().ToList();
        inRealLifeAvailable = fresh.Concat(inRealLifeAvailable).ToList();
        persistAvailableInRealLifes();
        inRealLifeInitiated = true;
    }

    public void toggleInRealLife(string irlID, bool completed)
    {
        var irl = irlMatchingID(irlID);
        if (irl == null) return;
        if (completed && !inRealLifeCompleted.Contains(irl)) inRealLifeCompleted.Add(irl);
        else if (!completed && inRealLifeCompleted.Contains(irl)) inRealLifeCompleted.Remove(irl);
        else return;
        // Reached only after a real change; ticking an activity that is already ticked returns
        // above without saving.
        calcSuperPoints();
        persistCompletedInRealLifes();
    }

    public bool isInRealLifeCompleted(inRealLife irl) => inRealLifeCompleted.Contains(irl);

    public void persistAvailableInRealLifes() => Store.SetString("availableIrlIDArray", SavedLists.EncodeIds(inRealLifeAvailable.Select(a => a.id)));

    public void persistCompletedInRealLifes() => Store.SetString("completedIrlIDArray", SavedLists.EncodeIds(inRealLifeCompleted.Select(a => a.id)));

    /// <summary>The reward now due (0 at a third of all points, 1 at two thirds, 2 at all of them), or -1 when it was shown already.</summary>
    public int irlRewardIndex()
    {
        if (superPointsTotal == 0) superPointsTotal = inRealLifeAll.Sum(a => a.points);
        int stored = Store.GetInt("irlRewardLevel", -1);
        int level;
        // Full marks are compared as whole numbers, before any rounding. With a total of 90, 30
        // points give 0, 60 give 1 and 90 give 2.
        if (superPoints == superPointsTotal) level = 2;
        else
        {
            float ratio = superPoints / (float)superPointsTotal;
            level = ratio > 0.66f ? 1 : ratio > 0.33f ? 0 : -1;
        }
        // Only a level above the stored one is due, so points that fall and rise again don't
        // repeat a reward, and a jump past two thresholds gives just the higher one.
        return level > stored ? level : -1;
    }

    public const float RewardSeconds = 7;

    /// <summary>
    /// Runs as a coroutine; irlRewardLevel must be a valid index into irlAchievements, so a -1 from
    /// irlRewardIndex must not be passed on.
    /// </summary>
    public IEnumerator showIRLReward(int irlRewardLevel, quest? completedQuest)
    {
        hideUI(true, true);
        var cam = engine.MainCamera!;
        // The view is remembered here, as the camera is then set directly to the map's origin and
        // a fixed size, and is put back afterwards.
        float size = cam.orthographicSize;
        var position = cam.transform.position;
        cam.transform.position = new Vector3(0, 0, CameraDepth);
        cam.orthographicSize = 1000;
        var reward = irlAchievements[irlRewardLevel];
        reward.SetActive(true);
        congrats?.Play();
        yield return new WaitForSeconds(RewardSeconds);
        // Stored only after the wait, so a reward cut short by closing the game is still due.
        Store.SetInt("irlRewardLevel", irlRewardLevel);
        reward.SetActive(false);
        cam.orthographicSize = size;
        cam.transform.position = position;
        hideUI(false, true);
        // The pin quest is completed last, once the camera and buttons are back.
        if (completedQuest != null) pinQuestComplete(completedQuest);
    }
}
