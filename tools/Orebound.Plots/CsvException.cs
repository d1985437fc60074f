namespace Orebound.Plots;

/// <summary>A CSV file that cannot be read: the message names the file, the line and the field.</summary>
public sealed class CsvException(string message) : Exception(message);
