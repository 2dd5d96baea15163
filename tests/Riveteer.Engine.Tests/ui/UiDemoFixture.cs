/*
 * Builds a whole canvas tree in one constructor and hands out the controls that tests need through
 * read-only properties. Each piece takes the same path: Element makes a positioned object under a
 * parent, then Image, Label or AddComponent puts a component on it. Offsets run from the anchor
 * point with y up, so whatever hangs from a top edge has a negative y. Canvas must be assigned
 * before anything else, since the elements and TouchButton use it as parent. No frame runs here;
 * the caller steps the scene.
 */
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Ui;

/// <summary>
/// A small UI built in code: the level HUD's counters and touch controls around an options panel
/// with labels at several sizes, a slider, a drop-down and a button. Tests drive it; the window
/// draws it to judge the look.
/// </summary>
public sealed class UiDemoFixture
{
    public static readonly Rgba Ink = Rgba.FromBytes(34, 40, 64);
    public static readonly Rgba Sun = Rgba.FromBytes(255, 196, 48);
    public static readonly Rgba Cream = Rgba.FromBytes(255, 248, 232);

    public UiDemoFixture(Scene scene)
    {
        Canvas = new SceneObject("DemoCanvas");
        Canvas.AddComponent<UiCanvas>();

        // Counters along the top, big and friendly.
        SceneObject coins = Element("Coins", Canvas, 0f, 1f, 40f, -28f, 250f, 72f, pivotX: 0f, pivotY: 1f);
        // The left-edge pivot puts the icon flush with the row's left side. It is 64 wide, so the
        // text at 76 starts 12 units after it and ends at 246, inside the row's 250.
        Image(Element("CoinIcon", coins, 0f, 0.5f, 0f, 0f, 64f, 64f, pivotX: 0f), UiShape.Icon, Sun, UiIcon.Coin);
        CoinLabel = Label(Element("CoinText", coins, 0f, 0.5f, 76f, 0f, 170f, 72f, pivotX: 0f), "x 07", 56f, Rgba.White, UiTextAlignment.Left);

        SceneObject timer = Element("Timer", Canvas, 0.5f, 1f, 0f, -28f, 230f, 72f, pivotY: 1f);
        Image(Element("ClockIcon", timer, 0f, 0.5f, 0f, 0f, 56f, 56f, pivotX: 0f), UiShape.Icon, Rgba.White, UiIcon.Clock);
        TimerLabel = Label(Element("TimerText", timer, 0f, 0.5f, 70f, 0f, 160f, 72f, pivotX: 0f), "287", 56f, Rgba.White, UiTextAlignment.Left);

        SceneObject hats = Element("Hats", Canvas, 1f, 1f, -40f, -30f, 228f, 68f, pivotX: 1f, pivotY: 1f);
        Hats = new UiImage[3];
        // Icons 68 wide at a pitch of 80 leave gaps of 12. The third starts at 160 and ends at
        // 228, the exact width of the row, so a change to the count or pitch needs a new row
        // width.
        for (int i = 0; i < 3; i++)
        {
            SceneObject hat = Element("Hat" + (i + 1), hats, 0f, 0.5f, i * 80f, 0f, 68f, 68f, pivotX: 0f);
            // Only the first hat is opaque; the others keep the same colour at 0.3 alpha.
            Hats[i] = Image(hat, UiShape.Icon, new Rgba(Sun.r, Sun.g, Sun.b, i == 0 ? 1f : 0.3f), UiIcon.Hat);
        }
        // The hats end 98 units below the top edge (30 + 68), so an offset of -100 puts the score
        // just under them, with both right edges 40 units in.
        ScoreLabel = Label(Element("ScoreText", Canvas, 1f, 1f, -40f, -100f, 300f, 44f, pivotX: 1f, pivotY: 1f), "SCORE 12450", 32f, Cream, UiTextAlignment.Right);

        // The options panel in the middle.
        SceneObject panel = Element("OptionsPanel", Canvas, 0.5f, 0.5f, 0f, 30f, 520f, 440f);
        UiPanel background = panel.AddComponent<UiPanel>();
        // The colour is rebuilt from Ink's channels because the panel needs 0.9 alpha while Ink
        // itself also colours the button caption.
        background.color = new Rgba(Ink.r, Ink.g, Ink.b, 0.9f);
        background.cornerRadius = 28f;
        background.outlineWidth = 4f;
        background.outlineColor = new Rgba(1f, 1f, 1f, 0.18f);
        Label(Element("Title", panel, 0.5f, 1f, 0f, -28f, 500f, 60f, pivotY: 1f), "Options", 48f, Sun, UiTextAlignment.Center);

        Label(Element("MusicCaption", panel, 0f, 1f, 40f, -112f, 220f, 36f, pivotX: 0f, pivotY: 1f), "Music volume", 24f, Cream, UiTextAlignment.Left);
        // The panel is 520 wide, so a 440 slider at 40 leaves equal margins. Its caption spans 112
        // to 148 below the panel's top, and the slider follows at 152; the drop-down below repeats
        // this 4-unit gap.
        SceneObject sliderObject = Element("MusicSlider", panel, 0f, 1f, 40f, -152f, 440f, 44f, pivotX: 0f, pivotY: 1f);
        Slider = sliderObject.AddComponent<UiSlider>();
        Slider.minValue = -80f;
        Slider.maxValue = 0f;
        Slider.wholeNumbers = true;
        Slider.value = -20f;

        Label(Element("QualityCaption", panel, 0f, 1f, 40f, -216f, 220f, 36f, pivotX: 0f, pivotY: 1f), "Graphics quality", 24f, Cream, UiTextAlignment.Left);
        SceneObject dropdownObject = Element("QualityDropdown", panel, 0f, 1f, 40f, -256f, 300f, 52f, pivotX: 0f, pivotY: 1f);
        Dropdown = dropdownObject.AddComponent<UiDropdown>();
        Dropdown.options = ["Low", "Medium", "High"];
        // The value is a zero-based index into the options, so 1 selects "Medium".
        Dropdown.value = 1;

        SceneObject backObject = Element("BackButton", panel, 0.5f, 0f, 0f, 32f, 240f, 64f, pivotY: 0f);
        // A radius of half the 64-unit height turns the rounded box into a pill. The image and the
        // button component share one object, while the caption is a child of it.
        Image(backObject, UiShape.Rounded, Sun, UiIcon.None).cornerRadius = 32f;
        BackButton = backObject.AddComponent<UiButton>();
        Label(Element("BackText", backObject, 0.5f, 0.5f, 0f, 0f, 220f, 60f), "Back", 34f, Ink, UiTextAlignment.Center).shadow = false;

        // The default centre pivot makes 44 the height of the middle of the text box, which
        // therefore spans 29 to 59 above the bottom edge.
        Label(Element("Hint", Canvas, 0.5f, 0f, 0f, 44f, 520f, 30f), "Arrows or d-pad to move, Enter to choose", 20f, new Rgba(1f, 1f, 1f, 0.85f), UiTextAlignment.Center);

        // Touch controls: round translucent buttons in the corners, held rather than clicked.
        Left = TouchButton("LeftButton", 0f, 120f, UiIcon.ArrowLeft);
        Right = TouchButton("RightButton", 0f, 280f, UiIcon.ArrowRight);
        Squat = TouchButton("SquatButton", 1f, -280f, UiIcon.ArrowDown);
        Jump = TouchButton("JumpButton", 1f, -120f, UiIcon.ArrowUp);

        // The canvas joins the scene only once its tree is complete, so the scene receives the
        // elements together with their settings.
        scene.Add(Canvas);
    }

