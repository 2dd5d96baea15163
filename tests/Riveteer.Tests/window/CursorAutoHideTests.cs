using Riveteer.Engine;
using Riveteer.Window;

namespace Riveteer.Tests.Window;

public sealed class CursorAutoHideTests
{
    [Theory]
    [InlineData(1f, 5.0, InputDevice.Keyboard, true)]   // playing on the keys, mouse at rest
    [InlineData(1f, 5.0, InputDevice.Gamepad, true)]
    [InlineData(0f, 5.0, InputDevice.Keyboard, false)]  // paused: the pause and option panels want the pointer
    [InlineData(1f, 0.2, InputDevice.Keyboard, false)]  // the mouse just moved
    [InlineData(1f, 5.0, InputDevice.Pointer, false)]   // playing with the mouse or the on-screen controls
    public void Cursor_HidesOnlyInPlayWithTheMouseAtRest(float timeScale, double sinceMouseMoved, InputDevice device, bool hidden)
    {
        Assert.Equal(hidden, CursorAutoHide.ShouldHide(timeScale, sinceMouseMoved, device));
    }
}
