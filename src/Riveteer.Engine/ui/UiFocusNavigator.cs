namespace Riveteer.Engine;

/// <summary>
/// Keyboard and gamepad use of a canvas: the "Horizontal" and "Vertical" axes move the focus to the
/// nearest control that way (or step a focused slider, or move through an open list), with key
/// repeat while held; "Submit" uses the focused control; "Pause" closes an open list.
/// </summary>
internal sealed class UiFocusNavigator
{
    /// <summary>Seconds of real time before a held direction repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;
    private const float AxisThreshold = 0.5f;
    /// <summary>Sideways distance counts this much more than distance along the move when choosing the next control.</summary>
    private const float SidewaysWeight = 2f;

    private int _heldX;
    private int _heldY;
    private float _nextRepeat;

    public void Update(UiCanvas canvas, InputState input, float realTime)
    {
        // The arrows may be the very keys a controls menu is binding.
        if (input.ListeningForBinding) return;
        int x = Direction(input.GetAxisRaw(InputState.Horizontal));
        int y = Direction(input.GetAxisRaw(InputState.Vertical));
        if (x != 0 && y != 0)
        {
            if (MathF.Abs(input.GetAxisRaw(InputState.Horizontal)) > MathF.Abs(input.GetAxisRaw(InputState.Vertical))) y = 0;
            else x = 0;
        }
        bool fire = false;
        if (x != _heldX || y != _heldY)
        {
            _heldX = x;
            _heldY = y;
            fire = x != 0 || y != 0;
            _nextRepeat = realTime + RepeatDelay;
        }
        else if ((x != 0 || y != 0) && realTime >= _nextRepeat)
        {
            fire = true;
            _nextRepeat = realTime + RepeatInterval;
        }
        if (fire) Move(canvas, x, y);

        if (input.GetButtonDown(InputState.Submit))
        {
            if (canvas.Focused == null) canvas.Focus(canvas.FirstNavigable());
            canvas.Focused?.Submit();
        }
        if (input.GetButtonDown(InputState.Pause)) canvas.OpenDropdown?.Close();
    }

    private static int Direction(float axis) => axis > AxisThreshold ? 1 : axis < -AxisThreshold ? -1 : 0;

    private static void Move(UiCanvas canvas, int x, int up)
    {
        UiSelectable? focused = canvas.Focused;
        if (focused == null)
        {
            canvas.Focus(canvas.FirstNavigable());
            return;
        }
        if (focused is UiDropdown { IsOpen: true } open)
        {
            if (up != 0) open.MoveHighlight(-up);
            return;
        }
        if (x != 0 && focused.Step(x)) return;
        UiSelectable? next = Nearest(canvas, focused, x, -up);
        if (next != null) canvas.Focus(next);
    }

    /// <summary>The closest navigable control whose centre lies in the direction (x right, down in screen terms).</summary>
    private static UiSelectable? Nearest(UiCanvas canvas, UiSelectable from, int x, int down)
    {
        UiBox origin = from.Rect!.Box;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        IReadOnlyList<UiSelectable> all = canvas.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            UiSelectable c = all[i];
            if (c == from || !c.navigable || !c.interactable || c.Rect == null) continue;
            float dx = c.Rect.Box.CenterX - origin.CenterX;
            float dy = c.Rect.Box.CenterY - origin.CenterY;
            float along = dx * x + dy * down;
            if (along <= 0.5f) continue;
            float sideways = x != 0 ? MathF.Abs(dy) : MathF.Abs(dx);
            float score = along + SidewaysWeight * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
