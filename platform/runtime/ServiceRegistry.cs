namespace ShadowMatch.Platform.Runtime;

/// <summary>Platform packages that controllers can ask for by type.</summary>
public sealed class ServiceRegistry : IServiceProvider
{
    private readonly Dictionary<Type, object> _services = [];

    public void Add<T>(T service) where T : class => _services[typeof(T)] = service;

    public object? GetService(Type serviceType) => _services.GetValueOrDefault(serviceType);
}
