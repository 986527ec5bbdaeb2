using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Raylib_cs;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Saves frames as PNG files. A request is carried out once the frame being drawn is complete,
/// before it is shown, so the image is exactly what the player sees of that frame.
/// </summary>
internal sealed class ScreenCapture : IScreenshotTaker
{
    private readonly List<string> pending = new();

    public int Taken { get; private set; }

    public void Save(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        pending.Add(Path.GetFullPath(path));
    }

    /// <summary>The next free numbered file in a folder, for F12.</summary>
    public static string NextFreeFile(string folder)
    {
        for (var i = 1; ; i++)
        {
            var file = Path.Combine(folder, $"screenshot-{i:D4}.png");
            if (!File.Exists(file))
            {
                return file;
            }
        }
    }

    /// <summary>Called at the end of drawing a frame, before it is presented.</summary>
    public void CaptureIfPending()
    {
        if (pending.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var file in pending)
            {
                if (Write(image, file) is { } error)
                {
                    Log.Error($"screenshot: {error}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pending.Clear();
        }
    }

    /// <summary>
    /// Saves the frame drawn so far into <paramref name="path"/> at once; null when it was
    /// written, else what went wrong (not logged: the caller reports it).
    /// </summary>
    public string? SaveNow(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Write(image, Path.GetFullPath(path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private string? Write(Image image, string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot create the folder for {file}: {e.Message}";
        }
        // Raylib reports a failed write itself as well; the one line is ours.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var written = Raylib.ExportImage(image, file);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!written)
        {
            return $"could not write {file}";
        }
        Taken++;
        Log.Line($"screenshot saved: {file}");
        return null;
    }
}
