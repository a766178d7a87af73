/*
 * Drives the running neighbourhood map with pointer, touch, wheel and key input and checks what
 * happens to the camera, the avatar, the dialogs and the store. The tests build their own
 * MapWorld, so no stored value passes from one to the next. Pointer tests mostly go through
 * PixelMap, which makes pixel offsets equal world units, and PressMoveRelease, which plays one
 * gesture. The stored key "avatarX" tells whether a walk was ordered: it is absent after start-up
 * here, a tap on open map writes it, and a drag leaves it absent.
 */
using System.Globalization;
using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Hosting;
using Kindtown.Engine.Input;

namespace Kindtown.Tests.Neighborhood;

public class MapInputTests
{
    /// <summary>At this camera size one world unit is one pixel of the 1280 × 720 screen.</summary>
    private const float OnePixelPerUnit = 360;

    /// <summary>The map zoomed to one unit a pixel, with the drag threshold authored for that zoom.</summary>
    private static MapWorld PixelMap()
    {
        // A camera size is half the height of the view, so 360 shows 720 units on 720 pixels. The
        // drag threshold scales with startCameraSize, not with the current zoom, so both must be
        // 360 for 25 authored units to be 25 pixels.
        var map = new MapWorld();
        map.Gc.zoomCamera(OnePixelPerUnit);
        map.Gc.startCameraSize = OnePixelPerUnit;
        return map;
    }

