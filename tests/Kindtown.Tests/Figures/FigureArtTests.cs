/*
 * Checks that the figures built from the character manifest match it, and that faults in the
 * manifest are reported by name. One test builds a figure on a FigureStage, steps it and compares
 * the sprites drawn with the manifest's layers. The fault tests go through WithManifest, which
 * writes an edited manifest into a temporary assets folder, runs the check there and deletes the
 * folder afterwards. Most faults must stop CharacterArt.Load with a ContentFileException; a pose
 * the figure lacks must come out of StoryFigures.Build as an InvalidOperationException instead.
 */
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Figures;

public class FigureArtTests
{
    [Theory]
    [MemberData(nameof(Everyone))]
    public void Every_figure_builds_from_the_manifest_and_draws_each_view_in_its_order(string who)
    {
        using var stage = new FigureStage(who);
        var b = stage[0];
        foreach (var view in b.manifest.views)
            foreach (var layer in view.layers.Where(l => l.isProp))
                FigureStage.Show(b.props[layer.name], layer.shownBy, true);
        // The props were switched on first because the expected list below includes their layers,
        // and a hidden prop would be missing from the drawn sprites. One walk per view is enough
        // to bring up both layer lists.
        foreach (var (view, walk) in new[] { ("front", "walkingSE"), ("back", "walkingNE") })
        {
            b.animator.SetTrigger(walk);
            stage.Step();
            // The slash after the figure's path keeps out sprites of an object whose name merely
            // begins the same way. The sprites stay in the order the stage lists them, which is
            // what the next line checks.
            var drawn = stage.Sprites.Where(d => d.Source!.StartsWith(b.art.path + "/", StringComparison.Ordinal)).Select(d => d.Sprite.Path);
            // Layers tied to a pose are left out, since a plain walk does not show them. The
            // sequences are compared item by item, so two swapped layers fail just as a missing
            // one does.
            Assert.Equal(b.manifest.View(view).layers.Where(l => l.pose == null).Select(l => "characters/" + l.file), drawn);
        }
    }

    public static TheoryData<string> Everyone() => new(FigureStage.Everyone);

