namespace Corvane.SDK;

/// <summary>The SDK kind.</summary>
public enum SDKType
{
    None = 0,
    RidoraR = 1,
    Tessaly = 2,
    Drevik = 3,
    Orvel = 4,
}

/// <summary>The currency kind of an SDK.</summary>
public enum MoneyPreType
{
    RMB = 0,
    USD = 1,
    JPY = 2,
    NTW = 3,
    CDD = 4,
}
