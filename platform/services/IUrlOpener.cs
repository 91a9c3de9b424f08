namespace ShadowMatch.Platform.Services;

/// <summary>Hands a web address to the desktop.</summary>
public interface IUrlOpener
{
    void Open(string address);
}
