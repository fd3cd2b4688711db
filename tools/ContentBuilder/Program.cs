/*
 * Turns command-line switches into one content package build and reports the outcome. The switches
 * are read into locals first, then the signing key is loaded or made, and both go to
 * ContentPackageBuilder.Build. Results go to standard output, warnings and errors to standard
 * error. The exit code is 0 for a finished build, 1 for a failed one and 2 for wrong usage.
 */
using Novaro.Tools.ContentBuilder;

const string Usage = """
usage: ContentBuilder --content DIR --out DIR --version VERSION [--package NAME] [--key FILE] [--new-key]
                      [--tags FILE] [--builtin TAG,TAG|*] [--no-scramble]
  --key FILE    Base64 Ed25519 private key (default .devkeys/content-signing.key, an untracked folder)
  --new-key     make the key file when it does not exist; its public key goes to FILE.pub
""";

string? content = null, output = null, version = null, tags = null;
var package = "DefaultPackage";
var keyFile = Path.Combine(".devkeys", "content-signing.key");
var newKey = false;
var scramble = true;
string[] builtin = [];
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own i++ then steps past it. At the end of the
    // arguments i stays put, and the message names the switch that lacks its value.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--content": content = Next(); break;
            case "--out": output = Next(); break;
            case "--version": version = Next(); break;
            case "--package": package = Next(); break;
            case "--key": keyFile = Next(); break;
            case "--new-key": newKey = true; break;
            case "--tags": tags = Next(); break;
            // "a, b,,c" gives a, b and c; a lone "*" passes through as a tag, which the builder
            // takes as all bundles.
            case "--builtin": builtin = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
            case "--no-scramble": scramble = false; break;
            default: throw new ArgumentException($"unknown switch {args[i]}");
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.Write(Usage);
        return 2;
    }
}
if (content is null || output is null || version is null)
{
    Console.Error.Write(Usage);
    return 2;
}
try
{
    // Runs before the build, so a missing or malformed key stops the run before any output is
    // written.
    var key = SigningKey.LoadOrCreate(keyFile, newKey);
    var result = ContentPackageBuilder.Build(new BuildOptions
    {
        ContentFolder = content, OutputFolder = output, PackageName = package, Version = version,
        PrivateKey = key, Scramble = scramble, BuiltinTags = builtin, TagsFile = tags,
    });
    foreach (var warning in result.Warnings)
        Console.Error.WriteLine("warning: " + warning);
    Console.WriteLine($"{package} {version}: {result.Manifest.Bundles.Count} bundles, {result.Manifest.Assets.Count} assets");
    Console.WriteLine($"remote files:   {result.RemoteFolder}");
    Console.WriteLine($"built-in files: {result.BuiltinFolder}");
    Console.WriteLine($"manifest public key (contentPublicKey): {SigningKey.PublicKeyText(key)}");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
{
    // Only the exception types in the filter become a one-line message; any other type escapes
    // with its stack trace.
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
