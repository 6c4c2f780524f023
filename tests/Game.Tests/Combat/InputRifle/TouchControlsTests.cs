/*
 * Checks touch controls from the finger to the manager's events. Tests place pointers by id in the
 * kit's fake source; a frame runs with each change, the event system hands the touch to a control
 * covering the canvas, and the control reports looks, moves and releases to the manager, where a
 * recorder collects them. Two helpers build the aim area and the stick and tick once before any
 * touch. Time counts as well as position: a still finger keeps reporting, and the fades are
 * checked at chosen moments, so the number of frames run is part of each such test.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Vellox;

namespace Game.Tests.Combat.InputRifle;

/// <summary>The aim area and the move stick, driven by pointers through the event system.</summary>
public sealed class TouchControlsTests
{
    /// <summary>
    /// The point (540, 960), which is as far from the screen edges as a touch can be.
    /// </summary>
    private static readonly Vector2 Middle = new(InputRifleKit.Width / 2f, InputRifleKit.Height / 2f);

    /// <summary>
    /// Records what the manager sends out. It listens to the manager and not to the controls, so a
    /// call the control fails to pass on shows up as missing.
    /// </summary>
    private sealed class Heard
    {
        public List<Vector2> Looks { get; } = [];
        public List<Vector2> Moves { get; } = [];
        public int LookReleases { get; set; }
        public int MoveReleases { get; set; }

        public Heard(InputManager manager)
        {
            manager.OnLook += Looks.Add;
            manager.OnMoved += Moves.Add;
            manager.OnLookReleased += () => LookReleases++;
            manager.OnMoveReleased += () => MoveReleases++;
        }
    }

    private static (InputRifleKit Kit, TouchScreen Area, Heard Heard) AimArea(float multiplier = 1f)
    {
        var kit = new InputRifleKit();
        var area = kit.FullScreen<TouchScreen>("aim");
        area.dragMultiplier = multiplier;
        var heard = new Heard(kit.Manager);
        kit.Tick();
        return (kit, area, heard);
    }

    [Fact]
    public void A_drag_sends_the_scaled_pointer_delta_each_frame_and_lifting_the_finger_fires_once()
    {
        var (kit, area, heard) = AimArea(multiplier: 2f);
        var touches = 0;
        area.OnTouch.AddListener(() => touches++);

        // Setting a pointer also runs a frame, so these lines are four frames: press, move by
        // (10,-4), move by (3,0), lift in place.
        kit.Pointer(0, Middle, pressed: true);
        kit.Pointer(0, Middle + new Vector2(10, -4), pressed: true);
        kit.Pointer(0, Middle + new Vector2(13, -4), pressed: true);
        kit.Lift(0, Middle + new Vector2(13, -4));
        kit.Run(0.1);

        Assert.Equal(1, touches);
        Assert.Equal(1, heard.LookReleases);
        Assert.Contains(new Vector2(20, -8), heard.Looks);
        Assert.Contains(new Vector2(6, 0), heard.Looks);
        // With the multiplier 2 the moves become (20,-8) and (6,0). The sum shows that no delta
        // was sent twice or lost, however many zero looks came between.
        Assert.Equal(new Vector2(26, -8), heard.Looks.Aggregate(Vector2.Zero, (a, b) => a + b));
        Assert.False(area.Dragged);
    }

    [Fact]
    public void A_second_finger_neither_takes_over_nor_fires_nor_ends_the_drag()
    {
        var (kit, area, heard) = AimArea();
        var touches = 0;
        area.OnTouch.AddListener(() => touches++);

        kit.Pointer(0, Middle, pressed: true);
        // Pointer 7 lands on the same area while pointer 0 holds it. The area stays with the
        // pointer that touched first and ignores the press and the lift of the other.
        kit.Pointer(7, Middle + new Vector2(200, 0), pressed: true);
        kit.Lift(7, Middle + new Vector2(200, 0));

        Assert.Equal(1, touches);
        Assert.Equal(0, heard.LookReleases);
        Assert.True(area.Dragged);
        Assert.Equal(0, area.PointerId);

        kit.Lift(0, Middle);
        Assert.Equal(1, heard.LookReleases);
    }

    [Fact]
    public void A_finger_held_still_away_from_the_borders_sends_a_zero_look_every_frame()
    {
        var (kit, _, heard) = AimArea();

        kit.Pointer(0, Middle, pressed: true);
        kit.Run(0.25);

        // 0.25 s is 15 frames at 60 a second; asking for at least 14 leaves one frame of slack.
        Assert.True(heard.Looks.Count >= 14, $"only {heard.Looks.Count} looks");
        Assert.All(heard.Looks, l => Assert.Equal(Vector2.Zero, l));
    }

    [Fact]
    public void Hiding_the_area_mid_drag_ends_it_without_a_shot_and_showing_it_again_starts_idle()
    {
        var (kit, area, heard) = AimArea();
        kit.Pointer(0, Middle, pressed: true);

        area.SceneObject.SetActive(false);
        kit.Run(0.1);
        // Counted after the hidden frames, so the later comparison covers the lift and the frames
        // after the area is shown again.
        var looks = heard.Looks.Count;
        // The finger goes up while the area is hidden. The drag had already ended when the area
        // was hidden, so this lift must not fire when the area comes back.
        kit.Lift(0, Middle);
        area.SceneObject.SetActive(true);
        kit.Run(0.1);

        Assert.Equal(0, heard.LookReleases);
        Assert.Equal(looks, heard.Looks.Count);
        Assert.False(area.Dragged);
        Assert.Equal(TouchScreen.NoPointer, area.PointerId);
    }

    /// <summary>
    /// Columns are the zone size as a share of the screen, the pointer, its delta and the delta
    /// expected, on a 1080 by 1920 screen with a turn of 9. A share of 0.1 makes the left zone 108
    /// wide with its limit included: x = 108 turns and 109 does not. The upper zone starts at 1920
    /// - 192 = 1728. The axes are handled apart, so (-5, 2000) becomes (-9, 9), while x = 0 alone
    /// leaves the y delta at 4.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> BorderCases => new()
    {
        // zero-width zones: only at or beyond the edges
        { 0f, 0f, 0f, 960f, 3f, 4f, -9f, 4f },
        { 0f, 0f, 1080f, 960f, 3f, 4f, 9f, 4f },
        { 0f, 0f, 1f, 1919f, 3f, 4f, 3f, 4f },
        { 0f, 0f, 1079f, 1f, 3f, 4f, 3f, 4f },
        { 0f, 0f, 540f, 0f, 3f, 4f, 3f, -9f },
        { 0f, 0f, -5f, 2000f, 3f, 4f, -9f, 9f },
        // 10 % zones, per axis against its own screen size
        { 0.1f, 0.1f, 108f, 960f, 0f, 0f, -9f, 0f },
        { 0.1f, 0.1f, 109f, 960f, 0f, 0f, 0f, 0f },
        { 0.1f, 0.1f, 540f, 1728f, 0f, 0f, 0f, 9f },
        { 0.1f, 0f, 540f, 1728f, 2f, 2f, 2f, 2f },
    };

    [Theory]
    [MemberData(nameof(BorderCases))]
    public void Border_zones_replace_the_delta_on_their_axis_with_the_fixed_turn(
        float borderX, float borderY, float x, float y, float dx, float dy, float expectedX, float expectedY)
    {
        var result = TouchScreen.ApplyBorders(new Vector2(x, y), new Vector2(dx, dy), new Vector2(1080, 1920), new Vector2(borderX, borderY), 9f);

        Assert.Equal(new Vector2(expectedX, expectedY), result);
    }

    [Fact]
    public void A_finger_held_still_in_a_border_zone_keeps_turning()
    {
        var (kit, area, heard) = AimArea();
        area.borderRelativeSize = new Vector2(0.1f, 0f);
        area.dragNearBorder = 2.5f;

        // x = 20 lies inside the left zone of 108 pixels, so the turn is -2.5 even though the
        // finger does not move. The vertical zone has no width, and y keeps its delta of 0.
        kit.Pointer(0, new Vector2(20, 900), pressed: true);
        kit.Run(0.1);

        Assert.NotEmpty(heard.Looks);
        Assert.All(heard.Looks, l => Assert.Equal(new Vector2(-2.5f, 0f), l));
    }

    /// <summary>
    /// Builds a stick area over the whole canvas, with the knob as a child of the pivot so that its
    /// anchored position is its offset from the pivot's centre. The radius is the travel on each
    /// axis. The fade settings are short, and the fields are set before the first tick.
    /// </summary>
    private static (InputRifleKit Kit, OnScreenJoystick Stick, RectTransform Knob, CanvasGroup Group, Heard Heard) Stick(Vector2 radius)
    {
        var kit = new InputRifleKit();
        var stick = kit.FullScreen<OnScreenJoystick>("stick_area");
        var group = stick.SceneObject.AddComponent<CanvasGroup>();
        // Starts invisible, so that a touch has something to fade in from.
        group.Alpha = 0f;
        var pivot = RectTransform.Create("pivot", stick.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300));
        var knob = RectTransform.Create("knob", pivot.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100));
        stick._pivot = pivot;
        stick._stick = knob;
        stick._radius = radius;
        stick.hideGroup = group;
        stick.hideDelay = 0.2f;
        stick.showHideDuration = 0.1f;
        var heard = new Heard(kit.Manager);
        kit.Tick();
        return (kit, stick, knob, group, heard);
    }

    /// <summary>
    /// Columns are the finger's offset from where it landed and the stick value expected, for a
    /// travel of 100 by 60. Each axis is divided by its own travel and clamped: (-120,-61) gives
    /// (-1,-1). Corners reach (1,1), so the value is not limited to a circle and its length can
    /// exceed 1.
    /// </summary>
    public static TheoryData<float, float, float, float> StickTravel => new()
    {
        { 100f, 0f, 1f, 0f },
        { 500f, 0f, 1f, 0f },
        { -100f, 0f, -1f, 0f },
        { 0f, 60f, 0f, 1f },
        { 0f, -400f, 0f, -1f },
        { 300f, 300f, 1f, 1f },
        { -300f, 250f, -1f, 1f },
        { -120f, -61f, -1f, -1f },
        { 300f, -300f, 1f, -1f },
    };

    [Theory]
    [MemberData(nameof(StickTravel))]
    public void The_stick_is_exactly_one_at_its_travel_and_in_the_corners_of_its_rectangle(float dx, float dy, float x, float y)
    {
        var (kit, _, _, _, heard) = Stick(new Vector2(100, 60));
        var start = new Vector2(300, 500);

        kit.Pointer(0, start, pressed: true);
        kit.Pointer(0, start + new Vector2(dx, dy), pressed: true);

        // The press itself reports zero wherever the finger lands, because the offset is measured
        // from that point.
        Assert.Equal(Vector2.Zero, heard.Moves[0]);
        Assert.Equal(new Vector2(x, y), heard.Moves[^1]);
    }

    [Fact]
    public void The_stick_follows_from_the_first_pixel_inside_its_travel()
    {
        var (kit, _, _, _, heard) = Stick(new Vector2(100, 100));
        var start = new Vector2(300, 500);

        kit.Pointer(0, start, pressed: true);
        // Two pixels of a travel of 100 must already give 0.02, so a dead zone in the stick would
        // break this test.
        kit.Pointer(0, start + new Vector2(2, -1), pressed: true);
        kit.Pointer(0, start + new Vector2(50, 25), pressed: true);

        Assert.Equal(3, heard.Moves.Count);
        Assert.Equal(0.02f, heard.Moves[1].X, 1e-4f);
        Assert.Equal(-0.01f, heard.Moves[1].Y, 1e-4f);
        Assert.Equal(0.5f, heard.Moves[2].X, 1e-4f);
        Assert.Equal(0.25f, heard.Moves[2].Y, 1e-4f);
    }

    [Fact]
    public void The_stick_fades_in_on_touch_out_after_its_delay_on_release_and_ignores_a_second_finger()
    {
        var (kit, stick, knob, group, heard) = Stick(new Vector2(100, 100));
        var touches = 0;
        stick.OnTouch.AddListener(() => touches++);

        kit.Pointer(0, new Vector2(300, 500), pressed: true);
        // Longer than the 0.1 s fade, so the stick is fully visible.
        kit.Run(0.15);
        Assert.Equal(1f, group.Alpha);

        kit.Pointer(3, new Vector2(800, 500), pressed: true);
        kit.Lift(3, new Vector2(800, 500));
        Assert.Equal(1, touches);
        Assert.Equal(0, heard.MoveReleases);

        kit.Pointer(0, new Vector2(380, 500), pressed: true);
        kit.Lift(0, new Vector2(380, 500));
        Assert.Equal(1, heard.MoveReleases);
        // 0.15 s is still within the 0.2 s delay, so alpha has not moved. The next 0.2 s bring the
        // total to 0.35 s, past the 0.3 s that delay and fade take together.
        kit.Run(0.15);
        Assert.Equal(1f, group.Alpha);
        kit.Run(0.2);
        Assert.Equal(0f, group.Alpha);

        // The knob stays where it was let go until the stick is shown again.
        Assert.Equal(80f, knob.AnchoredPosition.X, 1e-3f);
        // No frame runs between these calls and the assert, so switching the object off and on
        // must itself bring the knob back to the centre.
        stick.SceneObject.SetActive(false);
        stick.SceneObject.SetActive(true);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void Each_fade_eases_in_cubic_from_where_the_killed_one_stopped()
    {
        var (kit, stick, _, group, _) = Stick(new Vector2(100, 100));
        stick.showHideDuration = 0.6f;
        var at = new Vector2(300, 500);

        // Halfway through the fade-in an in-cubic ease stands at 1/8 (linear would be 1/2).
        kit.Pointer(0, at, pressed: true);
        // The press has already used one frame, so one is taken off here: 1 + 17 frames make 0.3
        // s, half of the 0.6 s fade, where 0.5 cubed is 0.125.
        kit.Run(0.3 - InputRifleKit.Frame);
        var shown = group.Alpha;
        Assert.InRange(shown, 0.1f, 0.16f);

        // Released mid-fade: the fade-in is dropped where it stands, not finished to 1, and waits out the delay.
        kit.Lift(0, at);
        var released = group.Alpha;
        kit.Run(0.15);
        Assert.Equal(released, group.Alpha);
        // The lift runs a frame of its own, so alpha may have risen slightly above the value read
        // before it. The upper limit of 0.2 rules out a jump to the end of the fade.
        Assert.InRange(released, shown, 0.2f);

        // Halfway through the fade-out it has lost 1/8 of where it began.
        kit.Run(0.05 + 0.3 - InputRifleKit.Frame);
        Assert.InRange(group.Alpha / released, 0.84f, 0.91f);

        // A touch now goes back up from the present alpha.
        var before = group.Alpha;
        kit.Pointer(0, at, pressed: true);
        // One frame into a new cubic ease hardly changes alpha, so a restart from 0 or a jump to 1
        // would fall outside this narrow range.
        Assert.InRange(group.Alpha, before, before + 0.01f);
    }

    [Fact]
    public void A_touch_during_the_fade_out_kills_it_and_fades_back_in()
    {
        var (kit, _, _, group, _) = Stick(new Vector2(100, 100));

        kit.Pointer(0, new Vector2(300, 500), pressed: true);
        kit.Run(0.15);
        kit.Lift(0, new Vector2(300, 500));
        // 0.2 s of delay and then half of the 0.1 s fade-out, so the touch below arrives while
        // alpha is between its ends.
        kit.Run(0.25);
        var midFade = group.Alpha;
        kit.Pointer(0, new Vector2(300, 500), pressed: true);
        // Long enough for the new fade-in to finish and also for the old fade-out to have reached
        // 0. Had that one stayed alive, it could still pull alpha down.
        kit.Run(0.3);

        Assert.InRange(midFade, 0.01f, 0.99f);
        Assert.Equal(1f, group.Alpha);
    }
}
