namespace Novaro.Engine.Platform;

/// <summary>
/// A language by the engine's language number; <see cref="Application.SystemLanguage"/> reports the device's. The numbers
/// are fixed: they are stored and compared by code that reads them. Languages the application does not
/// distinguish report <see cref="Unknown"/>.
/// </summary>
public enum Language
{
    /// <summary>Chinese with no script or region that tells simplified from traditional.</summary>
    Chinese = 6,
    English = 10,
    Japanese = 22,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 43,
}
