namespace Kindtown;

/// <summary>
/// A page of a storybook dialog as authored. A page is a picture and words (<see cref="StoryPage"/>), picture
/// answers to a question (<see cref="QuestionPage"/>), or a page of a kind of its own named by its "kind" key and
/// registered in <see cref="PageKinds.All"/>.
/// </summary>
public abstract record PageRecord : ISpoken
{
    /// <summary>Every picture the page shows, so a missing file is found when the content is read.</summary>
    public abstract IEnumerable<string> Pictures { get; }

    /// <summary>Every text the page shows a child, exactly as shown (the girl's versions too): each is read aloud
    /// from a clip rendered from this list, so a page kind lists here every word its maker puts on the page
    /// (and marks it <c>.Spoken()</c> there).</summary>
    public abstract IEnumerable<string> Spoken { get; }
}

/// <summary>A picture and words, each with a girl's version where the page names the hero.</summary>
public sealed record StoryPage(string Picture, string PictureGirl, string Text, string TextGirl) : PageRecord
{
    public bool HasGirlVariant => PictureGirl != "" || TextGirl != "";
    public override IEnumerable<string> Pictures => PictureGirl == "" ? [Picture] : [Picture, PictureGirl];
    public override IEnumerable<string> Spoken => TextGirl == "" ? [Text] : [Text, TextGirl];
}

/// <summary>A question with picture answers; a right answer lets the child go on.</summary>
/// <param name="TryAgain">The kind words shown and read when a wrong answer is tapped ("" for none): what was not
/// quite right, and another go.</param>
public sealed record QuestionPage(string Question, IReadOnlyList<AnswerRecord> Answers, string TryAgain = "") : PageRecord
{
    public override IEnumerable<string> Pictures => Answers.Select(a => a.Picture);
    public override IEnumerable<string> Spoken => Answers.Select(a => a.Words).Prepend(Question).Append(TryAgain).Where(t => t != "");
}

public sealed record AnswerRecord(string Picture, string Words, bool Correct);

/// <summary>The home-safety quiz: a question with picture answers, each with a short label, several of them right;
/// the child goes on once every right answer is found. <paramref name="TryAgain"/>: the kind words a wrong answer
/// brings ("" for none).</summary>
public sealed record SafetyQuizPage(string Question, IReadOnlyList<AnswerRecord> Answers, string TryAgain = "") : PageRecord
{
    public const int MinAnswers = 6, MaxAnswers = 8, MinCorrect = 2;
    public const string Right = "ui/tick.svg", Wrong = "ui/cross.svg", Star = "ui/super-points.svg";

    public override IEnumerable<string> Pictures => Answers.Select(a => a.Picture).Concat([Right, Wrong, Star]);
    public override IEnumerable<string> Spoken => Answers.Select(a => a.Words).Prepend(Question).Append(TryAgain).Where(t => t != "");

    internal static SafetyQuizPage Read(ContentNode p)
    {
        p.Only("kind", "question", "answers", "tryAgain");
        var answers = p.Items("answers").Select(a =>
        {
            a.Only("picture", "words", "correct");
            return new AnswerRecord(a.Text("picture"), a.Text("words"), a.Flag("correct"));
        }).ToList();
        if (answers.Count is < MinAnswers or > MaxAnswers)
            throw p.Error($"a safety quiz shows {MinAnswers} to {MaxAnswers} answers, found {answers.Count}");
        if (answers.Count(a => a.Correct) < MinCorrect)
            throw p.Error($"a safety quiz needs at least {MinCorrect} right answers, found {answers.Count(a => a.Correct)}");
        if (answers.All(a => a.Correct)) throw p.Error("a safety quiz needs a wrong answer too, or there is nothing to find");
        return new SafetyQuizPage(p.Text("question"), answers.AsReadOnly(), p.OptionalText("tryAgain"));
    }
}

/// <summary>A kind of page: the name its "kind" key gives and the checked reader of its keys.</summary>
public sealed record PageKind(string Name, Func<ContentNode, PageRecord> Read);

/// <summary>The kinds of page a dialog can show. A page without a "kind" is a story page, or a question page when it
/// has a "question".</summary>
public static class PageKinds
{
    public static readonly IReadOnlyList<PageKind> All =
    [
        new("story", p =>
        {
            p.Only("kind", "picture", "pictureGirl", "text", "textGirl");
            return new StoryPage(p.Text("picture"), p.OptionalText("pictureGirl"), p.Text("text"), p.OptionalText("textGirl"));
        }),
        new("question", p =>
        {
            p.Only("kind", "question", "answers", "tryAgain");
            var answers = p.Items("answers").Select(a =>
            {
                a.Only("picture", "words", "correct");
                return new AnswerRecord(a.Text("picture"), a.Text("words"), a.Flag("correct"));
            }).ToList();
            if (answers.Count < 2) throw p.Error("a question needs at least two answers");
            if (!answers.Any(a => a.Correct)) throw p.Error("a question needs a right answer, or the child can never go on");
            return new QuestionPage(p.Text("question"), answers.AsReadOnly(), p.OptionalText("tryAgain"));
        }),
        new("safetyQuiz", SafetyQuizPage.Read),
        new("muralChoice", MuralChoicePage.Read),
        new("vegetableChoice", VegetableChoicePage.Read),
        new("storyStart", StoryStartPage.Read),
        new("storyChoice", StoryChoicePage.Read),
        new("storyPage", StoryTextPage.Read),
        new("musicPlayer", MusicPage.Read),
    ];

    public static PageRecord Read(ContentNode page)
    {
        var kind = page.Has("kind") ? page.Text("kind") : page.Has("question") ? "question" : "story";
        var k = All.FirstOrDefault(x => x.Name == kind)
                ?? throw page.Error($"'kind' '{kind}' is not a kind of page (the kinds are {string.Join(", ", All.Select(x => x.Name))})");
        return k.Read(page);
    }
}
