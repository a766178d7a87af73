using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>Where a storybook dialog's pages go, and what its confirm and cancel buttons do: the neighbourhood's
/// dialog confirms and cancels through its hub, a mini-game's through its controller.</summary>
public sealed record PageHost(GameObject Pages, generalDialog Dialog, DialogShell Shell, Action Confirm, Action Cancel);

/// <summary>What a page kind made for one page: the elements shown to the boy hero and, when the page differs for the
/// girl, those shown to her; whether the forward button waits for a right answer; and, for a page that checks
/// its own answers before it lets the child on, the actions its next and confirm buttons take instead.</summary>
public sealed record PageElements(IReadOnlyList<GameObject> Boy, IReadOnlyList<GameObject>? Girl = null,
    bool ForwardWaitsForAnswer = false, Action? Next = null, Action? Confirm = null);

/// <summary>One page being made: the maker (its engine and host), the object the quest's pages go under, the quest,
/// the page's number (from 1) and its record.</summary>
public sealed record PageBuild(PageMaker Maker, GameObject Holder, quest Quest, int Number, PageRecord Page)
{
    public GameEngine Engine => Maker.Engine;
}

/// <summary>
/// Turns authored pages into the page elements of a storybook dialog: for each page the elements its kind makes,
/// then the page buttons (back, next, the big tick on the last page) and the close button. Every element starts
/// hidden; the dialog shows a page's. A page kind of its own (see <see cref="PageKinds"/>) adds its maker to
/// <see cref="Makers"/>.
/// </summary>
public sealed class PageMaker
{
    /// <summary>The makers of the page kinds, by the type of their record.</summary>
    public static readonly IReadOnlyDictionary<Type, Func<PageBuild, PageElements>> Makers = new Dictionary<Type, Func<PageBuild, PageElements>>
    {
        [typeof(StoryPage)] = b => b.Maker.StoryElements(b),
        [typeof(QuestionPage)] = b => b.Maker.QuestionElements(b),
        [typeof(SafetyQuizPage)] = SafetyQuiz.Elements,
        [typeof(MuralChoicePage)] = ChoicePages.Mural,
        [typeof(VegetableChoicePage)] = ChoicePages.Vegetables,
        [typeof(StoryStartPage)] = StoryMakerPages.Start,
        [typeof(StoryChoicePage)] = StoryMakerPages.Choice,
        [typeof(StoryTextPage)] = StoryMakerPages.Text,
        [typeof(MusicPage)] = MusicPages.Player,
    };

    private readonly GameEngine _engine;
    private readonly PageHost _host;

    public PageMaker(GameEngine engine, PageHost host)
    {
        _engine = engine;
        _host = host;
    }

    public GameEngine Engine => _engine;
    public PageHost Host => _host;

    /// <summary>Makes a quest's pages. <paramref name="celebrate"/> frames the pictures (a level's closing dialog);
    /// <paramref name="onConfirm"/> runs after the last page's tick has confirmed the dialog.</summary>
    /// <summary>The kind words a wrong answer shows under the answers (none when the page has none): hidden until
    /// then, read aloud when shown, and hidden again when the quest's dialog goes.</summary>
    public static GameObject? TryAgain(quest q, GameObject answers, string words, Vector2 below, Vector2 size, float fontSize)
    {
        if (words == "") return null;
        var line = Ui.Box(answers, "tryAgain", Ui.Bottom, below, size);
        Ui.Label(line, words, fontSize, Palette.Navy, style: FontStyle.Bold).Spoken();
        line.SetActive(false);
        q.disableOnQuestExit.Add(line);
        return line;
    }

    public void Story(quest q, IReadOnlyList<PageRecord> pages, bool cancel, bool celebrate = false, Action? onConfirm = null)
    {
        var holder = Ui.Fill(_host.Pages, q.id);
        _celebrate = celebrate;
        for (int i = 0; i < pages.Count && i < QuestBook.MaxPages; i++)
        {
            int n = i + 1;
            var page = pages[i];
            var (boy, girl) = q.pageLists(n)!.Value;
            var made = Makers.TryGetValue(page.GetType(), out var maker)
                ? maker(new PageBuild(this, holder, q, n, page))
                : throw new InvalidOperationException($"no maker for a page of kind {page.GetType().Name}");
            var shared = new List<GameObject>();
            if (n > 1) shared.Add(NavButton(holder, $"p{n}-back", "ui/back.svg", Ui.BottomLeft, _host.Dialog.previousPage, 104));
            GameObject forward;
            if (n < pages.Count) forward = NavButton(holder, $"p{n}-next", "ui/next.svg", Ui.BottomRight, made.Next ?? _host.Dialog.nextPage, 120);
            else
            {
                var confirm = made.Confirm ?? _host.Confirm;
                forward = NavButton(holder, $"p{n}-confirm", "ui/confirm.svg", Ui.BottomRight, () =>
                {
                    confirm();
                    onConfirm?.Invoke();
                }, 132);
            }
            shared.Add(forward);
            if (made.ForwardWaitsForAnswer) q.enableButtonAfterCheckbox = forward.GetComponent<Button>();
            if (cancel) shared.Add(CancelButton(holder, $"p{n}-cancel"));
            boy.AddRange(made.Boy);
            boy.AddRange(shared);
            if (made.Girl != null)
            {
                girl.AddRange(made.Girl);
                girl.AddRange(shared);
            }
        }
        q.numOfPages = Math.Min(pages.Count, QuestBook.MaxPages);
        foreach (var child in holder.children) child.SetActive(false);
    }

