/*
 * Builds a reward chip, initializes its widget with a reward and checks which picture and count it
 * shows. The label of each data row selects the factory: one starting with "bundle" uses
 * BundleChip, any other uses Chip.
 */
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>What a shop tile's reward chip pictures: an aircraft as its plane without a count, a currency as its coin and amount.</summary>
public sealed class ShopRewardChipTests : IDisposable
{
    private readonly PlayingGame game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, Awardable, bool, string> Rewards() => new()
    {
        { "small chip, aircraft", PlayingGame.FirstAircraft, true, "" },
        { "small chip, diamonds", new Awardable("currency", 25, null, "diamonds"), false, "25" },
        { "bundle chip, aircraft", PlayingGame.FirstAircraft, true, "" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_chip_pictures_what_it_gives(string chipKind, Awardable reward, bool plane, string quantity)
    {
        var parent = UIObject.Create("Row");
        var chip = chipKind.StartsWith("bundle", StringComparison.Ordinal) ? ShopRewardChips.BundleChip(parent, 1f) : ShopRewardChips.Chip(parent, 1f);
        var widget = chip.GetComponent<ShopRewardChipWidget>()!;
        widget.Initialize(reward, null, null);

        // The icon and the plane exclude each other, so exactly one may be active.
        Assert.Equal(!plane, widget.iconImage!.SceneObject.ActiveSelf);
        var picture = Descendant(chip, "Aircraft Picture");
        // An active but empty picture object does not count as a plane.
        Assert.Equal(plane, picture is { ActiveSelf: true } && picture.Any());
        Assert.Equal(quantity, widget.quantityLabel!.Text);
    }

    /// <summary>
    /// Searches depth first, starting with the root itself, and returns null when no object has the
    /// name.
    /// </summary>
    private static Engine.Scenes.SceneObject? Descendant(Engine.Scenes.SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Descendant(c, name)).FirstOrDefault(found => found is not null);
}
