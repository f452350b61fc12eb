/*
 * Paints the game's icon afresh at each listed size and saves it through PngFile.
 */
using Grindle.Content;
using Grindle.IconPainter;

// Usage: Grindle.IconPainter <folder>: writes <folder>/<n>x<n>/apps/grindle.png for every desktop size.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Grindle.IconPainter <folder>");
    return 2;
}
foreach (int size in GameIcon.Sizes)
{
    var icon = GameIcon.Paint(size);
    string dir = Path.Combine(args[0], $"{size}x{size}", "apps");
    // PngFile.Write creates the file but not its folders, so these must exist first.
    Directory.CreateDirectory(dir);
    PngFile.Write(Path.Combine(dir, "grindle.png"), icon.Width, icon.Height, icon.Pixels);
}
return 0;
