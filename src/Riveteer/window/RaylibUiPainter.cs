/*
 * Draws a frame's UI with raylib on each call of Paint. Paint first stores the viewport's origin
 * and scale in fields, which the shape and text helpers read to turn reference units into window
 * pixels, so they depend on Paint having set them. It then walks the sorted canvases, and
 * PaintElement hands each enabled component to the method for its kind. Label and option text goes
 * through TextOf or OptionsOf, which refresh the cached bytes, and on to DrawUtf8. The caches live
 * across frames and are emptied when a different scene is painted.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Riveteer.Engine;

namespace Riveteer.Window;

/// <summary>
/// Paints the scene's UI canvases over the 3D picture, in window pixels through the letterbox
/// transform: canvases by sort order, elements in hierarchy order, an open drop-down list and the
/// focus ring last. Text is drawn from UTF-8 buffers kept per label and re-encoded only when its
/// text changes, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class RaylibUiPainter : IOverlayPainter
{
    private const int CornerSegments = 8;
    /// <summary>
    /// The ring's gap and width are in reference units and grow with the window through _scale.
    /// </summary>
    private const float FocusRingGap = 6f;
    private const float FocusRingWidth = 4f;
    private const float HeldDarkening = 0.8f;
    private const float HeldOpacityGain = 2f;
    /// <summary>
    /// Held graphics with an alpha below this gain opacity instead of darkening; exactly 0.9 still
    /// darkens.
    /// </summary>
    private const float TranslucentBelow = 0.9f;
    private const float DisabledAlpha = 0.45f;
    /// <summary>
    /// A fraction of the font's pixel size, so 50-pixel text drops its shadow 3 pixels.
    /// </summary>
    private const float ShadowOffset = 0.06f;
    private const float ShadowAlpha = 0.35f;
    private const float DropdownPadding = 16f;

    private static readonly Rgba FocusColor = new(1f, 0.85f, 0.15f, 1f);

    private readonly RaylibFontSet _fonts;
    private readonly List<UiCanvas> _canvases = new();
    /// <summary>
    /// Keyed by object identity, so two labels with equal content still keep separate buffers.
    /// </summary>
    private readonly Dictionary<UiLabel, EncodedText> _labelText = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<UiDropdown, EncodedOptions> _dropdownText = new(ReferenceEqualityComparer.Instance);
    private Scene? _lastScene;
    private float _originX;
    private float _originY;
    private float _scale = 1f;

    public RaylibUiPainter(RaylibFontSet fonts) => _fonts = fonts;

    /// <summary>Loads the font (a window must be open) and registers the painter and the text measure with the run, which unloads the font at its end.</summary>
    public static RaylibUiPainter Register(Runtime runtime)
    {
        // One font set serves both services, so layout measures text with the same fonts that the
        // painter draws with.
        var fonts = new RaylibFontSet();
        var painter = new RaylibUiPainter(fonts);
        runtime.SetService<ITextMeasurer>(fonts);
        runtime.SetService<IOverlayPainter>(painter);
        return painter;
    }

    public void Paint(Scene scene, ScreenInfo screen)
    {
        // The caches hold strong references to labels and drop-downs; emptying them here lets go
        // of the previous scene's objects.
        if (!ReferenceEquals(scene, _lastScene))
        {
            _labelText.Clear();
            _dropdownText.Clear();
            _lastScene = scene;
        }
        _originX = screen.ViewportX;
        _originY = screen.ViewportY;
        _scale = screen.Scale;
        _canvases.Clear();
        scene.FindComponents(_canvases);
        SortCanvases();
        // Everything up to EndScissorMode is clipped to the letterbox viewport, so a shape that
        // reaches past the picture does not spill into the bars.
        Raylib.BeginScissorMode((int)screen.ViewportX, (int)screen.ViewportY, (int)MathF.Ceiling(screen.ViewportWidth), (int)MathF.Ceiling(screen.ViewportHeight));
        for (int c = 0; c < _canvases.Count; c++)
        {
            UiCanvas canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            // Layout must run before the elements are walked, because all painting below works
            // from the boxes and text lines it reads from them.
            canvas.UpdateLayout();
            IReadOnlyList<UiRect> elements = canvas.Elements;
            // With no selection shown, this is null, which turns off both the selected colour and
            // the focus ring for the canvas.
            UiSelectable? selected = canvas.ShowsSelection ? canvas.Focused : null;
            for (int i = 0; i < elements.Count; i++) PaintElement(elements[i], selected);
            UiDropdown? open = canvas.OpenDropdown;
            // The ring comes after all elements so none of this canvas covers it, and before the
            // open list so the list hides the part it overlaps. A canvas later in the order still
            // paints over both.
            if (selected?.Rect is { } focused) PaintFocusRing(focused.Box);
            if (open != null) PaintOpenList(open);
        }
        PaintNote(scene.Runtime.TryGetService<ScreenNote>());
        Raylib.EndScissorMode();
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, so equal sort orders keep scene order, and allocation-free.
        for (int i = 1; i < _canvases.Count; i++)
        {
            UiCanvas item = _canvases[i];
            int j = i - 1;
            // The strict comparison is what keeps the sort stable: with >= equal canvases would
            // swap. Orders 2, 0, 2, 1 become 0, 1, 2, 2, with the two 2s in their first order.
            while (j >= 0 && _canvases[j].sortOrder > item.sortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private void PaintElement(UiRect rect, UiSelectable? selected)
    {
        SceneObject obj = rect.Object;
        UiSelectable? control = obj.GetComponent<UiSelectable>();
        // The null check matters: without it, an element with no control would count as selected
        // whenever nothing is selected.
        bool isSelected = control != null && control == selected;
        // Components paint in their order on the object, so a later one covers an earlier one.
        // Kinds with no case here draw nothing.
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            Component component = obj.GetComponentAt(i);
            if (!component.Enabled) continue;
            switch (component)
            {
                case UiPanel panel:
                    PaintPanel(rect.Box, panel, control);
                    break;
                case UiImage image:
                    PaintImage(rect.Box, image, control, isSelected);
                    break;
                case UiLabel label:
                    PaintLabel(label, control);
                    break;
                case UiSlider slider:
                    PaintSlider(rect.Box, slider);
                    break;
                case UiDropdown dropdown:
                    PaintDropdown(rect.Box, dropdown);
                    break;
            }
        }
    }

    // ---- Shapes ----

    private void PaintPanel(UiBox box, UiPanel panel, UiSelectable? control)
    {
        Rectangle r = ToWindow(box);
        Color fill = Tint(panel.color, control);
        FillRounded(r, panel.cornerRadius * _scale, fill);
        if (panel.outlineWidth > 0f)
        {
            Color line = Tint(panel.outlineColor, control);
            float w = panel.outlineWidth * _scale;
            // The outline's rectangle is pulled in by half the line width, and the corner radius
            // drops by the same amount but not below zero.
            Raylib.DrawRectangleRoundedLinesEx(Inset(r, w * 0.5f), Roundness(r, MathF.Max(0f, panel.cornerRadius * _scale - w * 0.5f)), CornerSegments, w, line);
        }
    }

    private void PaintImage(UiBox box, UiImage image, UiSelectable? control, bool selected)
    {
        Rectangle r = ToWindow(box);
        // A selectedColor with zero alpha means the control has no colour of its own for
        // selection, so the image keeps its normal one. The control cannot be null here, since
        // PaintElement sets selected only when there is one.
        Rgba fill = selected && control!.selectedColor.a > 0f ? control.selectedColor : image.color;
        Color color = Tint(fill, control);
        switch (image.shape)
        {
            case UiShape.Rectangle:
                Raylib.DrawRectangleRec(r, color);
                break;
            case UiShape.Rounded:
                FillRounded(r, image.cornerRadius * _scale, color);
                break;
            case UiShape.Circle:
                // The shorter side sets the diameter, so in a box that is not square the circle
                // stays round and centred.
                Raylib.DrawCircleV(Center(r), MathF.Min(r.Width, r.Height) * 0.5f, color);
                break;
            case UiShape.Icon:
                RaylibIconPainter.Paint(image.icon, r, color);
                break;
        }
    }

    private void PaintSlider(UiBox box, UiSlider slider)
    {
        Rectangle r = ToWindow(box);
        // HandleRadius works on the reference box, so its result still needs scaling, unlike sizes
        // taken from r.
        float radius = UiSlider.HandleRadius(box) * _scale;
        float trackHeight = MathF.Max(4f, r.Height * 0.32f);
        // The track stops one handle radius short of each end, so the handle stays within the
        // box's width at both extremes. In a 200-pixel box with radius 20 the track is 160 long,
        // and a value of 0.25 puts the handle's centre 60 pixels from the left.
        var track = new Rectangle(r.X + radius, r.Y + (r.Height - trackHeight) * 0.5f, MathF.Max(0f, r.Width - 2f * radius), trackHeight);
        float fade = slider.interactable ? 1f : DisabledAlpha;
        FillRounded(track, trackHeight * 0.5f, ToColor(slider.trackColor, fade));
        float t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        var fill = new Rectangle(track.X, track.Y, track.Width * t, track.Height);
        // A fill of half a pixel or less is skipped, so a slider at its minimum shows only the
        // track.
        if (fill.Width > 0.5f) FillRounded(fill, trackHeight * 0.5f, ToColor(slider.fillColor, fade));
        var handle = new Vector2(track.X + track.Width * t, r.Y + r.Height * 0.5f);
        Raylib.DrawCircleV(handle + new Vector2(0f, radius * 0.12f), radius, new Color(0, 0, 0, (int)(70 * fade)));
        Raylib.DrawCircleV(handle, radius, ToColor(slider.handleColor, fade));
        Raylib.DrawCircleV(handle, radius * 0.45f, ToColor(slider.fillColor, fade));
    }

    private void PaintDropdown(UiBox box, UiDropdown dropdown)
    {
        Rectangle r = ToWindow(box);
        float fade = dropdown.interactable ? 1f : DisabledAlpha;
        FillRounded(r, r.Height * 0.25f, ToColor(dropdown.color, fade));
        EncodedOptions texts = OptionsOf(dropdown);
        if (dropdown.options.Length > 0)
        {
            // A value outside the options shows the nearest one: with three options, 7 shows the
            // last and -1 the first. The length check above is needed because Clamp throws when
            // its maximum is below its minimum.
            int index = Math.Clamp(dropdown.value, 0, dropdown.options.Length - 1);
            PaintOption(texts, dropdown, index, box, ToColor(dropdown.textColor, fade));
        }
        // The arrow shows it opens.
        float size = r.Height * 0.5f;
        // r is already in window pixels, so only the padding needs scaling before the arrow's
        // square is placed against the right edge.
        var arrowBox = new Rectangle(r.X + r.Width - DropdownPadding * _scale - size, r.Y + (r.Height - size) * 0.5f, size, size);
        RaylibIconPainter.Paint(dropdown.IsOpen ? UiIcon.ArrowUp : UiIcon.ArrowDown, arrowBox, ToColor(dropdown.textColor, fade));
    }

    private void PaintOpenList(UiDropdown dropdown)
    {
        EncodedOptions texts = OptionsOf(dropdown);
        UiBox first = dropdown.ItemBox(0);
        // One backing is drawn for all rows, taking them to be stacked downwards from item 0 at
        // equal height. Five rows of 40 units give a backing 200 units high.
        UiBox whole = new(first.X, first.Y, first.Width, first.Height * dropdown.options.Length);
        Rectangle all = ToWindow(whole);
        FillRounded(new Rectangle(all.X + 4f * _scale, all.Y + 6f * _scale, all.Width, all.Height), first.Height * 0.25f * _scale, new Color(0, 0, 0, 60));
        FillRounded(all, first.Height * 0.25f * _scale, ToColor(dropdown.color, 1f));
        for (int i = 0; i < dropdown.options.Length; i++)
        {
            UiBox item = dropdown.ItemBox(i);
            // The highlight is inset by 3 units on each side, which leaves a rim of the list's
            // colour around it, and it is drawn before the text so the option stays readable.
            if (i == dropdown.HighlightedIndex) FillRounded(Inset(ToWindow(item), 3f * _scale), item.Height * 0.2f * _scale, ToColor(dropdown.highlightColor, 1f));
            PaintOption(texts, dropdown, i, item, ToColor(dropdown.textColor, 1f));
        }
    }

    private void PaintOption(EncodedOptions texts, UiDropdown dropdown, int index, UiBox box, Color color)
    {
        // Position and size stay in reference units here because DrawUtf8 does the scaling. The
        // index must be within the options last given to OptionsOf.
        float size = dropdown.fontSize;
        float x = box.X + DropdownPadding;
        float y = box.CenterY - size * 0.5f;
        DrawUtf8(texts.Bytes[index], 0, x, y, size, color, shadow: false);
    }

    private void PaintFocusRing(UiBox box)
    {
        // The gap is added on both sides, so a box of 100 by 40 units gets a ring of 112 by 52.
        var ring = new UiBox(box.X - FocusRingGap, box.Y - FocusRingGap, box.Width + 2f * FocusRingGap, box.Height + 2f * FocusRingGap);
        Rectangle r = ToWindow(ring);
        float w = FocusRingWidth * _scale;
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, MathF.Min(r.Width, r.Height) * 0.3f), CornerSegments, w, ToColor(FocusColor, 1f));
    }

    // ---- The note over everything ----

    private const float NoteFontSize = 24f;
    private const float NotePadding = 14f;
    private const float NoteBottomMargin = 24f;
    /// <summary>
    /// Holds the note as zero-terminated UTF-8, so at most 1023 bytes of text fit.
    /// </summary>
    private readonly byte[] _noteBytes = new byte[1024];
    private int _noteVersion = -1;
    private float _noteWidth;

    private void PaintNote(ScreenNote? note)
    {
        if (note == null || !note.IsShowing) return;
        // Encoding and measuring happen only when the version changes; other frames reuse the
        // bytes and the width.
        if (note.Version != _noteVersion)
        {
            _noteVersion = note.Version;
            string text = note.Text;
            int length = Encoding.UTF8.GetByteCount(text);
            // A text that would leave no room for the terminator is cut to an ellipsis and its
            // last 200 characters. Each UTF-16 unit takes at most 3 bytes, so the result needs at
            // most 603 and the GetBytes call below cannot overflow the buffer.
            if (length >= _noteBytes.Length) text = "\u2026" + text[^Math.Min(text.Length, 200)..];
            int written = Encoding.UTF8.GetBytes(text, _noteBytes);
            // The buffer is reused, so the terminator is what hides the tail of a longer earlier
            // note.
            _noteBytes[Math.Min(written, _noteBytes.Length - 1)] = 0;
            _noteWidth = _fonts.MeasureWidth(text, NoteFontSize);
        }
        // The box grows with its text but stays at least 20 units from each side of the reference
        // width.
        float width = MathF.Min(ScreenInfo.ReferenceWidth - 40f, _noteWidth + 2f * NotePadding);
        float height = NoteFontSize + 2f * NotePadding;
        var box = new UiBox((ScreenInfo.ReferenceWidth - width) * 0.5f, ScreenInfo.ReferenceHeight - NoteBottomMargin - height, width, height);
        // Fades out over its last half second.
        float alpha = MathF.Min(1f, note.RemainingSeconds * 2f);
        // The fade multiplies each colour's own alpha: with 0.25 seconds left it is 0.5, so the
        // panel's 0.88 becomes 0.44.
        FillRounded(ToWindow(box), height * 0.3f * _scale, ToColor(new Rgba(0.07f, 0.08f, 0.13f, 0.88f), alpha));
        DrawUtf8(_noteBytes, 0, box.X + NotePadding, box.Y + NotePadding, NoteFontSize, ToColor(new Rgba(1f, 0.97f, 0.91f, 1f), alpha), shadow: false);
    }

    // ---- Text ----

    private void PaintLabel(UiLabel label, UiSelectable? control)
    {
        if (label.text.Length == 0) return;
        EncodedText encoded = TextOf(label);
        Color color = Tint(label.color, control);
        float size = label.EffectiveFontSize;
        float lineHeight = _fonts.LineHeight(size);
        IReadOnlyList<UiTextLine> lines = label.Lines;
        // Each layout line pairs with the byte offset at the same index; the second bound keeps
        // the loop within the offsets.
        for (int i = 0; i < lines.Count && i < encoded.LineOffsets.Length; i++)
        {
            UiTextLine line = lines[i];
            // Centre the glyphs' em box inside the line.
            float y = line.Y + (lineHeight - size) * 0.5f;
            DrawUtf8(encoded.Bytes, encoded.LineOffsets[i], line.X, y, size, color, label.shadow);
        }
    }

    /// <summary>
    /// Takes reference units and converts them to window pixels. The bytes from offset on must hold
    /// a zero, since raylib reads up to the terminator and gets no length.
    /// </summary>
    private void DrawUtf8(byte[] bytes, int offset, float referenceX, float referenceY, float referenceSize, Color color, bool shadow)
    {
        float pixelSize = referenceSize * _scale;
        // Text under one pixel high is skipped before a font is asked for.
        if (pixelSize < 1f) return;
        Font font = _fonts.FontFor(pixelSize);
        var position = new Vector2(_originX + referenceX * _scale, _originY + referenceY * _scale);
        // The array stays pinned for both native calls, so the garbage collector cannot move it
        // while raylib reads the pointer.
        fixed (byte* start = bytes)
        {
            sbyte* text = (sbyte*)(start + offset);
            if (shadow)
            {
                // The shadow follows the text's alpha, so it fades with it: 255 gives 89 and a
                // disabled label's 115 gives 40. It is drawn first so the text covers it.
                var shade = new Color(0, 0, 0, (int)(color.A * ShadowAlpha));
                Raylib.DrawTextEx(font, text, position + new Vector2(0f, pixelSize * ShadowOffset), pixelSize, 0f, shade);
            }
            Raylib.DrawTextEx(font, text, position, pixelSize, 0f, color);
        }
    }

    private EncodedText TextOf(UiLabel label)
    {
        if (!_labelText.TryGetValue(label, out EncodedText? encoded))
        {
            encoded = new EncodedText();
            _labelText[label] = encoded;
        }
        // The line count is compared as well as the version, because LineOffsets needs one entry
        // for each line of the current layout.
        if (encoded.Version != label.TextVersion || encoded.LineOffsets.Length != label.Lines.Count) encoded.Encode(label);
        return encoded;
    }

    private EncodedOptions OptionsOf(UiDropdown dropdown)
    {
        if (!_dropdownText.TryGetValue(dropdown, out EncodedOptions? encoded))
        {
            encoded = new EncodedOptions();
            _dropdownText[dropdown] = encoded;
        }
        encoded.Refresh(dropdown.options);
        return encoded;
    }

    /// <summary>A label's text as UTF-8, each line ending in a zero byte for the native call.</summary>
    private sealed class EncodedText
    {
        public int Version = -1;
        /// <summary>
        /// Only ever grows, so it may hold old bytes after the last terminator; read it through
        /// LineOffsets.
        /// </summary>
        public byte[] Bytes = [0];
        public int[] LineOffsets = [];

        public void Encode(UiLabel label)
        {
            string text = label.text;
            IReadOnlyList<UiTextLine> lines = label.Lines;
            // Sized for the worst case plus one terminator a line, which holds as long as lines do
            // not overlap in the text. Ten characters on two lines reserve 33 + 2 + 1 = 36 bytes.
            int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + lines.Count + 1;
            if (Bytes.Length < needed) Bytes = new byte[needed];
            if (LineOffsets.Length != lines.Count) LineOffsets = new int[lines.Count];
            int offset = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                UiTextLine line = lines[i];
                LineOffsets[i] = offset;
                // Lines are packed one after another: "ab" and "c" are stored as a, b, 0, c, 0
                // with offsets 0 and 3.
                offset += Encoding.UTF8.GetBytes(text.AsSpan(line.Start, line.Length), Bytes.AsSpan(offset));
                Bytes[offset++] = 0;
            }
            Version = label.TextVersion;
        }
    }

    /// <summary>A drop-down's options as zero-terminated UTF-8, redone when an option string changes.</summary>
    private sealed class EncodedOptions
    {
        private string[] _source = [];
        public byte[][] Bytes = [];

        public void Refresh(string[] options)
        {
            bool same = options.Length == _source.Length;
            // Strings are immutable, so the same reference means the same text and no characters
            // need comparing. An equal string in a new object only costs one more encoding.
            for (int i = 0; same && i < options.Length; i++) same = ReferenceEquals(options[i], _source[i]);
            if (same) return;
            // The copy is needed to notice an element replaced inside the same array; keeping the
            // caller's array would compare it with itself.
            _source = (string[])options.Clone();
            Bytes = new byte[options.Length][];
            for (int i = 0; i < options.Length; i++)
            {
                string option = options[i] ?? "";
                // The extra byte stays zero from allocation and serves as the terminator. A null
                // option becomes an empty string, so every index has a drawable entry.
                byte[] bytes = new byte[Encoding.UTF8.GetByteCount(option) + 1];
                Encoding.UTF8.GetBytes(option, bytes);
                Bytes[i] = bytes;
            }
        }
    }

    // ---- Helpers ----

    private Rectangle ToWindow(UiBox box) =>
        new(_originX + box.X * _scale, _originY + box.Y * _scale, box.Width * _scale, box.Height * _scale);

    private static Vector2 Center(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    /// <summary>
    /// The size stops at zero when the inset eats the whole rectangle, so it never turns negative.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2f * by), MathF.Max(0f, r.Height - 2f * by));

    /// <summary>
    /// Turns a corner radius into raylib's 0 to 1 roundness, where 1 means half the shorter side. A
    /// radius of 10 on 100 by 40 gives 20 / 40 = 0.5; larger radii stop at 1, and an empty
    /// rectangle gives 0 instead of dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static void FillRounded(Rectangle r, float radius, Color color)
    {
        if (radius <= 0.5f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, Roundness(r, radius), CornerSegments, color);
    }

    /// <summary>A control's graphics darken while held and fade while not interactable.</summary>
    private static Color Tint(Rgba color, UiSelectable? control)
    {
        // An element without a control keeps its colour as it is.
        if (control == null) return ToColor(color, 1f);
        float fade = control.interactable ? 1f : DisabledAlpha;
        if (control is not UiButton { IsHeld: true }) return ToColor(color, fade);
        // Held: solid graphics darken; translucent touch controls turn more solid instead, which shows over any backdrop.
        if (color.a < TranslucentBelow) return ToColor(new Rgba(color.r, color.g, color.b, MathF.Min(1f, color.a * HeldOpacityGain)), fade);
        return ToColor(new Rgba(color.r * HeldDarkening, color.g * HeldDarkening, color.b * HeldDarkening, color.a), fade);
    }

    /// <summary>
    /// Clamping keeps the byte casts in range, and adding 0.5 rounds to nearest, so 0.5 becomes
    /// 128. The factor scales only alpha.
    /// </summary>
    internal static Color ToColor(Rgba c, float alphaFactor) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a * alphaFactor, 0f, 1f) * 255f + 0.5f));
}
