using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Orvia.Frontend;

/// <summary>
/// An on/off switch bound to a getter and a setter; the setter flips the value, and the switch then shows
/// what the getter answers (the setter's answer stands in only where there is no getter). Tapping flips it.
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

    /// <summary>The button's action: flips the value through the setter and draws it again.</summary>
    public void Flip()
    {
        if (setter is null) return;
        var answer = setter();
        if (getter is not null) Refresh();
        else Show(answer);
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
    public static SettingsToggle Build(SceneObject parent, float x, float top) => Build<SettingsToggle>(parent, x, top);

    /// <summary>The same switch with a toggle of its own kind, which may bind itself as it is added.</summary>
    public static T Build<T>(SceneObject parent, float x, float top) where T : SettingsToggle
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
        var toggle = root.AddComponent<T>();
        toggle.track = track;
        toggle.knob = knobRect;
        root.AddComponent<Button>().OnClick.AddListener(toggle.Flip);
        toggle.Show(false);
        toggle.Refresh();
        return toggle;
    }
}