    /// <summary>
    /// Holds the root object rather than its UiCanvas component, which callers get through
    /// GetComponent.
    /// </summary>
    public SceneObject Canvas { get; }
    public UiLabel CoinLabel { get; }
    public UiLabel TimerLabel { get; }
    public UiLabel ScoreLabel { get; }
    public UiImage[] Hats { get; }
    public UiSlider Slider { get; }
    public UiDropdown Dropdown { get; }
    public UiButton BackButton { get; }
    public UiButton Left { get; }
    public UiButton Right { get; }
    public UiButton Squat { get; }
    public UiButton Jump { get; }

    /// <summary>
    /// Anchors a 132-unit square to the bottom edge, at the left corner for anchorX 0 and the right
    /// one for 1. The centre pivot makes offsetX the position of the middle: 120 and 280 give spans
    /// of 54 to 186 and 214 to 346, with 28 units between them. The right corner mirrors this with
    /// negative offsets.
    /// </summary>
    private UiButton TouchButton(string name, float anchorX, float offsetX, UiIcon icon)
    {
        SceneObject button = Element(name, Canvas, anchorX, 0f, offsetX, 120f, 132f, 132f);
        Image(button, UiShape.Circle, new Rgba(1f, 1f, 1f, 0.32f), UiIcon.None);
        Image(Element(name + "Icon", button, 0.5f, 0.5f, 0f, 0f, 64f, 64f), UiShape.Icon, new Rgba(1f, 1f, 1f, 0.9f), icon);
        UiButton control = button.AddComponent<UiButton>();
        // Keeps arrow keys from giving this control the focus, so keyboard movement stays among
        // the menu controls.
        control.navigable = false;
        return control;
    }

    /// <summary>An element anchored at one point of its parent with a pivot (defaults: centred).</summary>
    public static SceneObject Element(string name, SceneObject parent, float anchorX, float anchorY, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f) =>
        UiRect.CreateElement(name, parent, anchorX, anchorY, x, y, width, height, pivotX, pivotY);

    /// <summary>
    /// Returns the component so that a caller can set what the parameters leave out, as the Back
    /// button does with cornerRadius.
    /// </summary>
    private static UiImage Image(SceneObject obj, UiShape shape, Rgba color, UiIcon icon)
    {
        UiImage image = obj.AddComponent<UiImage>();
        image.shape = shape;
        image.color = color;
        image.icon = icon;
        return image;
    }

    private static UiLabel Label(SceneObject obj, string text, float size, Rgba color, UiTextAlignment alignment)
    {
        UiLabel label = obj.AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        return label;
    }
}
