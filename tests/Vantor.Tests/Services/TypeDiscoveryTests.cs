/*
 * Tests how classes are found by reflection and turned into instances, against the rule and
 * handler families declared for this purpose. TypeActivator maps ids to classes and logs failures
 * instead of throwing, while the type importer returns a family's types or fresh instances
 * according to their marks. A counting subclass of TypeImporter shows that concurrent callers
 * share one search and one cached list. The remaining tests cover the type checks in
 * ReflectionTools.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Services;

public class TypeDiscoveryTests
{
    /// <summary>
    /// Static, so the cases share one activator, although xUnit creates the test class anew for
    /// each of them.
    /// </summary>
    private static readonly TypeActivator<TestRule> rules = new();

    /// <summary>
    /// An id mark wins over the class name. A class without a mark of its own, or with an empty id,
    /// goes by its class name, and of two classes with the same id the later one is found.
    /// </summary>
    [Theory]
    [InlineData("Constant", typeof(ConstantRule))]
    [InlineData("UnmarkedRule", typeof(UnmarkedRule))]
    [InlineData("dup", typeof(SecondDuplicateRule))]
    [InlineData("lastMark", typeof(MultiMarkedRule))]
    [InlineData("DerivedFromMarkedRule", typeof(DerivedFromMarkedRule))]
    [InlineData("EmptyIdRule", typeof(EmptyIdRule))]
    public void Ids_resolve_to_classes(string id, Type expected) =>
        Assert.Equal(expected, rules.GetActivatibleTypes()[id]);

    /// <summary>
    /// Ids are case-sensitive, so "constant" does not find "Constant". A mark followed by another
    /// on the same class gives no id, and abstract or generic classes are left out.
    /// </summary>
    [Theory]
    [InlineData("constant")]
    [InlineData("ignored")]
    [InlineData("GenericRule`1")]
    [InlineData("ClosedGenericRule`1")]
    [InlineData("TestRule")]
    public void Ids_that_no_class_carries_are_logged_and_give_nothing(string id)
    {
        // Opened before the call so that it catches the message logged during it.
        using var log = new LogCapture();
        Assert.Null(rules.CreateInstance(id));
        Assert.True(log.Contains($"Unknown TestRule type \"{id}\""));
    }

    [Fact]
    public void Create_passes_constructor_arguments()
    {
        var rule = rules.CreateInstance("UnmarkedRule", "3d");
        Assert.IsType<UnmarkedRule>(rule);
        Assert.Equal("3d", rule!.argument);
    }

    /// <summary>
    /// Two ways to fail: a constructor that throws, and arguments that no constructor accepts. Both
    /// return null and log at Exception level.
    /// </summary>
    [Theory]
    [InlineData("ThrowingRule")]
    [InlineData("Constant", "an argument no constructor takes")]
    public void Construction_errors_are_logged_and_give_nothing(string id, params object[] arguments)
    {
        using var log = new LogCapture();
        Assert.Null(rules.CreateInstance(id, arguments));
        Assert.True(log.Contains($"Could not create TestRule type \"{id}\"", Engine.Diagnostics.LogLevel.Exception));
    }

    [Fact]
    public void Instantiate_gives_a_new_instance_per_import_and_scene_classes_without_objects_give_nothing()
    {
        var first = ReflectionTools.typeImporter.ImportObjects<TestHandler>().ToList();
        var second = ReflectionTools.typeImporter.ImportObjects<TestHandler>().ToList();
        // Only CurrencyTestHandler follows the family's instantiate mark. TypeOnlyTestHandler
        // carries its own typeOnly mark, and SceneOnlyTestHandler is looked for in the scene,
        // where this test has put none.
        var handler = Assert.Single(first);
        Assert.IsType<CurrencyTestHandler>(handler);
        Assert.NotSame(handler, Assert.Single(second));
    }

    [Fact]
    public void A_subclass_mark_overrides_the_inherited_one()
    {
        var types = ReflectionTools.typeImporter.ImportTypes<TypeOnlyTestHandler>().ToList();
        Assert.Equal([typeof(TypeOnlyTestHandler)], types);
    }

    [Fact]
    public void A_family_member_not_marked_typeOnly_is_a_programming_error()
    {
        // The member inherits the family's instantiate mark, which ImportTypes rejects. ToList
        // runs inside the lambda so that an error raised only while enumerating is caught too.
        var error = Assert.Throws<InvalidOperationException>(() => ReflectionTools.typeImporter.ImportTypes<MixedFamily>().ToList());
        Assert.Contains(nameof(WronglyMarkedMember), error.Message);
    }

    /// <summary>Counts its callers and searches and holds each search until released, so that callers pile up behind it.</summary>
    private sealed class CountingImporter : TypeImporter
    {
        public readonly ManualResetEventSlim release = new();
        /// <summary>
        /// Both counters are raised from several threads at once, hence Interlocked.
        /// </summary>
        public int searches;
        public int callers;

        public override IReadOnlyList<(Type Type, ImportableTypeAttribute Mark)> GetImportableTypes()
        {
            Interlocked.Increment(ref callers);
            return base.GetImportableTypes();
        }

        public override List<(Type Type, ImportableTypeAttribute Mark)> FindImportableTypes()
        {
            Interlocked.Increment(ref searches);
            // The time limit keeps a search thread from waiting forever if the test fails before
            // it sets release.
            release.Wait(TimeSpan.FromSeconds(10));
            return base.FindImportableTypes();
        }
    }

    [Fact]
    public async Task A_search_ahead_is_the_one_every_caller_waits_for()
    {
        var importer = new CountingImporter();
        var ahead = importer.SearchAhead();
        // These four and the search ahead, which also goes through GetImportableTypes, make the
        // five callers awaited below.
        var callers = Enumerable.Range(0, 4).Select(_ => Task.Run(importer.GetImportableTypes)).ToArray();
        // Every caller has asked before the search ends: a caller that came after it would find the answer kept
        // and could not show a second search.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref importer.callers) == 5, TimeSpan.FromSeconds(20)), "the callers did not all ask");
        importer.release.Set();

        await Task.WhenAll([ahead, .. callers]).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(1, importer.searches);
        var found = importer.GetImportableTypes();
        foreach (var caller in callers) Assert.Same(found, await caller);
        Assert.Contains(found, entry => entry.Type == typeof(CurrencyTestHandler));

        // A cleared cache is searched again.
        importer.ClearCache();
        // The release event stays set, so this second search runs without waiting and brings the
        // count to 2.
        Assert.NotSame(found, importer.GetImportableTypes());
        Assert.Equal(2, importer.searches);
    }

    /// <summary>
    /// GenericRule&lt;int&gt; has its type argument but is abstract; ClosedGenericRule&lt;&gt; is
    /// not abstract but is still an open definition. Null gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(typeof(ConstantRule), true)]
    [InlineData(typeof(TestRule), false)]
    [InlineData(typeof(GenericRule<int>), false)]
    [InlineData(typeof(ClosedGenericRule<>), false)]
    [InlineData(null, false)]
    public void Concrete_means_not_abstract_and_not_generic(Type? type, bool expected) =>
        Assert.Equal(expected, ReflectionTools.IsTypeConcrete(type));

    /// <summary>
    /// List&lt;int&gt; implements IList&lt;int&gt;, yet the answer is false because interfaces are
    /// not followed. The second argument must be an open definition such as List&lt;&gt;; a
    /// constructed List&lt;int&gt; raises an ArgumentException that names it.
    /// </summary>
    [Fact]
    public void DoesImplementGenericType_walks_base_classes_only()
    {
        Assert.True(ReflectionTools.DoesImplementGenericType(typeof(List<int>), typeof(List<>)));
        Assert.False(ReflectionTools.DoesImplementGenericType(typeof(List<int>), typeof(IList<>)));
        var error = Assert.Throws<ArgumentException>(() => ReflectionTools.DoesImplementGenericType(typeof(int), typeof(List<int>)));
        Assert.StartsWith("The argument System.Collections.Generic.List`1[[System.Int32", error.Message);
    }
}
