using System.Globalization;
using Kindtown.Engine;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// A hero's card, or a row of the grown-ups' list: the hero as the map shows them (boy or girl, wearing the costume
/// pieces earned), the level, and the home's picture; an empty slot shows its own side instead (a new hero). The card
/// reads nothing itself: <see cref="show"/> is handed what the slot's store says.
/// </summary>
public class heroCard : Component
{
    public int slot;
    /// <summary>The card's tap (none on the cards of the questions and the list's rows).</summary>
    public Button? button;
    public Image? background;
    public Color heroColour = Color.White;
    public Color emptyColour = Color.White;
    public GameObject? heroSide;
    public GameObject? emptySide;
    public GameObject? boy;
    public GameObject? girl;
    /// <summary>Every costume layer of both figures, with the piece that shows it (same order).</summary>
    public List<GameObject> costumeLayers = new();
    public List<string> costumePieces = new();
    /// <summary>The bare feet, which the boots cover.</summary>
    public List<GameObject> bareFeet = new();
    public Text? levelText;
    /// <summary>The level's words, with {0} for the number.</summary>
    public string levelFormat = "{0}";
    /// <summary>The highest level a card shows (a game past its last level shows the last).</summary>
    public int lastLevel = 8;
    public Image? home;
    /// <summary>The homes' pictures, by home type.</summary>
    public List<Sprite?> homePictures = new();

    /// <summary>What a tap on the card does, in words, for reading aloud: a hero's card continues ("Continue"), an
    /// empty one begins a new hero ("New hero"). <see cref="spokenWords"/> is the one that fits what is shown.</summary>
    public string continueWords = "";
    public string newHeroWords = "";
    public string spokenWords => hero.exists ? continueWords : newHeroWords;

    /// <summary>What the card shows now.</summary>
    public Heroes.Hero hero { get; private set; } = Heroes.Hero.None(0);

    public void show(Heroes.Hero shown)
    {
        hero = shown;
        if (background != null) background.color = shown.exists ? heroColour : emptyColour;
        heroSide?.SetActive(shown.exists);
        emptySide?.SetActive(!shown.exists);
        if (!shown.exists) return;
        boy?.SetActive(shown.male);
        girl?.SetActive(!shown.male);
        for (int i = 0; i < costumeLayers.Count; i++) costumeLayers[i].SetActive(shown.costume.Contains(costumePieces[i]));
        bool boots = shown.costume.Contains("boots");
        foreach (var foot in bareFeet) foot.SetActive(!boots);
        if (levelText != null)
            levelText.text = string.Format(CultureInfo.InvariantCulture, levelFormat, Math.Min(shown.level, lastLevel));
        if (home != null)
        {
            var picture = shown.homeType >= 0 && shown.homeType < homePictures.Count ? homePictures[shown.homeType] : null;
            home.sprite = picture;
            home.gameObject.SetActive(picture != null);
        }
    }
}
