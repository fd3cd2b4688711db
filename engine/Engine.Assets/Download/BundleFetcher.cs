using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Novaro.Engine.Assets.Cache;
using Novaro.Engine.Assets.Format;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Net;

namespace Novaro.Engine.Assets.Download;

/// <summary>
/// Fetches one bundle file and lets it into storage only when its length and SHA-256 match the manifest.
/// </summary>
/// <remarks>
/// To the cache: the body is appended to "Temp/{sha256}.part"; an attempt that finds a part resumes it with
/// "Range: bytes={length}-". A 206 answer must start exactly there; a 200 answer (a server that ignores
/// ranges) starts the part over; anything else fails the attempt. A part that grows past the manifest's
/// size, or that is complete but hashes wrong, is deleted. A part cut short (dropped connection, truncated
/// body, time-out) is kept for the next attempt. Runs on pool threads.
/// </remarks>
internal static class BundleFetcher
{
    private const int BufferSize = 1 << 16;

    /// <summary>One attempt to bring <paramref name="bundle"/> from <paramref name="url"/> into the cache.</summary>
    /// <exception cref="IOException">The attempt failed; the message names the bundle and why.</exception>
    public static async Task FetchToCacheAsync(PackageStorage storage, ManifestBundle bundle, string url, TransferProgress progress)
    {
        Http.CheckAddress(url);
        var temp = storage.TempPath(bundle);
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        var token = progress.Cancellation.Token;
        using var digest = new Digest();
        string sha;
        // Plain (synchronous) writes: this runs on a pool thread, and writes into the page cache are quick.
        await using (var file = new FileStream(temp, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0))
        {
            var have = file.Length;
            if (have > bundle.Size)
            {
                file.SetLength(0);
                have = 0;
            }
            // The digest covers the file from its first byte: a resumed part is hashed as it stands first.
            await digest.AddFileAsync(file, have).ConfigureAwait(false);
            progress.Set(have);
            try
            {
                if (have < bundle.Size)
                    have = await ReceiveAsync(file, digest, bundle, url, have, progress, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (progress.TimedOut)
            {
                throw new IOException($"bundle \"{bundle.Name}\": no data arrived from {url} within the time-out");
            }
            catch (HttpRequestException e)
            {
                throw new IOException($"bundle \"{bundle.Name}\": {url} failed: {e.Message}", e);
            }
            catch (Refused e)
            {
                throw new IOException($"bundle \"{bundle.Name}\": {url} {e.Message}", e);
            }
            catch (IOException e)
            {
                throw new IOException($"bundle \"{bundle.Name}\": the transfer from {url} broke off after {file.Length} of {bundle.Size} bytes: {e.Message}", e);
            }
            if (have < bundle.Size)
                throw new IOException($"bundle \"{bundle.Name}\": {url} ended after {have} of {bundle.Size} bytes");
            // No flush to disk: a file that a crash leaves damaged fails the hash every process makes before
            // it first reads a bundle, and is downloaded again.
            sha = digest.Finish();
        }
        if (sha != bundle.Sha256)
        {
            var discarded = PackageStorage.TryDelete(temp);
            progress.Set(0);
            throw new IOException($"bundle \"{bundle.Name}\" from {url} does not match its SHA-256 in the manifest; {(discarded ? "it was discarded" : "it could not be discarded")}");
        }
        storage.CommitDownload(bundle, temp);
    }

    /// <summary>One attempt to fetch <paramref name="bundle"/> into memory (web mode); answers the checked bytes.</summary>
    public static async Task<byte[]> FetchToMemoryAsync(ManifestBundle bundle, string url, TransferProgress progress)
    {
        Http.CheckAddress(url);
        byte[] bytes;
        try
        {
            bytes = await Http.GetBytesAsync(url, bundle.Size, progress.Cancellation.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (progress.TimedOut)
        {
            throw new IOException($"bundle \"{bundle.Name}\": no data arrived from {url} within the time-out");
        }
        progress.Set(bytes.Length);
        if (bytes.LongLength != bundle.Size)
            throw new IOException($"bundle \"{bundle.Name}\": {url} sent {bytes.Length} of {bundle.Size} bytes");
        if (Convert.ToHexStringLower(SHA256.HashData(bytes)) != bundle.Sha256)
            throw new IOException($"bundle \"{bundle.Name}\" from {url} does not match its SHA-256 in the manifest; it was discarded");
        return bytes;
    }

    /// <summary>Appends the body to <paramref name="file"/>; answers the file's length afterwards.</summary>
    private static async Task<long> ReceiveAsync(FileStream file, Digest digest, ManifestBundle bundle, string url, long have, TransferProgress progress, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (have > 0)
            request.Headers.Range = new RangeHeaderValue(have, null);
        using var response = await Http.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        switch (response.StatusCode)
        {
            case HttpStatusCode.PartialContent when have > 0:
                if (!ContentRange.Continues(ContentRangeOf(response), have, bundle.Size))
                {
                    // A range we did not ask for: start over on the next attempt.
                    file.SetLength(0);
                    progress.Set(0);
                    throw new Refused($"answered a range ({ContentRangeOf(response) ?? "none"}) that does not continue the {bundle.Size}-byte file from byte {have}");
                }
                EngineConsole.Log($"[Assets] bundle \"{bundle.Name}\": resuming at byte {have} of {bundle.Size}");
                break;
            case HttpStatusCode.OK:
                // The server ignores ranges (or there was nothing to resume): the body is the whole file.
                if (have > 0)
                {
                    file.SetLength(0);
                    have = 0;
                    progress.Set(0);
                    digest.Restart();
                }
                break;
            case HttpStatusCode.RequestedRangeNotSatisfiable:
                file.SetLength(0);
                progress.Set(0);
                throw new Refused($"refused the range from byte {have}; the part was discarded");
            default:
                throw new Refused($"answered HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        file.Position = have;
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            int n;
            while ((n = await body.ReadAsync(buffer.AsMemory(0, BufferSize), token).ConfigureAwait(false)) > 0)
            {
                if (have + n > bundle.Size)
                {
                    file.SetLength(0);
                    progress.Set(0);
                    throw new Refused($"sent more than the {bundle.Size} bytes the manifest lists; the part was discarded");
                }
                file.Write(buffer, 0, n);
                digest.Add(buffer.AsSpan(0, n));
                have += n;
                progress.Add(n);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        return have;
    }

    /// <summary>The reply's one "Content-Range" value as sent, or null when it has none or several.</summary>
    private static string? ContentRangeOf(HttpResponseMessage response) =>
        response.Content.Headers.NonValidated.TryGetValues("Content-Range", out var values) && values.Count == 1 ? values.ToString() : null;

    /// <summary>SHA-256 of a file as it is written, from its first byte.</summary>
    private sealed class Digest : IDisposable
    {
        private IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public void Add(ReadOnlySpan<byte> bytes) => _hash.AppendData(bytes);

        /// <summary>Hashes the first <paramref name="length"/> bytes already in <paramref name="file"/> and leaves it positioned there.</summary>
        public async Task AddFileAsync(FileStream file, long length)
        {
            file.Position = 0;
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(BufferSize);
            try
            {
                var left = length;
                while (left > 0)
                {
                    var n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(BufferSize, left))).ConfigureAwait(false);
                    if (n == 0)
                        break;
                    _hash.AppendData(buffer, 0, n);
                    left -= n;
                }
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            }
            file.Position = length;
        }

        public void Restart()
        {
            _hash.Dispose();
            _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        }

        public string Finish() => Convert.ToHexStringLower(_hash.GetHashAndReset());

        public void Dispose() => _hash.Dispose();
    }

    /// <summary>The server answered, but not with what was asked for.</summary>
    private sealed class Refused(string message) : IOException(message);
}
