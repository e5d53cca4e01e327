using Vaultbreak.Content.Sounds;
using Vaultbreak.Engine.Audio;

// Writes every catalogue clip as a WAV file for listening checks:
//   dotnet run --project tools/SoundDump -- OUT_FOLDER [NAME ...]
// or writes the shapes file the game reads clip lengths from (after a recipe changed):
//   dotnet run --project tools/SoundDump -- --shapes src/Content/Sounds/shapes.txt
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: SoundDump OUT_FOLDER [NAME ...]  |  SoundDump --shapes FILE");
    return 2;
}
if (args[0] == "--shapes")
{
    if (args.Length != 2) { Console.Error.WriteLine("usage: SoundDump --shapes FILE"); return 2; }
    // Made with the recipes directly: another seed's library would not match, and the game's would read this very file.
    var made = SoundShapeMaker.MakeAll();
    File.WriteAllText(args[1], SoundShapes.Format(made));
    Console.WriteLine($"{args[1]}: {made.Count} clips");
    return 0;
}
string folder = args[0];
Directory.CreateDirectory(folder);
var names = args.Length > 1 ? args.Skip(1).ToList() : SoundCatalogue.All.Select(e => e.Name).ToList();
var library = new SoundLibrary();
int failed = 0;
foreach (var name in names)
{
    if (!SoundLibrary.Knows(name)) { Console.Error.WriteLine($"unknown sound '{name}'"); failed++; continue; }
    var clip = library.Get(name);
    string path = Path.Combine(folder, name + ".wav");
    WavFile.Write(path, clip);
    Console.WriteLine($"{path}  {clip.Length:0.000} s  {clip.Channels} ch  {clip.SampleRate} Hz");
}
return failed == 0 ? 0 : 1;
