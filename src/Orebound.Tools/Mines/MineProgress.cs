namespace Orebound.Tools.Mines;

/// <summary>Told as the generator works through a mine's cells: the mine, cells done and cells in all.</summary>
internal delegate void MineProgress(string mine, long done, long total);