    /// <summary>A fault put into a copy of the real manifest, and what its error must say.</summary>
    public static TheoryData<string, string, string[]> Broken() => new()
    {
        { "people/matt/front/head.svg", "people/matt/front/hed.svg", ["figures.matt.front[", "'head'", "'people/matt/front/hed.svg' does not exist"] },
        { "{prop: smile, file: people/villain/front/smile.svg", "{prop: smile, file: props/pencilHalfA.svg", ["figures.villain.front[", "'smile'", "[44, 20]", "[120, 160]"] },
        { "{prop: cast, file: people/matt/front/cast.svg", "{prop: cast, colour: white, file: people/matt/front/cast.svg", ["'cast'", "unknown key 'colour'"] },
        { "{layer: board, file: people/buddy/front/board.svg, moves: armL}", "{layer: board, file: people/buddy/front/board.svg, moves: hand}", ["figures.buddy.front[", "'board'", "'moves' is 'hand'"] },
        { "{prop: crutch, file: people/matt/front/crutch.svg, moves: armL, grip: [78.34, 101.27], shownBy: alpha}",
          "{prop: crutch, file: people/matt/front/crutch.svg, moves: armL, shownBy: alpha}", ["'crutch'", "'grip' should be a pair"] },
        { "shownBy: alpha", "shownBy: fade", ["figures.matt.front[", "'shownBy' is 'fade'"] },
        { "{prop: pencilHalfB, file: props/pencilHalfB.svg", "{prop: pencilHalfB, file: props/pencilHalfC.svg", ["looseProps[1] 'pencilHalfB'", "'props/pencilHalfC.svg' does not exist"] },
        { "      back: {hipL: [54, 126], hipR: [66, 126]", "      back: {hipL: [54, 126], hipX: [66, 126]", ["figures.villain.joints.back", "unknown key 'hipX'"] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_manifest_is_refused_with_an_error_naming_the_entry_and_the_fault(string find, string replace, string[] says) =>
        WithManifest(find, replace, assets =>
        {
            // The load has to fail as a whole; the fragments then check that the message leads to
            // the entry (figure, view, layer name) and states the fault.
            var e = Assert.Throws<ContentFileException>(() => CharacterArt.Load(assets));
            Assert.EndsWith("manifest.yaml", e.File);
            foreach (var s in says) Assert.Contains(s, e.Message);
        });

    [Fact]
    public void A_drawing_shown_only_in_a_pose_the_figure_lacks_stops_the_figure_being_built() =>
        WithManifest("pose: sprayingNE", "pose: sprayNE", assets =>
        {
            // Build runs inside the scene's set-up, so its exception is kept here and examined
            // after the host has started. If Build succeeds this stays null and the type check
            // below fails.
            Exception? thrown = null;
            var registry = new Kindtown.Engine.SceneRegistry().Register("stage", s =>
            {
                try { StoryFigures.Build(s.CreateObject("stage"), StoryFigures.Villain, s.engine); }
                catch (Exception e) { thrown = e; }
            });
            using var host = new Kindtown.Engine.Hosting.HeadlessHost(registry, assets, GameScenes.ContentFolder);
            host.Start("stage");
            var e = Assert.IsType<InvalidOperationException>(thrown);
            Assert.Contains("'sprayNE'", e.Message);
            Assert.Contains("sprayCan/spray", e.Message);
        });

    /// <summary>Runs <paramref name="test"/> on an assets folder whose character manifest is the real one with
    /// <paramref name="find"/> (its first place) replaced; the drawings are the real ones.</summary>
    private static void WithManifest(string find, string replace, Action<string> test)
    {
        // A fresh name for each call keeps runs from sharing a folder or finding one left behind.
        var assets = Path.Combine(Path.GetTempPath(), "kindtown-figures-" + Guid.NewGuid().ToString("N"));
        var characters = Path.Combine(assets, "art", "characters");
        Directory.CreateDirectory(characters);
        try
        {
            var real = Path.Combine(GameScenes.AssetsFolder, "art", "characters");
            // The drawings are linked, not copied, so only the manifest is written. The link
            // targets are made absolute because a relative one would be resolved from the
            // temporary folder.
            foreach (var dir in Directory.GetDirectories(real))
                Directory.CreateSymbolicLink(Path.Combine(characters, Path.GetFileName(dir)), Path.GetFullPath(dir));
            var text = File.ReadAllText(Path.Combine(real, "manifest.yaml"));
            // A row whose text is no longer in the manifest fails here with a clear message;
            // otherwise IndexOf would give -1 and the slicing below would throw.
            Assert.Contains(find, text);
            // Only the first match is changed, so a short text depends on the manifest's order:
            // "shownBy: alpha" must first occur in matt's front view, as its row expects.
            int at = text.IndexOf(find, StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(characters, "manifest.yaml"), text[..at] + replace + text[(at + find.Length)..]);
            test(assets);
        }
        finally
        {
            // A recursive delete removes the links themselves and leaves the real drawings they
            // point to.
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void The_real_manifest_reads_and_asking_for_a_figure_it_lacks_names_the_figures_there_are()
    {
        var art = CharacterArt.Load(GameScenes.AssetsFolder);
        // Both sides are sorted, so the manifest's order does not matter, but a figure missing
        // from either side fails.
        Assert.Equal(StoryFigures.Ids.Order(), art.figures.Keys.Order());
        Assert.Equal(["pencilHalfA", "pencilHalfB"], art.looseProps.Keys.Order());
        using var stage = new FigureStage();
        // "mrMac" does not contain "mrsMac", so finding the latter in the message shows that the
        // known figures are listed and not just the wrong name repeated.
        var e = Assert.Throws<ArgumentException>(() => StoryFigures.Build(stage.Root, "mrMac", stage.Host.Engine));
        Assert.Contains("mrsMac", e.Message);
    }
}
