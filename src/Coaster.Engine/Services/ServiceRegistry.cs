namespace Coaster.Engine;

/// <summary>
/// The services of one engine, by type: the host fills it at start (from the launch options),
/// game code asks it, and a test replaces an entry before the code under test first asks.
/// The engine disposes the disposable ones when it shuts down.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers <paramref name="service"/> as the <typeparamref name="T"/>, replacing any earlier one.</summary>
    public ServiceRegistry Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
        return this;
    }

    /// <summary>Registers a default unless something (a host or a test) registered one already.</summary>
    public T AddIfMissing<T>(Func<T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make();
        _services[typeof(T)] = made;
        return made;
    }

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the engine");

    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    /// <summary>Disposes every disposable service once (one registered under two types too) and empties the registry.</summary>
    public void DisposeAll(Action<Exception>? failed = null)
    {
        var disposables = _services.Values.OfType<IDisposable>().Distinct(ReferenceEqualityComparer.Instance).Cast<IDisposable>().ToArray();
        _services.Clear();
        foreach (var d in disposables)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e) when (failed is not null)
            {
                failed(e);
            }
        }
    }
}
