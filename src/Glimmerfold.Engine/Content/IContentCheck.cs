namespace Glimmerfold.Engine.Content;

/// <summary>
/// One pass over a content folder. <see cref="ContentTypes.Register"/> finds every concrete class that implements
/// it (with a public parameterless constructor) in the assemblies it registers, so a subsystem puts the checks of
/// its own tables and names next to its code; <see cref="ContentValidator.Validate"/> runs them all.
/// </summary>
public interface IContentCheck
{
    /// <summary>Reports what is wrong through <paramref name="context"/>; throwing counts as a problem too.</summary>
    void Run(ContentCheckContext context);
}

/// <summary>
/// A problem in a content file: the file as error lines name it ("content/tables/IconDB.json"), where in it (an
/// object or field path, a position, or a marker such as "(file)"), and what is wrong.
/// </summary>
public sealed record ContentProblem(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}
