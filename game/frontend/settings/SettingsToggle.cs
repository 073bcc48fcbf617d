using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Orvia.Frontend;

/// <summary>
/// An on/off row bound to a getter and a setter; the setter changes the value and returns the new
/// state, which the switch then shows. Tapping the row flips it.
/// </summary>
public class SettingsToggle : Component
{
    public Image? track;
    public RectTransform? knob;
    public Color onColour = new(0.184f, 0.702f, 0.42f, 1f);
    public Color offColour = new(0.72f, 0.75f, 0.8f, 1f);

    /// <summary>Knob x in the track when off and when on.</summary>
    public float knobOffX = 4f;
    public float knobOnX = 34f;

    private Func<bool>? getter;
    private Func<bool>? setter;

    public bool isOn { get; private set; }

    public void Initialize(Func<bool> getter, Func<bool> setter)
    {
        this.getter = getter;
        this.setter = setter;
        Refresh();
    }

    /// <summary>The button's action: asks the setter and shows what it answers.</summary>
    public void Flip()
    {
        if (setter is null) return;
        Show(setter());
    }

    public void Refresh()
    {
        if (getter is not null) Show(getter());
    }

    private void Show(bool value)
    {
        isOn = value;
        if (track is not null) track.Color = value ? onColour : offColour;
        if (knob is not null) knob.AnchoredPosition = new Vector2(value ? knobOnX : knobOffX, knob.AnchoredPosition.Y);
    }

    /// <summary>A drawn switch (a rounded track with a round knob) at (x, top) in its parent.</summary>
    public static SettingsToggle Build(SceneObject parent, float x, float top)
    {
        var root = PopupLayout.Place("Toggle", parent, x, top, 64, 34);
        var track = root.AddComponent<Image>();
        track.CornerRadius = 17;
        var knobObject = UIObject.Create("Knob", root);
        var knobRect = knobObject.RequireRectTransform();
        knobRect.AnchorMin = knobRect.AnchorMax = new Vector2(0, 0.5f);
        knobRect.Pivot = new Vector2(0, 0.5f);
        knobRect.SizeDelta = new Vector2(26, 26);
        knobObject.With<Image>(i => { i.Color = Color.White; i.CornerRadius = 13; i.RaycastTarget = false; });
        var toggle = root.AddComponent<SettingsToggle>();
        toggle.track = track;
        toggle.knob = knobRect;
        root.AddComponent<Button>().OnClick.AddListener(toggle.Flip);
        toggle.Show(false);
        return toggle;
    }
}
