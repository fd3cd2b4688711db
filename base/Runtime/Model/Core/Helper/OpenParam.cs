namespace Novaro;

/// <summary>Marks the objects that may be handed to a UI when it opens.</summary>
public interface IUIParam
{
}

public sealed class OpenParamInt(int value) : IUIParam
{
    public int value = value;
}

public sealed class OpenParamString(string value, bool red) : IUIParam
{
    public string value = value;
    public bool redTips = red;
}

public sealed class OpenParamFloat(float value) : IUIParam
{
    public float value = value;
}

public sealed class OpenParamBool(bool value) : IUIParam
{
    public bool value = value;
}

public sealed class OpenParamLong(long value) : IUIParam
{
    public long value = value;
}

public sealed class OpenParamDouble(double value) : IUIParam
{
    public double value = value;
}

/// <summary>Holds the caller's list itself, not a copy.</summary>
public sealed class OpenParamList<T>(List<T> value) : IUIParam
{
    public List<T> value = value;
}

/// <summary>Holds the caller's array itself, not a copy.</summary>
public sealed class OpenParamArray<T>(T[] value) : IUIParam
{
    public T[] value = value;
}

/// <summary>Holds the caller's map itself, not a copy.</summary>
public sealed class OpenParamDictionary<K, V>(Dictionary<K, V> value) : IUIParam
    where K : notnull
{
    public Dictionary<K, V> value = value;
}
