/*
 * Draws the card and turns input into skip requests, while DesktopAdvertisingService keeps the
 * time and decides when the card ends. Build creates the UI objects, hands the parts that change
 * to the component and adds the root to the scene. OnCreated hooks the button and takes the UI
 * input; OnFrame then refreshes the texts from the service's state. Both ways of skipping go
 * through the service's Skip, which leads back to Close once the skip time has passed.
 */
namespace Riveteer.Engine;

/// <summary>
/// The full-screen card the desktop advertising service puts over the game: a promotion of the
/// game itself, a countdown, a skip control that unlocks after a moment (mouse, Enter, Esc or the
/// gamepad), and a "TEST" badge in test mode. It holds the UI input while it is up.
/// </summary>
public sealed class AdvertisementCard : Component
{
    public const string SkipButtonName = "SkipAdButton";
    public const int SortOrder = 1000;

    private static readonly string[] Messages =
    {
        "Hard hats on!\nThree levels of steel, rivets and runaway drillers.",
        "Light all three hats in every level\nfor the best score on the summary.",
        "Stomp, throw, rivet.\nThe foundry high above the city is waiting.",
    };

    // Countdown texts made once, so the card allocates nothing while it counts.
    private static readonly string[] EndsIn = MakeTexts("Ends in ");
    private static readonly string[] SkipIn = MakeTexts("Skip in ");

    /// <summary>
    /// Build fills these fields before it adds the root to the scene; OnCreated and Refresh rely on
    /// them being set.
    /// </summary>
    private DesktopAdvertisingService _service = null!;
    private UiLabel _countdown = null!;
    private UiLabel _skipLabel = null!;
    private UiButton _skipButton = null!;
    private UiCanvas _canvas = null!;

    public static readonly Rgba Ink = new(0.09f, 0.1f, 0.16f, 1f);
    public static readonly Rgba Sun = new(1f, 0.77f, 0.19f, 1f);
    public static readonly Rgba Cream = new(1f, 0.97f, 0.91f, 1f);

    /// <summary>Builds the card into the scene, on top of everything else.</summary>
    public static AdvertisementCard Build(Scene scene, DesktopAdvertisingService service, int serial)
    {
        var root = new SceneObject("AdvertisementCard");
        UiCanvas canvas = root.AddComponent<UiCanvas>();
        canvas.sortOrder = SortOrder;

        SceneObject shade = UiRect.CreateElement("Shade", root, 0.5f, 0.5f, 0f, 0f, 0f, 0f);
        shade.GetComponent<UiRect>()!.Stretch();
        UiPanel shadePanel = shade.AddComponent<UiPanel>();
        shadePanel.color = new Rgba(0.03f, 0.04f, 0.08f, 0.96f);
        shadePanel.cornerRadius = 0f;

        SceneObject card = UiRect.CreateElement("Card", root, 0.5f, 0.5f, 0f, 50f, 860f, 440f);
        UiPanel cardPanel = card.AddComponent<UiPanel>();
        cardPanel.color = Ink;
        cardPanel.cornerRadius = 32f;
        cardPanel.outlineWidth = 6f;
        cardPanel.outlineColor = Sun;

        Label(UiRect.CreateElement("Brand", card, 0.5f, 1f, 0f, -40f, 780f, 110f, pivotY: 1f), "RIVETEER", 96f, Sun);
        // The service passes serials from 0, so the messages take turns: serials 0, 1, 2, 3 give
        // messages 0, 1, 2, 0. A card rebuilt after a scene load gets the same serial and keeps
        // its message.
        Label(UiRect.CreateElement("Message", card, 0.5f, 0.5f, 0f, -10f, 780f, 140f), Messages[Math.Abs(serial) % Messages.Length], 34f, Cream);
        UiLabel countdown = Label(UiRect.CreateElement("Countdown", card, 0.5f, 0f, 0f, 44f, 400f, 44f, pivotY: 0f), EndsIn[0], 28f, new Rgba(1f, 1f, 1f, 0.7f));

        SceneObject skip = UiRect.CreateElement(SkipButtonName, root, 0.5f, 0f, 0f, 40f, 280f, 76f, pivotY: 0f);
        UiImage skipImage = skip.AddComponent<UiImage>();
        skipImage.shape = UiShape.Rounded;
        skipImage.cornerRadius = 38f;
        skipImage.color = Sun;
        UiButton skipButton = skip.AddComponent<UiButton>();
        UiLabel skipLabel = Label(UiRect.CreateElement("SkipText", skip, 0.5f, 0.5f, 0f, 0f, 260f, 70f), SkipIn[0], 34f, Ink);
        skipLabel.shadow = false;

        // Test mode is read once here, so a later Initialize affects the badge only on the next
        // card built.
        if (service.TestMode)
        {
            SceneObject badge = UiRect.CreateElement("TestBadge", root, 0f, 1f, 32f, -28f, 150f, 60f, pivotX: 0f, pivotY: 1f);
            UiImage badgeImage = badge.AddComponent<UiImage>();
            badgeImage.shape = UiShape.Rounded;
            badgeImage.color = new Rgba(0.85f, 0.15f, 0.2f, 1f);
            Label(UiRect.CreateElement("TestText", badge, 0.5f, 0.5f, 0f, 0f, 150f, 60f), "TEST", 36f, Rgba.White);
        }

        AdvertisementCard component = root.AddComponent<AdvertisementCard>();
        component._service = service;
        component._countdown = countdown;
        component._skipLabel = skipLabel;
        component._skipButton = skipButton;
        component._canvas = canvas;
        scene.Add(root);
        return component;
    }

