namespace Mossling.Engine.Resources;

/// <summary>
/// Resources loaded by path: sprites, clips, data records and templates (object factories).
/// Content registers a factory per path; the first load builds the value and later loads share it.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    public void Register<T>(string path, Func<T> factory) where T : class
    {
        factories[path] = factory;
        cache.Remove(path);
    }

    public bool Contains(string path) => factories.ContainsKey(path);

    /// <summary>The value at <paramref name="path"/>, or null when nothing of that type is registered there.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (cache.TryGetValue(path, out object? value))
        {
            return value as T;
        }
        if (!factories.TryGetValue(path, out Func<object>? factory))
        {
            return null;
        }
        value = factory();
        cache[path] = value;
        return value as T;
    }

    /// <summary>Every registered path under a folder prefix (for example "Sprites/"), in order.</summary>
    public IEnumerable<string> PathsUnder(string prefix) =>
        factories.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);
}
