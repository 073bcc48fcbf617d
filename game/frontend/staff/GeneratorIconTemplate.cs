using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>Draws the small producer badge of a staff card: a square icon on the left of a rounded pill with the producer's name.</summary>
public static class GeneratorIconTemplate
{
    public static GeneratorIconView Build(SceneObject parent, float x, float top, float width, float height)
    {
        var pill = Place("Generator Icon", parent, x, top, width, height);
        Panel(pill, Color.FromBytes(20, 34, 70, 200), height / 2f);
        var icon = Place("Icon", pill, -(width / 2f) + (height / 2f), 0f, height, height);
        var view = pill.AddComponent<GeneratorIconView>();
        view.iconImage = icon;
        var name = Text(Stretch("Name", pill, height + 2f, 6f, 0f, 0f), "", GameFonts.Title, height * 0.5f, Color.White);
        // A long producer name shrinks inside the pill instead of running past it.
        name.WordWrap = false;
        name.AutoSize = true;
        name.MaxFontSize = height * 0.5f;
        name.MinFontSize = 8f;
        view.nameLabel = name;
        return view;
    }
}
