using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// A face of the feelings game: pressed, it draws a line that follows the pointer; released on its own word the
/// line stays there, the face can no longer be pressed and the match counts; released anywhere else, the line goes
/// with a soft sound. Only the face's own <see cref="targetItem"/> counts: another face's word is a wrong drop.
/// </summary>
public class feelingsVocabItem : Component, IMouseHandler
{
    public feelingsVocabGameController? gameController;
    /// <summary>The word that belongs to this face; it has a 2D hit area.</summary>
    public GameObject? targetItem;
    /// <summary>The line from this face to the pointer or to its word (taken from the face's own object).</summary>
    public LineRenderer? line;
    /// <summary>Played on a right match.</summary>
    public AudioSource? pop;
    /// <summary>Played on a wrong drop.</summary>
    public AudioSource? click;
    /// <summary>The feeling's word, said on a right match when the game reads to the child.</summary>
    public string word = "";
    public bool isDragging;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line == null) return;
        line.SetPosition(0, transform.position);
        line.enabled = false;
    }

    public void OnMouseDown()
    {
        if (gameController == null || gameController.gamePaused) return;
        isDragging = true;
        if (line != null) line.enabled = true;
    }

    public void OnMouseDrag()
    {
        if (!isDragging || line == null) return;
        line.SetPosition(1, pointerInWorld());
    }

    public void OnMouseUp()
    {
        isDragging = false;
        var at = pointerInWorld();
        var target = targetItem?.GetComponent<BoxCollider2D>();
        if (target != null && target.OverlapPoint(new Vector2(at.X, at.Y)))
        {
            pop?.Play();
            if (word != "" && narrator.Find(gameObject.scene) is { readToMe: true } voice) voice.say(word);
            line?.SetPosition(1, targetItem!.position);
            var own = GetComponent<BoxCollider2D>();
            if (own != null) own.enabled = false;
            gameController?.itemMatched();
            return;
        }
        click?.Play();
        free();
    }

    /// <summary>Back to free: the line hidden at the face, and the face can be pressed again.</summary>
    public void free()
    {
        isDragging = false;
        if (line != null)
        {
            line.SetPosition(1, transform.position);
            line.enabled = false;
        }
        var own = GetComponent<BoxCollider2D>();
        if (own != null) own.enabled = true;
    }

    /// <summary>The pointer in the world through the main camera, at the face's own depth.</summary>
    private Vector3 pointerInWorld()
    {
        var cam = engine.MainCamera;
        if (cam == null) return transform.position;
        var p = cam.ScreenToWorldPoint(new Vector3(Input.mousePosition, 0));
        return new Vector3(p.X, p.Y, transform.position.Z);
    }
}
