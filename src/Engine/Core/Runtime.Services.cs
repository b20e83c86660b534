namespace Carrom.Engine;

public sealed partial class Runtime
{
    readonly Dictionary<Type, object> services = new();

    /// <summary>
    /// The runtime's service of type <typeparamref name="T"/>, made on first use. Safe from any
    /// thread (a worker can look up the state of the runtime it drives); hot paths keep the result.
    /// </summary>
    public T Get<T>() where T : class, IRuntimeService<T>
    {
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var found)) return (T)found;
            var made = T.Create(this);
            services.Add(typeof(T), made);
            return made;
        }
    }

    /// <summary>The service of type <typeparamref name="T"/> if it was made already, else null.</summary>
    public T? Find<T>() where T : class, IRuntimeService<T>
    {
        lock (services) return services.TryGetValue(typeof(T), out var found) ? (T)found : null;
    }
}
