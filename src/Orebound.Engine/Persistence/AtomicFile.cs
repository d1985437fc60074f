namespace Orebound.Engine.Persistence;

/// <summary>
/// Writing a whole file so that it is either the old file or the new one, never half of either: the bytes go to a
/// fresh temporary file beside the target (created exclusively, so never through a link planted there), which then
/// replaces the target in one step. A failed write removes its temporary file; the target is untouched. A link,
/// a pipe or anything else at the target's name is replaced, never written through.
/// </summary>
public static class AtomicFile
{
    /// <param name="step">Told at each step of the write, for tests that stop the program there.</param>
    public static void Write(string target, ReadOnlySpan<byte> bytes, Action<WriteStep>? step = null)
    {
        step?.Invoke(WriteStep.BeforeWrite);
        var temp = TemporaryFile.Create(target);
        try
        {
            using (var stream = temp.Stream)
            {
                // In two halves, so a kill can land while the new file is half written.
                var half = bytes.Length / 2;
                stream.Write(bytes[..half]);
                stream.Flush(flushToDisk: true);
                step?.Invoke(WriteStep.HalfWritten);
                stream.Write(bytes[half..]);
                stream.Flush(flushToDisk: true);
            }
            step?.Invoke(WriteStep.Written);
            step?.Invoke(WriteStep.BeforeSwap);
            File.Move(temp.Path, target, overwrite: true);
        }
        catch
        {
            TemporaryFile.TryDelete(temp.Path);
            throw;
        }
        step?.Invoke(WriteStep.Swapped);
    }

    /// <summary>
    /// True when a plain file (no link, no pipe or device: those show no length) at <paramref name="target"/> holds
    /// exactly <paramref name="bytes"/>: writing them again would change nothing but cost the disk's flushes.
    /// </summary>
    public static bool Holds(string target, ReadOnlySpan<byte> bytes)
    {
        var info = new FileInfo(target);
        if (bytes.Length == 0 || !info.Exists || info.LinkTarget != null || info.Length != bytes.Length)
        {
            return false;
        }
        try
        {
            using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            Span<byte> chunk = stackalloc byte[4096];
            var at = 0;
            while (at < bytes.Length)
            {
                var read = stream.Read(chunk[..Math.Min(chunk.Length, bytes.Length - at)]);
                if (read == 0 || !chunk[..read].SequenceEqual(bytes.Slice(at, read)))
                {
                    return false;
                }
                at += read;
            }
            return stream.Read(chunk[..1]) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Removes the temporary files that killed writes of <paramref name="target"/> left behind. Only for a file no
    /// other game writes at the same time (a data folder under its lock): a fresh one of another game would go too.
    /// </summary>
    public static void RemoveLeftovers(string target) => TemporaryFile.RemoveLeftovers(target);
}
