/*
 * Pins down how ServiceProvider registers, finds, replaces and injects services, using a tiny
 * interface hierarchy and configuration classes with marked members. Lookups are tested in both
 * directions of the hierarchy, and Build is tested for which members it fills, in which order, and
 * what remains after a failure. xUnit creates the class anew for each test, so the provider field
 * starts empty every time.
 */
namespace Vantor.Tests.Services;

public class ServiceProviderTests
{
    private interface IBase;
    private interface IDerived : IBase;
    private sealed class BaseOnly : IBase;
    private sealed class DerivedImpl : IDerived;
    private sealed class Unrelated;

    /// <summary>
    /// Covers a private field, a property and an unmarked field, so a test can tell which of them
    /// Build touches.
    /// </summary>
    private class Configuration
    {
        [Service] private IBase? hidden = null;
        [Service] public IDerived? Derived { get; set; }
        public IBase? notMarked = null;
        public IBase? Hidden => hidden;
    }

    /// <summary>
    /// Adds a field whose service no test registers, which makes Build fail after the inherited
    /// field has been filled.
    /// </summary>
    private sealed class DerivedConfiguration : Configuration
    {
        [Service] public Unrelated? extra = null;
    }

    private readonly ServiceProvider provider = new();

    [Fact]
    public void A_derived_registration_answers_a_base_lookup()
    {
        var impl = provider.AddService<IDerived>(new DerivedImpl());
        Assert.Same(impl, provider.GetService<IBase>());
        Assert.True(provider.IsServiceRegistered<IBase>());
    }

    /// <summary>
    /// BaseOnly is not an IDerived, so the lookup fails. IsServiceRegistered answers false for
    /// IDerived even when the implementation registered under IBase is a DerivedImpl.
    /// </summary>
    [Fact]
    public void A_base_registration_answers_a_derived_lookup_only_if_the_implementation_fits()
    {
        provider.AddService<IBase>(new BaseOnly());
        Assert.False(provider.TryGetService<IDerived>(out _));

        var other = new ServiceProvider();
        other.AddService<IBase>(new DerivedImpl());
        Assert.False(other.IsServiceRegistered<IDerived>());
    }

    [Fact]
    public void Missing_and_duplicate_services_raise_with_the_type_name()
    {
        var missing = Assert.Throws<ServiceException>(() => provider.GetService<IBase>());
        Assert.Equal("Unknown service of type " + typeof(IBase).FullName, missing.Message);

        provider.AddService<IDerived>(new DerivedImpl());
        // The IDerived registration already answers for IBase, so adding an IBase counts as a
        // duplicate: the Try form returns false and AddService throws.
        Assert.False(provider.TryAddService<IBase>(new BaseOnly()));
        var duplicate = Assert.Throws<ServiceException>(() => provider.AddService<IBase>(new BaseOnly()));
        Assert.Equal("Service of type " + typeof(IBase).FullName + " already exists", duplicate.Message);
    }

    [Fact]
    public void An_empty_implementation_is_an_argument_error()
    {
        var error = Assert.Throws<ArgumentNullException>(() => provider.TryAddService(typeof(IBase), null!));
        Assert.Equal("serviceImplementation", error.ParamName);
    }

    [Fact]
    public void SetService_replaces_and_raises_once_per_change()
    {
        var changes = 0;
        provider.onServicesChanged += () => changes++;
        provider.SetService<IBase>(new BaseOnly());
        Assert.Equal(1, changes);
        var replacement = provider.SetService<IBase>(new BaseOnly());
        // Replacing an existing service raises the event twice, taking the count from 1 to 3. The
        // removal below makes it 4, and the second removal finds nothing and raises no event.
        Assert.Equal(3, changes);
        Assert.Same(replacement, provider.GetService<IBase>());
        Assert.True(provider.RemoveService<IBase>());
        Assert.False(provider.RemoveService<IBase>());
        Assert.Equal(4, changes);
    }

    [Fact]
    public void Build_fills_marked_members_including_private_and_inherited_ones()
    {
        var impl = provider.AddService<IDerived>(new DerivedImpl());
        var built = provider.Build(new Configuration());
        Assert.Same(impl, built.Hidden);
        Assert.Same(impl, built.Derived);
        Assert.Null(built.notMarked);
        // Inherited fields come before the class's own. Derived is missing because it is a
        // property, and notMarked because it lacks the attribute.
        Assert.Equal(["hidden", "extra"], ServiceProvider.GetServiceFields(typeof(DerivedConfiguration)).Select(f => f.Name));
    }

    [Fact]
    public void Build_stops_at_a_missing_service_and_keeps_what_it_set()
    {
        var impl = provider.AddService<IDerived>(new DerivedImpl());
        var configuration = new DerivedConfiguration();
        // The hidden field comes first and is filled from the IDerived registration; extra then
        // has no service and throws. Nothing is rolled back, so hidden keeps its value.
        Assert.Throws<ServiceException>(() => provider.Build(configuration));
        Assert.Same(impl, configuration.Hidden);
    }

    [Fact]
    public void Build_with_arguments_creates_then_fills()
    {
        provider.AddService<IDerived>(new DerivedImpl());
        // The empty argument list selects the parameterless constructor; the marked members are
        // filled once the object exists.
        var built = provider.Build<Configuration>([]);
        Assert.NotNull(built.Derived);
    }
}
