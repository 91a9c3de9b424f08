namespace ShadowMatch.Platform.Services;

/// <summary>Shows a folder of this computer in the desktop's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Opens <paramref name="folder"/> (a full path), creating it first when it is missing; false when that cannot be done.</summary>
    bool Open(string folder);
}
