using BenchmarkDotNet.Attributes;
using Corvane;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

/// <summary>
/// Reading a 64 MiB scrambled bundle through the unscrambling stream in 32 KiB reads, against reading the
/// same file with a plain file stream (both from the page cache). Goal: at most 1.5× the plain read.
/// </summary>
/// <remarks>
/// The floor is the keystream itself: four multiply-mix steps per four key bytes, about 40 vector operations per
/// 32 bytes, run at about 8 GB/s on one core, beside a page-cache read of about 10 GB/s, so read and unscramble
/// one after the other come to about 2.2× the read alone. Below that the keystream would have to be made on
/// another core while the read runs.
/// </remarks>
public class BundleReadBenchmarks
{
    private const int Size = 64 << 20;
    private const int ReadSize = 32 << 10;
    private const string Name = "assets_res_ui.bundle";

    private readonly byte[] _buffer = new byte[ReadSize];
    private string _file = "";

    [GlobalSetup]
    public void Setup()
    {
        _file = Path.Combine(Path.GetTempPath(), "novaro-bench-bundle-" + Environment.ProcessId);
        var bytes = new byte[Size];
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(_file, bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_file);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Bundle read 64 MiB")]
    public long PlainFileStream()
    {
        using var stream = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        long total = 0;
        int n;
        while ((n = stream.Read(_buffer, 0, ReadSize)) > 0)
            total += n;
        return total;
    }

    [Benchmark]
    [BenchmarkCategory("Bundle read 64 MiB")]
    [Goal(1.5)]
    public long UnscrambledStream()
    {
        using var stream = new XorBundleStream(_file, BundleCipher.Seed(Name));
        long total = 0;
        int n;
        while ((n = stream.Read(_buffer, 0, ReadSize)) > 0)
            total += n;
        return total;
    }
}
