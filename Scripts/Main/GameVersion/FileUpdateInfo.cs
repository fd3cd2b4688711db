namespace Corvane;

/// <summary>One file of an update and the MD5 of its content.</summary>
public sealed class FileUpdateInfo(string fileName, string fileContentMd5)
{
    public string FileName = fileName;
    public string FileContentMd5 = fileContentMd5;
}
