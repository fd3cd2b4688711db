namespace Novaro.Engine.Graphics;

/// <summary>
/// A GLSL program for the window host: a fragment source (GLSL 330) and an optional vertex source (null: the
/// host's default). The fragment stage receives <c>fragTexCoord</c>, <c>fragColor</c>, the sampler
/// <c>texture0</c>, the tint <c>colDiffuse</c> and the per-draw vector <c>u_params</c>; it writes
/// <c>finalColor</c>. The headless host records which shader a draw used and compiles nothing.
/// </summary>
public sealed class Shader
{
    private static int s_nextId;

    public Shader(string name, string fragmentSource, string? vertexSource = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        Name = name;
        FragmentSource = fragmentSource;
        VertexSource = vertexSource;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public string FragmentSource { get; }

    public string? VertexSource { get; }

    public override string ToString() => Name;
}
