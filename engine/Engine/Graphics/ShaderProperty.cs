namespace Novaro.Engine.Graphics;

/// <summary>Maps shader property names (global texture names such as "_MainTex") to stable process-wide ids.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = [];
    private static readonly Lock s_lock = new();

    /// <summary>The id of <paramref name="name"/>; the same name always answers the same id, never 0.</summary>
    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_lock)
        {
            if (s_ids.TryGetValue(name, out var id))
                return id;
            s_names.Add(name);
            id = s_names.Count;
            s_ids.Add(name, id);
            return id;
        }
    }

    /// <summary>The name behind an id from <see cref="ToId"/>, or null.</summary>
    public static string? NameOf(int id)
    {
        lock (s_lock)
            return id >= 1 && id <= s_names.Count ? s_names[id - 1] : null;
    }
}
