using Skyhook.Engine.Core;

namespace Skyhook.Engine.Services;

/// <summary>
/// The services one runtime owns and hands out: the haptics device, the analytics stand-ins,
/// and whatever per-runtime state a game class keeps behind a static facade. Tests register
/// doubles here before the scene loads; nothing is shared with another runtime.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Runtime runtime;
    private readonly Dictionary<Type, object> services = new();

    internal RuntimeServices(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Puts <paramref name="service"/> in place of whatever was registered as <typeparamref name="T"/>.</summary>
    public T Register<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
        return service;
    }

    /// <summary>The service registered as <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service registered as <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"The runtime has no {typeof(T).Name} service.");

    /// <summary>The service registered as <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<Runtime, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(runtime);
        services[typeof(T)] = made;
        return made;
    }
}
