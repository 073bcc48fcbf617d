using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Widgets;

public sealed class OrviaShowcaseLayerTests : IDisposable
{
    private sealed class Pointers : IShowcaseIndicatorPool
    {
        public readonly Stack<SceneObject> free = new();
        public int pops;

        public SceneObject? Pop()
        {
            pops++;
            return free.Count > 0 ? free.Pop() : null;
        }

        public void ReturnToPool(SceneObject indicator) => free.Push(indicator);
    }

    private readonly EngineScope engine = new();
    private readonly Pointers pool = new();
    private readonly OrviaShowcaseLayer layer;
    private readonly SceneObject button;
    private readonly SceneObject pointer;

    public OrviaShowcaseLayerTests()
    {
        var canvas = UIObject.Create("Canvas").With<Canvas>();
        button = UIObject.CreateFromTopLeft("Button", canvas, 100, 200, 120, 60);
        var layerObject = UIObject.Create("Layer", canvas);
        layerObject.RequireRectTransform().Stretch();
        layer = layerObject.AddComponent<OrviaShowcaseLayer>();
        layer.indicatorPool = pool;
        pointer = UIObject.Create("Pointer");
        pool.free.Push(pointer);
        engine.Host.RunFrame();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_showcase_that_asks_for_a_pointer_places_one_beside_the_object_and_the_restore_gives_it_back()
    {
        var start = button.RequireRectTransform().WorldRect;
        layer.ShowcaseObject(button, SmartDictionary.ConstructFromQuery("showcaseObject?indicator=true&indicatorPosX=80&indicatorPosY=-10&indicatorRotationZ=90"));
        Assert.Same(layer.SceneObject, pointer.Parent);
        // The offset is an anchored position inside the object: from its centre, for a centred pointer.
        var at = pointer.Transform.Position;
        Assert.Equal(start.Center.X + 80, at.X, 1);
        Assert.Equal(start.Center.Y - 10, at.Y, 1);
        Assert.Equal(90f, pointer.Transform.Rotation, 1);
        Assert.Empty(pool.free);

        layer.RestoreObject(button);
        engine.Host.RunFrame();
        Assert.Single(pool.free);
    }

    [Theory]
    [InlineData("showcaseObject")]
    [InlineData("showcaseObject?indicator=false")]
    public void A_showcase_without_a_pointer_takes_nothing_from_the_pool(string query)
    {
        layer.ShowcaseObject(button, SmartDictionary.ConstructFromQuery(query));
        Assert.Equal(0, pool.pops);
        Assert.Null(pointer.Parent);
    }
}