    /// <summary>"dx,dy dx,dy …": the pointer's way after the press, as offsets from the press point.</summary>
    private static Vector2[] Way(string offsets) => offsets.Split(' ')
        .Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture)))
        .ToArray();

    /// <summary>Presses at a point, moves the pointer along the way (one frame per point) and releases at its end.</summary>
    private static Vector2 PressMoveRelease(MapWorld map, Vector2 at, string way)
    {
        // The pointer rests on the press point for a frame first, so the jump to it is over before
        // the button goes down and cannot count as part of the gesture.
        map.Host.MovePointer(at);
        map.World.Step();
        map.Host.PointerDown(at);
        var end = at;
        foreach (var offset in Way(way))
        {
            // Offsets count from the press point and do not add up: "12,0 24,0" ends 24 units
            // away, not 36. The frame after each point lets the game see the places in between,
            // which "30,0 5,0" depends on.
            end = at + offset;
            map.Host.MovePointer(end);
            map.World.Step();
        }
        map.Host.PointerUp(end);
        return end;
    }

    /// <summary>
    /// The cases sit on both sides of the threshold: (14, 19) is √557, about 23.6 units, and still
    /// a tap, while (15, 20) is exactly 25 and already a drag. The distance is measured in a
    /// straight line, not per axis.
    /// </summary>
    [Theory]
    [InlineData("12,0 24,0", false)]
    [InlineData("0,-24", false)]
    [InlineData("14,19", false)] // 23.6 units
    [InlineData("12,0 25,0", true)]
    [InlineData("15,20", true)] // exactly 25 units
    [InlineData("60,-30 120,-40", true)]
    [InlineData("30,0 5,0", true)] // once a drag, always a drag: back near the press point it is still no tap
    public void A_press_moved_less_than_25_units_is_a_tap_that_walks_and_25_or_more_a_drag_that_moves_the_map(string way, bool drag)
    {
        using var map = PixelMap();
        var press = new Vector2(520, 500); // on the open square, clear of the signpost
        var pressWorld = map.WorldAt(press);
        var cam0 = map.CamPos;
        var avatar0 = map.Avatar.position;

        var release = PressMoveRelease(map, press, way);
        var offset = release - press;
        var moved = new Vector3(offset.X, -offset.Y, 0); // one unit per pixel, y up

        if (drag)
        {
            // The map follows the pointer, so the camera goes the opposite way. After "30,0 5,0"
            // only the final offset remains: the camera ends 5 units left of where it began.
            Assert.False(map.Walker.isMoving);
            Assert.False(map.Store.TryGetRaw("avatarX", out _, out _));
            Assert.Equal(MapWorld.Xy(cam0 - moved), MapWorld.Xy(map.CamPos));
            Assert.Equal(pressWorld, map.WorldAt(release)); // the point pressed is under the pointer again
        }
        else
        {
            // The walk goes to the point of release, not of the press. The stored z repeats y,
            // which is why target.Y is expected twice.
            var target = pressWorld + moved;
            Assert.Equal((target.X, target.Y, target.Y),
                (map.Store.GetFloat("avatarX", 0), map.Store.GetFloat("avatarY", 0), map.Store.GetFloat("avatarZ", 0)));
            Assert.True(map.Walker.isMoving);
            // WalkToEnd returns false when its time limit runs out, so an avatar that never
            // arrives fails here rather than at the positions below.
            Assert.True(map.WalkToEnd());
            Assert.Equal(MapWorld.Xy(target), MapWorld.Xy(map.CamPos)); // the camera has glided to the tapped point
            Assert.Equal(MapWorld.Xy(target), MapWorld.Xy(map.Avatar.position));
            Assert.NotEqual(avatar0, map.Avatar.position);
        }
        Assert.Empty(map.Errors);
    }

    /// <summary>
    /// The threshold in pixels comes from the starting camera size alone: 25 × 720 ÷ (2 × start
    /// size), which would be 25 pixels at a start size of 360. The camera size of the case must
    /// make no difference to it.
    /// </summary>
    [Theory]
    [InlineData(280f)]
    [InlineData(NeighborhoodScene.StartCameraSize)]
    [InlineData(700f)]
    [InlineData(1115f)] // zoomed all the way out
    public void A_wobble_of_the_finger_is_the_same_distance_on_the_screen_at_every_zoom(float size)
    {
        // The authored 25 units at the starting zoom, on the 1280 × 720 screen.
        float threshold = gameController.dragThreshhold * 720 / (2 * NeighborhoodScene.StartCameraSize);
        // The nearest whole pixel counts below and above the threshold must give a tap and a drag.
        // This needs a threshold that is not whole, or both entries would test the same distance
        // with opposite results.
        foreach (var (pixels, drag) in new[] { (MathF.Floor(threshold), false), (MathF.Ceiling(threshold), true) })
        {
            using var map = new MapWorld();
            // The threshold above is worked out from the scene's constant, so the controller must
            // really start with that value. PixelMap is not used here because it would replace it.
            Assert.Equal(NeighborhoodScene.StartCameraSize, map.Gc.startCameraSize);
            map.Gc.zoomCamera(size);
            var cam0 = map.CamPos;

            PressMoveRelease(map, new Vector2(500, 420), $"{pixels / 2},0 {pixels},0");

            // Exactly one of the two may hold: a drag, or a stored destination. The message names
            // what wrongly happened, so an expected drag that fails reads "walked".
            Assert.True(drag != map.Store.TryGetRaw("avatarX", out _, out _),
                $"at camera size {size} a press moved {pixels} pixels {(drag ? "walked" : "dragged")}");
            if (drag) Assert.NotEqual(cam0, map.CamPos);
        }
    }

    /// <summary>
    /// Covers both ways a tap can end on a button: pressed and released on it, or pressed on the
    /// map and slid onto it.
    /// </summary>
    [Theory]
    [InlineData("questBookButton", false)]
    [InlineData("inRealLifeButton", false)]
    [InlineData("mainMenuButton", false)]
    [InlineData("questBookButton", true)]
    [InlineData("inRealLifeButton", true)]
    [InlineData("mainMenuButton", true)]
    public void A_tap_that_ends_on_one_of_the_three_map_buttons_sends_nobody_walking(string button, bool slideOnFromTheMap)
    {
        using var map = PixelMap();
        // Set before hideUI runs, because the real-life button shows only once the activities have
        // begun.
        map.Gc.inRealLifeInitiated = true;
        map.Gc.hideUI(false, true); // as once the real-life activities have begun: all three buttons show
        var go = map.World.Find("Canvas/" + button);
        Assert.True(go.activeInHierarchy);
        var rect = map.Engine.Ui.ScreenRect(go);
        float towardsMiddle = rect.center.Y < 360 ? 1 : -1; // approach from the map's side
        // The inner point lies 6 units inside the button's edge nearest the middle of the screen.
        // The outer point is 18 units further on, so 12 beyond that edge.
        var inside = new Vector2(rect.center.X, towardsMiddle > 0 ? rect.y + rect.height - 6 : rect.y + 6);
        var outside = inside + new Vector2(0, 18 * towardsMiddle); // on the map, 18 units from the button's edge
        Assert.False(rect.Contains(outside));

        // The slide covers 18 units, under the 25 of a drag, so the gesture still counts as a tap.
        // Only its end on the button can be what keeps the avatar standing.
        if (slideOnFromTheMap) PressMoveRelease(map, outside, $"0,{-9 * towardsMiddle} 0,{-18 * towardsMiddle}");
        else map.Host.Tap(inside);

        Assert.False(map.Walker.isMoving);
        Assert.False(map.Store.TryGetRaw("avatarX", out _, out _));
        if (!slideOnFromTheMap) return;

        // The same press released on the map does walk, and a slide onto a button does not press it.
        Assert.Equal(SceneHandOver.Neighborhood, map.World.SceneName);
        Assert.False(map.Gc.disableEverythingCollider!.activeSelf);
        // The counter-check: from the same press point, 4 units away from the button, the tap does
        // walk. Without it the test would also pass if that spot could not be walked to at all.
        PressMoveRelease(map, outside, $"0,{4 * towardsMiddle}");
        Assert.True(map.Walker.isMoving);
    }

    /// <summary>
    /// A hidden button must not go on swallowing taps, or a patch of the map would be dead without
    /// any visible reason.
    /// </summary>
    [Theory]
    [InlineData("questBookButton")]
    [InlineData("inRealLifeButton")]
    [InlineData("mainMenuButton")]
    public void Where_a_button_is_hidden_the_map_under_it_takes_the_tap(string button)
    {
        using var map = PixelMap();
        map.Gc.inRealLifeInitiated = true;
        map.Gc.hideUI(false, true);
        var go = map.World.Find("Canvas/" + button);
        // The place is read while the button still shows, and turned from screen pixels into the
        // reference coordinates that Tap takes.
        var at = map.Engine.Ui.ScreenToReference(map.Engine.Ui.ScreenRect(go).center);
        go.SetActive(false); // as the real-life button is until the activities begin
        // Taken before the tap, since the tap sets the camera gliding and the same screen point
        // would then show another part of the map.
        var world = map.WorldAt(at);

        map.Host.Tap(at);

        Assert.True(map.Store.TryGetRaw("avatarX", out _, out _), $"a tap where the hidden {button} sits sent nobody walking");
        Assert.Equal((world.X, world.Y), (map.Store.GetFloat("avatarX", 0), map.Store.GetFloat("avatarY", 0)));
        Assert.True(map.Walker.isMoving);
    }

    /// <summary>
    /// Here the scene's own start-up state hides the button; the test sets neither the flag nor the
    /// button itself.
    /// </summary>
    [Fact]
    public void Before_the_real_life_activities_begin_the_corner_where_their_button_will_be_is_map()
    {
        using var map = PixelMap();
        Assert.False(map.Gc.inRealLifeButton!.activeSelf);
        var at = map.Engine.Ui.ScreenToReference(map.Engine.Ui.ScreenRect(map.Gc.inRealLifeButton).center);
        map.Host.Tap(at);
        Assert.True(map.Walker.isMoving);
    }

    /// <summary>
    /// In the last case the pointer returns to the pin it pressed, yet the quest stays shut: having
    /// once passed 25 units, the press remains a drag.
    /// </summary>
    [Theory]
    [InlineData("0,0", true)]
    [InlineData("10,0", true)]
    [InlineData("0,10 0,24", true)]
    [InlineData("15,20", false)]
    [InlineData("40,0", false)]
    [InlineData("30,0 0,0", false)]
    public void Dragging_the_map_by_a_pin_does_not_open_its_quest_but_a_tap_on_it_does(string way, bool opens)
    {
        int shown;
        // This world only counts the visible pins and is gone before the next one starts, because
        // MapWorld reaches the controller through a shared static.
        using (var probe = new MapWorld()) shown = probe.Gc.pins.Count(p => p.activeInHierarchy);
        Assert.True(shown > 0);
        for (int i = 0; i < shown; i++)
        {
            // A new world for each pin, so that a dialog opened by one pin cannot cover the next.
            using var map = PixelMap();
            var pinObject = map.Gc.pins.Where(p => p.activeInHierarchy).ElementAt(i).Find("pin")!;
            var dialog = pinObject.GetComponent<pin>()!.associatedQuest!.associatedDialog!;
            // Centring the camera on the pin puts it on the screen wherever it stands on the map.
            // The press point is computed only after that, from the collider's middle.
            map.Gc.moveCamera(pinObject.position);
            map.World.Step();
            var area = pinObject.GetComponent<Engine.Physics.BoxCollider2D>()!.WorldRect;

            PressMoveRelease(map, map.Screen(new Vector3(area.center, 0)), way);

            Assert.True(opens == dialog.activeSelf, $"{pinObject.path}: the dialog {(opens ? "did not open" : "opened")}");
            // Holds for both outcomes: a tap on a pin opens its quest without also sending the
            // avatar walking.
            Assert.False(map.Store.TryGetRaw("avatarX", out _, out _));
        }
    }

    /// <summary>
    /// Plays one input by name: "pinch", "wheel", or else a key name that InputScript can parse,
    /// held for a tenth of a second.
    /// </summary>
    private static void Give(MapWorld map, string input)
    {
        switch (input)
        {
            case "pinch":
                // The positions are those after the move: 280 apart now, and 220 before it, since
                // the fingers moved 30 each way. The empty SetTouches lifts them, and the second
                // step lets the game notice.
                map.Host.SetTouches(
                    new Touch(0, new Vector2(500, 360), new Vector2(-30, 0), TouchPhase.Moved),
                    new Touch(1, new Vector2(780, 360), new Vector2(30, 0), TouchPhase.Moved));
                map.World.Step();
                map.Host.SetTouches();
                map.World.Step();
                break;
            case "wheel": map.Host.Wheel(4); break;
            default: map.Host.HoldKey(InputScript.ParseKey(input)!.Value, 0.1f); break;
        }
    }

    [Theory]
    [InlineData("pinch", false)]
    [InlineData("wheel", false)]
    [InlineData("equals", false)]
    [InlineData("kp_minus", false)]
    [InlineData("up", false)]
    [InlineData("a", false)]
    [InlineData("pinch", true)]
    [InlineData("wheel", true)]
    [InlineData("equals", true)]
    [InlineData("kp_minus", true)]
    [InlineData("up", true)]
    [InlineData("a", true)]
    public void While_a_dialog_raises_the_blocker_pinches_wheel_and_keys_leave_the_camera_alone(string input, bool dialogOpen)
    {
        using var map = new MapWorld(newGame: dialogOpen); // a new game opens the welcome
        Assert.Equal(dialogOpen, map.Gc.disableEverythingCollider!.activeSelf);
        // Size 600 leaves room to zoom in and out, so an unchanged size means the input was
        // ignored, not that a limit was reached.
        map.Gc.zoomCamera(600);
        var (size0, cam0) = (map.Cam.orthographicSize, map.CamPos);

        Give(map, input);

        bool zooms = input is "pinch" or "wheel" or "equals" or "kp_minus";
        // Without a dialog, zoom input must change the size and leave the position, and "up" or
        // "a" the reverse. With a dialog open both must stay as they were.
        Assert.Equal(dialogOpen || !zooms, map.Cam.orthographicSize == size0);
        Assert.Equal(dialogOpen || zooms, map.CamPos == cam0);
        Assert.Equal(dialogOpen, map.Gc.generalDialog!.activeSelf);
    }

    [Fact]
    public void A_pinch_changes_the_size_by_the_change_of_finger_distance_times_the_pinch_speed()
    {
        using var map = new MapWorld(authored: gc => gc.zoomSpeedAndroid = 1.5f);
        map.Gc.zoomCamera(600);
        Give(map, "pinch"); // fingers 220 apart move to 280 apart: zoom in
        // The fingers spread by 60, so the size falls by 60 × 1.5 = 90, from 600 to 510.
        Assert.Equal(600 + (220 - 280) * 1.5f, map.Cam.orthographicSize, 3);
        Assert.False(map.Gc.isZooming); // the fingers are gone again
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(-4, 0)]
    [InlineData(4, 1)]
    [InlineData(1, 1)]
    public void The_wheel_zooms_by_the_zoom_speed_times_the_wheel_axis_in_the_chosen_direction(float notches, int reverse)
    {
        // The direction is stored before the scene starts because start-up reads it from there.
        // Four notches forwards give a smaller size by default and a larger one when reversed.
        using var map = new MapWorld(authored: gc => gc.zoomSpeedDesktop = 40, store: s => s.SetInt("reverseMouseWheel", reverse));
        map.Gc.zoomCamera(600);
        map.Host.Wheel(notches);
        float direction = reverse == 1 ? 1 : -1;
        Assert.Equal(600 + 40 * notches * InputManager.WheelAxisPerNotch * direction, map.Cam.orthographicSize, 3);
        if (reverse == 0 && notches > 0) Assert.True(map.Cam.orthographicSize < 600); // forwards zooms in by default
    }

    [Theory]
    [InlineData("equals", -1)]
    [InlineData("kp_plus", -1)]
    [InlineData("minus", 1)]
    [InlineData("kp_minus", 1)]
    public void A_held_zoom_key_changes_the_size_by_the_zoom_speed_squared_per_second(string key, int sign)
    {
        // A speed of 20 gives 400 units of size a second, so a quarter of a second moves 600 to
        // about 500 or 700.
        using var map = new MapWorld(authored: gc => gc.zoomSpeedDesktop = 20);
        map.Gc.zoomCamera(600);
        double t0 = map.Engine.Time.timeAsDouble;
        map.Host.HoldKey(InputScript.ParseKey(key)!.Value, 0.25f);
        // Taken from the engine's clock, since the key is held for whole frames and may be down
        // slightly longer or shorter than asked.
        float held = (float)(map.Engine.Time.timeAsDouble - t0);
        Assert.Equal(600 + sign * 20 * 20 * held, map.Cam.orthographicSize, 2);
    }

    [Theory]
    [InlineData("right", 1, 0)]
    [InlineData("d", 1, 0)]
    [InlineData("left", -1, 0)]
    [InlineData("up", 0, 1)]
    [InlineData("w", 0, 1)]
    [InlineData("s", 0, -1)]
    public void Arrow_keys_and_wasd_scroll_the_map_at_the_scroll_speed(string key, int east, int north)
    {
        // At 600 units a second for 0.2 seconds the camera travels about 120 units, which must not
        // run into the map's edge or the expected product would not hold.
        using var map = new MapWorld(authored: gc => gc.keyboardMapScrollSpeed = 600);
        map.Gc.zoomCamera(600);
        var cam0 = map.CamPos;
        double t0 = map.Engine.Time.timeAsDouble;
        map.Host.HoldKey(InputScript.ParseKey(key)!.Value, 0.2f);
        float held = (float)(map.Engine.Time.timeAsDouble - t0);
        Assert.Equal(cam0.X + east * 600 * held, map.CamPos.X, 2);
        Assert.Equal(cam0.Y + north * 600 * held, map.CamPos.Y, 2);
    }

    [Fact]
    public void Escape_quits_on_the_bare_map_and_never_from_under_an_open_dialog()
    {
        // the welcome has no way to cancel: the back key leaves it open and the game running
        using var map = new MapWorld(newGame: true);
        // One key has three outcomes, depending on what is open: ignored, closing the dialog, or
        // quitting. The steps must run in this order, as each starts from the state the last one
        // left.
        map.Host.Key(Key.Escape);
        Assert.False(map.Engine.QuitRequested);
        Assert.True(map.Gc.generalDialog!.activeSelf);
        // the quest book cancels: the key closes it as its ✕ does, and only a second press on the bare map quits
        map.Gc.dismissDialog(map.Gc.generalDialog);
        map.Host.Click("Canvas/questBookButton");
        Assert.True(map.Gc.questDialog!.activeSelf);
        map.Host.Key(Key.Escape);
        Assert.False(map.Gc.questDialog.activeSelf);
        Assert.False(map.Engine.QuitRequested);
        map.Host.Key(Key.Escape);
        Assert.True(map.Engine.QuitRequested);
    }
}
