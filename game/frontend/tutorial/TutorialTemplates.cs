using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.Paperdoll;
using Vantor.Storyboard;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The tutorial's two entities. The skit stage ("tut_skit") is a full-screen scene: characters stand on
/// either side above a rounded speech box that names its speaker, with a bobbing next arrow, a tap prompt
/// and a skip pill; a tap anywhere moves on. The overlay ("tut_overlay") keeps the screen live: it points
/// a bobbing hand at the object it teaches, passes the tap on that object through, and talks in a smaller
/// speech box with the speaker's portrait. Both are skit stages, so they share the character and speech-box
/// views and the tutorial view that dims the screen and showcases the object.
/// </summary>
public static class TutorialTemplates
{
    public const string CharactersBundle = "tutorial/characters";
    public const string EmptySpriteName = "empty";

    /// <summary>The layers of a paperdoll character, bottom to top.</summary>
    public static readonly IReadOnlyList<string> PaperdollLayers = ["body", "head", "face", BlinkLayer, "hair", "hat"];

    /// <summary>The eyes-shut layer: hidden, and shown for a moment by the character's blinker.</summary>
    public const string BlinkLayer = "blink";

    public static readonly Color BoxInk = Hex("#22314F");
    public static readonly Color NameBand = Hex("#2F6FD6");
    public static readonly Color NameBandLight = Hex("#5AA2F5");

    private static Sprite? empty;

