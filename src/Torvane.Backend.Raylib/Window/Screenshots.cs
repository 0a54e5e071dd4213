using System.Globalization;
using Raylib_cs;
using Torvane.Engine;
using Rl = Raylib_cs.Raylib;

namespace Torvane.Backend.Raylib;

/// <summary>PNG pictures of the game's letterboxed picture (the bars are left out).</summary>
public static class Screenshots
{
    /// <summary>Folder of the user's data directory that F12 writes to.</summary>
    public const string Folder = "Screenshots";

    /// <summary>A file name for a picture taken at <paramref name="now"/> in
    /// <paramref name="directory"/> that no file has yet.</summary>
    public static string NewPath(string directory, DateTime now)
    {
        var stem = "torvane-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(directory, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(directory, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>Writes what has been drawn so far this frame, within <paramref name="content"/>,
    /// to <paramref name="path"/> (a PNG; the folder is created). Call it before the frame is
    /// presented. False, with an error in the log, if the file could not be written.</summary>
    public static bool Capture(string path, PixelRect content, Log log)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot '{path}' could not be written: {exception.Message}");
            return false;
        }

        // What is still batched must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var crop = new Rectangle(content.X, content.Y, content.Width, content.Height);
            if (crop.X != 0 || crop.Y != 0 || content.Width != image.Width || content.Height != image.Height)
                Rl.ImageCrop(ref image, crop);
            if (!Rl.ExportImage(image, Path.GetFullPath(path)))
            {
                log.Error($"Screenshot '{path}' could not be written.");
                return false;
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
        return true;
    }
}
