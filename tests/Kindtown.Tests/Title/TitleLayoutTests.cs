/*
 * Opens eleven title screens at two window sizes and measures what is shown on them. Screens
 * supplies the cases, Open clicks its way from the menu to the one asked for, and the single
 * theory does the measuring. Problems are gathered in a list and asserted at the end, so one
 * failing run names them all with their object paths. IsWithin and InsideAList walk up the parents
 * to leave out overlaps and overhangs that nesting or a scrolling list explains.
 */
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown.Tests.Title;

/// <summary>
/// What every title screen owes a child's finger and eyes, on a wide and on a 4:3 window: targets at least 72
/// units on each side, text of 28 or more, nothing cut off at the window's edges, and no two controls on top of
/// each other. Units are those of the 1280 × 720 reference screen.
/// </summary>
public class TitleLayoutTests
{
    /// <summary>
    /// Targets are compared after Units has divided out the canvas scale; font sizes are compared
    /// as they are set, since they are already in reference units.
    /// </summary>
    public const float MinTarget = 72, MinText = 28;

    /// <summary>
    /// Eleven names at two sizes make 22 cases. A new name needs a branch in Open, and a place in
    /// the test's beforeStart condition too if its screen needs heroes.
    /// </summary>
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "menu", "hero", "settings", "graphics", "about", "gate", "heroes menu", "hero pick", "start again",
                     "heroes page", "remove hero" })
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768) })
            data.Add(screen, w, h);
        return data;
    }

    /// <summary>Opens a screen from the menu the way a player does; returns the object that holds it.</summary>
    private static GameObject Open(GameWorld w, string screen)
    {
        var intro = w.Get<introController>("introController");
        w.Step();
        w.Host.Click(intro.skipButton!);
        w.Advance(0.1f);
        switch (screen)
        {
            // The same object as for the heroes menu; the two cases differ only in whether the
            // slots were filled before the start.
            case "menu": return w.Find("Canvas");
            // With no heroes saved the new-game button leads straight to this dialog. With all
            // four slots full the same click opens the hero pick instead.
            case "hero": w.Host.Click("Canvas/menuPanel/newGame"); return intro.selectGenderDialog!;
            case "settings": w.Host.Click("Canvas/menuPanel/settings"); return intro.settings!;
            case "graphics":
                w.Host.Click("Canvas/menuPanel/settings");
                w.Host.Click("Canvas/settings/panel/page0/graphicsButton");
                return intro.settings!;
            case "about": w.Host.Click("Canvas/menuPanel/about"); return intro.about!;
            case "gate":
                w.Host.Click("Canvas/menuPanel/about");
                w.Host.Click("Canvas/about/panel/link0");
                return intro.gate!.gameObject;
            case "heroes menu": return w.Find("Canvas");
            case "hero pick": w.Host.Click("Canvas/menuPanel/newGame"); return intro.heroPickDialog!;
            case "start again":
                w.Host.Click("Canvas/menuPanel/newGame");
                w.Host.Click("Canvas/heroPick/panel/heroes/hero1");
                return intro.startAgainDialog!;
            // Both lie behind the gate, so its question is answered first. The second goes one
            // click further, to the remove button on the third card.
            case "heroes page" or "remove hero":
                w.Host.Click("Canvas/menuPanel/about");
                w.Host.Click("Canvas/about/panel/heroes");
                HeroWorld.AnswerGate(w);
                if (screen == "heroes page") return intro.heroesPage!;
                w.Host.Click("Canvas/heroesPage/panel/hero3/hero/remove");
                return intro.removeHeroDialog!;
        }
        // Stops a misspelt name from passing as some other screen.
        throw new ArgumentException(screen);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Targets_are_big_text_is_readable_and_everything_is_on_screen(string screen, int width, int height)
    {
        // the screens of the heroes with a hero on every card
        using var w = new GameWorld(firstScene: "title", width: width, height: height,
            beforeStart: screen is "heroes menu" or "hero pick" or "start again" or "heroes page" or "remove hero"
                ? h => HeroWorld.FillSlots(h.Engine, 1, 2, 3, 4) : null);
        var root = Open(w, screen);
        w.Step();
        Assert.True(root.activeInHierarchy);
        var ui = w.Engine.Ui;
        // Turns a rectangle in window pixels into reference units, so one set of limits serves
        // both window sizes.
        Rect Units(GameObject go)
        {
            var r = ui.ScreenRect(go);
            float s = ui.CanvasScale;
            return new Rect(r.x / s, r.y / s, r.width / s, r.height / s);
        }
        var shown = root.SelfAndDescendants().Where(go => go.activeInHierarchy && go.rect != null).ToList();
        var problems = new List<string>();

        // Blank and fully transparent texts are passed over, since nobody has to read them.
        foreach (var t in shown.Select(go => go.GetComponent<Text>()).OfType<Text>())
            if (!string.IsNullOrWhiteSpace(t.text) && t.color.a > 0 && t.fontSize < MinText)
                problems.Add($"{t.gameObject.path}: text of {t.fontSize}");

        // Takes in usable selectables, scrolling lists and hold-to-confirm buttons. Selectables
        // that are not interactable, such as the menu behind an open panel, are left out.
        var controls = shown.Where(go => go.GetComponent<Selectable>() is { } s && s.IsInteractable() || go.GetComponent<ScrollRect>() != null ||
                                         go.GetComponent<holdToConfirm>() != null).ToList();
        // Without this a screen that failed to open would have nothing to measure and would pass.
        Assert.True(controls.Count >= 2, $"only {controls.Count} usable controls: the screen did not open");
        // A list is spared the size check only; it still counts in the overlap check below.
        foreach (var c in controls.Where(c => c.GetComponent<ScrollRect>() == null))
        {
            var r = Units(c);
            if (r.width < MinTarget - 0.01f || r.height < MinTarget - 0.01f) problems.Add($"{c.path}: target of {r.width:0} × {r.height:0}");
        }

        // A list clips what it scrolls away; everything else must lie inside the window.
        var canvas = new Rect(0, 0, ui.CanvasRect.width, ui.CanvasRect.height);
        foreach (var go in shown.Where(go => go.GetComponent<Graphic>() is { enabled: true } && !InsideAList(go)))
        {
            var r = Units(go);
            if (r.x < canvas.x - 0.5f || r.y < canvas.y - 0.5f || r.xMax > canvas.xMax + 0.5f || r.yMax > canvas.yMax + 0.5f)
                problems.Add($"{go.path}: at {r.x:0},{r.y:0} {r.width:0} × {r.height:0}, outside the window");
        }

        // Starting j after i compares each pair once and never a control with itself.
        for (int i = 0; i < controls.Count; i++)
        for (int j = i + 1; j < controls.Count; j++)
        {
            var (a, b) = (controls[i], controls[j]);
            // A button inside a list or another control covers its parent by design, so only
            // unrelated pairs count.
            if (IsWithin(a, b) || IsWithin(b, a)) continue;
            var overlap = Units(a).Intersect(Units(b));
            if (overlap.width > 0.5f && overlap.height > 0.5f) problems.Add($"{a.path} and {b.path} overlap");
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// Starts at the parent, so an object is not within itself.
    /// </summary>
    private static bool IsWithin(GameObject inner, GameObject outer)
    {
        for (var go = inner.parent; go != null; go = go.parent)
            if (go == outer) return true;
        return false;
    }

    /// <summary>
    /// Also starts at the parent: a masked list must itself fit in the window, and only what it
    /// holds is excused.
    /// </summary>
    private static bool InsideAList(GameObject go)
    {
        for (var p = go.parent; p != null; p = p.parent)
            if (p.GetComponent<RectMask>() != null) return true;
        return false;
    }
}
