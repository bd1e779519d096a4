using ModCompanion.Engine.Rendering;

namespace ModCompanion.Engine.Tests;

public class TurntableTests
{
    [Theory]
    [InlineData(90, 0, 45, 0)] // half a degree a pixel
    [InlineData(-100, 0, 310, 0)] // the yaw wraps round
    [InlineData(800, 0, 40, 0)]
    [InlineData(0, 30, 0, 15)]
    [InlineData(0, 1000, 0, 25)] // the tilt stops at its bound
    [InlineData(0, -1000, 0, -25)]
    public void A_drag_turns_it_by_a_known_angle(float dx, float dy, float yaw, float pitch)
    {
        var t = new Turntable();
        t.Reset(0);
        t.Hold();
        // The same distance in several moves turns it as far as in one.
        for (var i = 0; i < 4; i++) t.Drag(dx / 4, dy / 4);
        Assert.Equal(yaw, t.Yaw, 3);
        Assert.Equal(pitch, t.Pitch, 3);
    }

    [Fact]
    public void Shown_it_faces_the_user_turns_once_round_by_itself_and_then_rests_for_good()
    {
        var t = new Turntable();
        t.Reset(10);
        Assert.False(t.Drag(50, 0)); // not held: a pointer moving elsewhere does not turn it
        Assert.False(t.Advance(10.9));
        Assert.Equal(TurnPhase.Resting, t.Phase);
        Assert.Equal(11, t.WakeAt);
        Assert.True(t.Advance(11.5)); // the turn started at 11, however late the frame
        Assert.Equal(30, t.Yaw, 3);
        Assert.Null(t.WakeAt);
        var done = 11.5;
        for (var now = 11.5; t.IsTurning; now += 0.25) t.Advance(done = now);
        Assert.Equal(17, done, 3); // round in 6 s at 60 degrees a second
        Assert.Equal((0f, 0f), (t.Yaw, t.Pitch));
        Assert.Equal(TurnPhase.Resting, t.Phase);
        // Then it never wakes by itself: a page left alone draws nothing.
        Assert.Null(t.WakeAt);
        Assert.False(t.Advance(1000));
    }

    [Fact]
    public void The_idle_turn_stops_while_held_and_starts_again_a_few_seconds_after_release()
    {
        var t = new Turntable();
        t.Reset(0);
        t.Advance(2); // turning: one second in
        Assert.Equal(60, t.Yaw, 3);
        t.Hold();
        Assert.False(t.Advance(3));
        Assert.False(t.Advance(9));
        Assert.Equal(60, t.Yaw, 3);
        t.Drag(0, 40);
        t.Release(9);
        Assert.Equal(TurnPhase.Paused, t.Phase);
        Assert.False(t.Advance(11.9));
        Assert.Equal((60f, 20f), (t.Yaw, t.Pitch));
        Assert.True(t.Advance(12.5)); // 3 s after the release it turns on and levels out
        Assert.Equal(90, t.Yaw, 3);
        Assert.Equal(5, t.Pitch, 3);
        for (var now = 12.5; t.IsTurning; now += 0.1) t.Advance(now);
        Assert.Equal((0f, 0f), (t.Yaw, t.Pitch));
        Assert.Null(t.WakeAt); // facing the user again, it rests for good
    }

    [Fact]
    public void Let_go_facing_the_user_but_tilted_it_only_levels_out()
    {
        var t = new Turntable();
        t.Reset(0);
        t.Hold();
        t.Drag(0, -40);
        t.Release(1);
        t.Advance(4.5);
        Assert.Equal((0f, -5f), (t.Yaw, t.Pitch));
        t.Advance(5);
        Assert.Equal(TurnPhase.Resting, t.Phase);
        Assert.Equal(0, t.Pitch);
    }

    [Theory]
    [InlineData("shown", 15, 15, 0)] // before its showcase turn: that turn no longer comes
    [InlineData("shown", -15, 345, 0)] // the yaw wraps round
    [InlineData("turning", -15, 45, 0)] // its own turn stops where the key leaves it
    [InlineData("let go", 15, 75, 20)] // the turn that would follow a drag does not come
    [InlineData("let go", null, 0, 0)] // Home: facing the user, level
    public void A_key_turns_it_a_step_and_then_it_rests_where_it_is_for_good(string state, int? degrees, float yaw, float pitch)
    {
        var t = new Turntable();
        t.Reset(0);
        if (state == "turning") t.Advance(2);
        if (state == "let go")
        {
            t.Advance(2);
            t.Hold();
            t.Drag(0, 40);
            t.Release(2);
        }
        Assert.True(degrees is { } d ? t.Turn(d) : t.FaceFront());
        Assert.Equal((yaw, pitch), (t.Yaw, t.Pitch));
        Assert.Equal(TurnPhase.Resting, t.Phase);
        Assert.Null(t.WakeAt);
        Assert.False(t.Advance(1000));
    }

    [Fact]
    public void A_key_while_the_pointer_holds_it_turns_it_and_the_drag_s_rules_still_hold()
    {
        var t = new Turntable();
        t.Reset(0);
        t.Hold();
        Assert.True(t.Turn(15));
        Assert.Equal(TurnPhase.Held, t.Phase);
        t.Release(1);
        Assert.Equal(4, t.WakeAt); // it turns on until it faces the user, as after any drag
    }
}
