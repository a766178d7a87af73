using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Rendering;
using Kindtown.Engine.Storage;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The family dialog: family members are added by tapping their pictures and removed by tapping them again.</summary>
public class familySelectionDialog : Component
{
    public gameController? gameController;
    public List<GameObject> familyMemberPrefabs = new();
    public GameObject? familyMembersLayout;
    public Image? avatar;
    public Sprite? maleAvatarSprite;
    public Sprite? femaleAvatarSprite;
    public quest? associatedQuest;
    public List<GameObject>? instantiatedFamilyMembers;
    public List<int>? prefabIndexes;
    public bool supressPop;
    /// <summary>One mark per template, on the row of members to choose from: shown while that member is in the family,
    /// so a child sees in the row who is already chosen.</summary>
    public List<GameObject> chosenMarks = new();

    /// <summary>A family holds at most this many members, each template index one digit of the saved string.</summary>
    public const int MaxMembers = 10;

    protected override void OnEnable()
    {
        if (avatar != null) avatar.sprite = Store.GetInt("avatarMale", 1) == 1 ? maleAvatarSprite : femaleAvatarSprite;
        instantiatedFamilyMembers ??= new List<GameObject>();
        prefabIndexes ??= new List<int>();
        loadFamily();
    }

    public void loadFamily()
    {
        var s = Store.GetString("familyArray", "");
        if (s == "") return;
        supressPop = true;
        foreach (var i in SavedLists.DecodeDigits(s))
            if (i < familyMemberPrefabs.Count) addFamilyMember(i);
        supressPop = false;
    }

    public void addFamilyMember(int prefabIndex)
    {
        instantiatedFamilyMembers ??= new List<GameObject>();
        prefabIndexes ??= new List<int>();
        if (prefabIndex < 0 || prefabIndex >= familyMemberPrefabs.Count || instantiatedFamilyMembers.Count >= MaxMembers) return;
        var m = Instantiate(familyMemberPrefabs[prefabIndex], familyMembersLayout);
        instantiatedFamilyMembers.Add(m);
        prefabIndexes.Add(prefabIndex);
        if (!supressPop) GetComponent<AudioSource>()?.Play();
        m.GetComponent<Button>()?.onClick.AddListener(() => removeFamilyMember(m));
        markChosen();
    }

    /// <summary>Shows the mark of every member chosen, hides the others.</summary>
    public void markChosen()
    {
        for (int i = 0; i < chosenMarks.Count; i++) chosenMarks[i].SetActive(prefabIndexes?.Contains(i) == true);
    }

    public void removeFamilyMember(GameObject familyMember)
    {
        if (instantiatedFamilyMembers == null || prefabIndexes == null) return;
        int k = instantiatedFamilyMembers.IndexOf(familyMember);
        if (k < 0) return;
        prefabIndexes.RemoveAt(k);
        instantiatedFamilyMembers.RemoveAt(k);
        Destroy(familyMember);
        GetComponent<AudioSource>()?.Play();
        markChosen();
    }

    public void finishedButtonTapped()
    {
        saveFamily();
        closeTapped();
    }

    public void saveFamily()
    {
        Store.SetString("familyArray", SavedLists.EncodeDigits(prefabIndexes ?? new List<int>()));
        if (associatedQuest != null) gameController?.questComplete(associatedQuest.id);
    }

    public void closeTapped()
    {
        destroyPrefabs();
        gameController?.dismissDialogInternal(gameObject, false);
    }

    public void destroyPrefabs()
    {
        foreach (var m in instantiatedFamilyMembers ?? new List<GameObject>()) Destroy(m);
        instantiatedFamilyMembers?.Clear();
        prefabIndexes?.Clear();
        markChosen();
    }
}
