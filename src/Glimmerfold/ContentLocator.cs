namespace Glimmerfold;

/// <summary>Finds the content folder: beside the program when published, else in the checkout it was built from.</summary>
public static class ContentLocator
{
    /// <summary>The folder given with --content, or the one found; null with the reason when there is none.</summary>
    public static string? Resolve(string? given, out string? error)
    {
        error = null;
        if (given is not null)
        {
            if (Directory.Exists(given))
            {
                return given;
            }

            error = File.Exists(given)
                ? $"the content folder given with --content, {given}, is a file, not a folder"
                : $"the content folder given with --content, {given}, does not exist";
            return null;
        }

        var found = Find();
        if (found is null)
        {
            error = "no content folder found (looked for content/ beside the program and above it, and in and above the current folder); pass --content DIR";
        }

        return found;
    }

    /// <summary>The folder of the showcase and stress scenes, beside the content folder.</summary>
    public const string SamplesFolderName = "content-samples";

    /// <summary>The samples folder beside <paramref name="contentRoot"/>; null with the reason when there is none.</summary>
    public static string? Samples(string contentRoot, out string? error)
    {
        error = null;
        var parent = Path.GetDirectoryName(Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar));
        var samples = parent is null ? null : Path.Combine(parent, SamplesFolderName);
        if (samples is not null && Directory.Exists(samples))
        {
            return samples;
        }

        error = $"--samples needs the {SamplesFolderName} folder beside the content folder, and there is none at {samples ?? contentRoot}";
        return null;
    }

    public static string? Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes")))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
