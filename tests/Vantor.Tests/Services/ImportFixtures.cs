/*
 * Supplies small class families that type discovery finds by reflection, each class standing for
 * one case such as a shared id, an empty id, a failing constructor or a mark that differs from its
 * base. The activator tests look rules up by id and the importer tests ask for a whole family, so
 * adding a class here can change their results.
 */
namespace Vantor.Tests.Services;

// Families for the importer and activator tests; declaration order matters for duplicate ids.

[ImportableType(ImportableTypeMethod.typeOnly)]
public abstract class TestRule
{
    public readonly string? argument;

    protected TestRule(string? argument = null) => this.argument = argument;
}

[TypeActivatorID("Constant")]
public sealed class ConstantRule() : TestRule;

public sealed class UnmarkedRule(string argument) : TestRule(argument);

[TypeActivatorID("dup")]
public sealed class FirstDuplicateRule() : TestRule;

/// <summary>
/// Must stay below FirstDuplicateRule: the later class is the one "dup" resolves to.
/// </summary>
[TypeActivatorID("dup")]
public sealed class SecondDuplicateRule() : TestRule;

/// <summary>
/// The last mark counts: "lastMark" finds this class and "ignored" finds none.
/// </summary>
[TypeActivatorID("ignored")]
[TypeActivatorID("lastMark")]
public class MultiMarkedRule() : TestRule;

/// <summary>
/// Does not take over its base's id, so it is found by its class name.
/// </summary>
public sealed class DerivedFromMarkedRule() : MultiMarkedRule;

[TypeActivatorID("")]
public sealed class EmptyIdRule() : TestRule;

/// <summary>
/// Throw runs while the base constructor's argument is evaluated, so creation fails before any
/// instance exists.
/// </summary>
public sealed class ThrowingRule() : TestRule(Throw())
{
    private static string Throw() => throw new InvalidOperationException("no");
}

public abstract class GenericRule<TValue>() : TestRule;

public sealed class ClosedGenericRule<TValue>() : TestRule;

[ImportableType(ImportableTypeMethod.instantiate)]
public abstract class TestHandler;

public sealed class CurrencyTestHandler : TestHandler;

[ImportableType(ImportableTypeMethod.typeOnly)]
public sealed class TypeOnlyTestHandler : TestHandler;

[ImportableType(ImportableTypeMethod.findInScene)]
public sealed class SceneOnlyTestHandler : TestHandler;

[ImportableType(ImportableTypeMethod.instantiate)]
public abstract class MixedFamily;

public sealed class WronglyMarkedMember : MixedFamily;

[ImportableType(ImportableTypeMethod.findInScene)]
public class SceneTestSource : Engine.Scenes.Component;

/// <summary>A game's subclass of a marked scene class: it inherits the mark.</summary>
public sealed class GameSceneTestSource : SceneTestSource;
