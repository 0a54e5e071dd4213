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
    /// to <paramref name="path"/> (a PNG; the folder is created), atomically and only over an
    /// ordinary file (<see cref="AtomicFile"/>). Call it before the frame is presented. False,
    /// with a warning in the log, if the file could not be written; the game goes on.</summary>
    public static bool Capture(string path, PixelRect content, Log log)
    {
        byte[]? png;
        // What is still batched must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var crop = new Rectangle(content.X, content.Y, content.Width, content.Height);
            if (crop.X != 0 || crop.Y != 0 || content.Width != image.Width || content.Height != image.Height)
                Rl.ImageCrop(ref image, crop);
            png = EncodePng(image);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
        if (png is null)
        {
            log.Warning($"Screenshot '{path}' could not be written: the picture could not be encoded.");
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            AtomicFile.Write(full, png, $"{full}.{Environment.ProcessId}.tmp");
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Screenshot '{path}' could not be written: {exception.Message}");
            return false;
        }
    }

    private static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        var size = 0;
        var type = ".png"u8;
        byte* data;
        fixed (byte* fileType = type)
            data = Rl.ExportImageToMemory(image, (sbyte*)fileType, &size);
        if (data is null)
            return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Rl.MemFree(data);
        }
    }
}
