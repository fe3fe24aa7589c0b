/*
 * Drives the input system through a scripted test host and checks what game code would read in
 * each frame. Scripted events wait until the next Step, which applies them and runs the frame; the
 * state then stays readable until the following Step. Presses and releases are therefore edges
 * lasting one frame, while held state carries over. Some tests read through a component's Update,
 * others read the input system between steps, and one uses a detached system that has no host and
 * is advanced by hand.
 */
using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Input;

public class InputTests
{
    /// <summary>Records what game code sees in Update, frame by frame.</summary>
    private sealed class PointerProbe : Component
    {
        /// <summary>
        /// One entry per Update, so the index in the list is the number of frames since the list
        /// was last cleared.
        /// </summary>
        public List<(bool Held, bool Pressed, bool Released, Vector2 Position)> Frames { get; } = [];

        protected internal override void Update() =>
            Frames.Add((Engine.Input.PointerHeld, Engine.Input.PointerPressed, Engine.Input.PointerReleased, Engine.Input.PointerPosition));
    }

    /// <summary>
    /// Creates the scene the probe needs and steps once so that it is already updating, then drops
    /// what it recorded. The first entry a test sees thus belongs to its own first Step.
    /// </summary>
    private static PointerProbe Probe(TestHost host)
    {
        host.CreateScene();
        var probe = new SceneObject("Probe").AddComponent<PointerProbe>();
        host.Step();
        probe.Frames.Clear();
        return probe;
    }

    [Fact]
    public void Pointer_press_and_release_are_edges_of_one_frame()
    {
        using var host = new TestHost();
        var probe = Probe(host);
        // Two steps follow the press with no new event, which separates the one-frame edge from
        // the held state. The same is done after the release.
        host.PointerDown(100, 50);
        host.Step();
        host.Step();
        host.PointerMove(120, 60);
        host.Step();
        host.PointerUp(130, 70);
        host.Step();
        host.Step();

        // The move changes only the position, and the release frame already reports the pointer as
        // not held, at the position given with the release.
        Assert.Equal(
            [
                (true, true, false, new Vector2(100, 50)),
                (true, false, false, new Vector2(100, 50)),
                (true, false, false, new Vector2(120, 60)),
                (false, false, true, new Vector2(130, 70)),
                (false, false, false, new Vector2(130, 70)),
            ],
            probe.Frames);
    }

    [Fact]
    public void Between_frames_reads_see_the_frame_just_stepped()
    {
        using var host = new TestHost();
        // Scripting the press changes nothing by itself; the state turns over in Step, so the read
        // before it still gives false.
        host.PointerDown(1, 1);
        Assert.False(host.Input.PointerHeld);
        host.Step();
        Assert.True(host.Input.PointerPressed);
        host.Step();
        Assert.False(host.Input.PointerPressed);
        Assert.True(host.Input.PointerHeld);
    }

