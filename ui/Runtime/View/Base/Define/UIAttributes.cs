namespace Novaro;

/// <summary>Marks a UI class; its asset is <see cref="asset_name"/>, or the class's short name when that is empty. Only such classes open.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class UIAliasAttribute(string alias) : BaseAttribute
{
    public readonly string asset_name = alias;
}

/// <summary>The least-recently-used group in which the UI's instance is parked after close.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class UILruAttribute(string lruName) : BaseAttribute
{
    public readonly string lruName = lruName;
}

/// <summary>The UI's instance is never parked: it is destroyed on close.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class UINoLruAttribute : BaseAttribute
{
}

/// <summary>A marker for the logic modules; the framework never reads it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class NoOpenUIAttribute : BaseAttribute
{
}
