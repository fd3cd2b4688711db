using Novaro.Engine.Assets.Format;

namespace Novaro.Tools.ContentBuilder;

/// <summary>What a build wrote.</summary>
public sealed record BuildResult(PackageManifest Manifest, string RemoteFolder, string BuiltinFolder, IReadOnlyList<string> Warnings);
