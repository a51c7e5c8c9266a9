using ContentMaker;

// Usage: ContentMaker REPO WORK — writes the committed sample content under REPO, and the music's WAV sources
// (which make-content.sh turns into Ogg Vorbis) into WORK.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ContentMaker REPO WORK");
    return 2;
}
string repo = args[0];
string work = args[1];

void Put(string relative, byte[] bytes)
{
    string path = Path.Combine(repo, relative);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{relative} ({bytes.Length} bytes)");
}

string game = "templates/QuorvelGame/src/QuorvelGame/Content";
byte[] planks = SampleArt.Planks();
Put($"{game}/textures/planks.png", planks);
Put($"{game}/models/crate.glb", SampleArt.Crate(planks));
Put($"{game}/sounds/thunk.wav", SampleArt.Thunk());
Directory.CreateDirectory(Path.Combine(repo, game, "music"));
Put("samples/Quorvel.Showcase/Content/models/keeper.glb", SampleArt.Keeper());
Directory.CreateDirectory(Path.Combine(repo, "bench/Content"));
File.WriteAllBytes(Path.Combine(work, "yard-loop.wav"), SampleArt.YardLoop());
File.WriteAllBytes(Path.Combine(work, "three-minutes.wav"), SampleArt.ThreeMinutes());
return 0;
