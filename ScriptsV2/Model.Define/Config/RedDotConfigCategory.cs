using System.Text.Json.Serialization;
using Novaro;

namespace Corvane;

/// <summary>The red-dot type graph as table rows; the system itself never reads it.</summary>
public sealed class RedDotConfigCategory : ACategory
{
    internal static RedDotConfigCategory? m_Instance;

    [JsonInclude, JsonPropertyName("m_Dict")]
    public Dictionary<int, RedDotConfig> m_Dict = [];

    /// <summary>The table, loaded on first use; a load that gives no table of this class is tried again next time.</summary>
    public static RedDotConfigCategory? Instance => m_Instance ??= InitConfig(typeof(RedDotConfigCategory)) as RedDotConfigCategory;

    public IReadOnlyDictionary<int, RedDotConfig> GetAll() => m_Dict;

    public override void GenEndInit()
    {
    }

    public override void BindRef()
    {
    }
}
