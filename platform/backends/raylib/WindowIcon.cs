using System.Runtime.InteropServices;
using Raylib_cs;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>The window's icon: one picture at several sizes (PNG files), from which the window system picks.</summary>
internal static class WindowIcon
{
    /// <summary>Sets the icon of the open window from the files that exist; one warning for each file that does not load.</summary>
    public static unsafe void Set(IReadOnlyList<string> pngFiles, EngineDiagnostics diagnostics)
    {
        if (pngFiles.Count == 0 || OperatingSystem.IsMacOS()) // a macOS window shows its bundle's icon, not one of its own
        {
            return;
        }
        var images = new List<Image>(pngFiles.Count);
        foreach (var file in pngFiles)
        {
            var image = File.Exists(file) ? Raylib_cs.Raylib.LoadImage(file) : default;
            if (image.Data == null)
            {
                diagnostics.Warn($"warning: the window icon {file} could not be read; the window goes without it");
                continue;
            }
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // what the window system takes
            images.Add(image);
        }
        if (images.Count > 0)
        {
            fixed (Image* first = CollectionsMarshal.AsSpan(images))
            {
                Raylib_cs.Raylib.SetWindowIcons(first, images.Count); // the window system keeps its own copy
            }
        }
        foreach (var image in images)
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
