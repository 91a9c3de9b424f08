namespace ShadowMatch.Platform.Pictures;

/// <summary>Files by name as a person reads a folder: letters without regard to case, then exactly.</summary>
internal sealed class FileNameOrder : IComparer<string>
{
    public static FileNameOrder Instance { get; } = new();

    public int Compare(string? x, string? y)
    {
        int byCase = StringComparer.OrdinalIgnoreCase.Compare(Path.GetFileName(x), Path.GetFileName(y));
        return byCase != 0 ? byCase : StringComparer.Ordinal.Compare(x, y);
    }
}
