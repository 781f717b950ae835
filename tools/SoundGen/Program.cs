using SpireCrowd.Tools.SoundGen;

// Writes every sound effect and music loop into assets/music/ (or the folder given as the first argument).
string output = args.Length > 0 ? args[0] : FindMusicFolder();
Directory.CreateDirectory(output);
long total = 0;
foreach (var (name, samples, loop) in Sounds.All().Select(s => (s.name, s.samples, false)).Concat(Music.All().Select(m => (m.name, m.samples, true))))
{
    var bytes = loop ? WavWriter.EncodeAdpcm(samples, Synth.Rate) : WavWriter.Encode(samples, Synth.Rate);
    File.WriteAllBytes(Path.Combine(output, name + ".wav"), bytes);
    total += bytes.Length;
    Console.WriteLine($"{name,-10} {samples.Length / (float)Synth.Rate,5:0.00} s {bytes.Length,7} bytes");
}
Console.WriteLine($"{total} bytes in {output}");

// From the build output up to the repository root, which holds assets/.
static string FindMusicFolder()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "SpireCrowd.sln")))
            return Path.Combine(dir.FullName, "assets", "music");
    throw new DirectoryNotFoundException("run from inside the repository, or pass the output folder");
}
