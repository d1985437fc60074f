// The test components stand in for game components, so scene-data bindings may name their operations.
[assembly: Orebound.Engine.GameAssembly]