    /// <summary>The sprite a layer without an asset shows: one clear pixel, named as the game's empty sprite.</summary>
    public static Sprite EmptySprite => empty ??= new Sprite(new Texture(1, 1, new byte[4], EmptySpriteName));

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(UITemplatePath.Of(UIConstants.tut_skit), BuildSkit);
        templates.Register(UITemplatePath.Of(UIConstants.tut_overlay), BuildOverlay);
        templates.Register(UITemplatePath.Of(UIConstants.popup_tutorial_done), BuildDone);
    }

    /// <summary>The tutorial's last word: the captain peeks over a white card that sends the player off.</summary>
    private static SceneObject BuildDone()
    {
        const float width = 440f, height = 300f, band = 76f;
        var root = UIObject.Create(UIConstants.popup_tutorial_done);
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        var view = root.AddComponent<SimplePopup>();
        view.registerBackAction = true;
        var holder = UIObject.Create("Card Holder", root);
        var holderRect = holder.RequireRectTransform();
        holderRect.AnchorMin = holderRect.AnchorMax = holderRect.Pivot = new Vector2(0.5f, 0.5f);
        holderRect.SizeDelta = new Vector2(width, height);
        // Low enough that the captain's frame stays below the wallet strip: she peeks over the card, not over a counter.
        holderRect.AnchoredPosition = new Vector2(0f, -136f);

        // Standing behind the card, so her head and shoulders rise above its top edge.
        var captain = UIObject.Create("Captain", holder);
        var captainRect = captain.RequireRectTransform();
        captainRect.AnchorMin = captainRect.AnchorMax = captainRect.Pivot = new Vector2(0.5f, 1f);
        captainRect.SizeDelta = new Vector2(300f, 400f);
        captainRect.AnchoredPosition = new Vector2(0f, 150f);
        captainRect.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Paperdoll(captain, loadout: "captain/happy");

        PopupLayout.Panel("Shadow", holder, 6, 10, width, height, Color.Black.WithAlpha(0.3f), 28);
        var card = PopupLayout.Place("Card", holder, 0, 0, width, height).With<Image>(i => { i.Color = Color.White; i.CornerRadius = 28; });
        PopupLayout.Panel("Band", card, 0, 0, width, band, NameBand, 28);
        PopupLayout.Panel("Band Base", card, 0, band - 28, width, 28, NameBand, 0);
        view.titleLabel = new AnyTextLabel(PopupLayout.Text("Title", card, 24, 12, width - 48, band - 24, LocalizationSystem.localizer["tutorial/done/title"], 28, Color.White, bold: true, wrap: false));
        view.bodyLabel = new AnyTextLabel(PopupLayout.Text("Body", card, 32, band + 14, width - 64, height - band - 110, LocalizationSystem.localizer["tutorial/done/body"], 20, BoxInk));
        var okay = PopupLayout.Place("Okay", card, (width - 240) / 2, height - 86, 240, 62).With<GradientImage>(image => { OrviaUITools.SetActionButtonGradient(image); image.CornerRadius = 31f; }).With<Button>();
        var caption = PopupLayout.Text("Caption", okay, 0, 0, 240, 62, LocalizationSystem.localizer["tutorial/done/okay"], 22, Color.White, bold: true, wrap: false);
        caption.SceneObject.RequireRectTransform().Stretch();
        view.yesOkayLabel = new AnyTextLabel(caption);
        okay.GetComponent<Button>()!.OnClick.AddListener(() => view.ReturnResult(true));
        root.SetActive(true);
        return root;
    }

    private static SceneObject BuildSkit()
    {
        var root = Root(UIConstants.tut_skit, out var view);
        // The whole screen takes the tap that moves the skit on.
        var catcher = Stretch("Tap Catcher", root);
        catcher.AddComponent<Image>().Color = Color.Clear;
        catcher.AddComponent<Button>().OnClick.AddListener(view.Click);

        // A stage floor: the lower screen darkens towards the bottom so the speech box reads on any screen.
        VerticalGradient(BottomStrip("Floor", root, 0f, 420f), Color.Black.WithAlpha(0.55f), Color.Black.WithAlpha(0f));

        view.characterContainer = Stretch("Characters", root);
        view.textBoxContainer = Stretch("Speech", root);
        view.characterTemplate = CharacterTemplate(root);
        view.textBoxTemplate = TextBoxTemplate(root, 170f, 22f);
        view.tutorialView = root.AddComponent<TutorialView>();
        view.tutorialView.entityView = view;

        view.tapIndicator = TapPrompt(root, out var shadow);
        view.tapIndicatorShadow = shadow;
        view.shadeLayerIDs = [OrviaUILayers.Popups, OrviaUILayers.Overlays];
        view.skipButton = SkipButton(root, view);
        root.SetActive(true);
        return root;
    }

    private static SceneObject BuildOverlay()
    {
        var root = Root(UIConstants.tut_overlay, out var view);
        view.characterContainer = Stretch("Characters", root);
        view.textBoxContainer = Stretch("Speech", root);
        view.characterTemplate = CharacterTemplate(root);
        view.textBoxTemplate = TextBoxTemplate(root, 130f, 20f);

        var tutorial = root.AddComponent<TutorialView>();
        tutorial.entityView = view;
        view.tutorialView = tutorial;
        root.AddComponent<TutorialShowcaseLink>().view = tutorial;

        // The area laid over the taught object: a tap on it is the object's tap.
        var area = UIObject.Create("Interaction Area", root);
        area.AddComponent<Image>().Color = Color.Clear;
        area.AddComponent<Button>().OnClick.AddListener(tutorial.PassClickToInteractionParent);
        tutorial.interactionArea = area.RequireRectTransform();
        tutorial.interactionIndicator = PointingHand(root);
        root.SetActive(true);
        return root;
    }

    private static SceneObject Root(string id, out OrviaSkitStage view)
    {
        var root = UIObject.Create(id);
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        view = root.AddComponent<OrviaSkitStage>();
        // The stage answers the back key itself while it shows (a tap, or nothing), never by closing.
        view.registerBackAction = false;
        view.backAction = UIEntityView.BackAction.custom;
        // Its characters are paperdolls: their image ids name loadouts, whose layers are preloaded, not sprites.
        view.preloadAllImages = false;
        return root;
    }

    /// <summary>A paperdoll of the character layers stacked over the object, with its blinker; with a loadout it shows it when it starts.</summary>
    private static PaperdollView Paperdoll(SceneObject obj, string loadout)
    {
        var paperdoll = obj.AddComponent<PaperdollView>();
        paperdoll.loadout = loadout;
        paperdoll.initializeOnStart = loadout.Length > 0;
        paperdoll.emptySprite = EmptySprite;
        paperdoll.layers = PaperdollLayers.Select(layer =>
        {
            var image = Stretch(layer, obj).AddComponent<Image>();
            image.Sprite = EmptySprite;
            image.RaycastTarget = false;
            return new PaperdollView.Layer(layer, image);
        }).ToArray();
        // Every character blinks now and then; one whose loadout draws no shut eyes (its blink layer stays empty) never does.
        var blinker = obj.AddComponent<PaperdollBlinker>();
        blinker.blinkImages = [.. paperdoll.layers.Where(l => l.layerID == BlinkLayer && l.image is not null).Select(l => l.image!)];
        return paperdoll;
    }

    /// <summary>A character slot: its layers stacked in a 300 × 400 frame standing on its bottom centre.</summary>
    private static SkitCharacterView CharacterTemplate(SceneObject root)
    {
        var character = UIObject.Create("Character Template", root);
        var rect = character.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(300f, 400f);
        var group = character.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var paperdoll = Paperdoll(character, loadout: "");
        var view = character.AddComponent<SkitPaperdollCharacterView>();
        view.paperdoll = paperdoll;
        view.canvasGroup = group;
        view.containerTransform = rect;
        view.inactiveCharacterColor = new Color(0.58f, 0.62f, 0.74f, 1f);
        view.becomeActiveScale = Engine.Animation.AnimationCurve.EaseInOut(0, 0, 1, 1);
        view.becomeInactiveScale = Engine.Animation.AnimationCurve.EaseInOut(0, 0, 1, 1);
        character.SetActive(false);
        return view;
    }

    /// <summary>A rounded white speech box with a soft shadow, a tail on each side, a name plate and a next arrow.</summary>
    private static SkitTextBoxView TextBoxTemplate(SceneObject root, float height, float fontSize)
    {
        var box = UIObject.Create("Speech Box Template", root);
        var rect = box.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(480f, height);
        var view = box.AddComponent<OrviaSkitTextBox>();

        var shadow = Stretch("Shadow", box, -2f, -2f, 4f, -10f);
        Panel(shadow, Color.Black.WithAlpha(0.28f), 28f);
        view.bottomSpeechIndicator = Tail(box, "Bottom Tail", new Vector2(0f, 0f), new Vector2(0f, -1f));
        view.topSpeechIndicator = Tail(box, "Top Tail", new Vector2(0f, 1f), new Vector2(0f, 1f));
        view.leftSpeechIndicator = Tail(box, "Left Tail", new Vector2(0f, 0f), new Vector2(-1f, 0f));
        view.rightSpeechIndicator = Tail(box, "Right Tail", new Vector2(1f, 0f), new Vector2(1f, 0f));
        Panel(Stretch("Face", box), Color.White, 26f);
        VerticalGradient(BottomStrip("Foot", box, 0f, 26f), Hex("#E9EEF7"), Color.White).CornerRadius = 13f;

        var plate = UIObject.Create("Name Plate", box);
        var plateRect = plate.RequireRectTransform();
        plateRect.AnchorMin = plateRect.AnchorMax = plateRect.Pivot = new Vector2(0f, 1f);
        plateRect.SizeDelta = new Vector2(176f, 38f);
        plateRect.AnchoredPosition = new Vector2(22f, 20f);
        var band = plate.AddComponent<GradientImage>();
        band.Mode = GradientMode.Vertical;
        band.Color = NameBand;
        band.SecondColor = NameBandLight;
        band.CornerRadius = 19f;
        band.RaycastTarget = false;
        view.namePlate = plate;
        view.speakerLabel = Text(Stretch("Speaker", plate, 10f, 10f), "", GameFonts.Title, 19f, Color.White);
        view.speakerLabel.AutoSize = true;
        view.speakerLabel.MinFontSize = 12f;
        view.speakerLabel.MaxFontSize = 19f;

        var text = Text(Stretch("Text", box, 28f, 44f, 26f, 18f), "", GameFonts.Body, fontSize, BoxInk, TextHorizontalAlignment.Left);
        text.WordWrap = true;
        text.AutoSize = true;
        text.MinFontSize = 13f;
        text.MaxFontSize = fontSize;
        view.textLabel = new AnyTextLabel(text);

        // The next arrow: a small triangle of bars narrowing to its tip, nodding to the right.
        var arrow = UIObject.Create("Next Arrow", box);
        var arrowRect = arrow.RequireRectTransform();
        arrowRect.AnchorMin = arrowRect.AnchorMax = arrowRect.Pivot = new Vector2(1f, 0f);
        arrowRect.SizeDelta = new Vector2(16f, 20f);
        arrowRect.AnchoredPosition = new Vector2(-22f, 16f);
        Triangle(arrow, pointing: new Vector2(1f, 0f), length: 16f, width: 20f, NameBand);
        var nod = arrow.AddComponent<AnimationBob>();
        nod.useAnchoredPosition = true;
        nod.isX = true;
        nod.yChange = 5f;
        nod.duration = 0.9f;
        box.SetActive(false);
        return view;
    }

    /// <summary>
    /// A triangle built from thin bars that narrow towards its tip (the UI draws rounded rectangles upright
    /// only), pointing along <paramref name="pointing"/>, filling its parent's centre.
    /// </summary>
    private static void Triangle(SceneObject parent, Vector2 pointing, float length, float width, Color colour)
    {
        const int steps = 8;
        var horizontal = pointing.Y == 0f;
        for (var i = 0; i < steps; i++)
        {
            var along = length * i / steps;
            var across = width * (1f - (float)i / steps);
            var bar = UIObject.Create($"Step {i + 1}", parent);
            var rect = bar.RequireRectTransform();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            var offset = (along - length / 2f + length / steps / 2f) * (horizontal ? pointing.X : pointing.Y);
            rect.SizeDelta = horizontal ? new Vector2(length / steps + 0.6f, across) : new Vector2(across, length / steps + 0.6f);
            rect.AnchoredPosition = horizontal ? new Vector2(offset, 0f) : new Vector2(0f, offset);
            Panel(bar, colour, 1f);
        }
    }

    /// <summary>A speech tail: a white triangle on the box's side, moved along that side by the box's model.</summary>
    private static RectTransform Tail(SceneObject box, string name, Vector2 anchor, Vector2 pointing)
    {
        var tail = UIObject.Create(name, box);
        var rect = tail.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(30f, 30f);
        // Centred just outside the side it belongs to, so its base tucks under the box's edge.
        rect.AnchoredPosition = new Vector2(pointing.X * 10f + (pointing.X == 0f ? 60f : 0f), pointing.Y * 10f + (pointing.Y == 0f ? 40f : 0f));
        Triangle(tail, pointing, 22f, 30f, Color.White);
        tail.SetActive(false);
        return rect;
    }

    /// <summary>"Tap to continue" under the speech box, breathing, on a soft dark pill when the screen is not dimmed.</summary>
    private static SceneObject TapPrompt(SceneObject root, out Image shadow)
    {
        var prompt = UIObject.Create("Tap Prompt", root);
        var rect = prompt.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(230f, 34f);
        rect.AnchoredPosition = new Vector2(0f, 22f);
        shadow = Panel(Stretch("Shadow", prompt), Color.Black.WithAlpha(0.45f), 17f);
        var label = Text(Stretch("Label", prompt), LocalizationSystem.localizer["tutorial/tap_to_continue"], GameFonts.Title, 17f, Color.White);
        var breathe = prompt.AddComponent<CanvasGroup>();
        prompt.AddComponent<TapPromptPulse>().group = breathe;
        _ = label;
        prompt.SetActive(false);
        return prompt;
    }

    private static SceneObject SkipButton(SceneObject root, SkitUIEntityView view)
    {
        var skip = UIObject.Create("Skip Button", root);
        var rect = skip.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 1f);
        rect.SizeDelta = new Vector2(112f, 44f);
        // Below the header's wheel and its free-spin badge, on the rank row: the skip leaves the badge in sight.
        rect.AnchoredPosition = new Vector2(-18f, -98f);
        var face = skip.AddComponent<Image>();
        face.Color = Color.White.WithAlpha(0.9f);
        face.CornerRadius = 22f;
        skip.AddComponent<Button>().OnClick.AddListener(view.Skip);
        Text(Stretch("Label", skip, 14f, 36f), LocalizationSystem.localizer["tutorial/skip"], GameFonts.Title, 18f, BoxInk);
        var arrows = UIObject.Create("Fast Forward", skip);
        var arrowsRect = arrows.RequireRectTransform();
        arrowsRect.AnchorMin = arrowsRect.AnchorMax = arrowsRect.Pivot = new Vector2(1f, 0.5f);
        arrowsRect.SizeDelta = new Vector2(26f, 16f);
        arrowsRect.AnchoredPosition = new Vector2(-14f, 0f);
        for (var i = 0; i < 2; i++)
        {
            var head = UIObject.Create($"Head {i + 1}", arrows);
            var headRect = head.RequireRectTransform();
            headRect.AnchorMin = headRect.AnchorMax = headRect.Pivot = new Vector2(0f, 0.5f);
            headRect.SizeDelta = new Vector2(12f, 16f);
            headRect.AnchoredPosition = new Vector2(i * 12f, 0f);
            Triangle(head, new Vector2(1f, 0f), 12f, 16f, BoxInk);
        }
        skip.SetActive(false);
        return skip;
    }

    /// <summary>
    /// The pointer: a white glove with its index finger out, a blue cuff and a soft shadow, drawn pointing up
    /// with its fingertip at the top centre, so a clip places the tip by the indicator's pivot (0.5, 1) and turns
    /// it by its rotation. It nods towards what it points at. Guidance points with the same hand.
    /// </summary>
    internal static RectTransform PointingHand(SceneObject root)
    {
        var hand = UIObject.Create("Pointing Hand", root);
        var rect = hand.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(64f, 96f);
        var art = UIObject.Create("Art", hand);
        art.RequireRectTransform().Stretch();
        var nod = art.AddComponent<AnimationBob>();
        nod.useAnchoredPosition = true;
        nod.yChange = 9f;
        nod.duration = 0.8f;

        var outline = Hex("#1C2B4A");
        void Part(string name, float x, float top, float w, float h, float radius, Color colour)
        {
            var obj = UIObject.CreateFromTopLeft(name, art, x, top, w, h);
            Panel(obj, colour, radius);
        }
        // Shadow, then each part twice: a navy outline and a white fill inset by 3.
        Part("Shadow Finger", 26f, 4f, 20f, 56f, 10f, Color.Black.WithAlpha(0.25f));
        Part("Shadow Palm", 12f, 40f, 48f, 46f, 16f, Color.Black.WithAlpha(0.25f));
        Part("Finger Outline", 22f, 0f, 22f, 58f, 11f, outline);
        Part("Palm Outline", 8f, 34f, 50f, 46f, 17f, outline);
        Part("Thumb Outline", 2f, 44f, 22f, 30f, 11f, outline);
        Part("Finger", 25f, 3f, 16f, 52f, 8f, Color.White);
        Part("Palm", 11f, 37f, 44f, 40f, 14f, Color.White);
        Part("Thumb", 5f, 47f, 16f, 24f, 8f, Color.White);
        Part("Knuckle 1", 30f, 44f, 4f, 12f, 2f, Hex("#C9D3E6"));
        Part("Knuckle 2", 41f, 46f, 4f, 12f, 2f, Hex("#C9D3E6"));
        Part("Cuff Outline", 10f, 74f, 46f, 22f, 7f, outline);
        Part("Cuff", 13f, 77f, 40f, 16f, 5f, NameBandLight);
        hand.SetActive(false);
        return rect;
    }
}

/// <summary>Breathes a prompt's opacity between 55 % and 100 %, so it invites without shouting.</summary>
public class TapPromptPulse : BaseBehaviour
{
    public CanvasGroup? group;
    private float time;

    protected override void OnUpdate()
    {
        if (group is null) return;
        time += Engine.Time.UnscaledDeltaTime;
        group.Alpha = 0.775f + 0.225f * MathF.Cos(time * MathF.PI);
    }
}
