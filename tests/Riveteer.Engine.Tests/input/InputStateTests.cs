/*
 * Checks how InputState turns raw writes, which may arrive several at a time between frames, into
 * button edges, smoothed axes and pointer state for each frame. A test writes raw values, closes
 * the frame with EndPoll, giving a frame number that rises from 0 and a length in seconds, and
 * only then reads the result. Writes made before one EndPoll may be spread over several frames, so
 * many tests poll again without writing. The focus test drives a whole Runtime instead, where
 * RunFrame takes the place of the direct polling.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>
    /// Seconds per frame. At 3 units per second a smoothed axis moves 0.3 a frame, and the expected
    /// axis values below depend on that.
    /// </summary>
    private const float Frame = 0.1f;

    [Fact]
    public void Button_DownAndUpLastOneFrame_WhenHeldAcrossFrames()
    {
        var input = new InputState();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        bool[] raw = [true, true, false, false];
        for (int frame = 0; frame < raw.Length; frame++)
        {
            input.SetButtonRaw(InputState.Jump, raw[frame]);
            input.EndPoll(frame, Frame);
            seen.Add((input.GetButtonDown(InputState.Jump), input.GetButton(InputState.Jump), input.GetButtonUp(InputState.Jump)));
        }
        // One tuple a frame: pressed and held, held only, released, then nothing. Down and Up must
        // each be gone one frame after they show, even though the raw state is written again.
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Theory]
    // raw writes before the first frame → (down, held, up) in each following frame
    [InlineData(new[] { true, false }, "DH. ..U ...")]                  // a tap quicker than a frame: down now, up next frame
    [InlineData(new[] { true, false, true, false }, "DH. ..U DH. ..U ...")] // two taps in one frame: both reach the game
    [InlineData(new[] { true, true, false }, "DH. ..U ...")]            // repeats of the same state are no edge
    [InlineData(new[] { false }, "... ...")]                            // a release of a button never pressed is nothing
    public void Button_QueuesEveryEdge_OneEdgeAFrame(bool[] writes, string expected)
    {
        var input = new InputState();
        // All writes land before the first EndPoll, so keeping only the latest state would lose a
        // tap: true then false would look like no press at all.
        foreach (bool held in writes) input.SetButtonRaw(InputState.Jump, held);
        var seen = new List<string>();
        // The groups in the expected text set how many frames run. The closing "..." group shows
        // that no edge is left waiting in the queue.
        for (int frame = 0; frame < expected.Split(' ').Length; frame++)
        {
            input.EndPoll(frame, Frame);
            seen.Add($"{(input.GetButtonDown(InputState.Jump) ? 'D' : '.')}{(input.GetButton(InputState.Jump) ? 'H' : '.')}{(input.GetButtonUp(InputState.Jump) ? 'U' : '.')}");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Button_HeldThenLetGoAndPressedAgainInOneFrame_GivesUpThenDown()
    {
        var input = new InputState();
        input.SetButtonRaw(InputState.Jump, true);
        input.EndPoll(0, Frame);
        input.SetButtonRaw(InputState.Jump, false);
        input.SetButtonRaw(InputState.Jump, true);
        input.EndPoll(1, Frame);
        // The release takes this frame, and since a frame carries one edge, the new press has to
        // wait for the next.
        Assert.True(input.GetButtonUp(InputState.Jump));
        Assert.False(input.GetButtonDown(InputState.Jump));
        // Nothing is written before this poll, so the Down that follows can only come from the
        // queue.
        input.EndPoll(2, Frame);
        Assert.True(input.GetButtonDown(InputState.Jump));
        Assert.True(input.GetButton(InputState.Jump));
    }

    [Theory]
    // raw writes before one frame → the raw value in that frame and the next
    [InlineData(new[] { 1f, 0f }, 1f, 0f)]     // an arrow tapped between frames pushes for one frame
    [InlineData(new[] { -1f, 0f }, -1f, 0f)]
    [InlineData(new[] { 1f, -1f }, -1f, -1f)]  // a push that changes side keeps its last side
    [InlineData(new[] { 0.5f, 1f }, 1f, 1f)]
    public void Axis_PushFromRestAndBackBetweenFrames_LastsOneFrame(float[] writes, float first, float second)
    {
        var input = new InputState();
        foreach (float value in writes) input.SetAxisRaw(InputState.Vertical, value);
        // For 1 then 0 this frame still gives 1, and the return to rest shows one frame later. For
        // 1 then -1 there is no return to rest to hold back, so -1 shows at once.
        input.EndPoll(0, Frame);
        Assert.Equal(first, input.GetAxisRaw(InputState.Vertical));
        input.EndPoll(1, Frame);
        Assert.Equal(second, input.GetAxisRaw(InputState.Vertical));
    }

    [Fact]
    public void Pointer_TapBetweenFrames_PressesWhereItWentDownAndReleasesNextFrame()
    {
        var input = new InputState();
        input.SetPointer(100f, 50f, held: true);
        input.SetPointer(100f, 50f, held: false);
        // The pointer has moved on before the first poll. That frame must still report the place
        // of the press, (100, 50), and the later position comes with the release.
        input.SetPointer(300f, 60f, held: false);
        input.EndPoll(0, Frame);
        // Held is true here although the last raw write said otherwise, so a quick tap looks like
        // an ordinary press for one frame.
        Assert.Equal((true, false, true, 100f, 50f), (input.PointerPressed, input.PointerReleased, input.PointerHeld, input.PointerX, input.PointerY));
        input.EndPoll(1, Frame);
        Assert.Equal((false, true, false, 300f, 60f), (input.PointerPressed, input.PointerReleased, input.PointerHeld, input.PointerX, input.PointerY));
        input.EndPoll(2, Frame);
        // A third frame without writes must be quiet, with the jump to (300, 60) no longer counted
        // as movement.
        Assert.False(input.PointerPressed || input.PointerReleased || input.PointerMoved);
    }

    [Theory]
    // raw targets per frame (sensitivity and gravity 3 per second, 0.1 s frames) → smoothed value after the last
    [InlineData(new[] { 1f }, 0.3f)]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 1f)]
    [InlineData(new[] { 1f, 1f, 0f }, 0.3f)]
    [InlineData(new[] { 1f, 1f, -1f }, -0.3f)]   // reversing snaps through zero at once
    [InlineData(new[] { -1f, -1f, 1f }, 0.3f)]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f }, 0.5f)] // a half-tilted stick settles at its tilt
    public void Axis_MovesTowardsTarget_SnappingOnReversal(float[] raws, float expected)
    {
        var input = new InputState();
        for (int frame = 0; frame < raws.Length; frame++)
        {
            input.SetAxisRaw(InputState.Horizontal, raws[frame]);
            // For 1, 1, -1 the value goes 0.3, 0.6, then drops to 0 and steps on to -0.3 in the
            // same frame. For 1, 1, 0 gravity brings 0.6 back to 0.3. Four frames at 1 would add
            // up to 1.2 but stop at the target.
            input.EndPoll(frame, Frame);
        }
        // Compared to four decimals, because repeated steps of 0.3 are not exact in floating
        // point.
        Assert.Equal(expected, input.GetAxis(InputState.Horizontal), 4);
        Assert.Equal(raws[^1], input.GetAxisRaw(InputState.Horizontal));
    }

    [Fact]
    public void FocusLoss_ReleasesButtonsAxesAndPointer()
    {
        using var runtime = new Runtime();
        runtime.Input.SetButtonRaw(InputState.Jump, true);
        runtime.Input.SetAxisRaw(InputState.Horizontal, 1f);
        runtime.Input.SetPointer(10f, 10f, held: true);
        // This frame makes the press, the push and the held pointer take effect, so that the focus
        // loss has something to release.
        runtime.RunFrame(Frame);
        Assert.True(runtime.Input.GetButton(InputState.Jump));

        // No raw release is written, so everything let go in the next frame comes from this call.
        runtime.NotifyFocus(false);
        runtime.RunFrame(Frame);

        Assert.False(runtime.Input.GetButton(InputState.Jump));
        Assert.True(runtime.Input.GetButtonUp(InputState.Jump));
        Assert.Equal(0f, runtime.Input.GetAxis(InputState.Horizontal));
        Assert.False(runtime.Input.PointerHeld);
        Assert.True(runtime.Input.PointerReleased);
    }

    [Theory]
    [InlineData(InputState.Horizontal, InputState.Jump)]
    [InlineData(InputState.Vertical, InputState.Throw)]
    [InlineData(InputState.Horizontal, InputState.Pause)]
    public void NamedSlots_AreTheSame_WhenNamesComeFromDataInsteadOfConstants(string axis, string button)
    {
        // Names read from files are equal strings but other instances than the constants.
        string axisCopy = new string(axis.AsSpan());
        // Building from a span allocates a new string, so a lookup by reference alone would miss
        // it where one by content finds it.
        string buttonCopy = new string(button.AsSpan());
        var input = new InputState();
        input.SetAxisRaw(axisCopy, 1f);
        input.SetButtonRaw(buttonCopy, true);
        input.EndPoll(0, Frame);

        // Written under the copied name and read under the constant. Both must lead to the same
        // slot.
        Assert.Equal(1f, input.GetAxisRaw(axis));
        Assert.Equal(input.GetAxis(axis), input.GetAxis(axisCopy));
        Assert.True(input.GetButtonDown(button));
        Assert.True(input.GetButton(buttonCopy));
    }

    [Fact]
    public void UnknownNames_AreRejectedByName()
    {
        var input = new InputState();
        // Assert.Throws accepts exactly ArgumentException, not a derived type. The quoted name in
        // the message lets a misspelt name be traced.
        Assert.Contains("'Fire1'", Assert.Throws<ArgumentException>(() => input.GetButton("Fire1")).Message);
        Assert.Contains("'Sideways'", Assert.Throws<ArgumentException>(() => input.GetAxis("Sideways")).Message);
    }
}
