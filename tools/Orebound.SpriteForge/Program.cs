using SkiaSharp;

// Draws every sprite of the game as a small flat PNG. Run from the repository root:
//   dotnet run -c Release --project tools/Orebound.SpriteForge [-- OUTPUT_DIR]
var output = args.Length > 0 ? args[0] : Path.Combine("content", "sprites");
Directory.CreateDirectory(output);
foreach (var sprite in Orebound.SpriteForge.Sprites.All)
{
    var path = Path.Combine(output, sprite.Name + ".png");
    Orebound.SpriteForge.Canvas.Write(path, sprite.Size, sprite.Draw);
    Console.WriteLine($"{path} ({sprite.Size}x{sprite.Size})");
}
