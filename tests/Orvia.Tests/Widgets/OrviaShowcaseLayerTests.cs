/*
 * Checks that showcasing an object can place a pointer beside it, and that restoring takes the
 * pointer away again. The first tests call a layer directly, with a pool built by the constructor,
 * and follow the pointer from pool to layer and back. The last test builds the tutorial layer and
 * drives it through Messenger, where the query's layer and tag choose the layer and the object.
 * Restores are followed by a frame before their result is checked.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Widgets;

public sealed class OrviaShowcaseLayerTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly ObjectPool pool;
    private readonly OrviaShowcaseLayer layer;
    private readonly SceneObject button;

    public OrviaShowcaseLayerTests()
    {
        var canvas = UIObject.Create("Canvas").With<Canvas>();
        button = UIObject.CreateFromTopLeft("Button", canvas, 100, 200, 120, 60);
        var template = UIObject.Create("Pointer").AddComponent<PoolableObject>();
        // The template stays inactive, so it is not itself a visible pointer.
        template.SceneObject.SetActive(false);
        pool = UIObject.Create("Pointers").AddComponent<ObjectPool>();
        pool.template = template;
        var layerObject = UIObject.Create("Layer", canvas);
        // The layer fills the canvas.
        layerObject.RequireRectTransform().Stretch();
        layer = layerObject.AddComponent<OrviaShowcaseLayer>();
        layer.indicatorPool = pool;
        engine.Host.RunFrame();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_showcase_that_asks_for_a_pointer_places_one_beside_the_object_and_the_restore_gives_it_back()
    {
        // Measured before the showcase, so the expected position does not depend on anything the
        // layer does to the button.
        var start = button.RequireRectTransform().WorldRect;
        layer.ShowcaseObject(button, SmartDictionary.ConstructFromQuery("showcaseObject?indicator=true&indicatorPosX=80&indicatorPosY=-10&indicatorRotationZ=90"));
        var pointer = layer.SceneObject.Children.Single(c => c.Name.StartsWith("Pointer", StringComparison.Ordinal));
        // The offset is an anchored position inside the object: from its centre, for a centred pointer.
        var at = pointer.Transform.Position;
        // With the button's centre as origin, the pointer belongs 80 to the right and 10 lower in
        // Y, compared to one decimal.
        Assert.Equal(start.Center.X + 80, at.X, 1);
        Assert.Equal(start.Center.Y - 10, at.Y, 1);
        Assert.Equal(90f, pointer.Transform.Rotation, 1);
        // The pool holds nothing while its pointer is lent out. After the restore the count is 1
        // and the pointer's parent is the pool again, so the same object was returned and not
        // destroyed.
        Assert.Equal(0, pool.Count);

        layer.RestoreObject(button);
        engine.Host.RunFrame();
        Assert.Equal(1, pool.Count);
        Assert.Same(pool.SceneObject, pointer.Parent);
    }

    /// <summary>
    /// A missing indicator and an explicit false must both mean no pointer.
    /// </summary>
    [Theory]
    [InlineData("showcaseObject")]
    [InlineData("showcaseObject?indicator=false")]
    public void A_showcase_without_a_pointer_takes_nothing_from_the_pool(string query)
    {
        layer.ShowcaseObject(button, SmartDictionary.ConstructFromQuery(query));
        Assert.DoesNotContain(layer.SceneObject.Children, c => c.Name.StartsWith("Pointer", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tutorial_layer_points_with_its_hand_when_a_showcase_message_asks_and_takes_it_back_on_restore()
    {
        // Built inactive and then shown, as the game's UI shell builds its layers.
        var canvas = UIObject.Create("Tutorial Canvas").With<Canvas>();
        canvas.SetActive(false);
        var tutorial = UIObject.Create("Tutorial", canvas);
        tutorial.RequireRectTransform().Stretch();
        TutorialLayer.Build(tutorial);
        canvas.SetActive(true);
        var target = UIObject.CreateFromTopLeft("Run Button", canvas, 200, 400, 100, 100);
        // The showcase message finds its target by this tag, so the tag has to be in place before
        // the dispatch.
        GameObjectTag.AddTag(target, "lift_me");
        engine.Host.RunFrame();
        var showcase = TutorialLayer.FindShowcase()!;
        // A function and not a list, so each call looks at the children anew. Inactive hands are
        // left out, since only a shown hand counts.
        var hands = () => showcase.SceneObject.Children.Where(c => c.Name.StartsWith("Pointing Hand", StringComparison.Ordinal) && c.ActiveSelf).ToList();

        Messenger.Dispatch(ShowcaseLayer.MESSAGE_SHOWCASE_OBJECT, SmartDictionary.ConstructFromQuery("showcaseObject?layer=tutorial&tag=lift_me&indicator=true&indicatorPosY=-60"));

        // Showcasing moves the target under the showcase layer. The restore must put it back under
        // its former parent, the canvas.
        Assert.Same(showcase.SceneObject, target.Parent);
        var hand = Assert.Single(hands());
        // The query leaves out the X offset and sets only Y, so only the height is compared: 60
        // below the target's centre value.
        Assert.Equal(target.RequireRectTransform().WorldRect.Center.Y - 60, hand.Transform.Position.Y, 1);

        Messenger.Dispatch(ShowcaseLayer.MESSAGE_RESTORE_SHOWCASED_OBJECT, SmartDictionary.ConstructFromQuery("restoreShowcasedObject?layer=tutorial&tag=lift_me"));
        engine.Host.RunFrame();

        Assert.Same(canvas, target.Parent);
        Assert.Empty(hands());
    }
}
