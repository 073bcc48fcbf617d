using Vantor;

namespace Orvia.Tests.Content;

// Saves and downloads may name the game's data types because the game's assembly says so; a loaded
// assembly that does not (this test assembly) is refused, though its type is of an allowed family.
public class DataTypeNamesTests
{
    public sealed class FixtureCost : ICost
    {
        public object Clone() => new FixtureCost();
    }

    [Fact]
    public void Only_the_framework_and_marked_assemblies_may_be_named_in_data()
    {
        var binder = new AllowListSerializationBinder();
        Assert.Equal(typeof(RewardedVideoCost), binder.BindToType("Vantor", typeof(RewardedVideoCost).FullName!));
        Assert.Equal(typeof(Orvia.DynamicNumbers.VaultCapacityDynamicNumber),
            binder.BindToType("Orvia", typeof(Orvia.DynamicNumbers.VaultCapacityDynamicNumber).FullName!));

        var refused = Record.Exception(() => binder.BindToType(typeof(FixtureCost).Assembly.GetName().Name, typeof(FixtureCost).FullName!));
        Assert.Contains("is not allowed", refused?.Message);
    }
}
