namespace Kindtown;

/// <summary>The words of the title screen, its dialogs, the settings panel and the parental gate (content/title.yaml).</summary>
public sealed class TitleContent
{
    public string Credits { get; set; } = "";
    public string Subtitle { get; set; } = "";
    public MenuWords Menu { get; set; } = new();
    public HeroChoiceWords HeroChoice { get; set; } = new();
    public AboutWords About { get; set; } = new();
    public GateWords Gate { get; set; } = new();
    public SettingsWords Settings { get; set; } = new();
    /// <summary>Top-left corners of the eight comic panels on the 1280 × 720 page, in panel order.</summary>
    public List<float[]> Panels { get; set; } = new();

    public sealed class MenuWords
    {
        public string NewGame { get; set; } = "";
        public string Continue { get; set; } = "";
        public string Settings { get; set; } = "";
        public string About { get; set; } = "";
    }

    public sealed class HeroChoiceWords
    {
        public string Question { get; set; } = "";
        public string Boy { get; set; } = "";
        public string Girl { get; set; } = "";
    }

    public sealed class AboutWords
    {
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public List<Link> Links { get; set; } = new();
    }

    public sealed class Link
    {
        public string Label { get; set; } = "";
        public string Url { get; set; } = "";
    }

    public sealed class GateWords
    {
        public string Title { get; set; } = "";
        /// <summary>The question, with {0} and {1} for the two numbers.</summary>
        public string Question { get; set; } = "";
        public string Wrong { get; set; } = "";
        public string Hint { get; set; } = "";
        /// <summary>Shown instead of a question for a minute after three wrong answers.</summary>
        public string Locked { get; set; } = "";
    }

    public sealed class SettingsWords
    {
        public string Title { get; set; } = "";
        public string Volume { get; set; } = "";
        public string Music { get; set; } = "";
        public string ZoomSpeed { get; set; } = "";
        public string ScrollSpeed { get; set; } = "";
        public string FullScreen { get; set; } = "";
        public string ReverseWheel { get; set; } = "";
        public string Graphics { get; set; } = "";
        public string Quality { get; set; } = "";
        public string Resolution { get; set; } = "";
        public string Quit { get; set; } = "";
    }
}
