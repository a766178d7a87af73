/*
 * Checks what the neighbourhood scene makes of the saved store when it starts: the welcome, the
 * avatar's art and place, the settings, the zoom limit and the camera's frame. MapWorld's store
 * callback writes saved values and its authored callback changes scene values, both before the
 * scene starts, so the assertions see which of the two wins. Start-up also writes back, so several
 * tests read the store again afterwards. The last two tests cover leaving the scene.
 */
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Animation;

namespace Kindtown.Tests.Neighborhood;

public class StartUpTests
{
    [Fact]
    public void A_new_game_opens_the_welcome_with_game_saved_already_1_so_a_relaunch_does_not_show_it_again()
    {
        using var map = new MapWorld(newGame: true);
        Assert.Empty(map.Errors);
        var dialog = map.Gc.generalDialog!;
        Assert.True(dialog.activeSelf);
        Assert.Same(map.Gc.welcomeQuest, dialog.GetComponent<generalDialog>()!.associatedQuest);
        // Read while the welcome is still open: the mark is set on opening it, not on dismissing
        // it, so quitting halfway does not bring it back.
        Assert.Equal(1, map.Store.GetInt("gameSaved", 0));

        map.Host.Restart(SceneHandOver.Neighborhood); // quit while the welcome is open, then launch again
        map.World.Step(2);
        // map.Gc is read afresh here because the restart built a new controller; the dialog
        // variable above still refers to the old scene.
        Assert.False(map.Gc.generalDialog!.activeSelf);
        Assert.True(map.Gc.mainMenuButton!.activeSelf);
    }

