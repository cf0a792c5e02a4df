using Brevalon.AvatarMaker;

// Paints the game's avatar pictures and writes them as PNG into the content folder:
//   dotnet run --project tools/Brevalon.AvatarMaker -- [content/avatars]
// The pictures are made from shapes here, so running it again gives the same files.
var folder = args.Length > 0 ? args[0] : Path.Combine("content", "avatars");
Directory.CreateDirectory(folder);
for (int i = 0; i < AvatarPainter.Looks.Count; i++)
{
    var path = Path.Combine(folder, $"avatar{i + 1}.png");
    File.WriteAllBytes(path, AvatarPainter.Png(AvatarPainter.Looks[i], AvatarPainter.Size));
    Console.WriteLine(path);
}
