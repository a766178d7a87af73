/*
 * Opens and closes dialogs and carries out what a confirmed quest asks for. Both ways of closing
 * meet in dismissDialogInternal, which takes the first step that applies: the real-life list, a
 * scene, an animation, then completion or a reward. A quest with launchIRL passes through twice,
 * handed over in the list dialog's associatedQuest between the two closings.
 */
using Kindtown.Engine;

namespace Kindtown;

/// <summary>Presenting and closing dialogs: what confirming a quest's dialog launches is decided here, in one place.</summary>
public partial class gameController
{
    public GameObject? generalDialog;
    public GameObject? selectFamilyDialog;
    public GameObject? selectGenderDialog;
    public GameObject? questDialog;
    public GameObject? settingsMenu;

    /// <summary>
    /// Returns false, with nothing opened, when the quest has no dialog.
    /// </summary>
    public bool displayDialogForQuest(quest q)
    {
        if (q.associatedDialog == null) return false;
        presentDialog(q.associatedDialog);
        if (q.associatedDialog == generalDialog) generalDialog.GetComponent<generalDialog>()?.loadQuest(q);
        else if (q.associatedDialog == selectGenderDialog) popAvatarAtDestination();
        return true;
    }

    public void presentDialog(GameObject dialog)
    {
        hideUI(true, true);
        dialog.SetActive(true);
        dialog.SetAsLastSibling();
    }

    public void dismissDialog(GameObject dialog) => dismissDialogInternal(dialog, false);

    public void cancelDialog(GameObject dialog) => dismissDialogInternal(dialog, true);

    /// <summary>
    /// The quest dialog is closed first because closing brings the UI back; presenting the next
    /// dialog then hides it again. An unknown id only closes.
    /// </summary>
    public void goQuest(string questID)
    {
        if (questDialog != null) dismissDialogInternal(questDialog, false);
        var q = questMatchingID(questID);
        if (q != null) displayDialogForQuest(q);
    }

    public void goPinQuest(quest pinQuest) => displayDialogForQuest(pinQuest);

    public void dismissDialogInternal(GameObject dialog, bool cancel)
    {
        quest? q = null;
        // -1 means no reward; only closing the real-life dialog can change it.
        int r = -1;
        bool openList = false;
        if (dialog == generalDialog && !cancel)
        {
            q = generalDialog.GetComponent<generalDialog>()?.associatedQuest;
            openList = q != null && q.launchIRL;
        }
        else if (dialog == inRealLifeDialog)
        {
            var list = inRealLifeDialog.GetComponent<inRealLifeDialog>();
            q = list?.associatedQuest;
            // Cleared once taken, so a later closing of the list cannot carry out the same quest
            // again.
            if (list != null) list.associatedQuest = null;
            r = irlRewardIndex();
        }

        // A quest that launches a scene keeps its dialog up and the UI hidden while the scene
        // loads.
        if (q == null || q.launchSceneNamed == "")
        {
            dialog.SetActive(false);
            hideUI(false, true);
        }
        if (openList)
        {
            var list = inRealLifeDialog?.GetComponent<inRealLifeDialog>();
            // The quest is parked here, not completed; closing the list picks it up again.
            if (list != null) list.associatedQuest = q;
            makeInRealLifesAvailable(q!.irls);
            if (inRealLifeDialog != null) presentDialog(inRealLifeDialog);
            return;
        }
        if (q != null)
        {
            if (q.launchSceneNamed != "")
            {
                nextSceneName = q.launchSceneNamed;
                // Stored before loading starts, so the id is already saved when this scene is
                // left.
                Store.SetString("minigamePinQuestID", q.id);
                StartCoroutine(loadNextScene());
                return;
            }
            // The quest is not completed here; that is left to the animation's last step.
            if (q.launchAnimation != null)
            {
                q.launchAnimation.startAnimation();
                return;
            }
            if (q.id != "")
            {
                // With a reward, say index 2, the quest goes along to showIRLReward instead of
                // being completed here.
                if (r < 0) pinQuestComplete(q);
                else StartCoroutine(showIRLReward(r, q));
                return;
            }
        }
        // Reached with no quest, or one with nothing to launch and an empty id.
        if (r >= 0) StartCoroutine(showIRLReward(r, null));
    }
}
