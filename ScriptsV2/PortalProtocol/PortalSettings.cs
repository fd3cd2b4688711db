namespace Novaro;

/// <summary>
/// The fixed texts that the portal and its clients share: the two HKDF info labels and the two AAD direction
/// words. This is their one place, an assembly of its own with no references: the client (<c>PortalCrypto</c>) and
/// the loopback dev server both read them from here, and the server needs nothing else of the client. Changing one
/// breaks every exchange with a portal that keeps the old value.
/// </summary>
public static class PortalSettings
{
    /// <summary>HKDF info label of the request key (25 ASCII bytes).</summary>
    public const string RequestInfo = "novaro-portal-request-key";

    /// <summary>HKDF info label of the response key (26 ASCII bytes).</summary>
    public const string ResponseInfo = "novaro-portal-response-key";

    /// <summary>Direction word bound into the request's AAD (7 ASCII letters).</summary>
    public const string RequestDirection = "request";

    /// <summary>Direction word bound into the reply's AAD (8 ASCII letters).</summary>
    public const string ResponseDirection = "response";

    /// <summary>The method name bound into both AADs: every portal exchange is a POST.</summary>
    public const string Method = "POST";
}
