/*
 * Lays out the interface over the map and connects it to the hub: MapButtons makes the buttons and
 * banners, and Dialogs makes the windows they open. The scene calls MapButtons first, so its
 * handlers read the dialog fields of gc at the moment of a tap and not when they are made. Both
 * methods store what they build on gc, and Dialogs also returns it as a record for the quest
 * builder, which adds the story pages. The two lists get their rows from cell templates whose
 * child names are set here.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The neighbourhood's dialogs, as the quests need to reach them.</summary>
public sealed record NeighborhoodDialogs(
    GameObject General, generalDialog GeneralScript, DialogShell GeneralShell, GameObject Pages,
    GameObject QuestBook, GameObject RealLife, GameObject HeroChoice, GameObject HomeType, familySelectionDialog Family);

/// <summary>Builds the map's buttons and the neighbourhood's dialogs: storybook pages, quest book, real-life list,
/// boy or girl, home type, family.</summary>
public static class NeighborhoodUi
{
    /// <summary>
    /// Fills the button fields of the hub. The dialogs do not exist yet at this point, which is why
    /// the handlers test the fields for null before presenting anything.
    /// </summary>
    public static void MapButtons(GameObject canvas, gameController gc, GameEngine engine, NeighborhoodWords words)
    {
        var art = engine.Sprites;
        var menu = Ui.Box(canvas, "mainMenuButton", Ui.TopLeft, new Vector2(18, 18), new Vector2(100, 100));
        Ui.IconButton(menu, art.Get("ui/main-menu.svg"), gc.mainMenuTapped);
        // Two hub fields point to the same object, here as with the quest book and real-life
        // buttons below; replacing a button means setting both.
        gc.mainMenuButton = gc.rectTransMenu = menu;

        // A child of the menu button, so it moves and hides with it. It is tied to the menu's
        // right side and placed by its own left side, which puts it next to the menu.
        var settings = Ui.Box(menu, "settingsButton", Ui.Right, new Vector2(96, 0), new Vector2(84, 84), Ui.Left);
        Ui.IconButton(settings, art.Get("ui/settings.svg"), () => { if (gc.settingsMenu != null) gc.presentDialog(gc.settingsMenu); });

        // The quest book bounces, once set going, until the child opens it: where to look when a pin is not in view.
        var book = Ui.Box(canvas, "questBookButton", Ui.BottomLeft, new Vector2(18, -18), new Vector2(124, 124));
        // Added before the button so that the tap handler can capture it and stop the bounce.
        var pulse = book.AddComponent<spriteAndTextLerper>();
        Ui.IconButton(book, art.Get("ui/quest-book.svg"), () =>
        {
            // Brings the button back to its normal size before the book opens, so it is not left
            // half grown behind the dialog.
            pulse.jumpToStart();
            if (gc.questDialog != null) gc.presentDialog(gc.questDialog);
        });
        pulse.waitForTrigger = true;
        pulse.startScale = Vector3.One;
        pulse.endScale = new Vector3(1.25f, 1.25f, 1);
        // The scale goes from 1 to 1.25 on two axes, a distance of 0.25 times the root of two,
        // about 0.354; over 0.35 that gives roughly 1.01. A different endScale needs a different
        // 0.25 here.
        pulse.spriteLerpSpeed = 0.25f * 1.4142135f / 0.35f;
        pulse.reverseAfterDelay = true;
        pulse.secondsReverseDelay = 0.15f;
        pulse.secondsInitDelay = 0.5f;
        pulse.loop = true;
        gc.questBookButton = gc.rectTransBook = book;

        var irl = Ui.Box(canvas, "inRealLifeButton", Ui.BottomLeft, new Vector2(158, -18), new Vector2(124, 124));
        Ui.IconButton(irl, art.Get("ui/in-real-life.svg"), () => { if (gc.inRealLifeDialog != null) gc.presentDialog(gc.inRealLifeDialog); });
        // Hidden at the start, like the points display below; both are reached later through their
        // hub fields.
        irl.SetActive(false);
        gc.inRealLifeButton = gc.rectTransIRL = irl;

        var points = Ui.Box(canvas, "superPointsDisplay", Ui.TopRight, new Vector2(-18, 18), new Vector2(250, 104));
        Ui.Panel(points, Palette.Cream, radius: 30);
        var star = Ui.Box(points, "star", Ui.Left, new Vector2(6, 0), new Vector2(92, 92));
        Ui.Picture(star, art.Get("ui/super-points.svg"));
        var number = Ui.Box(points, "points", Ui.Left, new Vector2(104, 0), new Vector2(136, 90));
        gc.superPointsText = Ui.Label(number, "0", 54, Palette.Navy, TextAnchor.MiddleCenter, FontStyle.Bold);
        points.SetActive(false);
        gc.superPointsDisplay = points;

        // A quiet word for the grown-ups when the game cannot save; a tap puts it away.
        var notices = Ui.Fill(canvas, "saveNotice");
        var cantSave = Ui.Box(notices, "notice", Ui.Top, new Vector2(0, 18), new Vector2(560, 84));
        Ui.Panel(cantSave, Palette.Cream, radius: 26, outline: 3);
        Ui.Picture(Ui.Box(cantSave, "icon", Ui.Left, new Vector2(12, 0), new Vector2(60, 60)), art.Get("ui/about.svg"));
        Ui.Label(Ui.Box(cantSave, "text", Ui.Left, new Vector2(84, 0), new Vector2(460, 70)), words.CantSave, 28, Palette.Navy, TextAnchor.MiddleLeft);
        // The script sits on the full-canvas parent and only the box under it is switched on and
        // off, so the script's own object stays active while the notice is hidden.
        var notice = notices.AddComponent<saveNotice>();
        notice.notice = cantSave;
        cantSave.AddComponent<Button>().onClick.AddListener(notice.hide);
        cantSave.SetActive(false);

        // While a home is being placed: a banner with the hint and a close button that leaves the placement. Only
        // the close button leaves it; a tap elsewhere on the banner does nothing (and does not reach the map).
        var place = Ui.Box(canvas, "placeHomeButton", Ui.Bottom, new Vector2(0, -22), new Vector2(860, 120));
        var banner = Ui.Panel(place, Palette.Cream, radius: 34);
        // The panel itself takes no pointer. The two surfaces that do are the clear backdrop and
        // the close picture, and which of them is hit decides what a tap does.
        banner.raycastTarget = false;
        var placeButton = place.AddComponent<Button>();
        placeButton.onClick.AddListener(gc.placeHomeTapped);
        // Comes first among the banner's children, so the icon, the hint and the close picture are
        // laid over it; placed later it would cover the close picture. Its disabled button is what
        // holds a tap there and keeps it from the button on the banner.
        var backdrop = Ui.Fill(place, "backdrop");
        backdrop.AddComponent<Image>().color = Color.Clear;
        backdrop.AddComponent<Button>().interactable = false;
        var house = Ui.Box(place, "icon", Ui.Left, new Vector2(14, 0), new Vector2(96, 96));
        Ui.Picture(house, art.Get("ui/place-home.svg"));
        var hint = Ui.Box(place, "hint", Ui.Left, new Vector2(122, 0), new Vector2(610, 108));
        Ui.Label(hint, words.PlaceHome, 34, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold).Spoken();
        var close = Ui.Box(place, "close", Ui.Right, new Vector2(-12, 0), new Vector2(96, 96));
        // The close picture catches the pointer and has no button of its own, so a tap on it goes
        // to the button on the banner, whose handler leaves the placement.
        placeButton.targetGraphic = Ui.Picture(close, art.Get("ui/close.svg"), catchesPointer: true);
        place.SetActive(false);
        gc.placeHomeButton = placeButton;
    }

    /// <summary>
    /// Builds the five dialogs on the canvas. Each shell is made with no close action, because the
    /// handler mostly belongs to a script added to the shell afterwards; the close button is then
    /// added by hand. The storybook dialog gets none here.
    /// </summary>
    public static NeighborhoodDialogs Dialogs(GameObject canvas, gameController gc, GameEngine engine, GameContent content, AudioSource pop)
    {
        var art = engine.Sprites;
        var words = content.Neighborhood;
        var titleWords = content.Title;

        // --- the storybook dialog: the quests' pages are added to "pages"
        var generalShell = DialogShell.Build(canvas, "generalDialog", new Vector2(1100, 660), engine, close: null, shade: false);
        var general = generalShell.gameObject;
        var generalPanel = generalShell.panel!;
        var generalScript = general.AddComponent<generalDialog>();
        generalScript.gameController = gc;
        // Left empty here. The quest builder receives this container in the returned record and
        // hands it to the page maker.
        var pages = Ui.Fill(generalPanel, "pages");
        gc.generalDialog = general;

        // --- the quest book
        var bookShell = DialogShell.Build(canvas, "questDialog", new Vector2(1040, 660), engine, close: null, shade: false);
        var book = bookShell.gameObject;
        var bookPanel = bookShell.panel!;
        var q = book.AddComponent<questDialog>();
        q.gameController = gc;
        var titleIcon = Ui.Box(bookPanel, "title", Ui.TopLeft, new Vector2(30, 20), new Vector2(96, 96));
        q.title = Ui.Picture(titleIcon, art.Get("ui/quest-book.svg"));
        // The first entry belongs to the current quests and the second to the past ones.
        // titleWords below follows the same order, so the two lists must be changed together.
        q.titleSprites = new() { art.Get("ui/quest-book.svg"), art.Get("pictures/quests/level.svg") };
        var titleText = Ui.Box(bookPanel, "titleText", Ui.TopLeft, new Vector2(140, 30), new Vector2(560, 76));
        q.titleText = Ui.Label(titleText, words.QuestBook.Current, 46, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold);
        q.titleText.Spoken();
        q.titleWords = new() { words.QuestBook.Current, words.QuestBook.Past };
        var finished = Ui.Box(bookPanel, "finishedHeading", Ui.TopLeft, new Vector2(140, 18), new Vector2(760, 100));
        Ui.Label(finished, words.QuestBook.Finished, 36, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold).Spoken();
        // This heading starts over the same corner as the normal title text, so it stays hidden
        // until the dialog has use for it.
        finished.SetActive(false);
        q.finishedHeading = finished;
        bookShell.AddCloseButton(bookPanel, engine, q.closeTapped);
        // This button and the back button below share one place. The first switches the book with
        // false, to the past quests, and the other with true, back to the current ones.
        var past = Ui.Box(bookPanel, "pastQuestsButton", Ui.TopRight, new Vector2(-120, 18), new Vector2(92, 92));
        Ui.IconButton(past, art.Get("pictures/quests/level.svg"), () => q.switchState(false));
        q.pastQuestsButton = past;
        var back = Ui.Box(bookPanel, "backButton", Ui.TopRight, new Vector2(-120, 18), new Vector2(92, 92));
        Ui.IconButton(back, art.Get("ui/back.svg"), () => q.switchState(true));
        q.backButton = back;
        (q.scrollView, q.contentGrid) = ScrollList(bookPanel, new Vector2(40, 132), new Vector2(960, 500), new Vector2(930, 140));
        // The template's size, 930 by 140, is the same as the cell size given to the list above;
        // change both together.
        q.questCellPrefab = QuestCell(canvas.scene, engine);
        gc.questDialog = book;

        // --- the real-life list
        var irlShell = DialogShell.Build(canvas, "inRealLifeDialog", new Vector2(1080, 660), engine, close: null, shade: false);
        var irl = irlShell.gameObject;
        var irlPanel = irlShell.panel!;
        var list = irl.AddComponent<inRealLifeDialog>();
        list.gameController = gc;
        var irlIcon = Ui.Box(irlPanel, "icon", Ui.TopLeft, new Vector2(30, 20), new Vector2(96, 96));
        Ui.Picture(irlIcon, art.Get("ui/in-real-life.svg"));
        var irlTitle = Ui.Box(irlPanel, "title", Ui.TopLeft, new Vector2(140, 30), new Vector2(780, 76));
        Ui.Label(irlTitle, words.RealLife.Title, 42, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold).Spoken();
        irlShell.AddCloseButton(irlPanel, engine, list.closeTapped);
        (list.scrollView, list.contentGrid) = ScrollList(irlPanel, new Vector2(40, 132), new Vector2(1000, 500), new Vector2(970, 160));
        // Here too the template, 970 by 160, has to match the cell size passed to ScrollList.
        list.inRealLifeCellPrefab = RealLifeCell(canvas.scene, engine, words);
        gc.inRealLifeDialog = irl;

        // --- boy or girl
        var heroShell = DialogShell.Build(canvas, "selectGenderDialog", new Vector2(880, 600), engine, close: null, shade: false);
        var hero = heroShell.gameObject;
        var heroPanel = heroShell.panel!;
        var question = Ui.Box(heroPanel, "question", Ui.Top, new Vector2(0, 26), new Vector2(680, 70));
        Ui.Label(question, words.HeroChoice, 48, Palette.Navy, style: FontStyle.Bold).Spoken();
        heroShell.AddCloseButton(heroPanel, engine, () => gc.cancelDialog(hero));
        // The choice is stored before the dialog is dismissed, so whatever the dismissal sets off
        // can already read it. The close button cancels instead and leaves gc.avatarMale as it
        // was.
        Ui.HeroCards(heroPanel, engine, titleWords.HeroChoice.Boy, titleWords.HeroChoice.Girl, male =>
        {
            gc.avatarMale = male;
            gc.dismissDialog(hero);
        });
        gc.selectGenderDialog = hero;

        // --- home type
        var homeShell = DialogShell.Build(canvas, "selectHomeType", new Vector2(1120, 580), engine, close: null, shade: false);
        var home = homeShell.gameObject;
        var homePanel = homeShell.panel!;
        var homeTitle = Ui.Box(homePanel, "title", Ui.Top, new Vector2(0, 26), new Vector2(800, 70));
        Ui.Label(homeTitle, words.HomeChoice, 46, Palette.Navy, style: FontStyle.Bold).Spoken();
        homeShell.AddCloseButton(homePanel, engine, () => gc.cancelDialog(home));
        var homeTypes = content.Map.homes;
        for (int i = 0; i < homeTypes.Count; i++)
        {
            // A copy for the handler. The loop variable is shared by the lambdas of a for loop, so
            // without the copy each card would pass on its final value, homeTypes.Count.
            int type = i;
            // Centres the row whatever the number of homes: three stand at -350, 0 and 350, two at
            // -175 and 175. Cards 320 wide at steps of 350 leave a gap of 30.
            var card = Ui.Box(homePanel, "home" + i, Ui.Center, new Vector2((i - (homeTypes.Count - 1) / 2f) * 350, 44), new Vector2(320, 400));
            // words.HomeColours needs an entry for each home type of the map; a shorter list fails
            // here with an index out of range.
            Ui.Panel(card, Color.Hex(words.HomeColours[i]), radius: 28);
            card.AddComponent<Button>().onClick.AddListener(() => gc.homeTypeSelected(type));
            var pic = Ui.Box(card, "picture", Ui.Center, Vector2.Zero, new Vector2(290, 360));
            Ui.Picture(pic, art.Get(homeTypes[i].art));
        }
        gc.selectHomeType = home;

        // --- family
        var familyShell = DialogShell.Build(canvas, "selectFamilyDialog", new Vector2(1180, 680), engine, close: null, shade: false);
        var familyRoot = familyShell.gameObject;
        var familyPanel = familyShell.panel!;
        var family = familyRoot.AddComponent<familySelectionDialog>();
        family.gameController = gc;
        // The dialog gets a source of its own and borrows only the clip from the one passed in.
        var popSource = familyRoot.AddComponent<AudioSource>();
        popSource.clip = pop.clip;
        var familyTitle = Ui.Box(familyPanel, "title", Ui.Top, new Vector2(0, 22), new Vector2(960, 64));
        Ui.Label(familyTitle, words.FamilyChoice, 34, Palette.Navy, style: FontStyle.Bold).Spoken();
        familyShell.AddCloseButton(familyPanel, engine, family.closeTapped);
        var avatar = Ui.Box(familyPanel, "avatar", Ui.TopLeft, new Vector2(34, 96), new Vector2(230, 306));
        // The portrait starts as the boy. Both pictures are handed to the script so that it can
        // show the one that fits the chosen hero.
        family.avatar = Ui.Picture(avatar, art.Get("characters/hero/boy-portrait.svg"));
        family.maleAvatarSprite = art.Get("characters/hero/boy-portrait.svg");
        family.femaleAvatarSprite = art.Get("characters/hero/girl-portrait.svg");
        var layoutArea = Ui.Box(familyPanel, "familyMembers", Ui.TopLeft, new Vector2(284, 96), new Vector2(860, 330));
        Ui.Panel(layoutArea, Color.Hex("#fffaf0"), radius: 24, outline: 3);
        var layout = Ui.Fill(layoutArea, "familyMembersLayout", 10);
        var grid = layout.AddComponent<GridLayoutGroup>();
        // Five columns of 160 with four gaps of 8 take 832 of the 860 wide area, and two rows of
        // 150 with a gap of 6 take 306 of its 330. Larger cells or more than ten members would not
        // fit.
        grid.cellSize = new Vector2(160, 150);
        grid.spacing = new Vector2(8, 6);
        grid.constraintCount = 5;
        grid.centerColumns = true;
        family.familyMembersLayout = layout;
        var members = words.Family;
        var palette = Ui.Box(familyPanel, "palette", Ui.BottomLeft, new Vector2(34, -30), new Vector2(960, 180));
        // One pass per family member, and the position in words.Family is the member's index
        // throughout: in the add handler, in family.chosenMarks and in family.familyMemberPrefabs.
        // Each pass must add exactly one entry to both lists.
        for (int i = 0; i < members.Count; i++)
        {
            // Copied for the handler for the same reason as the home type above.
            int index = i;
            var sprite = art.Get(members[i].Picture);
            // Cards 90 wide at steps of 96. Ten of them end at 9 * 96 + 90 = 954, just inside the
            // palette's 960; an eleventh would stick out.
            var add = Ui.Box(palette, "add-" + members[i].Name, Ui.TopLeft, new Vector2(i * 96, 10), new Vector2(90, 160));
            Ui.Panel(add, Color.White, radius: 18, outline: 3);
            add.AddComponent<Button>().onClick.AddListener(() => family.addFamilyMember(index));
            Ui.Picture(Ui.Fill(add, "picture", 4), sprite);
            // Chosen: a yellow ring round the card and a tick in its corner.
            var chosen = Ui.Fill(add, "chosen", -4);
            var ring = chosen.AddComponent<Image>();
            ring.color = Color.Clear;
            ring.outlineColor = Palette.Yellow;
            ring.outlineWidth = 7;
            ring.cornerRadius = 22;
            // The ring lies over the card, so it must let the pointer through for a tap to reach
            // the card's button again.
            ring.raycastTarget = false;
            Ui.Picture(Ui.Box(chosen, "tick", Ui.TopRight, new Vector2(10, -10), new Vector2(44, 44)), art.Get("ui/tick.svg"));
            chosen.SetActive(false);
            family.chosenMarks.Add(chosen);

            var template = canvas.scene.CreateTemplate("member-" + members[i].Name, ui: true);
            // The same size as a cell of the members grid above. The button gets no handler here,
            // as the template knows nothing of the place its copies will take.
            template.rect!.sizeDelta = new Vector2(160, 150);
            var img = template.AddComponent<Image>();
            img.sprite = sprite;
            template.AddComponent<Button>().targetGraphic = img;
            family.familyMemberPrefabs.Add(template);
        }
        var finish = Ui.Box(familyPanel, "finish", Ui.BottomRight, new Vector2(-30, -40), new Vector2(140, 140));
        Ui.IconButton(finish, art.Get("ui/confirm.svg"), family.finishedButtonTapped);
        gc.selectFamilyDialog = familyRoot;

        // The arguments go by position and most are plain GameObjects, so two swapped ones would
        // still compile. Keep them in the order of the record.
        return new NeighborhoodDialogs(general, generalScript, generalShell, pages, book, irl, hero, home, family);
    }

    /// <summary>
    /// Makes a masked window with a one-column list in it and returns both, as the dialogs need the
    /// view for scrolling and the content for adding rows.
    /// </summary>
    private static (GameObject view, GameObject content) ScrollList(GameObject panel, Vector2 at, Vector2 size, Vector2 cell)
    {
        var view = Ui.Box(panel, "scrollView", Ui.TopLeft, at, size);
        var bg = view.AddComponent<Image>();
        bg.color = Color.Clear;
        view.AddComponent<RectMask>();
        var content = view.AddChild("content");
        // The content stretches over the full width of the view and is held at the view's y 0
        // edge, so its height does not depend on that of the view.
        content.rect!.anchorMin = Vector2.Zero;
        content.rect.anchorMax = new Vector2(1, 0);
        content.rect.pivot = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = new Vector2(0, 12);
        grid.constraintCount = 1;
        // Centres the column in the view: (960 - 930) / 2 = 15 for the quest book, and (1000 -
        // 970) / 2 = 15 for the real-life list.
        grid.paddingLeft = (size.X - cell.X) / 2;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content;
        return (view, content);
    }

    /// <summary>
    /// Makes the row template of the quest book. Title and description start empty and belong to
    /// the quest the row is filled with, so the child names serve as handles and should not be
    /// changed on their own.
    /// </summary>
    private static GameObject QuestCell(Scene scene, GameEngine engine)
    {
        var cell = scene.CreateTemplate("questCell", ui: true);
        cell.rect!.sizeDelta = new Vector2(930, 140);
        Ui.Panel(cell, Color.White, radius: 24, outline: 3).raycastTarget = false;
        Ui.Picture(Ui.Box(cell, "questIcon", Ui.Left, new Vector2(12, 0), new Vector2(118, 118)), engine.Sprites.Get("pictures/quests/welcome.svg"));
        // The speaker before the go button reads the quest's title and description.
        Ui.Label(Ui.Box(cell, "questTitle", Ui.TopLeft, new Vector2(150, 12), new Vector2(560, 52)), "", 34, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold)
            .Spoken(new Narration.Place(cell, Ui.Right, new Vector2(-140, 0)), whenShown: false)
            .Also(Ui.Label(Ui.Box(cell, "questDescription", Ui.TopLeft, new Vector2(150, 64), new Vector2(560, 70)), "", 28, Palette.Navy, TextAnchor.UpperLeft));
        // Made after the icon and the texts but before the go button, so its pale, partly clear
        // shade lies over the former and leaves the button uncovered.
        var overlay = Ui.Fill(cell, "questCellOverlay");
        var shade = overlay.AddComponent<Image>();
        shade.color = new Color(0.95f, 0.93f, 0.9f, 0.72f);
        shade.cornerRadius = 24;
        shade.raycastTarget = false;
        var go = Ui.Box(cell, "questGoButton", Ui.Right, new Vector2(-16, 0), new Vector2(110, 110));
        // No handler is given, since the template belongs to no quest yet; a tap has to be
        // connected on the copy.
        Ui.IconButton(go, engine.Sprites.Get("ui/go.svg"));
        return cell;
    }

    /// <summary>
    /// Makes the row template of the real-life list. Texts, link and tick box are reached through
    /// their child names, and the tick box has no handler yet, as it depends on the activity shown.
    /// </summary>
    private static GameObject RealLifeCell(Scene scene, GameEngine engine, NeighborhoodWords words)
    {
        var cell = scene.CreateTemplate("inRealLifeCell", ui: true);
        cell.rect!.sizeDelta = new Vector2(970, 160);
        Ui.Panel(cell, Color.White, radius: 24, outline: 3).raycastTarget = false;
        Ui.Picture(Ui.Box(cell, "inRealLifeIcon", Ui.Left, new Vector2(12, 0), new Vector2(136, 136)), engine.Sprites.Get("pictures/irl/101.svg"));
        var title = Ui.Label(Ui.Box(cell, "inRealLifeTitle", Ui.TopLeft, new Vector2(164, 10), new Vector2(520, 48)), "", 32, Palette.Navy, TextAnchor.MiddleLeft, FontStyle.Bold);
        Ui.Label(Ui.Box(cell, "inRealLifePoints", Ui.TopLeft, new Vector2(670, 12), new Vector2(170, 44)), "", 28, Palette.Coral, TextAnchor.MiddleRight, FontStyle.Bold);
        var description = Ui.Box(cell, "inRealLifeDescription", Ui.TopLeft, new Vector2(164, 60), new Vector2(586, 90));
        // The speaker before the tick box reads the activity's title and what to do.
        title.Spoken(new Narration.Place(cell, Ui.TopLeft, new Vector2(758, 70)), whenShown: false)
            .Also(Ui.Label(description, "", 28, Palette.Navy, TextAnchor.UpperLeft));
        // A child of the description, so it is placed against that text's lower right corner and
        // goes wherever the description goes.
        var link = Ui.Box(description, "inRealLifeWebsiteLink", Ui.BottomRight, new Vector2(0, 4), new Vector2(240, 44));
        Ui.Panel(link, Palette.Navy, radius: 18, outline: 2);
        link.AddComponent<Button>();
        Ui.Picture(Ui.Box(link, "icon", Ui.Left, new Vector2(4, 0), new Vector2(38, 38)), engine.Sprites.Get("ui/about.svg"));
        Ui.Label(Ui.Box(link, "words", Ui.Left, new Vector2(46, 0), new Vector2(186, 40)), words.RealLife.ForGrownUps, 22, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        link.AddComponent<gotoURLOnTap>();
        // Starts hidden, so a row shows no link unless it is switched on for its activity.
        link.SetActive(false);
        var box = Ui.Box(cell, "inRealLifeCheckbox", Ui.Right, new Vector2(-18, 0), new Vector2(110, 110));
        Ui.IconButton(box, engine.Sprites.Get("ui/checkbox.svg"));
        // The tick fills the box as a child of it and starts hidden, so a new row looks undone,
        // and marking it done only means showing this object.
        var tick = Ui.Fill(box, "inRealLifeCheck");
        Ui.Picture(tick, engine.Sprites.Get("ui/tick.svg"));
        tick.SetActive(false);
        return cell;
    }
}
