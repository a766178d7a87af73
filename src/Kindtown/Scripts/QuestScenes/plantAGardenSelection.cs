using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The choice of three vegetables on the last page of the plant-a-garden quest's dialog. A tap chooses a vegetable
/// (its name turns yellow) or, when it is already chosen, unchooses it (black again); a fourth choice changes
/// nothing. The dialog's tick closes the dialog only with exactly three chosen, and saves them in the order chosen
/// as "gardenSelections" (one digit each). The choice stays made when the dialog closes, for the garden to show.
/// </summary>
public class plantAGardenSelection : Component
{
    public const int Count = 3;

    public generalDialog? dialogScript;
    /// <summary>The vegetables' names, by vegetable index.</summary>
    public List<Text> labels = new();
    /// <summary>The chosen vegetables' indices in the order chosen; missing until the first choice (or until the map
    /// restores a saved garden).</summary>
    public List<int>? selections;
    /// <summary>The ring round each vegetable's card, shown while it is chosen (by vegetable index, may be empty).</summary>
    public List<GameObject> rings = new();
    /// <summary>The dialog's tick, usable only while exactly three are chosen (may be empty).</summary>
    public Button? confirmButton;

    public void selectionMade(int veggieIdex)
    {
        selections ??= new List<int>();
        if (selections.Contains(veggieIdex))
        {
            selections.Remove(veggieIdex);
            Mark(veggieIdex, false);
        }
        else if (selections.Count < Count)
        {
            selections.Add(veggieIdex);
            Mark(veggieIdex, true);
        }
        updateConfirm();
    }

    public void nextPage()
    {
        foreach (var i in selections ?? new List<int>()) Mark(i, true);
        dialogScript?.nextPage();
    }

    public void dismissDialog(GameObject dialog)
    {
        if (selections == null || selections.Count != Count) return;
        Store.SetString("gardenSelections", string.Concat(selections.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        dialogScript?.gameController?.dismissDialog(dialog);
    }

    /// <summary>Shows the choice as it stands (when the page is shown again): names and rings, and the tick.</summary>
    public void showChoice()
    {
        for (int i = 0; i < labels.Count; i++) Mark(i, selections != null && selections.Contains(i));
        updateConfirm();
    }

    private void updateConfirm()
    {
        if (confirmButton != null) confirmButton.interactable = selections?.Count == Count;
    }

    private void Mark(int index, bool chosen)
    {
        if (index >= 0 && index < labels.Count) labels[index].color = chosen ? paintAMuralSelection.Chosen : paintAMuralSelection.NotChosen;
        if (index >= 0 && index < rings.Count) rings[index].SetActive(chosen);
    }
}
