using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// Chopped food that a finger drags: it follows the pointer while pressed; released over the pot it splashes in,
/// counts once and goes (its <see cref="inPot"/> picture shows it floating in the water); released anywhere else
/// it goes back to where it was shown.
/// </summary>
public class dragFood : Component, IMouseHandler
{
    /// <summary>How far in front of everything a piece is drawn while it is dragged.</summary>
    public const int DragOrder = 100;

    public makeDinnerGameController? gameController;
    /// <summary>The pot's hit area: a piece released with its position inside it is in the pot.</summary>
    public BoxCollider2D? potCollider;
    public AudioSource? splashSound;
    /// <summary>What shows the piece in the pot once it is in (hidden when the game starts over).</summary>
    public GameObject? inPot;
    public Vector3 startPosition;
    public bool isDragging;

    private int _order;
    private Vector3 _startLocal;

    protected override void OnEnable()
    {
        startPosition = transform.position;
        _startLocal = transform.localPosition; // going back sets this, so the piece lands exactly where it was
    }

    private void backToStart() => transform.localPosition = _startLocal;

    public void OnMouseDown()
    {
        if (gameController == null || gameController.gamePaused) return;
        isDragging = true;
        var art = GetComponent<SpriteRenderer>();
        if (art != null)
        {
            _order = art.sortingOrder;
            art.sortingOrder = _order + DragOrder;
        }
    }

    public void OnMouseDrag()
    {
        if (!isDragging) return;
        var cam = engine.MainCamera;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0));
        transform.position = new Vector3(p.X, p.Y, transform.position.Z);
    }

    public void OnMouseUp()
    {
        if (isDragging)
        {
            var art = GetComponent<SpriteRenderer>();
            if (art != null) art.sortingOrder = _order;
        }
        isDragging = false;
        var at = transform.position;
        if (potCollider != null && potCollider.OverlapPoint(new Vector2(at.X, at.Y)))
        {
            splashSound?.Play();
            gameController?.foodDroppedInPot();
            backToStart();
            inPot?.SetActive(true);
            gameObject.SetActive(false);
            return;
        }
        backToStart();
    }
}
