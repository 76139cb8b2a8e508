using Raylib_cs;

namespace Herobook.Window;

/// <summary>Herobook's mark on the window (the task bar and the window switcher show it): the PNG that ships
/// beside the executable, which the desktop entry and the Windows icon are made from too.</summary>
internal static class WindowIcon
{
    public const string FileName = "herobook.png";

    public static string PathBesideApp => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Sets the icon; false when the file is missing or unreadable (the window then keeps the system's).</summary>
    public static unsafe bool Apply()
    {
        var path = PathBesideApp;
        if (!File.Exists(path))
        {
            return false;
        }
        var image = Raylib.LoadImage(path);
        if (image.Data == null)
        {
            return false;
        }
        // The window system takes 8-bit RGBA only.
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        return true;
    }
}
