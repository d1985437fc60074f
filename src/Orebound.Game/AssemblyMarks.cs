[assembly: Orebound.Engine.GameAssembly]