    [Fact]
    public void Touch_drives_the_pointer_and_reports_phases()
    {
        using var host = new TestHost();
        var input = host.Input;
        var phases = new List<TouchPhase>();
        // Reads the phase after each step, because the touch shows only the phase of the current
        // frame.
        void Record() => phases.Add(input.GetTouch(0).Phase);

        host.TouchDown(new Vector2(10, 20));
        host.Step();
        Record();
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Assert.Equal(new Vector2(10, 20), input.MousePosition);
        // No event is scripted for this step, so the finger that is down is reported as
        // stationary.
        host.Step();
        Record();
        host.TouchMove(new Vector2(15, 25));
        host.Step();
        Record();
        // The delta is the movement since the previous frame: (15, 25) less (10, 20).
        Assert.Equal(new Vector2(5, 5), input.GetTouch(0).DeltaPosition);
        host.TouchUp(new Vector2(15, 25));
        host.Step();
        Record();
        Assert.True(input.PointerReleased);
        // The ended touch is still listed in its release frame, where its phase was read, and
        // leaves the list one frame later.
        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.PointerHeld);

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
    }

    [Fact]
    public void Cancelled_touch_releases_the_pointer()
    {
        using var host = new TestHost();
        host.TouchDown(new Vector2(5, 5));
        host.Step();
        // A cancelled touch has its own phase, yet the pointer must see an ordinary release, or
        // game code would stay in a drag.
        host.TouchCancel();
        host.Step();
        Assert.Equal(TouchPhase.Canceled, host.Input.GetTouch(0).Phase);
        Assert.True(host.Input.PointerReleased);
    }

    [Fact]
    public void Second_finger_does_not_move_the_pointer()
    {
        using var host = new TestHost();
        // The first finger down owns the pointer. The second goes down and moves in the same
        // frame, so it is counted as a touch but gives neither a press edge nor a new position.
        host.TouchDown(new Vector2(5, 5), fingerId: 0);
        host.Step();
        host.TouchDown(new Vector2(50, 50), fingerId: 1);
        host.TouchMove(new Vector2(60, 60), fingerId: 1);
        host.Step();
        Assert.Equal(2, host.Input.TouchCount);
        Assert.Equal(new Vector2(5, 5), host.Input.PointerPosition);
        Assert.False(host.Input.PointerPressed);
    }

    [Fact]
    public void Keys_down_held_and_up_per_frame()
    {
        using var host = new TestHost();
        var input = host.Input;
        host.KeyDown(Key.F1);
        host.Step();
        Assert.True(input.GetKeyDown(Key.F1));
        Assert.True(input.GetKey(Key.F1));
        Assert.True(input.AnyKeyDown);
        // A frame without events ends the down edge but keeps the key held, and AnyKey follows the
        // held state.
        host.Step();
        Assert.False(input.GetKeyDown(Key.F1));
        Assert.True(input.GetKey(Key.F1));
        Assert.True(input.AnyKey);
        host.KeyUp(Key.F1);
        host.Step();
        Assert.True(input.GetKeyUp(Key.F1));
        Assert.False(input.GetKey(Key.F1));
        host.Step();
        Assert.False(input.GetKeyUp(Key.F1));
        Assert.False(input.AnyKey);
        Assert.Equal("B", Key.B.ToString());
    }

    [Fact]
    public void Press_and_release_within_one_frame_shows_both_edges()
    {
        using var host = new TestHost();
        // Both events fall before one Step. Reading only the final state would lose the tap, so
        // both edges must be reported even though the key ends up not held.
        host.KeyDown(Key.Space);
        host.KeyUp(Key.Space);
        host.Step();
        Assert.True(host.Input.GetKeyDown(Key.Space));
        Assert.True(host.Input.GetKeyUp(Key.Space));
        Assert.False(host.Input.GetKey(Key.Space));
    }

    [Fact]
    public void Typed_text_and_scroll_last_one_frame()
    {
        using var host = new TestHost();
        host.TypeText("ab");
        host.ScriptedInput.Scroll(new Vector2(0, 2));
        host.Step();
        Assert.Equal("ab", host.Input.InputString);
        Assert.Equal(new Vector2(0, 2), host.Input.MouseScrollDelta);
        // Text and scroll belong to the frame they arrived in; an empty step must clear them, or
        // the same input would be handled twice.
        host.Step();
        Assert.Equal(string.Empty, host.Input.InputString);
        Assert.Equal(Vector2.Zero, host.Input.MouseScrollDelta);
    }

    [Fact]
    public void Secondary_mouse_buttons_are_not_the_pointer()
    {
        using var host = new TestHost();
        // Button 1 is tracked as a mouse button without driving the pointer, and asking for button
        // 7, which was not pressed, answers false.
        host.MouseDown(1, new Vector2(3, 3));
        host.Step();
        Assert.True(host.Input.GetMouseButtonDown(1));
        Assert.False(host.Input.PointerHeld);
        Assert.False(host.Input.GetMouseButton(7));
    }

    [Fact]
    public void Drag_helper_steps_down_moves_and_up()
    {
        using var host = new TestHost();
        var probe = Probe(host);
        // Four move frames plus one for the press and one for the release make six. Entry 0 is the
        // press, so entry 2 is the second move, at 100 * 2 / 4 = 50.
        host.Drag(new Vector2(0, 0), new Vector2(100, 0), frames: 4);
        Assert.Equal(6, probe.Frames.Count);
        Assert.True(probe.Frames[0].Pressed);
        Assert.Equal(new Vector2(50, 0), probe.Frames[2].Position);
        Assert.True(probe.Frames[^1].Released);
    }

    [Fact]
    public void Release_all_lets_go_of_everything()
    {
        using var host = new TestHost();
        host.KeyDown(Key.A);
        host.PointerDown(1, 1);
        host.Step();
        // No Step comes between this call and the reads, so the release must take effect at once.
        host.Input.ReleaseAll();
        Assert.False(host.Input.GetKey(Key.A));
        Assert.False(host.Input.PointerHeld);
    }

    [Fact]
    public void Pointer_ray_comes_from_the_ray_source()
    {
        using var host = new TestHost();
        // Without a ray source the call reports failure instead of making up a ray.
        Assert.False(host.Input.TryGetPointerRay(out _));
        host.Input.RaySource = new FixedRays();
        host.PointerDown(7, 8);
        host.Step();
        Assert.True(host.Input.TryGetPointerRay(out var ray));
        Assert.Equal(new Vector3(7, 8, 0), ray.Origin);
    }

    [Fact]
    public void Steady_frames_read_input_without_allocating()
    {
        using var host = new TestHost();
        host.PointerDown(1, 1);
        // Several steps get past the press frame, so the reads below are measured in a steady
        // state with the pointer held.
        host.Step(3);
        var input = host.Input;
        // The counter covers this thread alone, so work on other threads does not disturb the
        // comparison. The loop must stay free of allocations of its own, such as closures or
        // assertions.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _ = input.PointerHeld && input.PointerPressed && input.GetKeyDown(Key.A);
            _ = input.PointerPosition;
            _ = input.TouchCount;
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Losing_focus_lets_go_of_held_keys_and_the_pointer()
    {
        using var host = new TestHost();
        host.KeyDown(Key.LeftShift);
        host.PointerDown(4, 4);
        host.Step();
        // No key or pointer release is scripted. Losing focus has to produce the up edges itself,
        // since the real releases might go to another window.
        host.Backend.ScriptFocus(false);
        host.Step();
        Assert.False(host.Input.GetKey(Key.LeftShift));
        Assert.True(host.Input.GetKeyUp(Key.LeftShift));
        Assert.True(host.Input.PointerReleased);
    }

    [Fact]
    public void Polled_state_reports_become_edges_once()
    {
        using var host = new TestHost();
        var input = host.Input;
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // The held state reported in each of five frames. Reporting true twice gives one down
        // edge, in the second frame, and reporting false twice after that gives one up edge, in
        // the fourth.
        bool[] keyStates = [false, true, true, false, false];
        foreach (bool held in keyStates)
        {
            // The report is made inside the frame, in its early phase, as a polling device would
            // do. Each pass adds a new hook, and Once keeps the hooks of earlier passes from
            // reporting their old state again.
            host.Engine.Loop.Add(FramePhase.Early, FrameOrder.Default, new Once(() => input.ReportKey(Key.Q, held)));
            host.Step();
            seen.Add((input.GetKeyDown(Key.Q), input.GetKey(Key.Q), input.GetKeyUp(Key.Q)));
        }

        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Mouse_state_reports_move_then_press()
    {
        // A detached system has no frame loop: reports act at once, and AdvanceFrame starts the
        // next frame.
        var input = InputSystem.CreateDetached();
        input.ReportMouse(0, held: true, new Vector2(3, 4));
        // The single report becomes two events. The move comes first, so whoever handles the press
        // already finds the pointer at (3, 4).
        Assert.Equal([InputEventKind.MouseMove, InputEventKind.MouseButtonDown], input.FrameEvents.Select(e => e.Kind));
        Assert.True(input.PointerPressed);
        input.AdvanceFrame();
        // The same state in a new frame is no change, so it raises no event and no second press
        // edge, while the button stays held.
        input.ReportMouse(0, held: true, new Vector2(3, 4));
        Assert.Empty(input.FrameEvents);
        Assert.False(input.PointerPressed);
        Assert.True(input.PointerHeld);
    }

    [Fact]
    public void Frame_events_keep_the_order_of_one_frame()
    {
        using var host = new TestHost();
        host.KeyDown(Key.B);
        host.TypeText("b");
        host.KeyUp(Key.B);
        host.Step();
        // Text sits between the two key events, so the list must keep order of arrival and not
        // group events by kind.
        Assert.Equal([InputEventKind.KeyDown, InputEventKind.Text, InputEventKind.KeyUp], host.Input.FrameEvents.Select(e => e.Kind));
        host.Step();
        Assert.Empty(host.Input.FrameEvents);
    }

    /// <summary>
    /// A frame hook that runs its action in the first frame that calls it and does nothing after
    /// that.
    /// </summary>
    private sealed class Once(Action action) : IFrameHook
    {
        private bool _done;

        public void Run(FramePhase phase)
        {
            if (!_done)
            {
                // Set before the action runs, so an action that throws is not run a second time.
                _done = true;
                action();
            }
        }
    }

    private sealed class FixedRays : IScreenRaySource
    {
        /// <summary>
        /// Puts the screen point unchanged into the origin, which lets the test read from the ray
        /// which pointer position was passed in.
        /// </summary>
        public Ray ScreenPointToRay(Vector2 screenPoint) => new(new Vector3(screenPoint, 0f), Vector3.UnitZ);
    }
}
