using StbImageSharp;

// Fails when a screenshot is missing or a single flat colour: the CI's check that the game drew something.
if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: ImageCheck <png> (file must exist)");
    return 2;
}
var image = ImageResult.FromMemory(File.ReadAllBytes(args[0]), ColorComponents.RedGreenBlue);
var distinct = new HashSet<int>();
for (int i = 0; i + 2 < image.Data.Length && distinct.Count < 16; i += 3)
    distinct.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
Console.WriteLine($"{args[0]}: {image.Width}x{image.Height}, {(distinct.Count >= 16 ? "16+" : distinct.Count.ToString())} colours");
return distinct.Count > 1 ? 0 : 1;