    public override void OnCreated()
    {
        _skipButton.Clicked += OnSkipClicked;
        Runtime.GetService<UiInputCapture>().Take(_canvas);
        Refresh();
    }

    /// <summary>
    /// Covers a card that goes away with its scene, without Close, so the input capture does not
    /// outlive it.
    /// </summary>
    public override void OnDestroyed()
    {
        _skipButton.Clicked -= OnSkipClicked;
        Runtime.TryGetService<UiInputCapture>()?.Release(_canvas);
    }

    public override void OnFrame()
    {
        // An early press has no effect, because Skip does nothing until CanSkip is true.
        if (Input.GetButtonDown(InputState.Pause)) _service.Skip();
        Refresh();
    }

    /// <summary>Takes the card off the screen at the end of the frame.</summary>
    public void Close()
    {
        // The input goes back at once, while the object itself lasts until the end of the frame.
        Runtime.TryGetService<UiInputCapture>()?.Release(_canvas);
        Destroy(Object);
    }

    private void OnSkipClicked(UiButton button) => _service.Skip();

    private void Refresh()
    {
        // Rounds up, so 3.2 seconds left reads as 4, and 0 appears only when no time is left.
        int left = (int)MathF.Ceiling(_service.SecondsLeft);
        _countdown.text = EndsIn[Math.Clamp(left, 0, EndsIn.Length - 1)];
        bool canSkip = _service.CanSkip;
        _skipButton.interactable = canSkip;
        if (canSkip)
        {
            _skipLabel.text = "Skip";
            // Takes the focus only when nothing holds it, so a focus already set is left alone on
            // later frames.
            if (_canvas.Focused == null) _canvas.Focus(_skipButton);
        }
        else
        {
            // With a skip time of 3 seconds and 1.4 gone, 1.6 rounds up to 2. Showing is already
            // null when the Skip call in OnFrame has just ended the card; TimingOf then uses its
            // default case.
            float wait = (float)Math.Ceiling(DesktopAdvertisingService.TimingOf(_service.Showing ?? "").SkipAfter - _service.ShowingFor);
            _skipLabel.text = SkipIn[Math.Clamp((int)wait, 0, SkipIn.Length - 1)];
        }
    }

    private static string[] MakeTexts(string prefix)
    {
        // Ten texts cover 0 to 9 seconds, enough for the longest timing of 6; Refresh clamps
        // larger values to 9.
        var texts = new string[10];
        for (int i = 0; i < texts.Length; i++) texts[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }


    private static UiLabel Label(SceneObject obj, string text, float size, Rgba color)
    {
        UiLabel label = obj.AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = UiTextAlignment.Center;
        return label;
    }
}
