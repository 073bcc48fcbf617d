using System.Reflection;

namespace Vantor;

/// <summary>
/// Maps service types to implementations in registration order. A look-up of a type is answered by
/// the first pair whose registered type is that type (or derives from it) and whose implementation
/// is an instance of it, so a service for a base interface cannot be added beside one for a
/// derived interface. Main thread only.
/// </summary>
public sealed class ServiceProvider
{
    private readonly List<(Type Type, object Implementation)> services = [];

    /// <summary>The registry everybody uses; the framework reset replaces it with an empty one.</summary>
    public static ServiceProvider DefaultProvider { get; set; } = new();

    /// <summary>Raised after every addition and removal.</summary>
    public event Action? onServicesChanged;

    public bool TryGetService(Type type, out object? implementation)
    {
        foreach (var (registered, candidate) in services)
        {
            if (type.IsAssignableFrom(registered) && type.IsInstanceOfType(candidate))
            {
                implementation = candidate;
                return true;
            }
        }
        implementation = null;
        return false;
    }

    public bool TryGetService<T>(out T? implementation) where T : class
    {
        var found = TryGetService(typeof(T), out var candidate);
        implementation = (T?)candidate;
        return found;
    }

    public object GetService(Type type) =>
        TryGetService(type, out var implementation)
            ? implementation!
            : throw new ServiceException("Unknown service of type " + type.FullName);

    public T GetService<T>() where T : class => (T)GetService(typeof(T));

    public bool IsServiceRegistered(Type type) => TryGetService(type, out _);

    public bool IsServiceRegistered<T>() where T : class => IsServiceRegistered(typeof(T));

    public bool TryAddService(Type type, object serviceImplementation)
    {
        ArgumentNullException.ThrowIfNull(serviceImplementation);
        if (TryGetService(type, out _)) return false;
        services.Add((type, serviceImplementation));
        onServicesChanged?.Invoke();
        return true;
    }

    public bool TryAddService<T>(T serviceImplementation) where T : class => TryAddService(typeof(T), serviceImplementation);

    public void AddService(Type type, object serviceImplementation)
    {
        if (!TryAddService(type, serviceImplementation))
            throw new ServiceException("Service of type " + type.FullName + " already exists");
    }

    public T AddService<T>(T serviceImplementation) where T : class
    {
        AddService(typeof(T), serviceImplementation);
        return serviceImplementation;
    }

    public bool RemoveService(Type type)
    {
        var at = services.FindIndex(pair => type.IsAssignableFrom(pair.Type));
        if (at < 0) return false;
        services.RemoveAt(at);
        onServicesChanged?.Invoke();
        return true;
    }

    public bool RemoveService<T>() where T : class => RemoveService(typeof(T));

    public void SetService(Type type, object serviceImplementation)
    {
        RemoveService(type);
        AddService(type, serviceImplementation);
    }

    public T SetService<T>(T serviceImplementation) where T : class
    {
        SetService(typeof(T), serviceImplementation);
        return serviceImplementation;
    }

    /// <summary>
    /// Fills the members marked <see cref="ServiceAttribute"/>: fields first, then properties. A
    /// missing service raises <see cref="ServiceException"/> and leaves the members set so far.
    /// </summary>
    public T Build<T>(T configuration) where T : class
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var type = configuration.GetType();
        foreach (var field in GetServiceFields(type))
            field.SetValue(configuration, GetService(field.FieldType));
        foreach (var property in GetServiceProperties(type))
            property.SetValue(configuration, GetService(property.PropertyType));
        return configuration;
    }

    /// <summary>Creates a T with the given constructor arguments (none: the parameterless one) and fills it.</summary>
    public T Build<T>(IReadOnlyList<object?> arguments) where T : class
    {
        var instance = arguments.Count == 0
            ? Activator.CreateInstance<T>()
            : (T)Activator.CreateInstance(typeof(T), [.. arguments])!;
        return Build(instance);
    }

    /// <summary>Marked instance fields, public or not, base classes first, each in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> GetServiceFields(Type type) =>
        DeclaredMembers(type, t => t.GetFields(DeclaredInstance));

    public static IReadOnlyList<PropertyInfo> GetServiceProperties(Type type) =>
        DeclaredMembers(type, t => t.GetProperties(DeclaredInstance));

    private const BindingFlags DeclaredInstance =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static List<TMember> DeclaredMembers<TMember>(Type type, Func<Type, TMember[]> members) where TMember : MemberInfo
    {
        var chain = new List<Type>();
        for (var t = type; t is not null; t = t.BaseType) chain.Insert(0, t);
        return chain
            .SelectMany(t => members(t).OrderBy(m => m.MetadataToken))
            .Where(m => m.IsDefined(typeof(ServiceAttribute), true))
            .ToList();
    }
}