    private bool _celebrate;

    private PageElements StoryElements(PageBuild b)
    {
        var page = (StoryPage)b.Page;
        var boy = PictureAndWords(b.Holder, $"p{b.Number}", page.Picture, page.Text, _celebrate).ToList();
        var girl = page.HasGirlVariant
            ? PictureAndWords(b.Holder, $"p{b.Number}-girl", page.PictureGirl != "" ? page.PictureGirl : page.Picture,
                page.TextGirl != "" ? page.TextGirl : page.Text, _celebrate).ToList()
            : null;
        return new PageElements(boy, girl);
    }

    private IEnumerable<GameObject> PictureAndWords(GameObject holder, string name, string picture, string words, bool celebrate)
    {
        var pic = Ui.Box(holder, name + "-picture", Ui.Left, new Vector2(40, -30), new Vector2(440, 460));
        if (celebrate) Ui.Panel(pic, Palette.Sky, radius: 40, outline: 0).raycastTarget = false;
        Ui.Picture(Ui.Fill(pic, "art", celebrate ? 24 : 0), _engine.Sprites.Get(picture));
        yield return pic;
        var text = Ui.Box(holder, name + "-text", Ui.TopLeft, new Vector2(510, 70), new Vector2(540, 400));
        Ui.Label(text, words, 42, Palette.Navy, TextAnchor.MiddleLeft).Spoken(Narration.Below(text));
        yield return text;
    }

    private PageElements QuestionElements(PageBuild b)
    {
        var page = (QuestionPage)b.Page;
        var q = b.Quest;
        int n = b.Number;
        var elements = new List<GameObject>();
        var question = Ui.Box(b.Holder, $"p{n}-question", Ui.Top, new Vector2(0, 40), new Vector2(900, 70));
        // The question is read, then each answer's words; the speaker left of the question reads them all again.
        var spoken = Ui.Label(question, page.Question, 44, Palette.Navy, style: FontStyle.Bold)
            .Spoken(new Narration.Place(question, Ui.Left, new Vector2(-Narration.SpeakerSize - 10, 0)));
        elements.Add(question);
        var row = Ui.Box(b.Holder, $"p{n}-answers", Ui.Center, new Vector2(0, 20), new Vector2(page.Answers.Count * 340, 380));
        // A wrong answer gets a kind word and another go; it goes again when the right one is found or the quest ends.
        var tryAgain = TryAgain(q, row, page.TryAgain, new Vector2(0, 72), new Vector2(780, 64), 32);
        for (int a = 0; a < page.Answers.Count; a++)
        {
            var answer = page.Answers[a];
            var box = Ui.Box(row, "answer" + a, Ui.TopLeft, new Vector2(a * 340 + 10, 0), new Vector2(320, 380));
            Ui.Panel(box, Color.White, radius: 30);
            Ui.Picture(Ui.Box(box, "picture", Ui.Top, new Vector2(0, 16), new Vector2(260, 260)), _engine.Sprites.Get(answer.Picture));
            spoken.Also(Ui.Label(Ui.Box(box, "words", Ui.Bottom, new Vector2(0, -14), new Vector2(290, 70)), answer.Words, 34, Palette.Navy, style: FontStyle.Bold));
            var mark = Ui.Box(box, "mark", Ui.TopRight, new Vector2(14, -14), new Vector2(120, 120));
            Ui.Picture(mark, _engine.Sprites.Get(answer.Correct ? "ui/tick.svg" : "ui/cross.svg"));
            mark.SetActive(false);
            q.disableOnQuestExit.Add(mark);
            bool correct = answer.Correct;
            box.AddComponent<Button>().onClick.AddListener(() =>
            {
                if (correct) q.correctCheckboxSelected(mark);
                else q.incorrectCheckboxSelected(mark);
                tryAgain?.SetActive(!correct);
            });
        }
        elements.Add(row);
        return new PageElements(elements, ForwardWaitsForAnswer: true);
    }

    /// <summary>A page's ✕: it cancels the dialog, as the dialog shell's close button does elsewhere.</summary>
    public GameObject CancelButton(GameObject holder, string name) =>
        _host.Shell.AddCloseButton(holder, _engine, _host.Cancel, name).gameObject;

