using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Grindle.Engine.Raylib.UI;

/// <summary>
/// Reads the Inter TTFs out of the font package's assembly (copied next to the program as
/// fonts/Avalonia.Fonts.Inter.dll) without loading it: its manifest resource "!AvaloniaResources" is an
/// index (int32 length; int32 version, int32 count; per entry a length-prefixed path, int32 offset,
/// int32 size) followed by the files.
/// </summary>
public static class InterFont
{
    public const string RelativePath = "fonts/Avalonia.Fonts.Inter.dll";

    /// <summary>The TTF bytes of e.g. "Inter-Regular.ttf", or none when the package file is missing.</summary>
    public static byte[]? Load(string fileName, string? baseDirectory = null)
    {
        var path = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, RelativePath);
        if (!File.Exists(path)) return null;
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var cor = pe.PEHeaders.CorHeader;
        if (cor is null) return null;
        foreach (var h in md.ManifestResources)
        {
            var res = md.GetManifestResource(h);
            if (md.GetString(res.Name) != "!AvaloniaResources" || !res.Implementation.IsNil) continue;
            var section = pe.GetSectionData(cor.ResourcesDirectory.RelativeVirtualAddress);
            var all = section.GetReader(0, section.Length);
            all.Offset = (int)res.Offset;
            int blobLength = all.ReadInt32();
            var blob = all.ReadBytes(blobLength);
            return FindEntry(blob, fileName);
        }
        return null;
    }

    private static byte[]? FindEntry(byte[] blob, string fileName)
    {
        using var r = new BinaryReader(new MemoryStream(blob), Encoding.UTF8);
        int indexLength = r.ReadInt32();
        r.ReadInt32(); // version
        int count = r.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            string entry = r.ReadString();
            int offset = r.ReadInt32();
            int size = r.ReadInt32();
            if (!entry.EndsWith("/" + fileName, StringComparison.OrdinalIgnoreCase)) continue;
            int start = 4 + indexLength + offset;
            if (start < 0 || start + size > blob.Length) return null;
            return blob.AsSpan(start, size).ToArray();
        }
        return null;
    }
}
