/*
 * Turns the per-frame figures kept during a run into one CSV text and writes it in a single call.
 * Without render figures, as in a headless run, the rows have three columns; with them, seven.
 * GameApp.Play calls this as the run ends, and false turns an otherwise good exit code into
 * ExitOutputFailed.
 */
using System.Globalization;
using System.Text;
using Grindle.Engine.Hosting;
using Grindle.Engine.Raylib.Rendering;

namespace Grindle.App;

/// <summary>Every frame of a run as CSV, for plotting and for finding the slow frames.</summary>
internal static class FrameTimesFile
{
    /// <summary>Writes the file (making its folder); false, with the reason on stderr, when it cannot.</summary>
    public static bool Write(string path, FrameStats frames, RenderStats? render)
    {
        var sb = new StringBuilder();
        // A culture with a decimal comma would split one time into two columns.
        var inv = CultureInfo.InvariantCulture;
        if (render is null)
        {
            sb.AppendLine("frame,updateMs,allocatedBytes");
            for (int i = 0; i < frames.KeptFrames; i++)
                sb.Append(i + 1).Append(',').Append(frames.UpdateMs(i).ToString("0.####", inv)).Append(',').Append(frames.AllocatedBytes(i)).AppendLine();
        }
        else
        {
            sb.AppendLine("frame,frameMs,updateMs,allocatedBytes,triangles,drawCalls,uploadBytes");
            // The two recorders can hold different counts, so the smaller bounds both: 300 and 299
            // give 299 rows.
            int n = Math.Min(frames.KeptFrames, render.Frames);
            for (int i = 0; i < n; i++)
            {
                sb.Append(i + 1).Append(',')
                  .Append(render.FrameMs(i).ToString("0.####", inv)).Append(',')
                  .Append(frames.UpdateMs(i).ToString("0.####", inv)).Append(',')
                  .Append(frames.AllocatedBytes(i)).Append(',')
                  .Append(render.TrianglesAt(i)).Append(',')
                  .Append(render.DrawCallsAt(i)).Append(',')
                  .Append(render.UploadBytesAt(i)).AppendLine();
            }
        }
        try
        {
            // Resolving first gives a bare file name the current folder as its parent; a root path
            // has no parent, so nothing is created.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, sb.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Grindle: could not write the frame times: {e.Message}");
            return false;
        }
    }
}
