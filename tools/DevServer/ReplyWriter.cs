using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Novaro.DevServer;

/// <summary>Writes reply bodies, applying a route's fault on the way.</summary>
internal static class ReplyWriter
{
    private const int ChunkBytes = 256 * 1024;

    /// <summary>Writes a short plain-text reply.</summary>
    public static Task Text(HttpContext context, int status, string text, string contentType = "text/plain; charset=utf-8")
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }

    /// <summary>
    /// Answers a fault of kind <see cref="FaultKind.Status"/> (true when it did, so the route stops there).
    /// </summary>
    public static async Task<bool> TryAnswerStatus(HttpContext context, Fault? fault)
    {
        if (fault is not { Kind: FaultKind.Status })
            return false;
        await Text(context, fault.Status, "fault: status " + fault.Status);
        return true;
    }

    /// <summary>
    /// Sends <paramref name="length"/> bytes of <paramref name="source"/> as the body, under <paramref name="fault"/>
    /// (drop, truncate, corrupt or stall; other kinds are the route's business). The status and headers other
    /// than the length must already be set. Server shut-down releases a stalled reply.
    /// </summary>
    public static async Task Body(HttpContext context, Stream source, long length, Fault? fault, CancellationToken stopping)
    {
        var response = context.Response;
        var kind = fault?.Kind;
        var cut = fault?.Offset(length) ?? length;
        response.ContentLength = kind == FaultKind.Truncate ? cut : length;
        if (HttpMethods.IsHead(context.Request.Method))
            return;
        var send = kind is FaultKind.Truncate or FaultKind.DropMidBody or FaultKind.Stall ? cut : length;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        var token = linked.Token;
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            long sent = 0;
            while (sent < send)
            {
                var want = (int)Math.Min(ChunkBytes, send - sent);
                var read = await source.ReadAsync(buffer.AsMemory(0, want), token);
                if (read == 0)
                    break;
                if (kind == FaultKind.CorruptByte && cut >= sent && cut < sent + read)
                    buffer[cut - sent] ^= 0xFF;
                await response.Body.WriteAsync(buffer.AsMemory(0, read), token);
                sent += read;
            }
            await response.Body.FlushAsync(token);
            if (kind == FaultKind.DropMidBody)
                context.Abort();
            else if (kind == FaultKind.Stall)
            {
                await Task.Delay(Timeout.Infinite, token);
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away, or the server is stopping: a stalled reply ends here.
            context.Abort();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static Task Body(HttpContext context, byte[] body, Fault? fault, CancellationToken stopping) =>
        Body(context, new MemoryStream(body, writable: false), body.Length, fault, stopping);
}
