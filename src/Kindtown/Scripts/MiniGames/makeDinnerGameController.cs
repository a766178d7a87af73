using System.Collections;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// Making dinner on a stove: four burners with a dial each, a pot on one of them, food to chop and drag into the
/// pot. The pot's dial brings the water to the boil (the boil level is the bubbles' emission rate, in bubbles per
/// second); the other dials light their burner's glow. A stove step runs every 0.01 seconds of game time (at most
/// once a frame): glows fade in and out, the boil level moves, and the game is won after <see cref="kTicksToWin"/>
/// steps in a row at a full boil with all the food in. Which completion dialog follows depends on the empty
/// burners: one still lit, one lit and turned off again, or none ever lit.
/// </summary>
public class makeDinnerGameController : miniGameController
{
    /// <summary>The boil level from which heating goes five times as fast.</summary>
    public const float FastHeatFrom = 50;

    public int kTicksToWin = 200;
    /// <summary>The pot's bubbles; their emission rate over time is the boil level.</summary>
    public ParticleEmitter? bubbles;
    /// <summary>Change of a burner glow's opacity per stove step.</summary>
    public float burnerDelta;
    /// <summary>Change of the boil level per stove step and per unit of <see cref="boilingDirection"/>.</summary>
    public float bubbleDelta;
    /// <summary>The boil level of a full boil; it never goes above it.</summary>
    public float bubbleMax;
    /// <summary>The whole food items; their number is the number of pieces that must reach the pot.</summary>
    public List<GameObject> allFood = new();
    public List<GameObject> allChoppedFood = new();
    /// <summary>The glows of the burners that can be lit (the pot's burner has none).</summary>
    public List<SpriteRenderer> allBurnerRenderers = new();
    public List<stoveDial> allStoveDials = new();
    /// <summary>The completion dialogs: 0 an empty burner is still lit, 1 one was lit and turned off, 2 none was lit.</summary>
    public List<quest> completeQuests = new();
    public AudioSource? clickSound;
    public AudioSource? boilingSound;
    public int ticksWinConditionMet;
    public List<SpriteRenderer> burnersHotter = null!;
    public List<SpriteRenderer> burnersCooler = null!;
    /// <summary>How the boil level moves per step: 0 still, 1 heating, 5 heating fast, -5 cooling.</summary>
    public int boilingDirection;
    public int currentFoodCount;
    /// <summary>A dial of an empty burner has been turned on in this game.</summary>
    public bool burnerEverOn;
    public ParticleEmitter.EmissionModule bubblesEmissionModule;

    public makeDinnerGameController() => gamePaused = true;

    /// <summary>The boil level now.</summary>
    private float boilLevel
    {
        get => bubblesEmissionModule.rateOverTime;
        set
        {
            var emission = bubblesEmissionModule;
            emission.rateOverTime = value;
        }
    }

    protected override void setUpBeforeInstructions()
    {
        if (bubbles != null) bubblesEmissionModule = bubbles.emission;
        burnersCooler = new List<SpriteRenderer>();
        burnersHotter = new List<SpriteRenderer>();
    }

    protected override void setUpAfterInstructions() => StartCoroutine(updateBurnersAndPot());

    protected override void onPresentDialog()
    {
        if (boilingSound != null) boilingSound.volume = 0;
    }

    protected override void resumePlay()
    {
        gamePaused = false;
        if (boilingSound != null && bubbleMax > 0) boilingSound.volume = boilLevel / bubbleMax;
    }

    public void toggleDial(stoveDial dial, bool silent)
    {
        if (!silent) clickSound?.Play();
        if (dial.onDial == null || dial.offDial == null) return;
        dial.onDial.SetActive(!dial.onDial.activeSelf);
        dial.offDial.SetActive(!dial.offDial.activeSelf);
        if (dial.onDial.activeSelf) dialTurnedOn(dial);
        else dialTurnedOff(dial);
    }

    public void dialTurnedOn(stoveDial dial)
    {
        if (dial.burner == null)
        {
            boilingDirection = 1;
            return;
        }
        burnersCooler.Remove(dial.burner);
        burnersHotter.Add(dial.burner);
        burnerEverOn = true;
    }

    public void dialTurnedOff(stoveDial dial)
    {
        if (dial.burner == null)
        {
            boilingDirection = -5;
            return;
        }
        burnersHotter.Remove(dial.burner);
        burnersCooler.Add(dial.burner);
    }

