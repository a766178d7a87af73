/*
 * Checks the props that figures hold or wear: how they are hidden at first, where they are drawn,
 * and that the copies in the front and back views are switched together. The tests share one
 * pattern: switch a prop through the figure's props table, set an animator trigger, step the
 * stage, then look up what was drawn. The step must come before the look-up, because the drawn
 * sprites are those of the last frame. Positions are compared on screen, by carrying points of the
 * drawings' canvas through the sprite that was drawn.
 */
using System.Numerics;
using Kindtown.Engine.Rendering;

namespace Kindtown.Tests.Figures;

public class FigurePropTests
{
    /// <summary>The props the quest scenes use, and how the scenes switch each: the dinners are objects, the cast
    /// and the crutch fade by their alpha, every other prop is a sprite.</summary>
    private static readonly Dictionary<string, (string prop, PropSwitch how)[]> Expected = new()
    {
        ["boy"] = [("dinner", PropSwitch.Object), ("brush", PropSwitch.Sprite)],
        ["girl"] = [("dinner", PropSwitch.Object), ("brush", PropSwitch.Sprite)],
        ["mrsMac"] = [("dinner", PropSwitch.Object)],
        ["villain"] = [("pencil", PropSwitch.Sprite), ("money", PropSwitch.Sprite), ("sprayCan", PropSwitch.Sprite), ("smile", PropSwitch.Sprite)],
        ["macBoy"] = [("pencil", PropSwitch.Sprite), ("frown", PropSwitch.Sprite), ("brush", PropSwitch.Sprite)],
        ["brayGirl"] = [("money", PropSwitch.Sprite)],
        ["matt"] = [("cast", PropSwitch.Alpha), ("crutch", PropSwitch.Alpha)],
        ["buddy"] = [],
    };

    public static TheoryData<string> Everyone() => new(FigureStage.Everyone);

    /// <summary>
    /// The state names serve as trigger names too: the canvas test passes each one to SetTrigger.
    /// </summary>
    private static IEnumerable<string> States(Built b) => b.animator.controller!.States.Keys;

    [Theory]
    [MemberData(nameof(Everyone))]
    public void Every_prop_exists_and_starts_hidden_in_both_views_the_way_the_scenes_switch_it(string who)
    {
        using var stage = new FigureStage(who);
        var b = stage[0];
        // Comparing the whole sorted lists means a prop added to a figure must be added to
        // Expected as well.
        Assert.Equal(Expected[who].Select(e => e.prop).Order(), b.props.Keys.Order());
        foreach (var (prop, how) in Expected[who])
        {
            var copies = FigureStage.Copies(b, prop).ToList();
            // The object that scenes switch has to be one of the copies in the figure, not a
            // separate object.
            Assert.Contains(b.props[prop], copies.Select(c => c.go));
            foreach (var (view, go) in copies)
            {
                var sr = go.GetComponent<SpriteRenderer>()!;
                var state = (go.activeSelf, sr.enabled, sr.color.a);
                // A hidden prop differs from a visible one in a single value, the one its switch
                // changes. A dinner whose sprite was disabled as well would stay unseen after
                // SetActive(true).
                Assert.True(how switch
                {
                    PropSwitch.Object => state == (false, true, 1f),
                    PropSwitch.Sprite => state == (true, false, 1f),
                    _ => state == (true, true, 0f), // drawn, fully transparent, ready to fade in
                }, $"{who}'s {prop} in the {view} view starts as {state}");
            }
        }
        // One state for each view, front and then back, so a copy showing by mistake in either is
        // caught.
        foreach (var state in new[] { "idle", "walkingNE" })
        {
            b.animator.SetTrigger(state);
            stage.Step();
            var drawn = stage.Sprites.Select(d => d.Source).ToHashSet();
            foreach (var (prop, _) in Expected[who])
                Assert.DoesNotContain(FigureStage.Copies(b, prop), c => drawn.Contains(c.go.path));
        }
    }

