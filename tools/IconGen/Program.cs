using SpireCrowd.Tools.IconGen;

// Writes the window icon into assets/icon.png (or the file given as the first argument).
string output = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "assets", "icon.png");
var pixels = IconPainter.Paint(IconPainter.Size);
var bytes = PngWriter.Encode(pixels, IconPainter.Size, IconPainter.Size);
File.WriteAllBytes(output, bytes);
Console.WriteLine($"{IconPainter.Size}x{IconPainter.Size} icon, {bytes.Length} bytes in {output}");

// From the build output up to the repository root, which holds assets/.
static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "SpireCrowd.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or pass the output file");
}
