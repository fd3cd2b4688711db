namespace GameUpdate;

/// <summary>The list of files built into the application, loaded from the built-in resources as "BuildinFileManifest".</summary>
public sealed class BuildinFileManifest
{
    public const string k_ResourceName = "BuildinFileManifest";

    public List<Element> BuildinFiles = [];

    public sealed class Element
    {
        public string PackageName = string.Empty;
        public string FileName = string.Empty;
        public string FileCRC32 = string.Empty;
    }
}
