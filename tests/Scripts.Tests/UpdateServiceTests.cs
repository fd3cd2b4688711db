using System.Text.Json;
using GameUpdate;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Hot
{
    public static class Entrance
    {
        public static int Runs;

        public static void RunGame() => Runs++;
    }
}

namespace Corvane.Tests
{
    public sealed class UpdateServiceTests : IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-upd-" + Guid.NewGuid().ToString("N"));
        private readonly LayerHost _host;

        public UpdateServiceTests()
        {
            Directory.CreateDirectory(Path.Combine(_folder, "res"));
            _host = new LayerHost(settings: new EngineSettings
            {
                DataFolder = Path.Combine(_folder, "data"),
                ResourcesFolder = Path.Combine(_folder, "res"),
            });
            BuildinFileHelper.ResetForTests();
        }

        public void Dispose()
        {
            _host.Dispose();
            BuildinFileHelper.ResetForTests();
            GameQueryServices.CompareFileCRC = false;
            Directory.Delete(_folder, recursive: true);
        }

        private static readonly byte[] s_Plain = Enumerable.Range(0, 2000).Select(i => (byte)(i * 7)).ToArray();

        public static TheoryData<string, Func<Stream, byte[]>> ReadPaths => new()
        {
            { "array", s => ReadAll(s, b => s.Read(b, 0, b.Length)) },
            { "array at an offset", s => { var b = new byte[s_Plain.Length + 10]; var n = 0; int r; while ((r = s.Read(b, 10 + n, Math.Min(333, b.Length - 10 - n))) > 0) n += r; return b[10..(10 + n)]; } },
            { "span", s => ReadAll(s, b => s.Read(b.AsSpan())) },
            { "byte by byte", s => { var list = new List<byte>(); int v; while ((v = s.ReadByte()) >= 0) list.Add((byte)v); return [.. list]; } },
            { "async array", s => ReadAll(s, b => s.ReadAsync(b, 0, b.Length).GetAwaiter().GetResult()) },
            { "async memory", s => ReadAll(s, b => s.ReadAsync(b.AsMemory()).AsTask().GetAwaiter().GetResult()) },
            { "copy to", s => { using var m = new MemoryStream(); s.CopyTo(m); return m.ToArray(); } },
        };

        [Theory]
        [MemberData(nameof(ReadPaths))]
        public void Every_read_path_of_a_bundle_stream_unscrambles(string _, Func<Stream, byte[]> read)
        {
            var path = Path.Combine(_folder, "bundle.bin");
            var scrambled = (byte[])s_Plain.Clone();
            BundleStream.Unscramble(scrambled);
            File.WriteAllBytes(path, scrambled);
            using var stream = new BundleStream(path, FileMode.Open);
            Assert.Equal(s_Plain, read(stream));
        }

