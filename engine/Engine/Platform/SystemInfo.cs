using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.Engine.Platform;

/// <summary>What the application can learn about the device it runs on. Values are read when first asked for.</summary>
public sealed class SystemInfo
{
    /// <summary>Name of the file in the data folder that keeps <see cref="DeviceUniqueIdentifier"/>.</summary>
    public const string DeviceIdFileName = "device_id.txt";

    private readonly object _gate = new();
    private readonly Func<string> _dataFolder;
    private string? _deviceId;
    private int? _memoryMb;

    public SystemInfo(EngineSettings settings, Func<string> dataFolder)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _dataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
        GraphicsDeviceName = settings.Headless ? "headless" : string.Empty;
    }

    /// <summary>Physical memory in MB: the total of /proc/meminfo on Linux, else the memory the runtime can use.</summary>
    public int SystemMemorySizeMB => _memoryMb ??= ReadMemoryMb();

    /// <summary>The graphics device's name: "headless" without a window; empty until the window host reports it.</summary>
    public string GraphicsDeviceName { get; private set; }

    /// <summary>
    /// A stable identifier of this installation: 32 lower-case hex digits of a random GUID, made on first use and
    /// kept in <see cref="DeviceIdFileName"/> in the data folder. It is random rather than derived from the
    /// machine's own id, so it cannot be matched with ids other programs derive; it changes when the data
    /// folder is wiped. A file that does not hold an id is replaced with a new one. A file that exists but
    /// cannot be read (or a data folder that cannot be reached) is never written over: the run uses an id of
    /// its own, with a warning, and the kept id is back at the next run that can read it.
    /// </summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            lock (_gate)
                return _deviceId ??= LoadOrCreateDeviceId();
        }
    }

    public string DeviceName => Environment.MachineName;

    /// <summary>The machine's product name where the OS tells it (Linux DMI), else "PC" and the processor architecture.</summary>
    public string DeviceModel => ReadProductName() ?? $"PC ({RuntimeInformation.OSArchitecture})";

    public DeviceType DeviceType => DeviceType.Desktop;

    /// <summary>The operating system's description, such as "Linux 6.8.0-45-generic #45-Ubuntu SMP ...".</summary>
    public string OperatingSystemName => RuntimeInformation.OSDescription;

    public OperatingSystemFamily OperatingSystemFamily =>
        OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOSX
        : OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
        : OperatingSystemFamily.Other;

    public int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Called by the window host once it knows the graphics device.</summary>
    internal void SetGraphicsDevice(string name) => GraphicsDeviceName = name ?? string.Empty;

    private string LoadOrCreateDeviceId()
    {
        var path = DeviceIdFileName;
        try
        {
            path = Path.Combine(_dataFolder(), DeviceIdFileName);
            AtomicFile.DiscardUnfinishedWrite(path);
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(char.IsAsciiHexDigitLower))
                    return text;
                EngineConsole.Warning($"[SystemInfo] \"{path}\" does not hold a device id; making a new one");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"[SystemInfo] cannot read \"{path}\" ({ex.Message}); this run uses a device id of its own and the kept one is left as it is");
            return Guid.NewGuid().ToString("N");
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(id));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"[SystemInfo] cannot keep the device id in \"{path}\" ({ex.Message}); it lasts for this run only");
        }
        return id;
    }

    private static int ReadMemoryMb()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                        continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                        return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // fall back to the runtime's view below
            }
        }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string? ReadProductName()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var name = File.ReadAllText("/sys/devices/virtual/dmi/id/product_name").Trim();
            return name.Length == 0 ? null : name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
