using System.Collections;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// One step of the garden's growth, played on the map: the hero stands by the garden plot, the camera glides in,
/// the garden grows by one stage row by row with a pop for each row (nothing, small seedlings, medium, large, the
/// grown vegetables, and after them an empty plot again), and when the camera is back with the hero the stage
/// reached is saved. Each garden quest has a scene of its own that starts from the stage its staging names; they
/// all grow the one garden plot. The plot and the stage are saved only when the glide back has ended, so a game
/// stopped in the middle of a scene keeps the garden it had.
/// </summary>
public class plantAGardenAnimation : animation
{
    /// <summary>The stages a garden grows through; after the last one the plot is empty again (stage -1).</summary>
    public const int Stages = 4;

    public plantAGardenSelection? gardenSelection;
    public GameObject? avatar;
    public characterMoveAndAnimate? avatarController;
    public Vector3 avatarPosition;
    /// <summary>The whole plot, hidden until the garden is first shown.</summary>
    public GameObject? garden;
    public List<GameObject> smallSeedlingRows = new();
    public List<GameObject> mediumSeedlingRows = new();
    public List<GameObject> largeSeedlingRows = new();
    /// <summary>The grown rows; row i shows the i-th chosen vegetable.</summary>
    public List<GameObject> grownRows = new();
    /// <summary>Each vegetable's grown row, by vegetable index.</summary>
    public List<Sprite> grownSprites = new();
    public float initDelay = 1;
    public float rowDelay = 0.6f;
    public AudioSource? popSound;
    public int gardenStage = -1;
    /// <summary>The stage a run starts from; below -1 a run goes on from the current stage.</summary>
    public int startStage = -1;
    public List<List<GameObject>>? rowArrayList;
    /// <summary>The garden was first shown during this run: saved as "gardenDisplay" when the run ends.</summary>
    public bool gardenShownThisRun;

    public void resetGarden(int targetGardenStage)
    {
        rowArrayList ??= [smallSeedlingRows, mediumSeedlingRows, largeSeedlingRows, grownRows];
        if (targetGardenStage >= -1) gardenStage = targetGardenStage;
        var chosen = gardenSelection?.selections;
        for (int i = 0; i < grownRows.Count; i++)
        {
            // A row with no vegetable to show (a saved choice that was lost) keeps the picture it has.
            if (chosen == null || i >= chosen.Count || chosen[i] < 0 || chosen[i] >= grownSprites.Count) continue;
            if (grownRows[i].GetComponent<SpriteRenderer>() is { } sr) sr.sprite = grownSprites[chosen[i]];
        }
        for (int s = 0; s < rowArrayList.Count; s++)
            foreach (var row in rowArrayList[s]) row.SetActive(s == gardenStage);
    }

    public override void startAnimation()
    {
        gameController?.hideUI(true, false);
        if (avatar != null) SceneStage.Stand(avatar, avatarController, avatarPosition);
        gardenShownThisRun = false;
        resetGarden(startStage);
        startCameraLerp(false, false);
    }

    public override void lerpComplete()
    {
        if (!reverseCameraLerp)
        {
            StartCoroutine(growWithDelay());
            return;
        }
        Store.SetInt("gardenStage", gardenStage);
        if (gardenShownThisRun) Store.SetInt("gardenDisplay", 1);
        gameController?.hideUI(false, true);
        if (completeQuest != null) gameController?.pinQuestComplete(completeQuest);
        if (questWhenComplete != null) gameController?.goPinQuest(questWhenComplete);
    }

    public IEnumerator growWithDelay()
    {
        rowArrayList ??= [smallSeedlingRows, mediumSeedlingRows, largeSeedlingRows, grownRows];
        int old = gardenStage;
        int next = old + 1 >= Stages ? -1 : old + 1;
        gardenStage = next;
        var from = old >= 0 && old < rowArrayList.Count ? rowArrayList[old] : null;
        var to = next >= 0 ? rowArrayList[next] : null;
        yield return new WaitForSeconds(initDelay);
        if (garden != null && !garden.activeSelf)
        {
            popSound?.Play();
            garden.SetActive(true);
            gardenShownThisRun = true;
            yield return new WaitForSeconds(rowDelay);
        }
        for (int r = 0; r < 3; r++)
        {
            popSound?.Play();
            if (from != null && r < from.Count) from[r].SetActive(false);
            if (to != null && r < to.Count) to[r].SetActive(true);
            yield return new WaitForSeconds(rowDelay);
        }
        yield return new WaitForSeconds(initDelay);
        startCameraLerp(true, true);
    }
}
