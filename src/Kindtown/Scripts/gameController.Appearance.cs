/*
 * Dresses the avatar: property setters switch between the two figures or show and hide costume
 * pieces, and write the new state to the Store as they do so. enableAccessoryForLevel turns on one
 * piece when its level is completed, and loadAvatarAccessories runs the stored flags back through
 * the same setters. Pieces are hidden by alpha, while the two figures are switched by activating
 * one and deactivating the other. popAvatarAtDestination cuts a walk short when the gender dialog
 * opens.
 */
using Kindtown.Engine;
using Kindtown.Engine.Animation;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>The avatar's look: boy or girl, and the costume pieces earned level by level.</summary>
public partial class gameController
{
    public GameObject? superBoy;
    public GameObject? superGirl;
    public List<GameObject> avatarEmblem = new();
    public List<GameObject> avatarBelt = new();
    public List<GameObject> avatarBoot = new();
    public List<GameObject> avatarFoot = new();
    public List<GameObject> avatarCapeTop = new();
    public List<GameObject> avatarCapeBottom = new();
    public List<GameObject> avatarGloves = new();
    public List<GameObject> avatarBandanas = new();
    public List<GameObject> avatarMasks = new();
    private bool fEmblemEnabled, fCapeEnabled, fBeltEnabled, fBootEnabled, fGlovesEnabled, fBandanaEnabled, fMaskEnabled;
    private bool fAvatarMale;

    /// <summary>
    /// Assigning the current value does nothing. The backing field starts as false, so a first
    /// assignment of false neither toggles the figures nor writes the Store.
    /// </summary>
    public bool avatarMale
    {
        get => fAvatarMale;
        set
        {
            if (value == fAvatarMale) return;
            fAvatarMale = value;
            var walker = avatar?.GetComponent<characterMoveAndAnimate>();
            if (walker != null)
            {
                // Each figure has its own Animator, so the walker must be pointed at the chosen
                // one or it would go on driving the figure being hidden.
                var chosen = (value ? superBoy : superGirl)?.GetComponent<Animator>();
                walker.animator = chosen;
                if (chosen != null)
                {
                    // The new Animator knows nothing of the walk in progress, so it is given the
                    // walker's pace (0.5 when slow, otherwise 1) and its last trigger.
                    chosen.speed = walker.slow ? 0.5f : 1f;
                    chosen.SetTrigger(walker.lastTrigger);
                }
            }
            superBoy?.SetActive(value);
            superGirl?.SetActive(!value);
            Store.SetInt("avatarMale", value ? 1 : 0);
            // The choice is reported only while the gender dialog is on screen; a change made at
            // another time is stored but not reported.
            if (selectGenderDialog != null && selectGenderDialog.activeInHierarchy)
                engine.Analytics.CustomData("Gender_Selection", new Dictionary<string, object> { ["Gender"] = value ? "Male" : "Female" });
        }
    }

    /// <summary>
    /// Unlike avatarMale, these setters have no check for an unchanged value: assigning false again
    /// still sets the sprites to alpha 0, whatever alpha the scene gave them.
    /// </summary>
    public bool emblemEnabled { get => fEmblemEnabled; set { fEmblemEnabled = value; Show(avatarEmblem, value); Store.SetInt("emblemEnabled", value ? 1 : 0); } }
    public bool beltEnabled { get => fBeltEnabled; set { fBeltEnabled = value; Show(avatarBelt, value); Store.SetInt("beltEnabled", value ? 1 : 0); } }
    public bool glovesEnabled { get => fGlovesEnabled; set { fGlovesEnabled = value; Show(avatarGloves, value); Store.SetInt("glovesEnabled", value ? 1 : 0); } }
    public bool bandanaEnabled { get => fBandanaEnabled; set { fBandanaEnabled = value; Show(avatarBandanas, value); Store.SetInt("bandanaEnabled", value ? 1 : 0); } }
    public bool maskEnabled { get => fMaskEnabled; set { fMaskEnabled = value; Show(avatarMasks, value); Store.SetInt("maskEnabled", value ? 1 : 0); } }

    public bool capeEnabled
    {
        get => fCapeEnabled;
        set
        {
            fCapeEnabled = value;
            Show(avatarCapeTop, value);
            // The cape is two sprite lists under one flag; both must change together.
            Show(avatarCapeBottom, value);
            Store.SetInt("capeEnabled", value ? 1 : 0);
        }
    }

    /// <summary>The boots replace the bare feet.</summary>
    public bool bootEnabled
    {
        get => fBootEnabled;
        set
        {
            fBootEnabled = value;
            Show(avatarBoot, value);
            // Feet take the opposite value, so loading a stored 0 hides the boots and shows the
            // feet.
            Show(avatarFoot, !value);
            Store.SetInt("bootEnabled", value ? 1 : 0);
        }
    }

    /// <summary>A piece is shown or hidden by the alpha of its sprites; their colour stays.</summary>
    private static void Show(List<GameObject> sprites, bool visible)
    {
        foreach (var go in sprites)
        {
            // An object without a SpriteRenderer is skipped; its children are not searched.
            var sr = go.GetComponent<SpriteRenderer>();
            if (sr != null) sr.color = sr.color.WithAlpha(visible ? 1 : 0);
        }
    }

    /// <summary>
    /// A missing key counts as 0, so a new game starts with the pieces hidden. Going through the
    /// properties updates the sprites as well as the flags, and writes each value back as 0 or 1.
    /// </summary>
    public void loadAvatarAccessories()
    {
        emblemEnabled = Store.GetInt("emblemEnabled", 0) == 1;
        capeEnabled = Store.GetInt("capeEnabled", 0) == 1;
        beltEnabled = Store.GetInt("beltEnabled", 0) == 1;
        bootEnabled = Store.GetInt("bootEnabled", 0) == 1;
        glovesEnabled = Store.GetInt("glovesEnabled", 0) == 1;
        bandanaEnabled = Store.GetInt("bandanaEnabled", 0) == 1;
        maskEnabled = Store.GetInt("maskEnabled", 0) == 1;
    }

    /// <summary>The trigger of a direction's quadrant, the same rule as the walking figures'.</summary>
    public string triggerNameForDirection(System.Numerics.Vector3 direction) => characterMoveAndAnimate.triggerNameForDirection(direction);

    /// <summary>Ends a walk in progress at once where it was going.</summary>
    public void popAvatarAtDestination()
    {
        var walker = avatar?.GetComponent<characterMoveAndAnimate>();
        var marker = walker?.destinationIndicator;
        if (avatar == null || walker == null || marker == null) return;
        // The limit is a squared distance, about 0.00001 units: an avatar 0.001 away gives
        // 0.000001 and is still moved, while one on the marker is left alone with its path
        // untouched.
        if (System.Numerics.Vector3.DistanceSquared(avatar.position, marker.position) < 9.9999994e-11f) return;
        avatar.position = marker.position;
        walker.currentPath.Clear(); // the waypoints still ahead would walk it back along the way it came
        walker.newDestination(marker.position, true);
    }
}
