using Vaultbreak.Content.Sounds;
using Vaultbreak.Engine.Audio;

// Writes every catalogue clip as a WAV file for listening checks:
//   dotnet run --project tools/SoundDump -- OUT_FOLDER [NAME ...]
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: SoundDump OUT_FOLDER [NAME ...]");
    return 2;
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