    [Theory]
    [MemberData(nameof(Everyone))]
    public void Props_lie_inside_the_figures_canvas_in_every_state_and_view(string who)
    {
        using var stage = new FigureStage(who);
        var b = stage[0];
        foreach (var prop in b.props.Keys)
        {
            // The switch is read from the manifest's layer for the first copy, so this test does
            // not rely on the Expected table.
            var how = FigureStage.LayerOf(b.manifest, FigureStage.Copies(b, prop).First().view, prop).shownBy;
            FigureStage.Show(b.props[prop], how, true);
            foreach (var state in States(b))
            {
                b.animator.SetTrigger(state);
                // Takes eight samples, at frames 0, 3 and so on up to 21. The first step is a
                // single frame so that the new state is looked at as soon as it begins.
                for (int frame = 0; frame < 24; frame += 3)
                {
                    stage.Step(frame == 0 ? 1 : 3);
                    // The shadow serves as the reference for where the figure's canvas lies on
                    // screen; First throws if the figure draws none.
                    var ground = stage.Sprites.First(d => d.Source!.StartsWith(b.art.path + "/", StringComparison.Ordinal) && d.Source.EndsWith("/shadow", StringComparison.Ordinal));
                    var c0 = FigureStage.ScreenPoint(ground, Vector2.Zero);
                    var c1 = FigureStage.ScreenPoint(ground, b.manifest.canvas);
                    // The corners are sorted because the mapping to the screen can swap them, and
                    // the box is widened by one unit on each side. Corners at x 300 and 180 give a
                    // range of 179 to 301.
                    var (lo, hi) = (Vector2.Min(c0, c1) - Vector2.One, Vector2.Max(c0, c1) + Vector2.One);
                    foreach (var (view, go) in FigureStage.Copies(b, prop))
                    {
                        // A copy in the view that is not showing has no drawing, so it is passed
                        // over.
                        if (stage.DrawOf(go) is not { } d) continue;
                        var (min, max) = FigureStage.PaintedBounds(FigureStage.LayerOf(b.manifest, view, prop).file);
                        // All four corners are needed: once a prop is turned with an arm, two
                        // opposite corners no longer bound it.
                        foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
                        {
                            var p = FigureStage.ScreenPoint(d, corner);
                            Assert.True(p.X >= lo.X && p.Y >= lo.Y && p.X <= hi.X && p.Y <= hi.Y,
                                $"{who}'s {prop} ({view}) reaches {p} in {state}, outside the canvas {lo}–{hi}");
                        }
                    }
                }
            }
            // Hidden again so that the next prop is tested alone.
            FigureStage.Show(b.props[prop], how, false);
        }
    }

    [Theory]
    [MemberData(nameof(Everyone))]
    public void A_prop_stays_at_its_grip_on_the_part_that_holds_it_walking_every_way_mirrored_or_not(string who)
    {
        using var stage = new FigureStage(who);
        var b = stage[0];
        foreach (var prop in b.props.Keys)
        {
            foreach (var (view, _) in FigureStage.Copies(b, prop))
            {
                // These checks need no animation: they compare the prop's and the holder's
                // drawings in canvas units. The layer's moves value names the layer that holds the
                // prop.
                var layer = FigureStage.LayerOf(b.manifest, view, prop);
                var holder = FigureStage.LayerOf(b.manifest, view, layer.moves);
                var grip = layer.grip!.Value;
                Assert.True(FigureStage.PaintsAround(holder.file, grip), $"{who}'s {prop} ({view}) is held at {grip}, which is not well inside {holder.file}");
                var (min, max) = FigureStage.PaintedBounds(layer.file);
                // Distance from the grip to the painted box, zero when the grip lies inside it.
                // With a box from (40, 10) to (60, 30) and a grip at (63, 34) the excess is (3,
                // 4), so the gap is 5 and passes.
                var gap = Vector2.Max(Vector2.Max(min - grip, grip - max), Vector2.Zero).Length();
                Assert.True(gap <= 6, $"{who}'s {prop} ({view}) is drawn {gap} units away from its grip {grip}");
            }
            var how = FigureStage.LayerOf(b.manifest, FigureStage.Copies(b, prop).First().view, prop).shownBy;
            FigureStage.Show(b.props[prop], how, true);
            foreach (var walk in new[] { "walkingSE", "walkingSW", "walkingNE", "walkingNW" })
            {
                b.animator.SetTrigger(walk);
                for (int frame = 0; frame < 20; frame++)
                {
                    stage.Step();
                    foreach (var (view, go) in FigureStage.Copies(b, prop))
                    {
                        if (stage.DrawOf(go) is not { } d) continue;
                        var layer = FigureStage.LayerOf(b.manifest, view, prop);
                        // The search starts at the prop's parent, so it finds the holder whether
                        // that is the parent itself or something below it. Asking for a
                        // SpriteRenderer skips an object of the same name that draws nothing.
                        var holderGo = go.parent!.SelfAndDescendants().First(o => o.name == layer.moves && o.GetComponent<SpriteRenderer>() != null);
                        var hd = stage.DrawOf(holderGo)!;
                        // The same canvas point is carried through both drawings. The two results
                        // coincide only while prop and holder move as one; a prop turning about
                        // another pivot would drift away from the hand during the walk.
                        var atProp = FigureStage.ScreenPoint(d, layer.grip!.Value);
                        var atHolder = FigureStage.ScreenPoint(hd, layer.grip!.Value);
                        Assert.True(Vector2.Distance(atProp, atHolder) < 0.5f,
                            $"{who}'s {prop} ({view}, {walk}, frame {frame}) is at {atProp}, its {layer.moves} at {atHolder}");
                    }
                }
            }
            FigureStage.Show(b.props[prop], how, false);
        }
    }

