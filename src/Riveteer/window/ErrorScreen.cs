using Raylib_cs;

namespace Riveteer.Window;

/// <summary>
/// A scene that could not be loaded, shown in the window: its one-line message, wrapped, and what
/// the player can do next (back to the main menu, or quit). Enter, Space, Esc, a click or the
/// gamepad's A or Start go on.
/// </summary>
internal static class ErrorScreen
{
    private const int TitleSize = 36;
    private const int TextSize = 22;
    private const int Margin = 60;
    private const int FrameMilliseconds = 16;
    public static readonly Color Background = new(24, 26, 34, 255);

    /// <summary>Draws until the player goes on (true) or the window closes or the frame budget ends (false).</summary>
    public static bool Show(string message, string next, Func<bool> budgetSpent, RaylibScreenshotService screenshots)
    {
        List<string> lines = Wrap(message, Math.Max(200, Raylib.GetScreenWidth() - 2 * Margin));
        bool goingOn = false;
        while (true)
        {
            if (Raylib.WindowShouldClose()) return false;
            bool last = budgetSpent();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            int y = Margin;
            Raylib.DrawText("This scene could not be loaded", Margin, y, TitleSize, new Color(255, 196, 64, 255));
            y += TitleSize * 2;
            foreach (string line in lines)
            {
                Raylib.DrawText(line, Margin, y, TextSize, Color.RayWhite);
                y += TextSize + 8;
            }
            Raylib.DrawText(next, Margin, Math.Max(y + TextSize * 2, Raylib.GetScreenHeight() - Margin - TextSize), TextSize, new Color(160, 220, 255, 255));
            // The text is still in raylib's batch; a screenshot reads the frame buffer.
            Rlgl.DrawRenderBatchActive();
            screenshots.WritePending();
            Raylib.EndDrawing();
            if (last) return false;
            // It goes on once the key is let go: still held, the menu's first frame would take it
            // as a press of its first button and could start the refused level again.
            if (GoOnPressed()) goingOn = true;
            if (goingOn && !GoOnHeld()) return true;
            // The window does not wait for the screen's refresh; a still picture needs no more than this.
            Thread.Sleep(FrameMilliseconds);
        }
    }

    private static bool GoOnHeld() =>
        Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter) || Raylib.IsKeyDown(KeyboardKey.Space)
        || Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsMouseButtonDown(MouseButton.Left)
        || Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);

    private static bool GoOnPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space)
        || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Left)
        || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight);

    /// <summary>Breaks the message at spaces (or anywhere, for a long path) so each line fits the width.</summary>
    private static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in message.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(candidate, TextSize) <= width)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, TextSize) > width)
            {
                int fit = line.Length - 1;
                while (fit > 1 && Raylib.MeasureText(line[..fit], TextSize) > width) fit--;
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
