using Kindtown.Engine;
using Kindtown.Engine.Audio;

namespace Kindtown;

/// <summary>
/// The end of the game: when level 8's closing dialog is put away the celebration opens (the hero in the whole
/// costume among the neighbours who were helped, a fanfare, the words read aloud). A game closed before the
/// celebration was seen shows it once at the next start of the map. After level 8 the level is 9: no quest is open
/// and no level completes; the quest book offers the past quests to play again.
/// </summary>
public partial class gameController
{
    /// <summary>1 once the celebration has been put away; it is not shown again.</summary>
    public const string CelebrationSeenKey = "celebrationSeen";

    public GameObject? celebrationDialog;
    public AudioSource? celebrationFanfare;
    /// <summary>The hero's two pictures on the celebration: the boy's and the girl's, one shown.</summary>
    public GameObject? celebrationBoy, celebrationGirl;

    /// <summary>Every level has been completed (the level is past the last one).</summary>
    public bool gameFinished => currentLevel > QuestBook.Levels;

    /// <summary>Opens the celebration over the map, with the hero the child plays now.</summary>
    public void showCelebration()
    {
        if (celebrationDialog == null || celebrationDialog.activeSelf) return;
        celebrationBoy?.SetActive(avatarMale);
        celebrationGirl?.SetActive(!avatarMale);
        presentDialog(celebrationDialog);
        celebrationFanfare?.Play();
    }

    /// <summary>Every way out of the celebration (its tick, its ✕, the back key): it has been seen, and the camera
    /// glides to the hero, so the map the child comes back to shows them in their whole costume.</summary>
    public void celebrationClosed()
    {
        if (celebrationDialog == null || !celebrationDialog.activeSelf) return;
        Store.SetInt(CelebrationSeenKey, 1);
        celebrationFanfare?.Stop();
        dismissDialog(celebrationDialog);
        if (avatar != null) glideCamera(avatar.position);
    }

    /// <summary>At the start of the map: a finished game whose celebration was never seen shows it now, unless a
    /// dialog is already open (level 8's closing dialog, whose tick opens it).</summary>
    public void checkForCelebrationOnLoad()
    {
        if (!gameFinished || Store.GetInt(CelebrationSeenKey, 0) == 1) return;
        if (DialogShell.Topmost(engine) != null) return;
        showCelebration();
    }
}