    /// <summary>A round icon button at a corner of the page (back, next, the big tick).</summary>
    public GameObject NavButton(GameObject holder, string name, string icon, Vector2 anchor, Action action, float size)
    {
        var inset = anchor == Ui.TopRight ? new Vector2(-16, 16) : new Vector2(anchor.X < 0.5f ? 28 : -28, -24);
        var go = Ui.Box(holder, name, anchor, inset, new Vector2(size, size));
        Ui.IconButton(go, _engine.Sprites.Get(icon), action);
        return go;
    }

    /// <summary>The questionnaire's two pages, built once and shown by every quest that asks it.</summary>
    public QuestionnairePages Questionnaire(QuestionnaireBook book)
    {
        var holder = Ui.Fill(_host.Pages, "questionnaire");
        var test = _host.Dialog.gameObject.AddComponent<preAndPostTest>();
        test.dialogScript = _host.Dialog;
        var pageLists = new[] { new List<GameObject>(), new List<GameObject>() };
        var intro = Ui.Box(holder, "intro", Ui.Top, new Vector2(0, 22), new Vector2(860, 56));
        Ui.Label(intro, book.Intro, 34, Palette.Navy, style: FontStyle.Bold).Spoken();
        pageLists[0].Add(intro);
        for (int row = 0; row < 6 && row < book.Questions.Count; row++)
        {
            int page = row / 3, slot = row % 3;
            var line = Ui.Box(holder, "row" + row, Ui.TopLeft, new Vector2(30, 92 + slot * 150), new Vector2(1040, 140));
            Ui.Panel(line, Color.White, radius: 26, outline: 3).raycastTarget = false;
            Ui.Picture(Ui.Box(line, "picture", Ui.Left, new Vector2(10, 0), new Vector2(124, 124)), _engine.Sprites.Get(book.Questions[row].Picture));
            // Each statement is read when its row appears; the speaker beside it reads it again.
            Ui.Label(Ui.Box(line, "text", Ui.Left, new Vector2(146, 0), new Vector2(334, 124)), book.Questions[row].Text, 30, Palette.Navy, TextAnchor.MiddleLeft)
                .Spoken(new Narration.Place(line, Ui.Left, new Vector2(484, 0)));
            var buttons = new Button[4];
            for (int a = 0; a < 4; a++)
            {
                int combined = 10 * row + a;
                // The face sits in a wide ring: white, or yellow once chosen, so the choice stands out.
                var face = Ui.Box(line, "face" + a, Ui.Left, new Vector2(568 + a * 116, 0), new Vector2(112, 112));
                var bg = face.AddComponent<Image>();
                bg.cornerRadius = 56;
                bg.outlineColor = Palette.Outline;
                bg.outlineWidth = 4;
                var b = face.AddComponent<Button>();
                b.targetGraphic = bg;
                b.onClick.AddListener(() => test.selectionMade(combined));
                if (a < book.FaceWords.Count) Narration.SaysOnPress(b, book.FaceWords[a]); // "not at all" … "a lot"
                Ui.Picture(Ui.Fill(face, "face", 17), _engine.Sprites.Get(book.Faces[a]));
                buttons[a] = b;
            }
            switch (row)
            {
                case 0: test.answers0 = buttons; break;
                case 1: test.answers1 = buttons; break;
                case 2: test.answers2 = buttons; break;
                case 3: test.answers3 = buttons; break;
                case 4: test.answers4 = buttons; break;
                default: test.answers5 = buttons; break;
            }
            pageLists[page].Add(line);
        }
        pageLists[0].Add(NavButton(holder, "next", "ui/next.svg", Ui.BottomRight, test.nextPage, 116));
        pageLists[1].Add(NavButton(holder, "back", "ui/back.svg", Ui.BottomLeft, _host.Dialog.previousPage, 104));
        pageLists[1].Add(NavButton(holder, "confirm", "ui/confirm.svg", Ui.BottomRight, () => test.dismissDialog(_host.Dialog.gameObject), 124));
        var cancel = new[] { CancelButton(holder, "cancel1"), CancelButton(holder, "cancel2") };
        foreach (var child in holder.children) child.SetActive(false);
        return new QuestionnairePages(pageLists[0], pageLists[1], cancel);
    }

    /// <summary>The questionnaire's elements, for the quests that ask it.</summary>
    public sealed record QuestionnairePages(List<GameObject> Page1, List<GameObject> Page2, GameObject[] Cancel)
    {
        public void Attach(quest q, bool cancel)
        {
            q.page1Elements.AddRange(Page1);
            q.page2Elements.AddRange(Page2);
            if (cancel)
            {
                q.page1Elements.Add(Cancel[0]);
                q.page2Elements.Add(Cancel[1]);
            }
            q.numOfPages = 2;
        }
    }
}
