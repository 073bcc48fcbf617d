/*
 * Checks that a rarity view puts the right one of five styles on its graphic: two colours, an
 * optional sprite and optional material values. The View helper attaches the view and fills its
 * entries, and a test then picks a style by index, by rarity id or by a named call such as
 * SetEpic. Ids are looked up in the order held by FrontendDataSystem, so that system is added to
 * the engine scope before an id is used.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Staff;

/// <summary>The five rarity styles on one graphic, chosen by index or by rarity id.</summary>
public sealed class RarityViewTests : IDisposable
{
    /// <summary>
    /// Each style has its own red value here and its own green value below, so a wrong index or
    /// swapped colours fail the comparison.
    /// </summary>
    private static readonly Color[] primaries = [Color.FromBytes(10, 0, 0), Color.FromBytes(20, 0, 0), Color.FromBytes(30, 0, 0), Color.FromBytes(40, 0, 0), Color.FromBytes(50, 0, 0)];
    private static readonly Color[] secondaries = [Color.FromBytes(0, 10, 0), Color.FromBytes(0, 20, 0), Color.FromBytes(0, 30, 0), Color.FromBytes(0, 40, 0), Color.FromBytes(0, 50, 0)];

    private readonly EngineScope scope = new();

    public void Dispose() => scope.Dispose();

    private RarityView View(Graphic graphic, SceneObject owner)
    {
        var view = owner.AddComponent<RarityView>();
        view.graphic = graphic;
        // Only style 2 carries a material value, and none has a sprite, so a test can tell a style
        // that sets something from one that does not.
        view.entries = [.. Enumerable.Range(0, 5).Select(i => new RarityView.Entry(primaries[i], secondaries[i], null, i == 2 ? [0.65f] : null))];
        return view;
    }

    [Theory]
    [InlineData("7", 4)]
    [InlineData("-3", 0)]
    [InlineData("2", 2)]
    [InlineData("epic", 2)]
    [InlineData("unique", 4)]
    [InlineData("mythic", 0)]
    public void The_style_follows_the_clamped_index_or_the_ids_place_in_the_rarity_order(string rarity, int style)
    {
        var frontend = scope.Add<FrontendDataSystem>();
        frontend.rarityOrder = ["common", "rare", "epic", "legendary", "unique"];
        var owner = new SceneObject("Rarity");
        var gradient = owner.AddComponent<GradientImage>();
        var view = View(gradient, owner);

        // Numbers take the index overload, where 7 is clamped to 4 and −3 to 0. Words take the id
        // overload: epic is third in the order, so 2, and mythic is not in it and falls back to 0.
        if (int.TryParse(rarity, out var index)) view.SetRarity(index);
        else view.SetRarity((HashedString)rarity);

        Assert.Equal((primaries[style], secondaries[style]), (gradient.Color, gradient.SecondColor));
        // Styles without material values must leave the list empty, not merely unchanged in
        // colour.
        Assert.Equal(style == 2 ? [0.65f] : [], gradient.MaterialProperties);
    }

    [Fact]
    public void An_image_shows_the_styles_sprite_and_keeps_its_own_where_the_style_has_none()
    {
        var owner = new SceneObject("Rarity");
        var image = owner.AddComponent<Image>();
        var own = new Sprite(new Texture(1, 1, new byte[4]));
        var epic = new Sprite(new Texture(1, 1, new byte[4]));
        image.Sprite = own;
        var view = View(image, owner);
        // The with expression returns a changed copy, so the entry is written back before any
        // style is applied.
        view.entries[2] = view.entries[2] with { sprite = epic };

        // Rare is style 1 and has no sprite: the colour changes while the image keeps the sprite
        // it had.
        view.SetRare();
        Assert.Same(own, image.Sprite);
        Assert.Equal(primaries[1], image.Color);
        view.SetEpic();
        Assert.Same(epic, image.Sprite);
        view.SetUnique();
        Assert.Equal(primaries[4], image.Color);
    }
}
