// The benchmark components can be named in the benchmark's scene data.
[assembly: Orebound.Engine.GameAssembly]
