/*
 * Checks a layer that lifts objects out of their parent to show them on top, leaves a placeholder
 * in their slot and later puts them back. Each test starts from a row of three tagged cards and
 * drives one or two layers, either by direct calls or by text messages that name a layer, a tag
 * and an index. Two things are shared by all layers: the set of objects now showcased, which stops
 * two layers from taking the same one, and the static events, which the tests record in order as
 * strings. Both outlive a single test, so handlers have to be removed and objects released.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class ShowcaseLayerTests : UIFixture
{
    // The tag registry is process-wide: a name of this test's own keeps parallel tests apart.
    private readonly string card = "card_" + Guid.NewGuid().ToString("N");
    private readonly SceneObject row;
    private readonly SceneObject[] cards;
    private readonly List<string> events = [];

    public ShowcaseLayerTests()
    {
        row = Box("Row", Canvas, 20, 400, 500, 120).With<HorizontalLayoutGroup>(g => g.Spacing = 10);
        cards = [.. Enumerable.Range(0, 3).Select(i => UIObject.Create($"Card {i}", row).With<Image>().With<LayoutElement>(e => e.PreferredWidth = 100))];
        // Tags are added in card order, and the message tests count on index n of the tag being
        // card n.
        foreach (var c in cards) GameObjectTag.AddTag(c, card);
        ShowcaseLayer.onObjectShowcased += Showcased;
        ShowcaseLayer.onObjectRestored += Restored;
        Host.RunFrame();
    }

    private void Showcased(SceneObject o) => events.Add("showcased " + o.Name);

    private void Restored(SceneObject o) => events.Add("restored " + o.Name);

    /// <summary>
    /// The events are static and would keep this instance alive and still calling it after the
    /// test. The handlers are named methods so that the same ones can be removed here.
    /// </summary>
    public override void Dispose()
    {
        ShowcaseLayer.onObjectShowcased -= Showcased;
        ShowcaseLayer.onObjectRestored -= Restored;
        base.Dispose();
    }

    /// <summary>
    /// Each layer covers the whole canvas. Several layers may share one id, so the object name is
    /// what tells them apart.
    /// </summary>
    private ShowcaseLayer Layer(string? id, string name = "Showcase") =>
        AddConfigured<ShowcaseLayer>(Box(name, Canvas, 0, 0, 540, 960), l => l.layerID = id);

    [Fact]
    public void A_lifted_card_keeps_its_place_on_screen_and_its_slot_and_comes_back_into_that_slot()
    {
        var layer = Layer("tutorial");
        var before = cards[1].RequireRectTransform().WorldRect;
        var neighbour = cards[2].RequireRectTransform().WorldRect;

        layer.ShowcaseObject(cards[1]);
        Host.RunFrame();
        Assert.Same(layer.SceneObject, cards[1].Parent);
        Assert.Equal(before, cards[1].RequireRectTransform().WorldRect);
        Assert.Equal("Card 1 Placeholder", row.GetChild(1).Name);
        // The placeholder holds the slot open through a layout pass; without it the row would
        // close up and card 2 would move.
        Assert.Equal(neighbour, cards[2].RequireRectTransform().WorldRect);
        Assert.Contains(cards[1], ShowcaseLayer.allShowcasedGameObjects);

        // A sibling added in front meanwhile: the card goes back where its placeholder now is.
        var added = UIObject.Create("New", row).With<LayoutElement>(e => e.PreferredWidth = 20);
        added.SetSiblingIndex(0);
        layer.RestoreObject(cards[1]);
        Host.RunFrame();
        Assert.Same(row, cards[1].Parent);
        // The new sibling pushed the placeholder from index 1 to 2, so a remembered index of 1
        // would put the card in the wrong slot.
        Assert.Equal(2, cards[1].SiblingIndex);
        Assert.DoesNotContain(cards[1], ShowcaseLayer.allShowcasedGameObjects);
        Assert.Equal(["showcased Card 1", "restored Card 1"], events);
        Assert.Empty(layer.placeholders!);
    }

    [Fact]
    public void An_object_another_layer_showcases_is_refused_and_neither_layer_changes()
    {
        var first = Layer("a", "First");
        var second = Layer("b", "Second");
        first.ShowcaseObject(cards[0]);
        // The refusal must come before any change: the card stays with the first layer, and the
        // second is left without a stray placeholder.
        second.ShowcaseObject(cards[0]);
        Assert.True(Log.Contains("[ShowcaseLayer] Could not showcase object \"Card 0\" because it's already being showcased", LogLevel.Error));
        Assert.Same(first.SceneObject, cards[0].Parent);
        Assert.Single(first.placeholders!);
        Assert.Empty(second.placeholders!);
    }

    [Fact]
    public void Two_layers_with_one_id_both_hear_a_message_and_the_second_logs_the_refusal()
    {
        var first = Layer("tutorial", "First");
        Layer("tutorial", "Second");
        // Both layers match the id. The first lifts the card, so by the time the second handles
        // the same message the card is taken.
        Messenger.Dispatch($"showcaseObject?layer=tutorial&tag={card}&index=2");
        Assert.Same(first.SceneObject, cards[2].Parent);
        Assert.True(Log.Contains("already being showcased", LogLevel.Error));
    }

    [Fact]
    public void A_message_without_a_layer_is_ignored_except_restore_all_which_every_layer_obeys()
    {
        var a = Layer("a", "A");
        var b = Layer("b", "B");
        // No layer is named, so the card stays in its row although the tag and index are valid.
        Messenger.Dispatch($"showcaseObject?tag={card}&index=0");
        Assert.Same(row, cards[0].Parent);

        a.ShowcaseObject(cards[0]);
        b.ShowcaseObject(cards[1]);
        // Restoring one object needs a layer name too; without it, even the layer that holds the
        // card leaves it alone.
        Messenger.Dispatch($"restoreShowcasedObject?tag={card}&index=0");
        Assert.Same(a.SceneObject, cards[0].Parent);

        Messenger.Dispatch(ShowcaseLayer.MESSAGE_RESTORE_ALL_SHOWCASED_OBJECTS);
        Assert.Same(row, cards[0].Parent);
        Assert.Same(row, cards[1].Parent);
    }

    [Fact]
    public void Showcasing_all_objects_of_a_tag_lifts_them_in_order_and_an_unknown_tag_logs_but_an_empty_query_does_not()
    {
        var layer = Layer("tutorial");
        Messenger.Dispatch($"showcaseObjects?layer=tutorial&tag={card}");
        Assert.All(cards, c => Assert.Same(layer.SceneObject, c.Parent));
        Assert.Equal(["showcased Card 0", "showcased Card 1", "showcased Card 2"], events);

        // The tag value has its own ? and =, so it is passed as a dictionary entry and not inside
        // the message text. A query that matches nothing is a normal outcome and stays out of the
        // log, unlike a plain unknown tag.
        Messenger.Dispatch(ShowcaseLayer.MESSAGE_SHOWCASE_OBJECTS, new SmartDictionary { ["layer"] = "tutorial", ["tag"] = "nothing?id=none" });
        Assert.False(Log.Contains("nothing?id=none"));
        Messenger.Dispatch("showcaseObjects?layer=tutorial&tag=missing");
        Assert.True(Log.Contains("[ShowcaseLayer] Could not find any objects with the tag \"missing\"", LogLevel.Error));
        // The tag exists but has just three objects, so index 7 is reported with both the tag and
        // the index.
        Messenger.Dispatch($"showcaseObject?layer=tutorial&tag={card}&index=7");
        Assert.True(Log.Contains($"[ShowcaseLayer] Could not find object with tag \"{card}\" at index 7", LogLevel.Error));

        Messenger.Dispatch($"restoreShowcasedObjects?layer=tutorial&tag={card}");
        Host.RunFrame();
        Assert.All(cards, c => Assert.Same(row, c.Parent));
        // The cards return to their own slots in the old order once the frame has run and the
        // placeholders are gone.
        Assert.Equal([0, 1, 2], cards.Select(c => c.SiblingIndex));
    }

    [Fact]
    public void Restoring_an_object_this_layer_does_not_showcase_does_nothing()
    {
        var layer = Layer("tutorial");
        layer.RestoreObject(cards[0]);
        Assert.Same(row, cards[0].Parent);
        Assert.Empty(events);
    }

    [Fact]
    public void A_destroyed_showcased_object_is_never_listed_and_its_placeholder_goes_on_restore()
    {
        var layer = Layer("tutorial");
        layer.ShowcaseObject(cards[0]);
        // The card dies while lifted, but its placeholder is still in the row and in the layer's
        // record.
        EngineObject.Destroy(cards[0]);
        Host.RunFrame();
        Assert.DoesNotContain(cards[0], ShowcaseLayer.allShowcasedGameObjects);
        layer.RestoreAllObjects();
        Host.RunFrame();
        Assert.Empty(layer.placeholders!);
        // Three slots less the destroyed card leaves two: the placeholder is removed and nothing
        // takes its place, so no restore event is raised either.
        Assert.Equal(2, row.ChildCount);
        Assert.DoesNotContain("restored Card 0", events);
    }

    [Fact]
    public void A_layer_destroyed_while_showcasing_releases_its_objects_from_the_global_set()
    {
        var layer = Layer("tutorial");
        layer.ShowcaseObject(cards[0]);
        // The card is a child of the layer at this point and goes down with it, so the shared set
        // must be cleared by the layer's own teardown or it would keep a dead entry for later
        // tests.
        EngineObject.Destroy(layer.SceneObject);
        Host.RunFrame();
        Assert.False(ShowcaseLayer.IsShowcased(cards[0]));
        Assert.Null(layer.placeholders);
    }
}
