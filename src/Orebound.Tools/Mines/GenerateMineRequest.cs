namespace Orebound.Tools.Mines;

/// <summary>What a designer asked for: a scene (a name of the content folder or a file's path), and how to run.</summary>
/// <param name="Scene">"Level2", or a path to a *.scene.json file inside a content folder.</param>
/// <param name="ContentDir">The content folder; by default the one that holds the file, or the nearest from the working folder.</param>
/// <param name="Mine">Only the mine on the object of this name or path; null for every mine of the scene.</param>
/// <param name="DryRun">Generate and report, but leave the file as it is.</param>
internal sealed record GenerateMineRequest(string Scene, string? ContentDir = null, int Seed = 0, string? Mine = null, bool DryRun = false);
