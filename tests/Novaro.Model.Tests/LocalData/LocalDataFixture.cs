using System.Text;
using Novaro.Model.Tests.Log;

namespace Novaro.Model.Tests.LocalData;

/// <summary>A temp folder with one local data file in it, and hand-built file bytes to compare against.</summary>
internal sealed class LocalDataFixture : IDisposable
{
    private readonly ILog? _previousLog = Novaro.Log.ILog;

    public LocalDataFixture()
    {
        Novaro.Log.SetLog(Sink);
        Folder = Directory.CreateTempSubdirectory("novaro-localdata-").FullName;
        FilePath = Path.Combine(Folder, "jvd_axj_pewc.anj");
    }

    /// <summary>The log sink installed while the fixture lives.</summary>
    public RecordingLog Sink { get; } = new();

    /// <summary>The warning texts the sink was handed, oldest first.</summary>
    public IEnumerable<string> Warnings =>
        Sink.Calls.Where(c => c.StartsWith("Warning:", StringComparison.Ordinal)).Select(c => c["Warning:".Length..]);

    public string Folder { get; }

    public string FilePath { get; }

    public string BadPath => FilePath + ".bad";

    public LocalDataComponent Open()
    {
        var store = new LocalDataComponent();
        store.Awake(new LocalDataComponentConfig(FilePath));
        return store;
    }

    public byte[] Bytes() => File.ReadAllBytes(FilePath);

    public void Write(params byte[][] parts) => File.WriteAllBytes(FilePath, Concat(parts));

    public static byte[] Header(int keyWidth, int valueWidth) =>
        [.. LittleEndian(keyWidth), .. LittleEndian(valueWidth)];

    public static byte[] LittleEndian(int value) =>
        [(byte)value, (byte)(value >> 8), (byte)(value >> 16), (byte)(value >> 24)];

    /// <summary>The text's UTF-8 bytes followed by zero bytes up to <paramref name="width"/>.</summary>
    public static byte[] Field(string text, int width)
    {
        var field = new byte[width];
        Encoding.UTF8.GetBytes(text).CopyTo(field, 0);
        return field;
    }

    public static byte[] Record(string key, string value, int keyWidth = 64, int valueWidth = 256) =>
        [.. Field(key, keyWidth), .. Field(value, valueWidth)];

    public static byte[] Concat(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    public void Dispose()
    {
        Novaro.Log.SetLog(_previousLog);
        Directory.Delete(Folder, recursive: true);
    }
}