    [Fact]
    public void A_store_never_written_puts_the_avatar_at_the_origin_framed_by_the_camera_and_keeps_the_scene_settings_but_the_wheel()
    {
        // The wheel direction is authored as 1 so that the change can be seen: with nothing
        // stored, start-up sets it to -1, while the two speeds keep their authored values.
        using var map = new MapWorld(newGame: true, authored: gc =>
        {
            gc.zoomSpeedDesktop = 33;
            gc.keyboardMapScrollSpeed = 777;
            gc.zoomDirectionDesktop = 1;
        });
        Assert.Equal(Vector3.Zero, map.Avatar.position);
        Assert.Equal(Vector3.Zero, map.Walker.destinationIndicator!.position);
        // The camera looks 100 units above the avatar's position, here at (0, 100).
        Assert.Equal(map.Avatar.position + new Vector3(0, 100, gameController.CameraDepth), map.CamPos);
        Assert.Equal(33, map.Gc.zoomSpeedDesktop);
        Assert.Equal(777, map.Gc.keyboardMapScrollSpeed);
        Assert.Equal(-1, map.Gc.zoomDirectionDesktop);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)] // only 1 means the boy
    public void The_stored_sex_shows_that_art_walks_with_its_animation_controller_and_is_written_back(int? stored, bool boy)
    {
        // A null case leaves the key out altogether, which tests the default rather than a stored
        // value.
        using var map = new MapWorld(store: s => { if (stored is { } v) s.SetInt("avatarMale", v); });
        var gc = map.Gc;
        Assert.Equal(boy, gc.superBoy!.activeSelf);
        Assert.Equal(!boy, gc.superGirl!.activeSelf);
        Assert.Same((boy ? gc.superBoy : gc.superGirl).GetComponent<Animator>(), map.Walker.animator);
        // The choice is written back as a clean 1 or 0: a stored 2 shows the girl and becomes 0.
        // The fallback of -1 matches neither, so a missing key would fail.
        Assert.True(map.Store.TryGetRaw("avatarMale", out var kind, out _));
        Assert.Equal("int", kind);
        Assert.Equal(boy ? 1 : 0, map.Store.GetInt("avatarMale", -1));

        // A walk to the east must play on the figure that is showing. The animator is fetched from
        // that figure again, so a walk driving the hidden one would be caught.
        map.Host.TapWorld(map.Avatar.position + new Vector3(200, 0, 0));
        map.World.Step(3);
        var shown = (boy ? gc.superBoy : gc.superGirl).GetComponent<Animator>()!;
        Assert.Equal("walkingSE", shown.currentState);
    }

    /// <summary>
    /// Anything but 1, including an absent key, gives -1, the direction in which turning the wheel
    /// forwards zooms in.
    /// </summary>
    [Theory]
    [InlineData(null, -1)]
    [InlineData(0, -1)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    public void The_wheel_direction_is_plus_one_only_for_a_stored_reverse_mouse_wheel_of_1(int? stored, float direction)
    {
        using var map = new MapWorld(store: s => { if (stored is { } v) s.SetInt("reverseMouseWheel", v); });
        Assert.Equal(direction, map.Gc.zoomDirectionDesktop);
    }

    /// <summary>
    /// Zero is a real setting, such as a muted volume, and must be kept; only a negative number
    /// counts as not set and leaves the scene's value in place.
    /// </summary>
    [Theory]
    [InlineData("volume", 0.4f, true)]
    [InlineData("volume", 0f, true)]
    [InlineData("volume", -1f, false)]
    [InlineData("zoomSpeed", 12f, true)]
    [InlineData("zoomSpeed", 0f, true)]
    [InlineData("zoomSpeed", -1f, false)]
    [InlineData("mapScrollSpeed", 1500f, true)]
    [InlineData("mapScrollSpeed", -0.5f, false)]
    public void A_stored_setting_of_0_or_more_replaces_the_scene_value(string key, float stored, bool taken)
    {
        using var map = new MapWorld(store: s => s.SetFloat(key, stored), authored: gc =>
        {
            gc.zoomSpeedDesktop = 30;
            gc.keyboardMapScrollSpeed = 800;
        });
        float value = key switch
        {
            "volume" => map.Engine.Audio.masterVolume,
            "zoomSpeed" => map.Gc.zoomSpeedDesktop,
            _ => map.Gc.keyboardMapScrollSpeed,
        };
        // The volume has no authored value in this test, so a refused one leaves the master volume
        // at 1.
        float authored = key switch { "volume" => 1f, "zoomSpeed" => 30, _ => 800 };
        Assert.Equal(taken ? stored : authored, value);
    }

    /// <summary>
    /// The limit is the smaller of half the map's width divided by the aspect ratio and half its
    /// height, less 10. At 5:3 both give 1200, so 1190; wider screens are bound by the width,
    /// narrower ones by the height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1500, 1115)] // 2000 × 9 ÷ 16 − 10
    [InlineData(960, 720, 1500, 1190)] // 4:3 would allow 2000 × 3 ÷ 4 − 10 = 1490 by the width; the height allows 1200 − 10
    [InlineData(1152, 720, 1500, 1190)] // 16:10
    [InlineData(1080, 720, 1500, 1190)] // 3:2
    [InlineData(1200, 720, 1500, 1190)] // 5:3, where the two limits meet
    [InlineData(2560, 720, 1500, 552.5f)] // 32:9: 2000 × 9 ÷ 32 − 10
    [InlineData(1280, 720, 1000, 1000)] // already below the bound: left alone
    [InlineData(1280, 720, 1115, 1115)]
    [InlineData(960, 720, 1100, 1100)]
    public void Start_up_lowers_the_largest_zoom_so_the_widest_view_fits_the_map_width_and_height(int width, int height, float authoredLargest, float largest)
    {
        using var map = new MapWorld(width: width, height: height, authored: gc =>
        {
            gc.mapWidth = 4000;
            gc.zoomCameraSizes = new List<float> { 280, 600, authoredLargest };
        });
        Assert.Equal(largest, map.Gc.zoomCameraSizes[^1], 3);
        // Only the last entry is lowered. At 32:9 it becomes 552.5 while the 600 before it stays.
        Assert.Equal(new[] { 280f, 600f }, map.Gc.zoomCameraSizes.Take(2));
    }

    [Theory]
    [InlineData(300, -330)] // on the square's south side (300, -200 is a flower bed now)
    [InlineData(-1200, 900)]
    [InlineData(1950, -1150)] // in the south-east corner: the camera stops at the map's edges
    [InlineData(-1990, 1190)]
    public void A_stored_point_places_the_avatar_and_its_marker_there_and_frames_it_within_the_map(float x, float y)
    {
        using var map = new MapWorld(store: s =>
        {
            s.SetFloat("avatarX", x);
            s.SetFloat("avatarY", y);
            // The z of a saved point is the same number as its y, and the avatar must stand at all
            // three.
            s.SetFloat("avatarZ", y);
        });
        var at = new Vector3(x, y, y);
        Assert.Equal(at, map.Avatar.position);
        Assert.Equal(at, map.Walker.destinationIndicator!.position);
        Assert.False(map.Walker.isMoving);

        // The farthest the camera's centre may lie from the map's middle: half the map less half
        // the view. For (1950, -1150) the camera aims at (1950, -1050) and is pulled back to this
        // bound.
        var half = MapWorld.MapSize / 2 - new Vector2(map.Cam.aspect * map.Cam.orthographicSize, map.Cam.orthographicSize);
        var framed = new Vector3(Math.Clamp(x, -half.X, half.X), Math.Clamp(y + 100, -half.Y, half.Y), gameController.CameraDepth);
        Assert.Equal(framed.X, map.CamPos.X, 2);
        Assert.Equal(framed.Y, map.CamPos.Y, 2);
        Assert.Equal(framed.Z, map.CamPos.Z);
        Assert.True(map.ViewInsideMap());
    }

    [Theory]
    [InlineData("a tree")]
    [InlineData("the fountain")]
    [InlineData("a bench")] // walked on by earlier builds: a save may hold a point on it
    [InlineData("a flower bed")]
    [InlineData("off the map")]
    public void A_saved_point_where_no_walk_can_start_moves_the_avatar_to_the_nearest_walkable_cell(string where)
    {
        // Only props with a footprint block cells, so the others are dropped before one is picked
        // by the name of its art.
        var props = MapLayout.Load(MapLayout.DefaultPath).props.Where(p => p.footprint != null).ToList();
        var blocked = where switch
        {
            "a tree" => props.First(p => p.art.Contains("tree")).footprint!.Value,
            "the fountain" => props.First(p => p.art.Contains("fountain")).footprint!.Value,
            "a bench" => props.First(p => p.art.Contains("bench")).footprint!.Value,
            "a flower bed" => MapLayout.Load(MapLayout.DefaultPath).ground.First(g => g.art.Contains("flower-bed")).footprint!.Value,
            _ => new MapRect(2500, 0, 2500, 0),
        };
        // The middle of the footprint. The "off the map" rectangle has no size, so its middle is
        // simply (2500, 0).
        var saved = new Vector2((blocked.x0 + blocked.x1) / 2, (blocked.y0 + blocked.y1) / 2);

        // The tap that saved it: the avatar could not walk there and stayed where it was.
        using (var before = new MapWorld())
        {
            // The tap stores its point even though no walk starts, and that is how a save comes to
            // hold a place the avatar cannot stand on.
            before.Gc.onMouseUp(new Vector3(saved, 0));
            Assert.False(before.Walker.isMoving);
            Assert.Equal(saved.X, before.Store.GetFloat("avatarX", 0));
        }

        using var map = new MapWorld(store: s =>
        {
            s.SetFloat("avatarX", saved.X);
            s.SetFloat("avatarY", saved.Y);
            s.SetFloat("avatarZ", saved.Y);
        });
        var at = map.Avatar.position;
        var cell = map.Walker.calcCurrentCell();
        Assert.NotNull(cell);
        Assert.False(cell.impassable);
        Assert.Equal(MapWorld.Xy(cell.transform.position), MapWorld.Xy(at));
        Assert.Equal(at.Y, at.Z);
        // The nearest cell is found again by trying every passable one. Distances are compared
        // rather than cells, so either of two equally near cells is accepted.
        float nearest = GridRect.sharedGridRect!.passableCells.Values.Min(c => Vector2.Distance(MapWorld.Xy(c.transform.position), saved));
        Assert.Equal(nearest, Vector2.Distance(MapWorld.Xy(at), saved), 3);
        // The corrected place replaces the saved one, so the next start no longer finds the
        // blocked point.
        Assert.Equal((at.X, at.Y), (map.Store.GetFloat("avatarX", 0), map.Store.GetFloat("avatarY", 0)));
        Assert.Equal(MapWorld.Xy(at), MapWorld.Xy(map.Walker.destinationIndicator!.position));
        Assert.True(map.ViewInsideMap());

        // Walking to the origin shows that the chosen cell is connected to the rest of the map,
        // not a walkable pocket shut in by blocked ones.
        map.Walker.newDestinationUsingPathfinding(new Vector3(0, 0, 0)); // and it can walk again
        Assert.True(map.Walker.isMoving);
        Assert.True(map.WalkToEnd());
        Assert.Equal(Vector3.Zero, map.Avatar.position);
    }

    [Fact]
    public void The_main_menu_button_writes_skip_intro_then_leaves_through_the_loading_scene_for_the_title()
    {
        using var map = new MapWorld();
        map.Host.Click(map.Gc.mainMenuButton!);
        // These hold straight after the click, before the scene changes: the flag for the title is
        // stored, the busy sign turns and the sound is off.
        Assert.Equal(1, map.Store.GetInt("skipIntro", 0));
        Assert.True(map.Engine.Application.busyIndicatorSpinning);
        Assert.False(map.Engine.Audio.ListenerActive);
        Assert.False(map.Walker.isMoving);

        // RunUntil gives up after a second and its result is not looked at; the scene name checked
        // next shows whether the change took place.
        map.Host.RunUntil(() => map.World.SceneName != SceneHandOver.Neighborhood, 1);
        Assert.Equal(SceneHandOver.Loading, map.World.SceneName);
        Assert.Equal(SceneHandOver.Title, map.Store.GetString("nextScene", ""));
        Assert.False(map.Store.TryGetRaw("avatarX", out _, out _)); // the tap on the button sent nobody walking

        map.Host.RunUntil(() => map.World.SceneName == SceneHandOver.Title, 1);
        map.World.Step();
        // The title uses the flag up, so a later launch plays the intro again. The fallback is 1,
        // so this passes only if a 0 was really written.
        Assert.Equal(0, map.Store.GetInt("skipIntro", 1));
        map.World.Advance(0.05f);
        var intro = map.World.Get<introController>("introController");
        Assert.True(intro.menuButtons[0].interactable); // the menu at once, without the intro
        Assert.False(intro.skipButton!.activeSelf);
    }

    /// <summary>
    /// The three statics outlive a scene unless they are cleared, and code running in the next
    /// scene could then reach objects of one already unloaded.
    /// </summary>
    [Fact]
    public void The_shared_controller_goes_with_its_scene_like_the_grid_and_the_path_search()
    {
        using var map = new MapWorld();
        Assert.Same(map.Gc, gameController.sharedController);
        map.Engine.LoadScene(SceneHandOver.Title);
        map.World.Step(2);
        Assert.Null(gameController.sharedController);
        Assert.Null(GridRect.sharedGridRect);
        Assert.Null(Pathfinding.sharedPathfinding);
    }
}
