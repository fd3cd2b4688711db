using System.Text.Encodings.Web;
using System.Text.Json;

namespace Novaro;

/// <summary>How the server records are written and read: plain records, names as declared, text as it is.</summary>
internal static class ServerJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        // Device names and models may hold any letters; they travel as UTF-8 rather than as \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
