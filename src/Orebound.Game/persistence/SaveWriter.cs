using Orebound.Engine;
using Orebound.Engine.Jobs;

namespace Game.SaveLoadSystem;

/// <summary>
/// Writes saves one at a time. The game's own saves go off the main thread: the records are taken on the main thread
/// (a <see cref="SaveSnapshot"/>), encoding them and the disk writes run as a background job, so no frame waits on
/// the disk. A save handed in while another is being written waits, and a newer one replaces a waiting one. The game
/// sees a write end at a frame boundary (<see cref="Poll"/>), like any job, so a replay writes in the recorded frames.
/// A pause and the quit write on the spot once the write under way has ended (<see cref="WriteNow"/>,
/// <see cref="Finish"/>): on a phone the app may be frozen or ended right after, and no frame of play waits then. It
/// is one of the world's systems, so a world that ends waits for its last write.
/// </summary>
internal sealed class SaveWriter : IWorldSystem, IDisposable
{
    private const string JobName = "save 'save.data'";

    private readonly World _world;
    private readonly Action<SaveWrite> _report;
    private (BackgroundJob Job, SaveWrite Write)? _writing;
    private SaveSnapshot? _waiting;

    /// <param name="report">Says on the main thread how a write went; called once per write.</param>
    public SaveWriter(World world, Action<SaveWrite> report)
    {
        _world = world;
        _report = report;
    }

    public int Order => SystemOrder.Persistence;

    public void OnPoll(World world) => Poll();

    public void Dispose() => Finish();

    /// <summary>Hands a save to the writer: written at once if nothing is being written, else after that write.</summary>
    public void Submit(SaveSnapshot snapshot)
    {
        if (_writing == null)
        {
            Start(snapshot);
        }
        else
        {
            _waiting = snapshot;
        }
    }

    /// <summary>Each frame: a write seen done is reported, and the save waiting behind it starts.</summary>
    public void Poll()
    {
        if (_writing is not { } writing || !writing.Job.IsDone)
        {
            return;
        }
        _writing = null;
        Report(writing.Write);
        if (_waiting is { } next)
        {
            _waiting = null;
            Start(next);
        }
    }

    /// <summary>Writes <paramref name="snapshot"/> now, after the write under way; a save waiting is dropped, as older.</summary>
    public void WriteNow(SaveSnapshot snapshot)
    {
        WaitForWriting();
        _waiting = null;
        Report(Write(snapshot).Run());
    }

    /// <summary>Waits for the write under way and writes the one waiting, if any: nothing handed in is left unwritten.</summary>
    public void Finish()
    {
        WaitForWriting();
        if (_waiting is { } next)
        {
            _waiting = null;
            Report(Write(next).Run());
        }
    }

    private void Start(SaveSnapshot snapshot)
    {
        var write = Write(snapshot);
        _writing = (_world.Jobs.Run(JobName, write.Run), write);
    }

    private SaveWrite Write(SaveSnapshot snapshot) => new(snapshot, _world.Data, _world.Prefs);

    private void WaitForWriting()
    {
        if (_writing is not { } writing)
        {
            return;
        }
        writing.Job.WaitForWork(Timeout.InfiniteTimeSpan);
        _writing = null;
        Report(writing.Write);
    }

    private void Report(SaveWrite write)
    {
        if (write.Reported)
        {
            return;
        }
        write.Reported = true;
        _report(write);
    }
}