    /// <summary>Whether an empty burner is lit now: one fading in, or one at full glow. A glow fading out is off.</summary>
    public bool burnerCurrentlyOn() => burnersHotter.Count > 0 || allBurnerRenderers.Any(b => b.color.a > 0.999f);

    public void foodDroppedInPot() => currentFoodCount += 1;

    public void coolBurners()
    {
        if (gamePaused || burnersCooler.Count == 0) return;
        foreach (var glow in burnersCooler.ToList())
        {
            float a = Math.Max(glow.color.a - burnerDelta, 0);
            glow.color = glow.color.WithAlpha(a);
            if (a < 0.001f) burnersCooler.Remove(glow);
        }
    }

    public void heatBurners()
    {
        if (gamePaused || burnersHotter.Count == 0) return;
        foreach (var glow in burnersHotter.ToList())
        {
            float a = Math.Min(glow.color.a + burnerDelta, 1);
            glow.color = glow.color.WithAlpha(a);
            if (a > 0.999f) burnersHotter.Remove(glow);
        }
    }

    public void changeBoiling()
    {
        if (gamePaused || boilingDirection == 0) return;
        float level = boilLevel;
        float next = Math.Min(Math.Max(level + bubbleDelta * boilingDirection, 0), bubbleMax);
        boilLevel = next;
        if (next >= FastHeatFrom && boilingDirection == 1) boilingDirection = 5;
        if (boilLevel < 0.001f)
        {
            boilLevel = 0;
            boilingDirection = 0;
        }
        else if (boilLevel >= bubbleMax)
        {
            boilLevel = bubbleMax;
            boilingDirection = 0;
        }
        if (boilingSound != null && bubbleMax > 0) boilingSound.volume = next / bubbleMax;
    }

    /// <summary>Counts a step with every piece in the pot at a full boil (any other step starts again from 0) and
    /// tells whether enough came in a row. A paused step counts nothing and breaks nothing.</summary>
    public bool updateWinConditionMet()
    {
        if (gamePaused) return false;
        if (currentFoodCount == allFood.Count && boilLevel >= bubbleMax) ticksWinConditionMet += 1;
        else ticksWinConditionMet = 0;
        return ticksWinConditionMet >= kTicksToWin;
    }

    public void gameComplete()
    {
        boilLevel = bubbleMax;
        gamePaused = true;
        gameWon = true;
        if (boilingSound != null) boilingSound.volume = 0;
        int which = burnerCurrentlyOn() ? 0 : burnerEverOn ? 1 : 2;
        if (which < completeQuests.Count) displayDialogForQuest(completeQuests[which]);
    }

    public override void resetGame()
    {
        resetAllDials();
        resetAllBurners();
        resetAllFood();
        burnersCooler.Clear();
        burnersHotter.Clear();
        burnerEverOn = false;
        boilingDirection = 0;
        currentFoodCount = 0;
        boilLevel = 0;
        if (boilingSound != null) boilingSound.volume = 0;
        gamePaused = false;
        gameWon = false;
    }

    /// <summary>Every dial that is on is turned off, without its click.</summary>
    public void resetAllDials()
    {
        foreach (var dial in allStoveDials)
            if (dial.onDial != null && dial.onDial.activeSelf) toggleDial(dial, true);
    }

    public void resetAllBurners()
    {
        foreach (var glow in allBurnerRenderers) glow.color = glow.color.WithAlpha(0);
    }

    /// <summary>The chopped pieces go (with what showed them in the pot) and the whole food is back.</summary>
    public void resetAllFood()
    {
        foreach (var piece in allChoppedFood)
        {
            piece.SetActive(false);
            piece.GetComponent<dragFood>()?.inPot?.SetActive(false);
        }
        foreach (var food in allFood) food.SetActive(true);
    }

    /// <summary>The stove's endless step sequence: one step, a wait of 0.01 seconds, and a new sequence for the next.</summary>
    public IEnumerator updateBurnersAndPot()
    {
        coolBurners();
        heatBurners();
        changeBoiling();
        if (updateWinConditionMet()) gameComplete();
        yield return new WaitForSeconds(0.01f);
        StartCoroutine(updateBurnersAndPot());
    }
}
