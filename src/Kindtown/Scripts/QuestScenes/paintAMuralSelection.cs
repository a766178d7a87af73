using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The choice of mural on a page of the paint-a-mural quest's dialog. It sits on the quest's own object: a choice
/// is saved at once as "muralIndex", its title turns yellow (the others black) and the quest's forward button
/// can be pressed. The mural scene clears the highlight with <c>selectionMade(-1)</c>, which saves nothing.
/// </summary>
public class paintAMuralSelection : Component
{
    /// <summary>The colour of a chosen title (the game's yellow) and of the others.</summary>
    public static readonly Color Chosen = Color.Highlight, NotChosen = Color.Black;

    /// <summary>The murals' titles, by mural index.</summary>
    public List<Text> muralText = new();
    /// <summary>The ring round each mural's card, shown for the chosen one (by mural index, may be empty).</summary>
    public List<GameObject> muralRings = new();
    public int selectedIndex = -1;

    public void selectionMade(int newIndex)
    {
        if (newIndex >= 0)
        {
            selectedIndex = newIndex;
            Store.SetInt("muralIndex", newIndex);
        }
        for (int i = 0; i < muralText.Count; i++) muralText[i].color = i == newIndex ? Chosen : NotChosen;
        for (int i = 0; i < muralRings.Count; i++) muralRings[i].SetActive(i == newIndex);
        var button = GetComponent<quest>()?.enableButtonAfterCheckbox;
        if (button != null) button.interactable = true;
    }
}
