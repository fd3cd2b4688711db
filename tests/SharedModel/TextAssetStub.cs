namespace Novaro.Tests;

/// <summary>
/// Stands in for the asset service's text handlers: answers <see cref="InvokeType.AssetLoader"/> from
/// <see cref="Texts"/> (a missing name fails the load, as a missing asset does) and records every load
/// and release. With <see cref="Hold"/> set, loads stay in flight until the test ends them.
/// </summary>
[Invoke(0)]
public sealed class TextAssetStub : AInvokeHandler<InvokeType.AssetLoader, Task<string>>
{
    public static readonly Dictionary<string, string> Texts = [];
    public static readonly List<(int hash, string path)> Loads = [];
    public static readonly List<int> Releases = [];
    public static readonly List<(string path, TaskCompletionSource<string> source)> Held = [];

    public static bool Hold { get; set; }

    public static void Reset()
    {
        Texts.Clear();
        Loads.Clear();
        Releases.Clear();
        Held.Clear();
        Hold = false;
    }

    /// <summary>Ends every held load with its text (or the missing-asset failure).</summary>
    public static void ReleaseHeld()
    {
        var held = Held.ToArray();
        Held.Clear();
        foreach (var (path, source) in held)
        {
            if (Texts.TryGetValue(path, out var text))
                source.SetResult(text);
            else
                source.SetException(Missing(path));
        }
    }

    public override Task<string> Handle(InvokeType.AssetLoader args)
    {
        Loads.Add((args.hash, args.path));
        if (Hold)
        {
            var source = new TaskCompletionSource<string>();
            Held.Add((args.path, source));
            return source.Task;
        }
        return Texts.TryGetValue(args.path, out var text) ? Task.FromResult(text) : Task.FromException<string>(Missing(args.path));
    }

    private static InvalidOperationException Missing(string path) => new("no text asset at " + path);
}

[Invoke(0)]
public sealed class TextReleaseStub : AInvokeHandler<InvokeType.AssetRelease>
{
    public override void Handle(InvokeType.AssetRelease args) => TextAssetStub.Releases.Add(args.hash);
}
