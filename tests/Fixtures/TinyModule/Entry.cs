namespace TinyModule;

/// <summary>A code module small enough to ship in the test content: loaded from a package's bytes, then called.</summary>
public static class Entry
{
    public static string Run() => "tiny module ran";
}
