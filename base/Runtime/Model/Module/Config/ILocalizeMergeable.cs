namespace Novaro;

/// <summary>A language table that can take the rows it lacks from another table of the same row class.</summary>
public interface ILocalizeMergeable
{
    void MergeMissingFrom(ALocalizeCategory source);
}
