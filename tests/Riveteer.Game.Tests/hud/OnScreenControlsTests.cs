/*
 * Checks when the touch controls appear in a loaded level and how they change the band of the
 * screen left to the world. The tests drive LevelFixture's input with keys, pointer presses and
 * named controls, then read the controls' active flag or the camera's insets. The option is read
 * from the preference store, which is filled before loading and in one test changed while the
 * level runs.
 */
using Riveteer.Engine;
using Riveteer.Game.Tests.Menus;

namespace Riveteer.Game.Tests.Hud;

public sealed class OnScreenControlsTests
{
    private const string TouchControls = "GameUI/GamePanel/TouchControls";

    [Theory]
    // option, steps (k key, p press on the play area, m a click in the pause menu) → shown after each
    [InlineData(OnScreenControlsMode.Auto, "p", "1")]
    [InlineData(OnScreenControlsMode.Auto, "pk", "10")]      // hidden again once the keys are used
    [InlineData(OnScreenControlsMode.Auto, "kpkp", "0101")]
    [InlineData(OnScreenControlsMode.Auto, "m", "0")]        // a click in a menu is no use of the play area
    [InlineData(OnScreenControlsMode.Always, "kp", "11")]
    [InlineData(OnScreenControlsMode.Never, "pk", "00")]
    public void OnScreenControls_ShowAsTheOptionSays(OnScreenControlsMode mode, string steps, string expected)
    {
        var preferences = PreferenceStore.InMemory();
        preferences.SetInt(PreferenceKeys.OnScreenControls, (int)mode);
        using var level = new LevelFixture(preferences).Load("FirstLevel");
        // Gets one digit for each step, so the expected text is as long as the steps. For "kpkp"
        // under Auto, each key press hides the controls and each pointer press shows them, which
        // gives 0101.
        var seen = new System.Text.StringBuilder();
        foreach (char step in steps)
        {
            switch (step)
            {
                case 'k':
                    level.Input.SetDevice(InputDevice.Keyboard);
                    level.Press(InputState.Jump);
                    break;
                case 'p':
                    level.Input.SetDevice(InputDevice.Pointer);
                    // The press and the release each get a frame of their own, so the game sees
                    // the pointer held before it is let go.
                    level.Input.SetPointer(640f, 400f, held: true);
                    level.Frame();
                    level.Input.SetPointer(640f, 400f, held: false);
                    level.Frame();
                    break;
                // Any other letter acts as m. The device becomes the pointer here too, yet Auto
                // keeps the controls hidden, because the click lands on a menu button.
                default:
                    level.Press(InputState.Pause);
                    level.Input.SetDevice(InputDevice.Pointer);
                    level.Click("ResumeButton");
                    break;
            }
            seen.Append(level.Find(TouchControls).ActiveSelf ? '1' : '0');
        }
        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void NamedTouchControl_ShowsTheControls_SoAScriptedPressReachesThem()
    {
        using var level = new LevelFixture().Load("FirstLevel");
        Assert.False(level.Find(TouchControls).ActiveSelf);
        level.Input.QueueControl("RightButton", ControlAction.Press);
        level.RunFor(0.5f);
        Assert.True(level.Find(TouchControls).ActiveSelf);
        // The same press that reveals the controls also walks the hero to the right.
        Assert.True(level.Find("Hero").Transform.Position.x > 0.1f);
    }

    [Fact]
    public void SafeArea_KeepsTheWorldBetweenTheCountersAndTheTouchRow()
    {
        var preferences = PreferenceStore.InMemory();
        preferences.SetInt(PreferenceKeys.OnScreenControls, (int)OnScreenControlsMode.Always);
        using var level = new LevelFixture(preferences).Load("FirstLevel");
        level.Frame();
        HudSafeArea safeArea = level.Find("GameUI").GetComponent<HudSafeArea>()!;
        Camera camera = Camera.FindMain(level.Scene)!;
        Assert.Equal(safeArea.top, camera.InsetTop);
        Assert.Equal(safeArea.bottomWithTouchControls, camera.InsetBottom);

        // The picture's top and bottom edges as the camera sees them land on the band's edges.
        Vec3 ahead = camera.Transform.Position + camera.Transform.Forward * 10f;
        // Half the height seen 10 units ahead, from the vertical field of view in degrees: 60
        // would give 10 × tan 30°, about 5.77.
        float halfHeight = 10f * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        // Screen y runs upwards while the top inset is measured down from the top edge, hence the
        // subtraction.
        Assert.Equal(ScreenInfo.ReferenceHeight - safeArea.top, camera.WorldToScreen(ahead + camera.Transform.Up * halfHeight).y, 1);
        Assert.Equal(safeArea.bottomWithTouchControls, camera.WorldToScreen(ahead - camera.Transform.Up * halfHeight).y, 1);

        // Changed without a reload: one frame is enough for the bottom inset to follow the option.
        preferences.SetInt(PreferenceKeys.OnScreenControls, (int)OnScreenControlsMode.Never);
        level.Frame();
        Assert.Equal(0f, camera.InsetBottom);
        // The summary replaces the game panel, and the top inset kept for the counters goes with
        // it.
        level.Hud.ShowSummary(0, 0, 0);
        level.Frame();
        Assert.Equal(0f, camera.InsetTop);
    }
}
