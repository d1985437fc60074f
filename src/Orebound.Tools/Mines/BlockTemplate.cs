using Orebound.Engine;

namespace Orebound.Tools.Mines;

/// <summary>A template that cells of a mine are filled with, and whether its blocks get a random quarter turn.</summary>
internal sealed record BlockTemplate(string Name, SceneObject Root, bool RandomRotate);
