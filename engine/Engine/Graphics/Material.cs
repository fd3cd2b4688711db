using System.Numerics;

namespace Novaro.Engine.Graphics;

/// <summary>
/// What a graphic is drawn with in place of the host's default look: a <see cref="Graphics.Shader"/> and the values
/// of its uniforms, each a four-float vector by uniform name (<c>u_params</c> among them, when the shader reads it).
/// The window host binds the shader and sets the values for every draw that carries the material; the headless host
/// records the material with the draw. Immutable, so a drawing that refers to it stays valid.
/// </summary>
public sealed class Material
{
    private static int s_nextId;

    public Material(Shader shader, string name = "", IReadOnlyDictionary<string, Vector4>? values = null)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name ?? "";
        var copy = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        if (values is not null)
            foreach (var (key, value) in values)
            {
                ArgumentException.ThrowIfNullOrEmpty(key, nameof(values));
                copy[key] = value;
            }
        Values = copy;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public Shader Shader { get; }

    /// <summary>Uniform values by name, set on the shader before each draw.</summary>
    public IReadOnlyDictionary<string, Vector4> Values { get; }

    public override string ToString() => Name.Length > 0 ? Name : Shader.Name;
}
