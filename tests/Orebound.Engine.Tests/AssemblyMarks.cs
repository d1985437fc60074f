// The test components and assets can be named in test scene data.
[assembly: Orebound.Engine.GameAssembly]
