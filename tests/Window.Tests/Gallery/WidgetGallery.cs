/*
 * Builds a widget test screen entirely in its constructor, without scene files. Panel makes a
 * titled box on the canvas, one Build method fills each box, and the widgets worth checking end up
 * in properties and in the lists behind Rows, Dots and Icons. Two pieces of behaviour are wired
 * here: a click on the first button rewrites the status label, and a page change in the pager
 * recolours the dots through ShowPage. The other widgets are only set to a starting state. The
 * static Place helper is also what the Orvia gallery uses for its own layout.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Palette = Window.Tests.Gallery.GalleryPalette;

namespace Window.Tests.Gallery;

/// <summary>
/// A portrait 540×960 screen with one of every widget, grouped in titled panels: buttons (one disabled)
/// and a status label the first button sets to "Tapped", toggles on and off, a slider at 40 %, a
/// vertical list in a clipped viewport, a paged view, a grid, a 9-slice frame, gradients and wrapped
/// rich text. Objects are placed from their parent's top-left corner, as a designer reads a screen.
/// </summary>
internal sealed class WidgetGallery
{
    public const int RowCount = 20;
    /// <summary>
    /// Indexes pageColors, so raising it above 3 needs more colours there, or BuildPager runs past
    /// the end of the array.
    /// </summary>
    public const int PageCount = 3;
    /// <summary>
    /// Feeds both the slider and its caption, so the two agree at the start: 0.4 × 100 is shown as
    /// 40.
    /// </summary>
    public const float SliderValue = 0.4f;

    private static readonly Color[] pageColors = [Palette.Teal, Palette.Violet, Palette.Rose];
    /// <summary>
    /// Its length sets the number of grid icons. Eight fill two rows of four, which is the height
    /// BuildGrid allows for.
    /// </summary>
    private static readonly Color[] iconColors = [Palette.Primary, Palette.Green, Palette.Amber, Palette.Rose, Palette.Violet, Palette.Teal, Palette.Gold, Palette.Hex("#38BDF8")];

    /// <summary>
    /// Canvas is assigned before the header and the panels because Place needs it as their parent.
    /// </summary>
    public WidgetGallery()
    {
        Canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        Background = Place("Background", Canvas, 0, 0, 540, 960).With<Image>(i => i.Color = Palette.Background);

        BuildHeader();
        // Panels keep 16 between them and to the screen edge. Across, 16 + 246 = 262 and the
        // second column starts at 278, ending at 524 of 540. Down, 80 + 116 = 196 is followed by
        // 212, and the last panel ends at 836 + 108 = 944 of 960.
        BuildButtons(Panel("Buttons", 16, 80, 508, 116));
        BuildToggles(Panel("Toggles", 16, 212, 246, 136));
        BuildSlider(Panel("Slider", 278, 212, 246, 136));
        BuildList(Panel("Scroll list", 16, 364, 246, 300));
        BuildPager(Panel("Paged view", 278, 364, 246, 300));
        BuildGrid(Panel("Grid", 16, 680, 246, 140));
        BuildFrameAndGradient(Panel("9-slice and gradient", 278, 680, 246, 140));
        BuildRichText(Panel("Rich text", 16, 836, 508, 108));
    }

    public SceneObject Canvas { get; }

    public SceneObject Background { get; }

    public Button TapButton { get; private set; } = null!;

    public Button DisabledButton { get; private set; } = null!;

    public Label Status { get; private set; } = null!;

    public Toggle ToggleOn { get; private set; } = null!;

    public Toggle ToggleOff { get; private set; } = null!;

    public Slider Slider { get; private set; } = null!;

    public ScrollRect List { get; private set; } = null!;

    public IReadOnlyList<RectTransform> Rows => rows;

    public PagedScrollRect Pager { get; private set; } = null!;

    public IReadOnlyList<Image> Dots => dots;

    public IReadOnlyList<RectTransform> Icons => icons;

    public RectTransform Frame { get; private set; } = null!;

    public RectTransform Gradient { get; private set; } = null!;

    public Label RichText { get; private set; } = null!;

    /// <summary>
    /// Field initializers run before the constructor body, so these lists exist when the Build
    /// methods add to them. The public properties expose the same lists through a read-only
    /// interface.
    /// </summary>
    private readonly List<RectTransform> rows = [];
    private readonly List<Image> dots = [];
    private readonly List<RectTransform> icons = [];

    /// <summary>A child placed by its top-left corner, (x, top) from the parent's top-left, w × h.</summary>
    public static SceneObject Place(string name, SceneObject parent, float x, float top, float width, float height) =>
        TestSupport.UIPlacement.PlaceFromTop(name, parent, x, top, width, height);

    /// <summary>
    /// Creates the label at its default size and position; callers stretch it with Fill or Stretch.
    /// Switching off RaycastTarget lets a click on a caption reach the widget behind it.
    /// </summary>
    internal static SceneObject Text(string name, SceneObject parent, string text, float size, Color color,
        TextHorizontalAlignment align = TextHorizontalAlignment.Left) =>
        UIObject.Create(name, parent).With<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color;
            l.HorizontalAlignment = align;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
            l.RaycastTarget = false;
        });

    private static void Fill(SceneObject obj) => obj.RequireRectTransform().Stretch();

    /// <summary>
    /// The title keeps 14 free on both sides, hence width - 28, and covers 8 to 30 from the top.
    /// Content therefore starts at 32 or lower in the panels here.
    /// </summary>
    private SceneObject Panel(string title, float x, float top, float width, float height)
    {
        var panel = Place(title, Canvas, x, top, width, height).With<Image>(i => { i.Color = Palette.Panel; i.CornerRadius = 12; });
        Place("Title", panel, 14, 8, width - 28, 22).With<Label>(l =>
        {
            l.Text = title.ToUpperInvariant();
            l.FontSize = 14;
            l.Color = Palette.Title;
            l.RaycastTarget = false;
        });
        return panel;
    }

    private void BuildHeader()
    {
        var header = Place("Header", Canvas, 0, 0, 540, 64)
            .With<GradientImage>(g => { g.Mode = GradientMode.Horizontal; g.Color = Palette.Primary; g.SecondColor = Palette.Violet; });
        var title = Text("Title", header, "<b>Widget gallery</b>", 28, Color.White);
        Fill(title);
        // Must come after Fill, which lays out the whole rectangle; this then moves only the left
        // edge in by 20.
        title.RequireRectTransform().OffsetMin = new Vector2(20, 0);
    }

    /// <summary>
    /// Three items share the row with gaps of 14: buttons at 14 to 166 and 180 to 332, then the
    /// status at 346 to 494 of the panel's 508.
    /// </summary>
    private void BuildButtons(SceneObject panel)
    {
        TapButton = MakeButton(panel, "TapButton", "Tap me", 14, true);
        DisabledButton = MakeButton(panel, "DisabledButton", "Disabled", 180, false);
        var status = Place("Status", panel, 346, 40, 148, 56);
        Status = status.With<Label>(l =>
        {
            l.Text = "Not tapped yet";
            l.FontSize = 20;
            l.Color = Palette.Muted;
            l.HorizontalAlignment = TextHorizontalAlignment.Center;
            l.VerticalAlignment = TextVerticalAlignment.Middle;
        }).GetComponent<Label>()!;
        // The handler looks up Status when the click comes, and repeated clicks set the same text
        // and colour again. DisabledButton gets no listener.
        TapButton.OnClick.AddListener(() =>
        {
            Status.Text = "<b>Tapped</b>";
            Status.Color = Palette.Green;
        });
    }

    /// <summary>
    /// The caption colour is picked once from the flag, so code that changes Interactable later has
    /// to recolour the caption itself.
    /// </summary>
    private static Button MakeButton(SceneObject panel, string name, string caption, float x, bool interactable)
    {
        var obj = Place(name, panel, x, 40, 152, 56).With<Image>(i => { i.Color = Palette.Primary; i.CornerRadius = 10; }).With<Button>();
        var label = Text("Caption", obj, caption, 22, interactable ? Color.White : Palette.Muted, TextHorizontalAlignment.Center);
        Fill(label);
        var button = obj.GetComponent<Button>()!;
        button.Interactable = interactable;
        return button;
    }

    private void BuildToggles(SceneObject panel)
    {
        ToggleOn = MakeToggle(panel, "Sound", 40, on: true);
        ToggleOff = MakeToggle(panel, "Music", 88, on: false);
    }

    private static Toggle MakeToggle(SceneObject panel, string caption, float top, bool on)
    {
        var obj = Place(caption + "Toggle", panel, 14, top, 218, 36).With<Toggle>();
        var box = Place("Box", obj, 0, 0, 36, 36).With<Image>(i => { i.Color = Palette.Control; i.CornerRadius = 8; });
        // A 20-wide mark with 8 on each side fills the box of 36 exactly, which centres it.
        var mark = Place("Checkmark", box, 8, 8, 20, 20).With<Image>(i => { i.Color = Palette.Green; i.CornerRadius = 5; });
        // The words on and off are written once, from the starting state; the caption doesn't
        // follow later toggling.
        Text("Caption", Place("Label", obj, 50, 0, 168, 36), $"{caption} {(on ? "on" : "off")}", 20, Palette.Text)
            .RequireRectTransform().Stretch();
        var toggle = obj.GetComponent<Toggle>()!;
        toggle.TargetGraphic = box.GetComponent<Image>();
        toggle.Graphic = mark.GetComponent<Image>();
        // Set last, once the checkmark is assigned as Graphic, so the starting state has something
        // to act on.
        toggle.IsOn = on;
        return toggle;
    }

    private void BuildSlider(SceneObject panel)
    {
        var caption = Place("Caption", panel, 14, 40, 218, 28);
        var value = Text("Value", caption, $"Volume <color=#F59E0B>{SliderValue * 100:0} %</color>", 20, Palette.Text);
        Fill(value);

        var obj = Place("VolumeSlider", panel, 28, 84, 190, 28).With<Slider>();
        // The track is 12 high at an offset of 8, which centres it in the slider's 28. Fill and
        // handle are its children, so they are laid out against the track and not the whole
        // slider.
        var track = Place("Track", obj, 0, 8, 190, 12).With<Image>(i => { i.Color = Palette.Control; i.CornerRadius = 6; });
        var fill = UIObject.Create("Fill", track).With<Image>(i => { i.Color = Palette.Amber; i.CornerRadius = 6; });
        Fill(fill);
        var handle = UIObject.Create("Handle", track).With<Image>(i => { i.Color = Color.White; i.CornerRadius = 14; });
        var handleRect = handle.RequireRectTransform();
        handleRect.SizeDelta = new Vector2(28, 16);
        Slider = obj.GetComponent<Slider>()!;
        Slider.TargetGraphic = track.GetComponent<Image>();
        Slider.FillRect = fill.RequireRectTransform();
        Slider.HandleRect = handleRect;
        // Comes after FillRect and HandleRect, so both are there to be positioned when the value
        // changes.
        Slider.Value = SliderValue;
    }

    private void BuildList(SceneObject panel)
    {
        var viewport = Place("Viewport", panel, 12, 36, 222, 252).With<Image>(i => i.Color = Palette.Well).With<RectMask>();
        var content = UIObject.Create("Content", viewport)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Padding = new Padding(6);
                g.Spacing = 4;
                // Keeps the layout from stretching rows to fill spare height, so they stay at the
                // preferred 40 set below.
                g.ChildForceExpandHeight = false;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var contentRect = content.RequireRectTransform();
        // Anchored along the viewport's top edge with the pivot at the top, the content grows
        // downwards from row 1. The zero SizeDelta makes it as wide as the viewport, and the size
        // fitter takes over the height: 20 rows of 40, 19 gaps of 4 and padding of 6 at both ends
        // make 888, well over the 252 in view, so the list can scroll.
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = Vector2.One;
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        for (var i = 0; i < RowCount; i++)
        {
            var row = UIObject.Create($"Row{i + 1}", content)
                .With<Image>(image => { image.Color = i % 2 == 0 ? Palette.RowEven : Palette.RowOdd; image.CornerRadius = 6; })
                .With<LayoutElement>(e => e.PreferredHeight = 40);
            var label = Text("Caption", row, $"Row {i + 1}", 18, Palette.Text);
            Fill(label);
            // Follows Fill so that the indent of 12 on the left is kept.
            label.RequireRectTransform().OffsetMin = new Vector2(12, 0);
            rows.Add(row.RequireRectTransform());
        }
        List = viewport.AddComponent<ScrollRect>();
        List.Content = contentRect;
        List.Horizontal = false;
        // Stops the list at its ends and doesn't let a drag pull it past them.
        List.MovementType = ScrollMovementType.Clamped;
    }

    private void BuildPager(SceneObject panel)
    {
        var viewport = Place("Viewport", panel, 12, 36, 222, 222).With<Image>(i => i.Color = Palette.Well).With<RectMask>();
        // Starts with no width; pages are not placed here by hand but handed to the pager through
        // AddPage.
        var content = Place("Pages", viewport, 0, 0, 0, 222);
        Pager = viewport.AddComponent<PagedScrollRect>();
        Pager.Content = content.RequireRectTransform();
        for (var i = 0; i < PageCount; i++)
        {
            var color = pageColors[i];
            // Created on the canvas at first and then given to AddPage, so the position and the
            // width of 100 are only starting values. The first gradient colour is the page colour
            // at 55 % brightness, which shades the page from dark to full.
            var page = Place($"Page{i + 1}", Canvas, 0, 0, 100, 222)
                .With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = color * new Color(0.55f, 0.55f, 0.55f); g.SecondColor = color; });
            var caption = Text("Caption", page, $"<size=34><b>Page {i + 1}</b></size>\nswipe sideways", 18, Color.White, TextHorizontalAlignment.Center);
            Fill(caption);
            Pager.AddPage(page);
        }

        var dotsRow = Place("Dots", panel, 12, 268, 222, 16);
        for (var i = 0; i < PageCount; i++)
        {
            // Gives each dot of 16 a slot of 24 with 4 on either side and centres the row on 111,
            // half of the panel row's 222. For three pages the dots start at 79, 103 and 127, and
            // the last ends at 143, as far from 111 as the first.
            var dot = Place($"Dot{i + 1}", dotsRow, 111 - PageCount * 12 + i * 24 + 4, 0, 16, 16)
                .With<Image>(image => { image.CornerRadius = 8; image.RaycastTarget = false; });
            dots.Add(dot.GetComponent<Image>()!);
        }
        // Subscribed after the dots exist, since ShowPage recolours the ones in the list.
        Pager.OnPageChanged.AddListener(ShowPage);
        Pager.SnapToPage(1);
        // Called directly as well, so the dots get their first colours whether or not the snap
        // above raised the event.
        ShowPage(Pager.CurrentPage);
    }

    private void ShowPage(int page)
    {
        // Page numbers count from zero here, so page 1 lights the second dot. A number outside the
        // list leaves the dots in the unlit colour.
        for (var i = 0; i < dots.Count; i++) dots[i].Color = i == page ? Color.White : Palette.Control;
    }

    private void BuildGrid(SceneObject panel)
    {
        // Sized to fit the icons exactly: four columns of 44 with three gaps of 8 make 200, and
        // two rows with one gap make 96. The offset of 23 centres it in the 246-wide panel.
        var grid = Place("Icons", panel, 23, 34, 200, 96).With<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(44, 44);
            g.Spacing = new Vector2(8, 8);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 4;
        });
        for (var i = 0; i < iconColors.Length; i++)
        {
            var color = iconColors[i];
            // A radius of 22 is half the cell, so icons at even indexes are circles and the others
            // are rounded squares.
            var icon = UIObject.Create($"Icon{i + 1}", grid).With<Image>(image => { image.Color = color; image.CornerRadius = i % 2 == 0 ? 22 : 10; });
            icons.Add(icon.RequireRectTransform());
        }
    }

    private void BuildFrameAndGradient(SceneObject panel)
    {
        // Sliced drawing keeps the sprite's 8-wide borders and stretches the middle, so the 24 ×
        // 24 art can fill 104 × 88 without distorting its corners.
        var frame = Place("Frame", panel, 14, 38, 104, 88).With<Image>(i => { i.Sprite = FrameSprite(); i.Type = ImageType.Sliced; });
        Fill(Text("Caption", frame, "Frame", 18, Palette.Gold, TextHorizontalAlignment.Center));
        Frame = frame.RequireRectTransform();
        var gradient = Place("Gradient", panel, 128, 38, 104, 88)
            .With<GradientImage>(g => { g.Mode = GradientMode.Vertical; g.Color = Palette.Rose; g.SecondColor = Palette.Amber; });
        Gradient = gradient.RequireRectTransform();
    }

    private void BuildRichText(SceneObject panel)
    {
        var text = Place("Body", panel, 14, 32, 480, 70).With<Label>(l =>
        {
            l.Text = "<b>Rich text</b> wraps inside its box: <color=#F59E0B>amber</color>, <color=#4ADE80>green</color> "
                + "and <size=24>bigger</size> words share the lines with plain ones, and a long sentence flows on to the next line by itself.";
            l.FontSize = 18;
            l.Color = Palette.Text;
            l.RaycastTarget = false;
        });
        RichText = text.GetComponent<Label>()!;
    }

    /// <summary>24 × 24: a gold ring 3 pixels wide with rounded corners around a dark centre; borders of 8.</summary>
    private static Sprite FrameSprite()
    {
        const int size = 24;
        const float radius = 8f;
        // Four bytes per pixel, in the order red, green, blue, alpha: 24 × 24 × 4 = 2304 in total.
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance inside the rounded square: negative outside it.
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                // The clamped point is the nearest one in the inner square from 8 to 16, so this
                // gives the depth below the rounded edge. In row 12, x = 0 gives 8 - 7.5 = 0.5, x
                // = 2 gives 2.5 and x = 3 gives 3.5. The corner pixel (0, 0) is about 10.6 away,
                // giving -2.6, which is outside.
                var inside = radius - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // Depths under 3 are gold. In the row above that means x = 0, 1 and 2, which makes
                // the ring three pixels wide.
                var color = inside < 3f ? Palette.Gold : Palette.Hex("#2A2416");
                // Fades over one pixel across the edge, from -0.5 (clear) to 0.5 (solid), which
                // smooths the corners. Pixel (2, 2) has a depth of about 0.22, so its alpha is
                // 0.72, stored as 184.
                var alpha = Math.Clamp(inside + 0.5f, 0f, 1f);
                // Pixels lie row by row, so x = 2, y = 1 starts at byte (24 + 2) × 4 = 104.
                var i = (y * size + x) * 4;
                pixels[i] = color.R8;
                pixels[i + 1] = color.G8;
                pixels[i + 2] = color.B8;
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }
        // The border equals the corner radius of 8, so each corner slice holds its whole curve. A
        // larger radius would need a larger border, or the curve would reach into the stretched
        // parts.
        return new Sprite(new Texture(size, size, pixels, "gallery-frame"), border: new SpriteBorder(8, 8, 8, 8));
    }
}
