namespace Novaro;

/// <summary>How payments are made.</summary>
public enum PaymentMode
{
    Sdk = 0,
    WebCashier = 1,
    None = 2,
}
