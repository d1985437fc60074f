namespace Orebound.Engine.Content;

/// <summary>Bad scene data stopped a load. The message is the first fault; <see cref="Errors"/> holds them all.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors)
    {
        if (errors.Count == 0)
        {
            return "The scene data could not be loaded.";
        }
        var first = errors[0].ToString();
        return errors.Count == 1 ? first : $"{first} (and {errors.Count - 1} more; the content check lists them all)";
    }
}
