/*
 * Checks the dynamic number that counts spawned entities, filtered by an argument, and which
 * lifecycle states it includes. The number is created before the spawns and read afterwards, so it
 * has to follow the changes.
 */
namespace Vantor.Tests.UI;

public class UIEntitiesSpawnedNumberTests : UIScene
{
    /// <summary>
    /// Four entities are live: popup_a twice, popup_b, and popup_top in Popups/Top. "Popups" gives
    /// 3 because its sublayer is left out, id and layer must both match when both are given, and an
    /// empty layerID filters nothing.
    /// </summary>
    [Theory]
    [InlineData("popup_a", 2)]
    [InlineData("id=popup_a", 2)]
    [InlineData("layerID=Popups", 3)]
    [InlineData("layerID=Popups/Top", 1)]
    [InlineData("id=popup_a&layerID=Screens", 0)]
    [InlineData("layerID=", 4)]
    public void The_number_counts_live_entities_by_id_and_exact_layer_path(string argument, double expected)
    {
        Start(Records(Record("popup_a"), Record("popup_b"), Record("popup_top", "Popups/Top")));
        Template("T/popup_a");
        Template("T/popup_b");
        Template("T/popup_top");
        using var number = DynamicNumber.CreateInstance(UIEntitiesSpawnedDynamicNumber.DYNAMIC_NUMBER_ID, argument)!;
        System.Spawn("popup_a");
        System.Spawn("popup_a");
        System.Spawn("popup_b");
        System.Spawn("popup_top");

        Assert.Equal(expected, number.value);
    }

    [Fact]
    public void Despawning_entities_still_count_and_queued_ones_do_not()
    {
        // The view screen_main is never added, so popup_q stays queued and uncounted.
        Start(Records(Record("popup_a"), Record("popup_q", extra: "\"requiredCurrentViews\":[\"screen_main\"]")));
        Template("T/popup_a", v => v.outTransition = new FrameTransition(3));
        Template("T/popup_q");
        using var number = DynamicNumber.CreateInstance("UiEntitiesSpawned", "")!;
        var changes = 0;
        number.onValueChanged += _ => changes++;

        var a = System.Spawn("popup_a");
        System.Spawn("popup_q");
        Assert.Equal(1, number.value);

        // The out transition takes three frames, during which the entity still counts.
        a.entity!.Despawn(true);
        Assert.Equal(1, number.value);
        Host.RunFrames(3);
        Assert.Equal(0, number.value);
        // One change from 0 to 1 and one back to 0; the queued spawn and the start of the despawn
        // raise none.
        Assert.Equal(2, changes);
    }
}
