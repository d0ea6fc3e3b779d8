/*
 * Checks that key and mouse events pushed between frames become per-frame went-down, held and
 * went-up answers. Events are pushed first, then Tick runs the frame that makes them visible, and
 * the next Tick clears the went-down and went-up answers. Keys are read through the static Input
 * from a stage inside the frame, while the mouse tests read the world's input after Tick returns.
 */
using System.Numerics;

namespace Kiv.Engine.Tests;

public sealed class InputStateTests
{
    public enum Event { Down, Up }

    /// <summary>Key events pushed before each frame → (went down, held, went up) seen in that frame.</summary>
    public static TheoryData<string, Event[][], (bool Down, bool Held, bool Up)[]> KeyCases => new()
    {
        { "tap shorter than a frame", [[Event.Down, Event.Up], []], [(true, false, true), (false, false, false)] },
        { "hold over frames", [[Event.Down], [], [Event.Up], []], [(true, true, false), (false, true, false), (false, false, true), (false, false, false)] },
        { "repeated down while held", [[Event.Down], [Event.Down], [Event.Down, Event.Up]], [(true, true, false), (false, true, false), (false, false, true)] },
        { "up without down", [[Event.Up]], [(false, false, false)] },
        { "two taps in one frame", [[Event.Down, Event.Up, Event.Down, Event.Up]], [(true, false, true)] },
    };

    /// <summary>
    /// Held is the state after the frame's last event, while went down and went up record changes
    /// along the way. Down then up in one frame therefore gives (true, false, true), and a down for
    /// a key already held does not count as going down again.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Went_down_is_built_from_events_so_quick_taps_are_seen(string name, Event[][] events, (bool Down, bool Held, bool Up)[] expected)
    {
        var h = new Harness();
        var seen = new List<(bool, bool, bool)>();
        // Samples during the Pointer stage, so each tick adds one entry to compare with the
        // expected row.
        h.World.AddStage(FrameStage.Pointer, () => seen.Add((Input.WentDown(Key.Space), Input.IsHeld(Key.Space), Input.WentUp(Key.Space))));

        foreach (var frame in events)
        {
            foreach (var e in frame)
            {
                if (e == Event.Down) h.World.Input.PushKeyDown(Key.Space);
                else h.World.Input.PushKeyUp(Key.Space);
            }

            h.Tick();
        }

        // The case name is the failure message, which tells the rows apart.
        Assert.True(expected.SequenceEqual(seen.Select(s => (s.Item1, s.Item2, s.Item3))), name);
        // A key that got no events must not be affected by those for Space.
        Assert.False(h.World.Input.IsHeld(Key.A));
    }

    [Fact]
    public void A_mouse_click_shorter_than_a_frame_goes_down_and_up_in_one_frame()
    {
        var h = new Harness();
        var input = h.World.Input;

        input.PushMouse(new Vector2(5, 6), true);
        // The release carries a new position, and the frame reports this latest one.
        input.PushMouse(new Vector2(7, 8), false);
        h.Tick();
        Assert.True(input.MouseWentDown);
        Assert.True(input.MouseWentUp);
        Assert.False(input.MouseHeld);
        Assert.Equal(new Vector2(7, 8), input.MousePosition);

        // A frame without new events drops both answers, so a click is seen in one frame only.
        h.Tick();
        Assert.False(input.MouseWentDown);
        Assert.False(input.MouseWentUp);
    }

    [Fact]
    public void A_held_mouse_button_goes_down_once_and_up_when_released()
    {
        var h = new Harness();
        var input = h.World.Input;
        var seen = new List<string>();

        foreach (var down in new[] { true, true, true, false, false })
        {
            // The button state is pushed every frame, as a polling caller would do. Only a change
            // from the last state counts, so three pushes of true give one went-down.
            input.PushMouse(Vector2.Zero, down);
            h.Tick();
            seen.Add($"{input.MouseWentDown}/{input.MouseHeld}/{input.MouseWentUp}");
        }

        Assert.Equal(["True/True/False", "False/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }
}
