/*
 * Tests what MapItemController does for any item: loading art for a level, measuring it and
 * reacting to a tap. The controller is generic and has abstract members, so a small nested Item
 * fills them with fixed answers and a state that does nothing. The constructor gives that item a
 * real view with built-in art and an arrow icon, and the tests set levels on the item and read the
 * result from it and its view.
 */
using Engine.UI;
using Orvia.Tests.Support;

namespace Orvia.Tests.Map;

public sealed class MapItemControllerTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly Item item;

    public MapItemControllerTests()
    {
        var root = UIObject.Create("view");
        var view = root.AddComponent<CosmeticMapView>();
        view.ParentView = UIObject.Create("art", root);
        view.templateSource = new BuiltInMapArt();
        view.ArrowIcon = MapArrowIconTemplate.Build().GetComponent<MapArrowIcon>();
        item = new Item(view);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Ignores each event and leaves each message unhandled, so what a test sees comes from the
    /// controller and not from a state.
    /// </summary>
    private sealed class Idle : State<Item>
    {
        public override void Enter(Item owner)
        {
        }

        public override void Execute(Item owner)
        {
        }

        public override void Exit(Item owner)
        {
        }

        public override bool OnMessage(Item owner, string msg) => false;
    }

    private sealed class Item : MapItemController<Item>
    {
        public Item(CosmeticMapView view)
        {
            this.view = view;
            // The state machine needs its owner and a current state before a test sends the item
            // anything, such as the tap.
            stateMachine = new StateMachine<Item>(this);
            stateMachine.SetCurrentState(new Idle());
        }

        /// <summary>
        /// Sets both levels together, since a raised level is judged by comparing them: 0 and 0 is
        /// no rise, 0 and 1 is one.
        /// </summary>
        public void SetLevels(int previous, int current)
        {
            PreviousLevel = previous;
            CurrentLevel = current;
        }

        public override string GetItemID() => "fountain@1_regional";

        public override IEnumerable<CosmeticMapView> GetMapViews() => [view!];

        public override string GetLocalizationNameKey() => string.Empty;

        public override double GetLevelCost(int level) => 0;

        public override bool Unlocked() => false;

        public override bool IsEnabled() => true;

        public override void UpdateCosmeticLevel()
        {
        }

        public override bool GetPrefabIdForLevel(int level, out string? prefabID)
        {
            // Levels above 1 share the art of level 1, so level 3 also gives "map_billboard_1". An
            // id is found for every level.
            prefabID = "map_billboard_" + Math.Min(level, 1);
            return true;
        }

        public override State<Item>? CreateOrGetStateInstance(MapItemState state) => null;
    }

    [Fact]
    public void TheTemplateLoadsOnlyForARaisedLevelOnceInitialised()
    {
        item.SetLevels(0, 0);
        // With true, equal levels load nothing. With false, the same levels do load art 0. The
        // later rise from 0 to 1 loads art 1 under true, and the id shown until then moves to
        // previousPrefabShowing.
        item.UpdateViewByCurrentLevel(true);
        Assert.Null(item.currentPrefabShowing);

        item.UpdateViewByCurrentLevel(false);
        Assert.Equal("map_billboard_0", item.currentPrefabShowing);

        item.SetLevels(0, 1);
        item.UpdateViewByCurrentLevel(true);
        Assert.Equal("map_billboard_1", item.currentPrefabShowing);
        Assert.Equal("map_billboard_0", item.previousPrefabShowing);
    }

    // The billboard's art is 96 × 62. A turn of exactly a quarter (or three) reads the turned rectangle
    // the other way round, so the true sizes come back; a turn just short of it does not.
    [Theory]
    [InlineData(0f, 62f, 96f)]
    [InlineData(90f, 62f, 96f)]
    [InlineData(-270f, 62f, 96f)]
    [InlineData(89.9f, 96f, -62f)]
    public void AQuarterTurnedItemReportsItsSizesTheRightWayRound(float rotation, float height, float width)
    {
        item.CurrentLevel = 0;
        // The art must be loaded first, as the button turned on the next line and the sizes
        // measured below belong to it.
        item.UpdateViewByCurrentLevel(false);
        item.TransformButtonReference()!.LocalRotation = rotation;

        // Turning the vector (96, 62) by 89.9 degrees gives about (-61.8, 96.1), which rounds to
        // the width of -62 and height of 96 in the last row. At exactly 90 degrees the two are
        // swapped back to 96 wide and 62 high, and -270 is the same turn.
        Assert.Equal(height, item.GetWorldImageHeight(), 0);
        Assert.Equal(width, item.GetWorldImageWidth(), 0);
    }

    [Fact]
    public void ATapSelectsTheItemAndStoppingTheUpgradeLeavesTheIconAsItWas()
    {
        // The icon is shown first, so the last check can tell whether ending the upgrade hid it.
        item.view!.ShowIconButton(true, null);
        item.SimulateClickOnView();
        item.SetUpgradingView(false);

        Assert.True(item.isSelected);
        Assert.True(item.view.ArrowIcon!.SceneObject.ActiveSelf);
    }
}