    [Theory]
    [MemberData(nameof(Everyone))]
    public void A_prop_shown_in_one_view_shows_in_the_other_and_goes_with_it(string who)
    {
        using var stage = new FigureStage(who);
        var b = stage[0];
        foreach (var (prop, how) in Expected[who])
        {
            var copies = FigureStage.Copies(b, prop).ToList();
            // A prop with a copy in only one view has nothing to keep in step with.
            if (copies.Count < 2) continue;
            FigureStage.Show(b.props[prop], how, true);
            // A partial alpha shows that the value itself reaches the other copy, not just shown
            // or hidden. Only the object in the props table is changed here.
            if (how == PropSwitch.Alpha) b.props[prop].GetComponent<SpriteRenderer>()!.color = b.props[prop].GetComponent<SpriteRenderer>()!.color.WithAlpha(0.4f);
            foreach (var walk in new[] { "walkingNE", "walkingSW", "idle" })
            {
                b.animator.SetTrigger(walk);
                stage.Step();
                // Of these three states only walkingNE shows the back; walkingSW and idle use the
                // front. The order therefore turns the figure from back to front while the prop is
                // shown.
                var view = walk == "walkingNE" ? "back" : "front";
                var d = stage.DrawOf(copies.Single(c => c.view == view).go);
                Assert.True(d != null, $"{who}'s {prop} is not drawn in the {view} view");
                if (how == PropSwitch.Alpha) Assert.Equal(0.4f, d!.Tint.a, 3);
            }
            // Hidden through the same single object; after a step in the back view neither copy
            // may be drawn, which for an alpha prop means that zero alpha leaves no sprite.
            FigureStage.Show(b.props[prop], how, false);
            b.animator.SetTrigger("walkingNE");
            stage.Step();
            Assert.All(copies, c => Assert.Null(stage.DrawOf(c.go)));
        }
    }

    [Fact]
    public void The_avatars_second_hero_shows_the_first_heros_props_whichever_is_shown()
    {
        using var stage = new FigureStage();
        var avatar = stage.Root.AddChild("avatar");
        var (boy, _) = HeroFigure.Build(avatar, "boy", "superBoy", stage.Host.Engine);
        var (girl, _) = HeroFigure.Build(avatar, "girl", "superGirl", stage.Host.Engine);
        avatar.localPosition = new Vector3(0, -70, -70);
        var props = HeroFigure.Props(boy);
        // Both heroes must hand out the very same table, so a scene can switch a prop without
        // knowing which hero is showing.
        Assert.Same(props, HeroFigure.Props(girl));
        // The boy is hidden before any prop is switched, so the girl's copies have to follow while
        // his figure is inactive.
        boy.SetActive(false);
        stage.Step();

        // The dinner is switched by its object and the brush by its sprite, so both ways are
        // carried across to the girl.
        props["dinner"].SetActive(true);
        props["brush"].GetComponent<SpriteRenderer>()!.enabled = true;
        stage.Step();
        Assert.NotNull(stage.DrawOf(girl.Find("front/body/dinner")!));
        Assert.NotNull(stage.DrawOf(girl.Find("front/body/armR/brush")!));
        // Turning her round without touching the switches checks that her back copies are on as
        // well.
        girl.GetComponent<Kindtown.Engine.Animation.Animator>()!.SetTrigger("walkingNE");
        stage.Step();
        Assert.NotNull(stage.DrawOf(girl.Find("back/body/dinner")!));
        Assert.NotNull(stage.DrawOf(girl.Find("back/body/armR/brush")!));

        props["dinner"].SetActive(false);
        stage.Step();
        Assert.Null(stage.DrawOf(girl.Find("back/body/dinner")!));
        // Switching the shared props must not bring back any part of the hidden boy.
        Assert.DoesNotContain(stage.Sprites, d => d.Source!.StartsWith(boy.path + "/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_spray_puffs_only_while_Grumble_sprays_with_his_can_shown()
    {
        using var stage = new FigureStage(StoryFigures.Villain);
        var b = stage[0];
        // The puff hangs below the can in the back view, so it depends on both the can's switch
        // and the spraying pose.
        var puff = b.art.Find("back/body/armR/sprayCan/spray")!;
        var can = b.props["sprayCan"].GetComponent<SpriteRenderer>()!;
        // Steps one frame before looking, so a trigger or switch set just before the call has
        // taken effect.
        bool Puffs() { stage.Step(); return stage.DrawOf(puff) != null; }

        b.animator.SetTrigger(StoryFigures.Spraying);
        Assert.False(Puffs()); // no can, no spray
        // The pose is not triggered again: showing the can during the spraying is enough to start
        // the puff.
        can.enabled = true;
        Assert.True(Puffs());
        // The can stays shown from here on, so a missing puff is due to the pose alone.
        b.animator.SetTrigger("walkingNE");
        Assert.False(Puffs());
        b.animator.SetTrigger(StoryFigures.Spraying);
        Assert.True(Puffs());
        b.animator.SetTrigger("idle");
        Assert.False(Puffs());
    }
}
