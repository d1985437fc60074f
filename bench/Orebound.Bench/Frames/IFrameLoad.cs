namespace Orebound.Bench.Frames;

/// <summary>A running game that the frame probe times frame by frame.</summary>
internal interface IFrameLoad : IDisposable
{
    /// <summary>Short name for the command line and the CSV files.</summary>
    string Name { get; }

    /// <summary>What the load is, in a line.</summary>
    string Description { get; }

    /// <summary>The world the frames run in.</summary>
    Orebound.Engine.World World { get; }

    /// <summary>One frame of the game (its host's or its world's).</summary>
    void Frame();

    /// <summary>What the load holds now (a quick check that the frames do what they should).</summary>
    string Census();
}