        [Fact]
        public void A_read_near_the_end_unscrambles_only_the_bytes_it_delivered()
        {
            var path = Path.Combine(_folder, "bundle.bin");
            var scrambled = (byte[])s_Plain.Clone();
            BundleStream.Unscramble(scrambled);
            File.WriteAllBytes(path, scrambled);
            using var stream = new BundleStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            stream.Position = s_Plain.Length - 100;
            var buffer = Enumerable.Repeat((byte)0xEE, 1024).ToArray();
            Assert.Equal(100, stream.Read(buffer, 0, 1024));
            Assert.Equal(s_Plain[^100..], buffer[..100]);
            Assert.All(buffer[100..], b => Assert.Equal(0xEE, b));
            Assert.Throws<ArgumentException>(() => new BundleStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read));
        }

        [Fact]
        public void Remote_addresses_take_the_package_version_and_its_override_file()
        {
            var remote = new RemoteServices("http://127.0.0.1:1/main", "http://127.0.0.1:1/fallback");
            Assert.Equal("http://127.0.0.1:1/main/a.bundle", remote.GetRemoteMainURL("a.bundle"));
            remote.UpdatePackageVersion("v7");
            Assert.Equal("http://127.0.0.1:1/main/v7/a.bundle", remote.GetRemoteMainURL("a.bundle"));
            Assert.Equal("http://127.0.0.1:1/fallback/v7/a.bundle", remote.GetRemoteFallbackURL("a.bundle"));
            Assert.Equal("http://127.0.0.1:1/fallback/a.bundle", remote.GetPackageRemoteFallbackURL("a.bundle"));

            File.WriteAllText(Path.Combine(_host.Engine.Application.DataFolder, "TestUpdatePackage.version"), "v9");
            remote.UpdatePackageVersion("v8");
            Assert.Equal("http://127.0.0.1:1/main/v9/a.bundle", remote.GetRemoteMainURL("a.bundle"));
        }

        [Fact]
        public void Built_in_files_are_found_by_package_and_name_and_the_crc_counts_only_when_asked()
        {
            var manifest = new { BuildinFiles = new[] { new { PackageName = "DefaultPackage", FileName = "a.bundle", FileCRC32 = "1234" } } };
            File.WriteAllText(Path.Combine(_folder, "res", "BuildinFileManifest.json"), JsonSerializer.Serialize(manifest));
            var query = new GameQueryServices();
            Assert.True(query.Query("DefaultPackage", "a.bundle", "whatever"));
            Assert.False(query.Query("DefaultPackage", "b.bundle", "1234"));
            Assert.False(query.Query("Other", "a.bundle", "1234"));
            GameQueryServices.CompareFileCRC = true;
            Assert.False(query.Query("DefaultPackage", "a.bundle", "whatever"));
            Assert.True(query.Query("DefaultPackage", "a.bundle", "1234"));
            Assert.Throws<NotImplementedException>(() => query.QueryStreamingAssets("DefaultPackage", "a.bundle"));
        }

        [Fact]
        public void Deleting_the_downloaded_app_keeps_its_folder()
        {
            var folder = Path.Combine(_host.Engine.Application.DataFolder, "apk");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "install.apk"), "x");
            new GameQueryServices().DeleteDownLoadAppFolder();
            Assert.False(File.Exists(Path.Combine(folder, "install.apk")));
            Assert.True(Directory.Exists(folder));
        }

        [Fact]
        public async Task The_code_module_loader_finds_no_module_and_the_entrance_runs_only_from_a_module()
        {
            await HybridDllManager.Inst!.LoadAssembly();
            Assert.Equal(0, Hot.Entrance.Runs);
            Assert.Equal((0, (object?)null), await VersionManager.Inst!.CheckPackage(1));

            using var console = EngineConsole.Capture();
            HybridDllManager.RunEntrance(typeof(Hot.Entrance).Assembly);
            Assert.Equal(1, Hot.Entrance.Runs);
            HybridDllManager.RunEntrance(typeof(string).Assembly);
            Assert.Equal("Main logic type 'GameMain' missing.", console.OfKind(ConsoleEntryKind.Error).Single().Message);
        }

        private static byte[] ReadAll(Stream stream, Func<byte[], int> read)
        {
            using var all = new MemoryStream();
            var buffer = new byte[300];
            int n;
            while ((n = read(buffer)) > 0)
                all.Write(buffer, 0, n);
            return all.ToArray();
        }
    }
}

namespace Corvane.Tests
{
    public sealed class DecryptionServiceTests
    {
        public static TheoryData<GameUpdate.BundleStreamDecryption> Services => [new GameUpdate.FileOffsetDecryption(), new GameUpdate.FileStreamDecryption()];

        [Theory]
        [MemberData(nameof(Services))]
        public void Both_services_skip_32_bytes_and_read_through_an_unscrambling_stream(GameUpdate.BundleStreamDecryption service)
        {
            var path = Path.GetTempFileName();
            try
            {
                var plain = new byte[] { 1, 2, 3, 4 };
                var stored = (byte[])plain.Clone();
                GameUpdate.BundleStream.Unscramble(stored);
                File.WriteAllBytes(path, stored);
                var info = new Novaro.Engine.Assets.DecryptFileInfo("b", path);
                Assert.Equal(32, service.LoadFromFileOffset(info));
                Assert.Equal(1024, service.GetManagedReadBufferSize());
                Assert.Throws<NotImplementedException>(() => service.LoadFromMemory(info));
                using var stream = service.LoadFromStream(info);
                var read = new byte[4];
                stream.ReadExactly(read);
                Assert.Equal(plain, read);
            }
            finally
            {
                File.Delete(path);
            }
        }
    }
}
