using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// One quest: its identity in the saved lists, its quest-book texts, the dialog that presents it with up to ten
/// pages (each with a girl's variant when it differs), what confirming that dialog launches, and its pins.
/// </summary>
public class quest : Component
{
    public string id = "";
    public int level;
    public string title = "";
    public string description = "";
    public Sprite? icon;
    public Sprite? pin;
    public List<quest> dependentOnQuests = new();
    public List<quest> questsToCompleteParent = new();
    public quest? parentQuest;
    public quest? launchQuestOnReturn;
    public List<GameObject> associatedPins = new();
    public List<GameObject> pinContainers = new();
    public bool activatePin;
    public bool deactivatePin;
    public List<inRealLife> irls = new();
    public bool launchIRL;
    public string launchSceneNamed = "";
    public animation? launchAnimation;
    public GameObject? associatedDialog;
    public int numOfPages;
    public Button? enableButtonAfterCheckbox;
    public List<GameObject> disableOnQuestExit = new();
    public List<GameObject> page1Elements = new(), page1ElementsFemale = new(), page2Elements = new(), page2ElementsFemale = new(),
        page3Elements = new(), page3ElementsFemale = new(), page4Elements = new(), page4ElementsFemale = new(),
        page5Elements = new(), page5ElementsFemale = new(), page6Elements = new(), page6ElementsFemale = new(),
        page7Elements = new(), page7ElementsFemale = new(), page8Elements = new(), page8ElementsFemale = new(),
        page9Elements = new(), page9ElementsFemale = new(), page10Elements = new(), page10ElementsFemale = new();
    public AudioSource? success;
    public AudioSource? failure;
    /// <summary>Whether the past quests offer it again: a questionnaire is asked once, never replayed, so that its
    /// answers stay the child's first ones.</summary>
    public bool replayable = true;

    /// <summary>The boy's and the girl's element lists of a page (1 to 10), for authoring.</summary>
    public (List<GameObject> boy, List<GameObject> girl)? pageLists(int pageNumber) => pageNumber switch
    {
        1 => (page1Elements, page1ElementsFemale), 2 => (page2Elements, page2ElementsFemale),
        3 => (page3Elements, page3ElementsFemale), 4 => (page4Elements, page4ElementsFemale),
        5 => (page5Elements, page5ElementsFemale), 6 => (page6Elements, page6ElementsFemale),
        7 => (page7Elements, page7ElementsFemale), 8 => (page8Elements, page8ElementsFemale),
        9 => (page9Elements, page9ElementsFemale), 10 => (page10Elements, page10ElementsFemale),
        _ => null,
    };

    /// <summary>The elements shown on a page: the girl's list for a girl avatar when it is not empty (the saved
    /// choice is read afresh every time), otherwise the boy's; none outside pages 1 to 10.</summary>
    public List<GameObject>? elementsForPage(int pageNumber)
    {
        bool girl = Store.GetInt("avatarMale", 1) != 1;
        if (pageLists(pageNumber) is not var (boy, female)) return null;
        return girl && female.Count > 0 ? female : boy;
    }

    /// <summary>The quest's pin now shown, from its pin containers when it has any.</summary>
    public GameObject? activePin()
    {
        var list = pinContainers.Count > 0 ? pinContainers : associatedPins;
        return list.FirstOrDefault(p => p.activeSelf && p.activeInHierarchy);
    }

    public void correctCheckboxSelected(GameObject mark)
    {
        success?.Play();
        mark.SetActive(true);
        if (enableButtonAfterCheckbox != null) enableButtonAfterCheckbox.interactable = true;
    }

    public void incorrectCheckboxSelected(GameObject mark)
    {
        failure?.Play();
        mark.SetActive(true);
    }
}
